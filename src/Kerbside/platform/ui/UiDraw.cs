namespace Kerbside.Engine;

/// <summary>Draws every live canvas over the 3D view. The window host calls this once a frame, inside its drawing pass.</summary>
public static class UiDraw
{
    public static void Render(int screenWidth, int screenHeight) { }
}
