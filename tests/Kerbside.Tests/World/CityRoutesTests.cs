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
}
