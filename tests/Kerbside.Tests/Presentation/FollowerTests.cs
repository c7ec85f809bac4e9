using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Presentation;

public class FollowerTests : EngineTest
{
    static GameObject Player(Vector3 pos, float yaw)
    {
        var p = new GameObject("bus") { tag = Tags.Player };
        p.transform.position = pos;
        p.transform.rotation = Rotation.Euler(0, yaw, 0);
        return p;
    }

    [Theory]
    // own yaw, target yaw, damping*dt, expected yaw after one step
    [InlineData(350f, 10f, 0.5f, 0f)]     // crosses the seam the short way
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]        // a factor past 1 snaps
    [InlineData(0f, 90f, 0.5f, 45f)]
    public void Chase_yaw_follows_the_short_way_and_snaps_on_long_frames(float own, float targetYaw, float factor, float expected)
    {
        var player = Player(new Vector3(0, 0, 0), targetYaw);
        var cam = new GameObject("cam");
        cam.transform.rotation = Rotation.Euler(0, own, 0);
        cam.transform.position = new Vector3(0, 0, -6);
        ChaseStep.Run(cam.transform, player.transform, 6f, 0f, 1f, factor, 0f, 1f);
        // The camera stands on the yaw ring around the target and faces it.
        var back = player.transform.position - cam.transform.position;
        float yaw = MathF.Atan2(back.X, back.Z) * Mathf.Rad2Deg;
        Assert.InRange(Mathf.DeltaAngle(yaw, expected), -0.05f, 0.05f);
    }

    [Fact]
    public void Chase_height_lags_and_snaps_when_the_factor_reaches_one()
    {
        var player = Player(new Vector3(0, 10, 0), 0);
        var cam = new GameObject("cam");
        ChaseStep.Run(cam.transform, player.transform, 6f, 1.5f, 2f, 3f, 0f, 0.25f);
        Assert.Equal(5.75f, cam.transform.position.Y, 3); // halfway from 0 to 11.5
        ChaseStep.Run(cam.transform, player.transform, 6f, 1.5f, 2f, 3f, 0f, 0.5f);
        Assert.Equal(11.5f, cam.transform.position.Y, 3);
        Assert.Equal(-6f, cam.transform.position.Z, 3); // straight behind
    }

    [Fact]
    public void Camera_follower_without_a_player_never_moves()
    {
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(1, 2, 3);
        cam.AddComponent<SmoothFollowCSharp1>();
        host.Step(10);
        Player(Vector3.Zero, 0); // appears later: the follower looked once only
        host.Step(10);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
    }

    [Fact]
    public void Arrow_follower_ignores_scene_values_and_sits_ahead_sinking()
    {
        Player(Vector3.Zero, 0);
        var arrow = new GameObject("arrow").AddComponent<SmoothFollowArrow>(a => { a.distance = 50; a.height = 3; });
        host.Step(1, 1f / 60f);
        Assert.Equal((5f, -1000f, 2f, 1f), (arrow.distance, arrow.height, arrow.heightDamping, arrow.rotationDamping));
        host.Step(60, 1f / 60f);
        Assert.InRange(arrow.transform.position.Y, -880f, -850f); // about 86 % of the way down after a second
        host.Step(600, 1f / 60f);
        var p = arrow.transform.position;
        Assert.True(p.Z > 4.9f && MathF.Abs(p.X) < 0.3f && p.Y < -999f, $"{p}"); // ahead, 2 degrees off the axis
    }

    [Fact]
    public void A_second_navigation_arrow_does_not_replace_the_first()
    {
        var first = new GameObject("a1").AddComponent<LookAtTransformScript>();
        var second = new GameObject("a2").AddComponent<LookAtTransformScript>();
        Assert.Same(first, LookAtTransformScript.instance);
        var goal = new GameObject("goal");
        goal.transform.position = new Vector3(10, 0, 0);
        first.target = goal.transform;
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, first.transform.forward) < 1e-4f);
        Assert.NotSame(second, LookAtTransformScript.instance);
    }
}
