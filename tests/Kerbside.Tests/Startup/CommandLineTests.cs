using Kerbside.Scenes;

namespace Kerbside.Tests.Startup;

public class CommandLineTests
{
    static readonly string[] Scenes = SceneNames.All;

    [Theory]
    [InlineData("--scene|Game Play", "Scene=Game Play")]
    [InlineData("--level|15|--vehicle|3", "Level=15 Vehicle=3")]
    [InlineData("--size|1920x1080|--fullscreen", "Size=1920x1080 Fullscreen")]
    [InlineData("--screenshot|a.png|--frames|5", "Screenshot=a.png Frames=5")]
    [InlineData("--headless|--offline|--data-dir|/tmp/x", "Headless Offline DataDir=/tmp/x")]
    [InlineData("--autoplay|--headless|--level|4", "Level=4 Headless Autoplay")]
    public void Good_switches_parse(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(args.Split('|'), levels: 15, buses: 10, Scenes);
        Assert.Null(error);
        var parts = new List<string>();
        if (o!.Scene != null) parts.Add("Scene=" + o.Scene);
        if (o.Level != null) parts.Add("Level=" + o.Level);
        if (o.Vehicle != null) parts.Add("Vehicle=" + o.Vehicle);
        if (o.Width != 1280 || o.Height != 720) parts.Add($"Size={o.Width}x{o.Height}");
        if (o.Fullscreen) parts.Add("Fullscreen");
        if (o.Screenshot != null) parts.Add("Screenshot=" + o.Screenshot);
        if (o.Frames != null) parts.Add("Frames=" + o.Frames);
        if (o.Headless) parts.Add("Headless");
        if (o.Autoplay) parts.Add("Autoplay");
        if (o.Offline) parts.Add("Offline");
        if (o.DataDir != null) parts.Add("DataDir=" + o.DataDir);
        Assert.Equal(expected, string.Join(' ', parts));
    }

    [Theory]
    [InlineData("--level|0")]
    [InlineData("--level|16")]
    [InlineData("--vehicle|11")]
    [InlineData("--size|big")]
    [InlineData("--frames|0")]
    [InlineData("--scene")]
    [InlineData("--bogus")]
    [InlineData("--headless|--screenshot|x.png")]
    [InlineData("--data-dir|")]
    [InlineData("--data-dir| ")]
    [InlineData("--data-dir|a\0b")]
    [InlineData("--screenshot|")]
    [InlineData("--scene|")]
    [InlineData("--scene|Nope|--level|3")]
    [InlineData("--level|3|--scene|game play")] // names are exact
    public void Bad_switches_give_an_error(string args)
    {
        var (o, error) = CommandLine.Parse(args.Split('|'), levels: 15, buses: 10, Scenes);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The real game, refusing a bad switch: one line, exit 2, and the store as it was, even when the
    /// bad switch comes after switches that would have been stored.
    /// </summary>
    [Theory]
    [InlineData("--level|7|--vehicle|3|--scene|Nope", "Nope")]
    [InlineData("--level|7|--data-dir|", "--data-dir")]
    [InlineData("--level|7|--screenshot|", "--screenshot")]
    public void The_game_refuses_a_bad_switch_before_it_writes_anything(string args, string named)
    {
        string data = Path.Combine(Path.GetTempPath(), "kerbside-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var line = args.Split('|').ToList();
            // An empty --data-dir is the switch under test; elsewhere the run gets a folder of its own.
            if (!line.Contains("--data-dir")) line.AddRange(["--data-dir", data]);
            // A screenshot needs a window, which the run has no display for; otherwise a start that
            // wrongly goes ahead ends after one frame.
            line.AddRange(line.Contains("--screenshot") ? ["--frames", "1"] : ["--headless", "--frames", "1"]);
            var run = GameProcess.Run(line);
            Assert.True(run.code == Program.BadCommandLine, run.ToString());
            var said = Assert.Single(run.Lines());
            Assert.Contains(named, said);
            Assert.False(File.Exists(Path.Combine(data, "prefs.db")), "the refused start wrote the store");
            Assert.False(File.Exists(Path.Combine(GameProcess.DataHome, "kerbside", "prefs.db")), "the refused start wrote the default store");
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }
}
