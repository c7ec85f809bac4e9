namespace Kerbside.Engine;

/// <summary>Small 2D helpers shared by layout, hit tests and drawing.</summary>
internal static class UiMath
{
    /// <summary>
    /// Inverts the flat part of a UI matrix: which point of the object's plane lands on this window
    /// pixel. Fails for an object squashed to a line (scaled to zero, or turned edge-on).
    /// </summary>
    public static bool Unproject(in Matrix4x4 m, Vector2 screen, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-9f) { local = default; return false; }
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    public static Vector2 Apply(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}
