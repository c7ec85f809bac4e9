namespace Kerbside.Glue;

/// <summary>
/// While the level runs, the arrows, Space and the pad drive: keyboard focus keeps off the HUD then, and
/// comes back whenever the HUD holds the level (intro card, pause menu, cut-scenes, the end panels).
/// </summary>
public sealed class HudFocus : Behaviour
{
    public HoodScript? hud;
    public Canvas? canvas;

    protected override void Update()
    {
        if (hud != null && canvas != null) canvas.keyboardNavigation = hud.isPause || hud.gameOver || hud.endPosition;
    }
}
