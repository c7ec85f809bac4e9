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
