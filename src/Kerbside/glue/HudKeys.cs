namespace Kerbside.Glue;

/// <summary>
/// The keyboard's way through the HUD: Enter starts the level from its intro card; Esc (the back key)
/// pauses a level under way and, with the pause menu open, resumes it; L works the lights, as long as
/// it is held, wherever the light button is shown.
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
            if (Input.GetKeyDown(KeyCode.L)) manager.OnDown();
            if (Input.GetKeyUp(KeyCode.L)) manager.OnUp();
        }
        if (hud == null) return;
        if (Input.GetKeyDown(KeyCode.Return))
            foreach (var (card, start) in intros)
                if (card.activeInHierarchy && start.interactable) { start.onClick.Invoke(); return; }
        if (!Input.backPressed) return;
        if (hud.pauseMenu is { activeSelf: true }) hud.OnResumeFun();
        else if (!hud.isPause && !hud.gameOver) hud.pauseFunction();
    }
}
