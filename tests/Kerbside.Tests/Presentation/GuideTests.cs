using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Presentation;

/// <summary>The beacon, the distance readout and the small map follow the route target in the real level.</summary>
public class GuideTests : EngineTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_beacon_and_distance_follow_the_route_target(int level)
    {
        using var run = LevelHarness.Open(host, level, quality: 0);
        run.StartMission();
        host.Step(3);
        var beacon = GameObject.FindObjectOfType<RouteBeacon>()!;
        var target = LookAtTransformScript.instance!.target!;
        var player = GameObject.FindWithTag(Tags.Player)!.transform;
        Assert.Equal(target.position, beacon.transform.position);
        var text = GameObject.Find("Metres")!.GetComponent<Text>()!;
        var d = target.position - player.position;
        Assert.Equal($"{(int)new Vector2(d.X, d.Z).Length()} m", text.text);

        // A new target (a checkpoint passed) moves the beacon and the readout with it.
        var next = new GameObject("Next");
        next.transform.position = player.position + new Vector3(0, 0, 42.5f);
        LookAtTransformScript.instance.target = next.transform;
        host.Step();
        Assert.Equal(next.transform.position, beacon.transform.position);
        Assert.Equal("42 m", text.text);
    }

    [Fact]
    public void The_map_folds_away_and_stays_folded_on_the_next_level()
    {
        using (var run = LevelHarness.Open(host, 3, quality: 0))
        {
            var map = GameObject.FindObjectOfType<MiniMap>()!;
            host.Step();
            Assert.True(map.window!.activeSelf);
            map.Toggle();
            Assert.False(map.window.activeSelf);
            Assert.True(map.tab!.activeSelf);
        }
        using var again = LevelHarness.Open(host, 4, quality: 0);
        host.Step();
        var folded = GameObject.FindObjectOfType<MiniMap>()!;
        Assert.False(folded.window!.activeSelf);
        Assert.True(folded.tab!.activeSelf);
    }

    [Fact]
    public void The_map_draws_the_street_route_to_the_stop_and_keeps_the_bus_in_its_middle()
    {
        using var run = LevelHarness.Open(host, 1, quality: 0);
        run.StartMission();
        host.Step(3);
        var map = GameObject.FindObjectOfType<MiniMap>()!;
        var route = map.route!.sprite!.texture;
        // The route is painted along the streets from the bus to the stop: its pixels near both ends are lit.
        bool Lit(Vector3 world)
        {
            var px = map.ToPixel(world);
            for (int dx = -3; dx <= 3; dx++)
            for (int dy = -3; dy <= 3; dy++)
                if (route.GetPixel((int)px.X + dx, (int)px.Y + dy).a > 0.5f) return true;
            return false;
        }
        Assert.True(Lit(run.bus!.transform.position), "no route at the bus");
        Assert.True(Lit(LookAtTransformScript.instance!.target!.position), "no route at the stop");
        Assert.Equal(Vector2.Zero, map.playerMarker!.anchoredPosition);
    }

    [Fact]
    public void A_new_target_repaints_the_route_and_leaves_nothing_of_the_old_one()
    {
        using var run = LevelHarness.Open(host, 1, quality: 0);
        run.StartMission();
        host.Step(3);
        var map = GameObject.FindObjectOfType<MiniMap>()!;
        var route = map.route!.sprite!.texture;
        var bus = run.bus!.transform;
        var stop = LookAtTransformScript.instance!.target!.position;

        // A target the other way down the streets: the old route to the stop must go from the layer.
        var next = new GameObject("Next");
        next.transform.position = bus.position + (bus.position - stop);
        LookAtTransformScript.instance.target = next.transform;
        host.Step();
        var points = map.planRoute!(bus.position, bus.eulerAngles.Y, next.transform)!.Select(p => map.ToPixel(p)).ToArray();
        float Distance(Vector2 q)
        {
            float best = float.MaxValue;
            for (int i = 1; i < points.Length; i++)
            {
                var ab = points[i] - points[i - 1];
                float t = Math.Clamp(Vector2.Dot(q - points[i - 1], ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector2.Distance(q, points[i - 1] + ab * t));
            }
            return best;
        }
        int lit = 0;
        for (int y = 0; y < route.height; y++)
        for (int x = 0; x < route.width; x++)
        {
            if (route.GetPixel(x, y).a == 0f) continue;
            lit++;
            Assert.True(Distance(new Vector2(x + 0.5f, y + 0.5f)) < 4.5f, $"pixel ({x}, {y}) is lit away from the new route");
        }
        Assert.True(lit > 50, "the new route is not painted");
        Assert.Equal(0f, route.GetPixel((int)map.ToPixel(stop).X, (int)map.ToPixel(stop).Y).a);
    }

    [Fact]
    public void Near_the_stop_the_map_fades_so_the_kerb_behind_it_shows_and_comes_back_on_the_way()
    {
        using var run = LevelHarness.Open(host, 1, quality: 0);
        run.StartMission();
        var map = GameObject.FindObjectOfType<MiniMap>()!;
        var player = GameObject.FindWithTag(Tags.Player)!.transform;
        var stop = LookAtTransformScript.instance!.target!;
        host.Step(60);
        Assert.Equal(1f, map.fade!.alpha); // the first stop is a block away

        var near = new GameObject("Bay");
        near.transform.position = player.position + new Vector3(0, 0, 20f);
        LookAtTransformScript.instance.target = near.transform;
        host.Step(60);
        Assert.Equal(map.nearAlpha, map.fade.alpha, 3);

        LookAtTransformScript.instance.target = stop;
        host.Step(60);
        Assert.Equal(1f, map.fade.alpha);
    }
}
