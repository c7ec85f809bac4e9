namespace Kerbside.Glue;

/// <summary>
/// Holds the title card for a moment, then starts its fade to the menu; any key, click or pad button
/// starts it at once.
/// </summary>
public sealed class SplashTimer : Behaviour
{
    public const float Hold = 2.6f;

    public FadeIn? fadeIn;
    float _shown;

    protected override void Update()
    {
        if (fadeIn == null || fadeIn.enabled) return;
        _shown += Time.unscaledDeltaTime;
        if (_shown >= Hold || AnythingPressed()) fadeIn.enabled = true;
    }

    static bool AnythingPressed()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape))
            return true;
        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
            if (Input.GetButtonDown(b)) return true;
        return false;
    }
}
