using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// The autopilot drives each bus level's route with a real bus: spawn to the pick-up bay, then on to
/// the drop-off bay, and must stop squarely on each bay with the clock to spare.
/// </summary>
public class AutopilotTests : EngineTest
{
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    public static IEnumerable<object[]> BusLevels =>
        Content.levels.Where(l => l.kind == "bus").Select(l => new object[] { l.number });

    [Theory]
    [MemberData(nameof(BusLevels))]
    public void Every_bus_level_can_be_driven_bay_to_bay_within_its_time(int level)
    {
        var l = Content.levels[level - 1];
        var floor = new GameObject("Road");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(1200, 1, 1200));
        var bus = BusModel.Build(Content.buses[0]);
        bus.transform.position = l.spawn.Position(0.3f);
        bus.transform.rotation = l.spawn.Rotation;
        var driver = bus.AddComponent<RouteDriver>();
        host.frameTime = 1f / 30f;
        host.Step(20);

        float driving = 0f;
        foreach (var (from, to) in new[] { (l.spawn, l.pickup!), (l.pickup!, l.dropoff!) })
        {
            driver.SetRoute(CityRoutes.Plan(from, to));
            float t0 = Time.time;
            Assert.True(host.StepUntil(() => driver.arrived, 30 * 240), $"level {level}: never reached the bay at {to}");
            driving += Time.time - t0;
            var pos = bus.transform.position;
            float off = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(to.x, to.z));
            float angle = MathF.Abs(Mathf.DeltaAngle(bus.transform.eulerAngles.Y, to.yaw));
            Assert.True(off < 1.5f, $"level {level}: stopped {off:0.0} m from the bay's middle");
            Assert.True(angle < 5f, $"level {level}: stopped {angle:0.0} degrees off the bay");
        }
        // The clock also has to cover parking and the passengers; keep a third of it for them.
        Assert.True(driving < l.missionTime * 0.67f, $"level {level}: driving took {driving:0} s of {l.missionTime} s");
    }

    /// <summary>
    /// The same drive in the real "Game Play" scene: the city's kerbs, street furniture and twenty cars of
    /// traffic, under the mission clock. The autopilot keeps back from cars ahead; anything that crashes
    /// the bus fails the level, so the route has to be clear of every obstacle and the clock must hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(BusLevels))]
    public void Every_bus_level_can_be_driven_in_the_city_among_traffic(int level)
    {
        var l = Content.levels[level - 1];
        var run = LevelHarness.Open(host, level);
        var hud = run.hud;
        var bus = run.bus!;
        var driver = run.Autopilot();
        run.StartMission();
        host.Step(20);

        foreach (var (from, to) in new[] { (l.spawn, l.pickup!), (l.pickup!, l.dropoff!) })
        {
            driver.SetRoute(CityRoutes.Plan(from, to));
            host.StepUntil(() => driver.arrived || hud.gameOver || hud.mytime <= 0f, 30 * 240);
            var pos = bus.transform.position;
            Assert.False(hud.gameOver, $"level {level}: crashed at {pos} on the way to {to}: {string.Join("; ", log.Where(m => m.StartsWith("Blast")))}");
            Assert.True(driver.arrived, $"level {level}: never reached the bay at {to} (at {pos}, {hud.mytime:0} s left)");
            float off = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(to.x, to.z));
            Assert.True(off < 1.5f, $"level {level}: stopped {off:0.0} m from the bay's middle");
        }
        Console.WriteLine($"level {level}: {hud.mytime:0} s of {l.missionTime} s left in the city");
        // Parking and the passengers' walks still have to fit in what is left.
        Assert.True(hud.mytime > l.missionTime * 0.25f, $"level {level}: only {hud.mytime:0} s of {l.missionTime} s left");
    }
}
