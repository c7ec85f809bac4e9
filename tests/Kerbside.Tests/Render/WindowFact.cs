using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>
/// A test that opens a real window. Where there is no display it is reported as skipped, not passed;
/// under CI (which always sets up a virtual display) a missing display is a broken set-up, so the test
/// runs and fails. <see cref="Tool"/> names a program the test drives the window with (it skips the same
/// way when that is not installed).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public string? Tool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? (WindowTest.underCi ? null : WindowTest.Missing(Tool));
        set => base.Skip = value;
    }
}

/// <summary>A table of window cases: skipped without a display, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (WindowTest.underCi ? null : WindowTest.Missing(null));
        set => base.Skip = value;
    }
}

public static class WindowTest
{
    internal static bool underCi
    {
        get
        {
            var ci = Environment.GetEnvironmentVariable("CI");
            return !string.IsNullOrEmpty(ci) && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>Why the window cannot be had here, or null when it can.</summary>
    internal static string? Missing(string? tool)
    {
        if (!WindowHost.HasDisplay()) return "no display (run the tests under Xvfb)";
        if (tool != null && FindTool(tool) == null) return $"{tool} is not installed";
        return null;
    }

    /// <summary>First line of every window test: under CI a missing display or tool fails it here, plainly.</summary>
    public static void Require(string? tool = null)
    {
        var missing = Missing(tool);
        Assert.True(missing == null, $"This window test cannot run: {missing}.");
    }

    /// <summary>
    /// A box standing on the ground at <paramref name="at"/> (its middle 3 m up), glowing in <paramref name="color"/> so no light or
    /// shadow changes its pixels, casting no shadow.
    /// </summary>
    public static GameObject GlowingBox(string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().mesh = new MeshBuilder().Box(new Vector3(0, 3, 0), size).ToMesh();
        go.AddComponent<MeshRenderer>(r => { r.material = new Material(color) { emission = color with { a = 1f } }; r.castShadows = false; });
        return go;
    }

    /// <summary>The main camera at eye height 6 m before the origin, looking along +Z.</summary>
    public static Camera LookingAhead()
    {
        var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 3, -6);
        camGo.transform.LookAt(new Vector3(0, 3, 20));
        return camGo.AddComponent<Camera>();
    }

    /// <summary>Draws a frame in the open window, saves it and hands the picture to <paramref name="read"/>.</summary>
    public static T ReadFrame<T>(Func<RL.Image, T> read)
    {
        string path = Path.Combine(Path.GetTempPath(), $"kerbside-frame-{Environment.ProcessId}.png");
        File.Delete(path);
        try
        {
            WindowHost.RunFrame(1f / 60f, path);
            var image = RL.Raylib.LoadImage(path);
            try { return read(image); }
            finally { RL.Raylib.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }

    /// <summary>The colour of the picture where <paramref name="world"/> shows through <paramref name="cam"/>.</summary>
    public static RL.Color At(RL.Image image, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return RL.Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
    }

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
