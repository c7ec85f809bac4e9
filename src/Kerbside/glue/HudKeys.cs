namespace Kerbside.Glue;

/// <summary>
/// The keyboard's and the pad's way through the HUD (keys from <see cref="ControlKeys"/>): Enter starts the
/// level from its intro card; Esc (the back key, pad B) or the pause key (pad Start) pauses a level under way,
/// opens the pause menu over the intro card and, with the pause menu open, closes the panel over it or resumes;
/// H (pad Y) sounds the horn; C changes the camera view; L (pad X) works the lights, as long as it is held,
/// wherever the light button is shown. Once the player leaves, the loading screen covers the level and no key
/// reaches it.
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
            if (ControlKeys.Pressed(Control.Lights) || PadDown(GamepadButton.West)) manager.OnDown();
            if (ControlKeys.Released(Control.Lights) || PadUp(GamepadButton.West)) manager.OnUp();
        }
        bool paused = hud.pauseMenu is { activeSelf: true };
        if ((ControlKeys.Pressed(Control.Horn) || PadDown(GamepadButton.North)) && !paused) hud.HornFun();
        if (ControlKeys.Pressed(Control.Camera) && !paused && cameraButton is { isActiveAndEnabled: true }) cameraButton.onClick.Invoke();
        if (ControlKeys.Pressed(Control.StartLevel) && !paused && Intro() is { } start) { start.onClick.Invoke(); return; }
        if (!ControlKeys.Pressed(Control.Pause) && !PadDown(GamepadButton.East) && !PadDown(GamepadButton.Start)) return;
        // With a panel open over the pause menu, the back key closes that panel first.
        if (paused) { if (PauseSettings.instance?.Back() != true) hud.OnResumeFun(); }
        else if (Intro() != null || !hud.holdsLevel) hud.pauseFunction();
    }

    static bool PadDown(GamepadButton b) => Input.gamepadConnected && Input.GetButtonDown(b);

    // Input has no let-go for pad buttons: it is a button not held after it was.
    bool _padHeld;
    bool PadUp(GamepadButton b)
    {
        bool now = Input.gamepadConnected && Input.GetButton(b);
        bool up = _padHeld && !now;
        _padHeld = now;
        return up;
    }

    /// <summary>The start button of the intro card on screen, if one is.</summary>
    Button? Intro()
    {
        foreach (var (card, start) in intros)
            if (card.activeInHierarchy && start.interactable) return start;
        return null;
    }
}
