using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Models;

/// <summary>
/// The ten buses as a player sees them, drawn in a window: from behind where the chase camera sits, from
/// the door side and from a showroom angle, every bus must be told apart from every other by the picture
/// alone. Set KERBSIDE_SHOTS to a folder to keep the pictures and look at them.
/// </summary>
public class BusLookTests : EngineTest
{
    static readonly IReadOnlyList<BusInfo> Buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;

    static string? KeepIn => Environment.GetEnvironmentVariable("KERBSIDE_SHOTS") is { Length: > 0 } d ? d : null;

    static string ShotPath(string name)
    {
        if (KeepIn is { } keep) { Directory.CreateDirectory(keep); return Path.Combine(keep, name + ".png"); }
        return Path.Combine(Path.GetTempPath(), $"kerbside-{name}-{Environment.ProcessId}.png");
    }

    /// <summary>Mean colour difference per cell between two pictures of the same framing.</summary>
    static float Difference(Vector3[] a, Vector3[] b) =>
        a.Zip(b, (x, y) => MathF.Abs(x.X - y.X) + MathF.Abs(x.Y - y.Y) + MathF.Abs(x.Z - y.Z)).Average();

    [Theory]
    // Ten buses that differed only by a stripe came out at 0.012 from behind, 0.023 from the side and 0.021 in the showroom.
    [InlineData(BusLineup.View.Behind, 0.04f)]
    [InlineData(BusLineup.View.DoorSide, 0.033f)]
    [InlineData(BusLineup.View.Showroom, 0.035f)]
    public void Every_bus_is_told_apart_at_a_glance(BusLineup.View view, float least)
    {
        if (!WindowHost.HasDisplay()) { Console.WriteLine("No display: the bus look test is skipped (run it under Xvfb)."); return; }
        Assert.True(WindowHost.Open(new HostOptions { Width = BusLineup.Width, Height = BusLineup.Height, Vsync = false }));
        string path = ShotPath("buses-" + view.ToString().ToLowerInvariant());
        try
        {
            new BusLineup(Buses, view).Shoot(path);
            var sigs = Enumerable.Range(0, Buses.Count).Select(i => BusLineup.Signature(path, i)).ToList();
            var closest = (a: 0, b: 0, d: float.MaxValue);
            for (int a = 0; a < sigs.Count; a++)
                for (int b = a + 1; b < sigs.Count; b++)
                    if (Difference(sigs[a], sigs[b]) is var d && d < closest.d) closest = (a, b, d);
            Console.WriteLine($"{view}: closest pair {Buses[closest.a].name} / {Buses[closest.b].name} at {closest.d:F3}");
            Assert.True(closest.d > least, $"{view}: {Buses[closest.a].name} and {Buses[closest.b].name} look alike ({closest.d:F3})");
        }
        finally
        {
            WindowHost.Close();
            if (KeepIn == null) File.Delete(path);
        }
    }
}
