using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Traffic;

/// <summary>With the fewest cars (the lowest graphics level) a player still meets traffic where the bus drives.</summary>
public class TrafficAroundTheBusTests : EngineTest
{
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    public static IEnumerable<object[]> BusLevels =>
        Content.levels.Where(l => l.Kind == LevelKind.Bus).Select(l => new object[] { l.number });

    [Theory]
    [MemberData(nameof(BusLevels))]
    public void Ten_cars_are_met_within_a_block_of_the_bus(int level)
    {
        using var run = LevelHarness.Open(host, level, quality: 0);
        var traffic = run.traffic!;
        Assert.Equal(10, traffic.wanted);
        var driver = run.Autopilot();
        driver.SetRoute(CityRoutes.Plan(run.info.spawn, run.info.pickup!));
        run.StartMission();
        host.Run(8f);

        int samples = 0, met = 0;
        for (int s = 0; s < 30 && !driver.arrived && !run.hud.gameOver; s++)
        {
            host.Run(1f);
            var bus = run.bus!.transform.position;
            samples++;
            if (traffic.cars.Any(c => Vector3.Distance(c.transform.position, bus) < CityLayout.BlockPitch + 20f)) met++;
        }
        Console.WriteLine($"level {level}: a car within a block in {met} of {samples} seconds");
        Assert.True(samples >= 5, $"level {level}: the drive ended after {samples} s");
        Assert.True(met * 2 >= samples, $"level {level}: a car within a block in only {met} of {samples} seconds");
    }
}
