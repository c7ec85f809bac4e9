using Kerbside.Scenes;

namespace Kerbside.Tests.World;

public class CityRoutesTests
{
    public static IEnumerable<object[]> BusLevels =>
        GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).levels
            .Where(l => l.kind == "bus").Select(l => new object[] { l.number });

    static LevelInfo Level(int n) => GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).levels[n - 1];

    [Theory]
    [MemberData(nameof(BusLevels))]
    public void Every_leg_of_every_bus_level_stays_on_the_road_and_ends_on_the_bay(int level)
    {
        var l = Level(level);
        foreach (var (from, to) in new[] { (l.spawn, l.pickup!), (l.pickup!, l.dropoff!) })
        {
            var route = CityRoutes.Plan(from, to);
            Assert.Equal(to.Position(), route[^1]);
            for (int i = 0; i + 1 < route.Count; i++)
            {
                var a = route[i]; var b = route[i + 1];
                for (float t = 0; t <= 1f; t += 0.1f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    Assert.True(CityLayout.OnRoad(p.X, p.Z), $"level {level}: {p} between points {i} and {i + 1} is off the road");
                }
            }
        }
    }

    /// <summary>
    /// Level 10's drop-off bay stands in the kerb lane 40 m before a junction that the next round's route
    /// to the pick-up crosses straight. Moving over to the inner lane in those metres left the bus standing askew across both lanes at the
    /// red light, its tail in the kerb lane's traffic: the route keeps to the kerb lane through the junction.
    /// </summary>
    [Theory]
    [InlineData(9.3f)]
    [InlineData(12.2f)]
    [InlineData(15f)]
    public void Pulling_out_of_a_bay_just_before_a_junction_keeps_to_the_kerb_lane_through_it(float length)
    {
        var l = Level(10);
        var bay = l.dropoff!.Position();
        var route = CityRoutes.Plan(l.dropoff!, l.pickup!, length: length);
        float street = CityLayout.Streets.MinBy(s => MathF.Abs(s - bay.Z));
        float junction = CityLayout.Streets.Where(s => s > bay.X).Min();
        Assert.True(junction - bay.X < 60f, "the bay is no longer just before a junction");
        foreach (var p in route.Where(p => p.X < junction + CityLayout.RoadHalfWidth))
            Assert.True(MathF.Abs(MathF.Abs(p.Z - street) - CityLayout.LaneOffset(1)) < 0.5f,
                $"bus of {length} m: the route leaves the kerb lane at {p}");
    }
}
