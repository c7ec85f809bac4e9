namespace Kerbside.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--scene|Game Play", "Scene=Game Play")]
    [InlineData("--level|15|--vehicle|3", "Level=15 Vehicle=3")]
    [InlineData("--size|1920x1080|--fullscreen", "Size=1920x1080 Fullscreen")]
    [InlineData("--screenshot|a.png|--frames|5", "Screenshot=a.png Frames=5")]
    [InlineData("--headless|--offline|--data-dir|/tmp/x", "Headless Offline DataDir=/tmp/x")]
    public void Good_switches_parse(string args, string expected)
    {
        var (o, error) = CommandLine.Parse(args.Split('|'), levels: 15, buses: 10);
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
    public void Bad_switches_give_an_error(string args)
    {
        var (o, error) = CommandLine.Parse(args.Split('|'), levels: 15, buses: 10);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
