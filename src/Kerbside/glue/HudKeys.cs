namespace Kerbside.Glue;

/// <summary>
/// The keyboard's way through the HUD (keys from <see cref="ControlKeys"/>): Enter starts the level from
/// its intro card; Esc (the back key) pauses a level under way, opens the pause menu over the intro card
/// and, with the pause menu open, resumes; H sounds the horn; C changes the camera view; L works the lights, as long as it is held,
/// wherever the light button is shown. Once the player leaves, the loading screen covers the level and no key reaches it.
/// </summary>
public sealed class HudKeys : Behaviour
{
    public HoodScript? hud;
    public GameManager? manager;
    public GameObject? lightButton;
    public Button? cameraButton;
    public (GameObject card, Button start)[] intros = Array.Empty<(GameObject, Button)>();

    protected override void Update()
    {
        if (hud == null || hud.leaving) return;
        if (manager != null && lightButton is { activeInHierarchy: true })
        {
            if (ControlKeys.Pressed(Control.Lights)) manager.OnDown();
            if (ControlKeys.Released(Control.Lights)) manager.OnUp();
        }
        bool paused = hud.pauseMenu is { activeSelf: true };
        if (ControlKeys.Pressed(Control.Horn) && !paused) hud.HornFun();
        if (ControlKeys.Pressed(Control.Camera) && !paused && cameraButton is { isActiveAndEnabled: true }) cameraButton.onClick.Invoke();
        if (ControlKeys.Pressed(Control.StartLevel) && !paused && Intro() is { } start) { start.onClick.Invoke(); return; }
        if (!ControlKeys.Pressed(Control.Pause) && !Input.GetButtonDown(GamepadButton.East)) return;
        if (paused) hud.OnResumeFun();
        else if (Intro() != null || !hud.holdsLevel) hud.pauseFunction();
    }

    /// <summary>The start button of the intro card on screen, if one is.</summary>
    Button? Intro()
    {
        foreach (var (card, start) in intros)
            if (card.activeInHierarchy && start.interactable) return start;
        return null;
    }
}
