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
}
