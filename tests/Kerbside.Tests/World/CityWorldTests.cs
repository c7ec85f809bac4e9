using Kerbside.Scenes;
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.World;

public class CityWorldTests : WorldTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Building_reports_rising_progress_and_leaves_only_static_tagged_obstacles_off_the_road(int quality)
    {
        var progress = BuildWorld(quality, out var w);
        Assert.InRange(progress.Count, 20, 60);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"progress fell at step {i}");

        Assert.Same(w.obstacles, w.root.transform.Find("Obstacles"));
        Assert.Equal(w.obstacles.childCount, w.obstacleList.Count);
        Assert.True(w.obstacleList.Count > 300);
        var onRoad = new List<string>();
        foreach (var o in w.obstacleList)
        {
            Assert.Equal(Tags.Obstacle, o.tag);
            var box = o.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.isTrigger);
            Assert.Null(o.GetComponentInParent<Rigidbody>());
            var p = o.transform.position;
            if (CityLayout.OnRoad(p.X, p.Z)) onRoad.Add($"{o.name} at {p}");
        }
        Assert.Empty(onRoad);

        // Between the blocks, the carriageway is bare: a ray from above every lane meets the road at y = 0.
        foreach (var s in CityLayout.Streets)
            for (float t = CityLayout.CityMin + 5f; t < CityLayout.CityMax; t += 37f)
                foreach (float lane in new[] { -5.25f, -1.75f, 1.75f, 5.25f })
                {
                    foreach (var at in new[] { new Vector3(s + lane, 0, t), new Vector3(t, 0, s + lane) })
                    {
                        Assert.True(PhysicsApi.Raycast(at + new Vector3(0, 20f, 0), -Vector3.UnitY, out var hit, 30f, queryTriggers: false), $"no road at {at}");
                        Assert.True(MathF.Abs(hit.point.Y) < 0.01f, $"at {at} a ray meets '{hit.collider.name}' at y = {hit.point.Y}");
                    }
                }
    }

    [Fact]
    public void The_gameplay_colliders_are_the_same_at_every_quality_level()
    {
        static List<string> Colliders(int q)
        {
            BuildWorld(q, out var w);
            return w.root.GetComponentsInChildren<BoxCollider>().Select(b =>
            {
                var t = b.transform;
                return $"{b.gameObject.tag} {Round(t.position + b.center)} {Round(b.size)} {t.eulerAngles.Y:F1}";
            }).ToList();
        }
        static string Round(Vector3 v) => $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})";

        Assert.Equal(Colliders(0), Colliders(1));
        Assert.Equal(Colliders(0), Colliders(2));
    }

    public static IEnumerable<object[]> OffRunwayPoints()
    {
        var main = CityLayout.MainRunwayCenter; var ms = CityLayout.MainRunwaySize;
        var cross = CityLayout.CrossRunwayCenter; var cs = CityLayout.CrossRunwaySize;
        float mn = main.Z + ms.Y / 2, msouth = main.Z - ms.Y / 2, mw = main.X - ms.X / 2, me = main.X + ms.X / 2;
        yield return new object[] { "overshoot north", new Vector3(main.X, 0, mn + 30f) };
        yield return new object[] { "overshoot south", new Vector3(main.X, 0, msouth - 30f) };
        yield return new object[] { "far past the north end", new Vector3(main.X + 10f, 0, mn + 150f) };
        yield return new object[] { "east of the main runway", new Vector3(me + 8f, 0, 100f) };
        yield return new object[] { "west of the main runway", new Vector3(mw - 6f, 0, 120f) };
        yield return new object[] { "overshoot east", new Vector3(cross.X + cs.X / 2 + 30f, 0, cross.Z) };
        yield return new object[] { "overshoot west", new Vector3(cross.X - cs.X / 2 - 20f, 0, cross.Z) };
        yield return new object[] { "south of the cross runway", new Vector3(760f, 0, cross.Z - cs.Y / 2 - 8f) };
        yield return new object[] { "over the lake", CityLayout.LakeCenter };
    }

    [Theory]
    [MemberData(nameof(OffRunwayPoints))]
    public void An_aircraft_off_the_runways_meets_terrain_or_water(string where, Vector3 at)
    {
        BuildWorld(0, out var w);
        Assert.True(PhysicsApi.Raycast(at + new Vector3(0, 150f, 0), -Vector3.UnitY, out var hit, 200f, queryTriggers: false), where);
        Assert.True(hit.collider.CompareTag(Tags.Terrain) || hit.collider.CompareTag(Tags.Water), $"{where}: '{hit.collider.name}' ({hit.collider.tag})");
        if (hit.collider.CompareTag(Tags.Water))
        {
            Assert.Same(w.water, hit.collider.gameObject);
            Near(0.1f, hit.point.Y, 0.005f, "water top");
        }
    }

    [Fact]
    public void Beyond_each_runway_end_the_ground_stays_low_enough_to_climb_out_over()
    {
        BuildWorld(0, out _);
        var main = CityLayout.MainRunwayCenter; var ms = CityLayout.MainRunwaySize;
        var cross = CityLayout.CrossRunwayCenter; var cs = CityLayout.CrossRunwaySize;
        var ends = new (string name, Vector3 end, Vector3 outward)[]
        {
            ("north of the main runway", main + new Vector3(0, 0, ms.Y / 2), Vector3.UnitZ),
            ("south of the main runway", main - new Vector3(0, 0, ms.Y / 2), -Vector3.UnitZ),
            ("east of the cross runway", cross + new Vector3(cs.X / 2, 0, 0), Vector3.UnitX),
            ("west of the cross runway", cross - new Vector3(cs.X / 2, 0, 0), -Vector3.UnitX),
        };
        foreach (var (name, end, outward) in ends)
        {
            var side = new Vector3(outward.Z, 0, -outward.X);
            for (float d = 0f; d <= 600f; d += 10f)
                foreach (float lateral in new[] { -30f, 0f, 30f })
                {
                    var at = end + outward * d + side * lateral;
                    if (!PhysicsApi.Raycast(at + new Vector3(0, 200f, 0), -Vector3.UnitY, out var hit, 250f, queryTriggers: false)) continue;
                    // A 5 % climb from 8 m: what a freshly airborne aircraft can manage.
                    Assert.True(hit.point.Y <= 8f + d * 0.05f, $"{name}: '{hit.collider.name}' stands {hit.point.Y:0.0} m high {d} m out");
                }
        }
    }

    [Fact]
    public void Daylight_and_night_set_the_sun_once_and_light_the_lamps_only_at_night()
    {
        BuildWorld(1, out var w);
        CityWorld.ApplyDaylight(false);
        var sun = w.sun;
        Assert.NotNull(sun);
        Assert.Same(sun, Light.sun);
        Assert.True(sun!.direction.Y < -0.5f, "the day sun is high");
        Assert.NotEmpty(w.streetLights);
        Assert.All(w.streetLights, s => Assert.False(s.activeSelf));
        var daySky = RenderSettings.skyboxTopColor;

        CityWorld.ApplyDaylight(true);
        Assert.Same(sun, w.sun);
        Assert.All(w.streetLights, s => Assert.True(s.activeSelf));
        Assert.True(w.lampMaterial.emission.r > 0.5f);
        Assert.True(RenderSettings.skyboxTopColor.b < daySky.b && RenderSettings.skyboxTopColor.r < 0.1f, "a dark blue night sky");
        Assert.True(RenderSettings.ambientLight.r < 0.3f);

        CityWorld.ApplyDaylight(false);
        Assert.All(w.streetLights, s => Assert.False(s.activeSelf));
        Assert.True(w.lampMaterial.emission.r < 0.1f);
    }
}
