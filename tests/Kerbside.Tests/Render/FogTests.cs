using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>Fog that suits the street, and a view from the air that still finds the runway.</summary>
public class FogTests : EngineTest
{
    /// <summary>How much of the fog lies over a point at <paramref name="distance"/>: 0 clear, 1 lost.</summary>
    static float FogOver(SceneRenderer.Reach r, float distance) =>
        Mathf.Clamp01((distance - r.fogStart) / MathF.Max(r.fogEnd - r.fogStart, 1e-3f));

    [Theory]
    // level (2 the jet, 5 the propeller plane), graphics level
    [InlineData(2, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 0)]
    [InlineData(5, 2)]
    public void From_where_a_landing_approach_starts_the_landing_place_is_in_view_and_clear_of_the_fog(int level, int quality)
    {
        using var l = LevelHarness.Open(host, level, quality: quality);
        l.StartMission();
        var plane = l.aircraft!;
        var land = l.info.landing!;
        var place = land.Position();
        var ahead = land.Rotation.Rotate(Vector3.UnitZ);
        // 120 m up and 1.5 km out, on a slope of about one in twelve down to the landing place.
        var start = place - ahead * 1500f + new Vector3(0, 120f, 0);
        var body = plane.GetComponent<Rigidbody>()!;
        plane.transform.SetPositionAndRotation(start, land.Rotation);
        body.position = start;
        body.rotation = land.Rotation;
        body.velocity = ahead * 60f;
        host.Step(20);

        var cam = Camera.main!;
        Assert.True(cam.transform.position.Y > 80f, $"the chase camera is at {cam.transform.position}");
        var reach = SceneRenderer.ViewReach(cam);
        float distance = Vector3.Distance(cam.transform.position, place);
        Assert.True(distance < reach.far, $"the landing place, {distance:0} m off, is past the far plane at {reach.far:0} m");
        Assert.True(FogOver(reach, distance) < 0.6f, $"the landing place is {FogOver(reach, distance):P0} fogged");
    }

    [Theory]
    [InlineData(1, 0)] // night
    [InlineData(4, 2)] // day
    public void On_the_street_the_fog_is_the_level_s_own(int level, int quality)
    {
        using var l = LevelHarness.Open(host, level, quality: quality);
        l.StartMission();
        host.Step(30);
        var reach = SceneRenderer.ViewReach(Camera.main!);
        // Not stretched: at most a touch nearer, so the fog is complete just before the far plane.
        Assert.InRange(reach.fogEnd, RenderSettings.fogEndDistance * 0.95f, RenderSettings.fogEndDistance);
        Assert.InRange(reach.fogStart, RenderSettings.fogStartDistance * 0.95f, RenderSettings.fogStartDistance);
        // A street corner 200 m off stays hidden at the low level's shorter view.
        if (quality == 0) Assert.True(FogOver(reach, 200f) >= 1f);
    }
}
