using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Spline;

/// <summary>Followers walking paths: ends, directions, turning and the physics step.</summary>
public class SplineFollowerTests : PhysicsTest
{
    /// <summary>A straight path of 10 m along +Z from the origin.</summary>
    static SplinePath Straight(Transform? parent = null)
    {
        var p = new GameObject("Path", parent).AddComponent<SplinePath>();
        p.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10) });
        return p;
    }

    static SplineFollower Walker(SplinePath path, Action<SplineFollower> setup)
    {
        var go = new GameObject("Walker");
        var f = go.AddComponent<SplineFollower>();
        f.spline = path;
        f.followSpeed = 2f;
        setup(f);
        return f;
    }

    [Theory]
    // wrap, direction, start, seconds at 2 m/s on 10 m: percent and way reached
    [InlineData(SplineWrapMode.Default, SplineDirection.Forward, 0f, 2.5f, 0.5f, SplineDirection.Forward)]
    [InlineData(SplineWrapMode.Default, SplineDirection.Forward, 0f, 8f, 1f, SplineDirection.Forward)]
    [InlineData(SplineWrapMode.Default, SplineDirection.Backward, 1f, 0f, 1f, SplineDirection.Backward)]
    [InlineData(SplineWrapMode.Default, SplineDirection.Backward, 1f, 2.5f, 0.5f, SplineDirection.Backward)]
    [InlineData(SplineWrapMode.Default, SplineDirection.Backward, 1f, 8f, 0f, SplineDirection.Backward)]
    [InlineData(SplineWrapMode.PingPong, SplineDirection.Forward, 0f, 7f, 0.6f, SplineDirection.Backward)]
    [InlineData(SplineWrapMode.PingPong, SplineDirection.Backward, 1f, 6f, 0.2f, SplineDirection.Forward)]
    [InlineData(SplineWrapMode.PingPong, SplineDirection.Forward, 0f, 11f, 0.2f, SplineDirection.Forward)]
    [InlineData(SplineWrapMode.Loop, SplineDirection.Forward, 0.5f, 3f, 0.1f, SplineDirection.Forward)]
    public void Walks_from_its_start_and_wraps_at_the_ends(SplineWrapMode wrap, SplineDirection dir, float start,
        float seconds, float expected, SplineDirection wayAfter)
    {
        var f = Walker(Straight(), w => { w.wrapMode = wrap; w.direction = dir; w.startPosition = start; w.updateMethod = SplineUpdateMethod.FixedUpdate; });
        if (seconds == 0f) host.Step(1, 0.01f); // a frame too short for a physics step: it stands at its start
        else Run(seconds);
        Assert.Equal(expected, f.percent, 3);
        Assert.Equal(wayAfter, f.direction);
        Near(new Vector3(0, 0, 10f * expected), f.transform.position, 0.01f, "on the path");
        // It faces the way it walks.
        Near(wayAfter == SplineDirection.Forward ? Vector3.UnitZ : -Vector3.UnitZ, f.transform.forward, 1e-3f, "facing");
    }

    [Fact]
    public void At_the_end_it_stays_on_a_path_that_moves_away()
    {
        var bus = new GameObject("Bus");
        var f = Walker(Straight(bus.transform), w => w.startPosition = 1f);
        Run(1f);
        bus.transform.position = new Vector3(20, 0, 5);
        Run(Step);
        Near(new Vector3(20, 0, 15), f.transform.position, 1e-3f);
    }

    [Fact]
    public void Turning_about_the_vertical_axis_only_keeps_a_walker_upright_on_a_slope()
    {
        // Up a 30 degree ramp, bending right as it goes.
        var path = new GameObject("Ramp").AddComponent<SplinePath>();
        path.SetPoints(new[] { Vector3.Zero, new Vector3(0, 2.9f, 5), new Vector3(5, 5.8f, 10) });
        var upright = Walker(path, w => w.motion.applyRotation = RotationAxes.Y);
        var free = Walker(path, w => { });
        float lowestUp = 1f;
        var yaws = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            Run(Step);
            lowestUp = MathF.Min(lowestUp, upright.transform.up.Y);
            yaws.Add(Rotation.ToEuler(upright.transform.rotation).Y);
            // Same heading in plan as the free one, which pitches up the ramp.
            var plan = free.transform.forward with { Y = 0 };
            Near(Vector3.Normalize(plan), upright.transform.forward, 1e-3f, $"heading at step {i}");
        }
        Assert.True(lowestUp > 0.9999f, $"tilted to up.y = {lowestUp}");
        Assert.True(free.transform.up.Y < 0.95f, "the free follower pitches with the ramp");
        Assert.InRange(yaws[^1], 30f, 90f);
        Assert.True(yaws[0] < 5f || yaws[0] > 355f);
    }

    [Fact]
    public void In_the_physics_step_it_moves_its_rigid_body_which_pushes_what_is_in_the_way()
    {
        Floor(size: 40f);
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.SetPoints(new[] { new Vector3(0, 0.91f, -6), new Vector3(0, 0.91f, 6) });
        var box = Body("Box", new Vector3(0, 0.5f, 0), mass: 5f);

        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(30, 0.91f, 30); // far off: the start is a jump, not a sweep
        walker.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 1.8f, 0.4f));
        var body = walker.AddComponent<Rigidbody>(r => r.isKinematic = true);
        var f = walker.AddComponent<SplineFollower>(w =>
        {
            w.followSpeed = 1.5f;
            w.updateMethod = SplineUpdateMethod.FixedUpdate;
            w.physicsMode = FollowerPhysicsMode.Rigidbody;
            w.motion.applyRotation = RotationAxes.Y;
        });
        f.spline = path;

        // Frames of half a physics step: it moves on the frames that take a step, and only those.
        host.Step(1, 0.01f);
        host.Step(1, 0.01f);
        Near(new Vector3(0, 0.91f, -6f), walker.transform.position, 0.04f, "at the start");
        var before = walker.transform.position;
        host.Step(1, 0.01f);
        Assert.Equal(before, walker.transform.position);
        host.Step(1, 0.01f);
        Near(0.03f, walker.transform.position.Z - before.Z, 1e-3f, "one step of 0.02 s at 1.5 m/s");
        Near(new Vector3(0, 0, 1.5f), body.velocity, 0.01f, "the body knows its speed");

        Run(8.5f);
        Assert.True(box.transform.position.Z > 6.1f, $"the box was pushed on to {box.transform.position.Z}");
        Assert.Equal(1f, f.percent);
    }
}
