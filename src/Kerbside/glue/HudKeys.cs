namespace Kerbside.Glue;

/// <summary>
/// The keyboard's and the pad's way through the HUD: Enter starts the level from its intro card; Esc (the
/// back key) or the player's pause key (P, pad Start) pauses a level under way and, with the pause menu
/// open, resumes it; the horn key (H, pad Y) sounds the horn in a level under way; the lights key (L, pad X)
/// works the lights, as long as it is held, wherever the light button is shown. Keys come from <see cref="KeyMap"/>.
/// </summary>
public sealed class HudKeys : Behaviour
{
    public HoodScript? hud;
    public GameManager? manager;
    public GameObject? lightButton;
    public (GameObject card, Button start)[] intros = Array.Empty<(GameObject, Button)>();

    protected override void Update()
    {
        if (manager != null && lightButton is { activeInHierarchy: true })
        {
            if (KeyMap.GetKeyDown(KeyAction.Lights) || PadDown(GamepadButton.West)) manager.OnDown();
            if (KeyMap.GetKeyUp(KeyAction.Lights) || PadUp(GamepadButton.West)) manager.OnUp();
        }
        if (hud == null) return;
        bool underWay = !hud.isPause && !hud.gameOver;
        if (underWay && (KeyMap.GetKeyDown(KeyAction.Horn) || PadDown(GamepadButton.North))) hud.HornFun();
        if (Input.GetKeyDown(KeyCode.Return))
            foreach (var (card, start) in intros)
                if (card.activeInHierarchy && start.interactable) { start.onClick.Invoke(); return; }
        if (!Input.backPressed && !KeyMap.GetKeyDown(KeyAction.Pause) && !PadDown(GamepadButton.Start)) return;
        // With a panel open over the pause menu, the back key closes that panel first.
        if (hud.pauseMenu is { activeSelf: true }) { if (PauseSettings.instance?.Back() != true) hud.OnResumeFun(); }
        else if (underWay) hud.pauseFunction();
    }

    static bool PadDown(GamepadButton b) => Input.gamepadConnected && Input.GetButtonDown(b);

    // The pad reports presses only; a let-go is the button not held after it was.
    bool _padHeld;
    bool PadUp(GamepadButton b)
    {
        bool now = Input.gamepadConnected && Input.GetButton(b);
        bool up = _padHeld && !now;
        _padHeld = now;
        return up;
    }
}
