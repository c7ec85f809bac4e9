namespace Kerbside.Tests.Physics;

public class BodyTests : PhysicsTest
{
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]    // upright, height 2
    [InlineData("scaled box", 1f)] // unit box scaled to 2
    public void A_dropped_body_comes_to_rest_on_a_static_floor(string kind, float restHeight)
    {
        Floor();
        var go = new GameObject(kind);
        go.transform.position = new Vector3(0.3f, 3f, -0.2f);
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;
            default: go.transform.localScale = new Vector3(2f); go.AddComponent<BoxCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation; // the capsule stays upright, the sphere does not roll

        Run(3f);
        Near(restHeight, go.transform.position.Y, 0.03f, "rest height");
        Near(0f, rb.velocity.Length(), 0.05f, "speed");
        Assert.Equal(0.3f, go.transform.position.X, 2);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    [InlineData(RigidbodyConstraints.FreezeRotationX, 3)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 4)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 5)]
    public void A_frozen_axis_neither_moves_nor_turns_while_the_others_do(RigidbodyConstraints flag, int frozen)
    {
        var rb = Body("b", Vector3.Zero);
        rb.useGravity = false;
        rb.constraints = flag;
        host.Step(1, Step);
        rb.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        Run(0.5f);

        var moved = rb.transform.position;
        var spin = rb.angularVelocity;
        float[] motion = { moved.X, moved.Y, moved.Z, spin.X, spin.Y, spin.Z };
        for (int i = 0; i < 6; i++)
        {
            if (i == frozen) Near(0f, motion[i], 1e-3f, $"frozen axis {i}");
            else Assert.True(MathF.Abs(motion[i]) > 0.1f, $"free axis {i} should move: {motion[i]}");
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float expectedSpeed)
    {
        var rb = Body("b", Vector3.Zero, mass: 2f);
        rb.useGravity = false;
        host.Step(1, Step);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        host.Step(1, Step);
        Near(expectedSpeed, rb.velocity.X, 1e-3f);
        Near(0f, rb.angularVelocity.Length(), 1e-4f, "spin");
    }

    [Fact]
    public void A_push_off_centre_turns_the_body_and_a_push_at_the_centre_does_not()
    {
        var rb = Body("b", Vector3.Zero);
        rb.useGravity = false;
        host.Step(1, Step);
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        host.Step(1, Step);
        // Pushing the right side forward swings the nose left: a negative turn about +Y.
        Assert.True(rb.angularVelocity.Y < -0.5f, $"{rb.angularVelocity}");
        Near(1f, rb.velocity.Z, 1e-3f);

        var still = Body("c", new Vector3(5, 0, 0));
        still.useGravity = false;
        host.Step(1, Step);
        still.AddForceAtPosition(new Vector3(0, 0, 1), still.worldCenterOfMass, ForceMode.Impulse);
        host.Step(1, Step);
        Near(0f, still.angularVelocity.Length(), 1e-4f);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]      // a low centre of mass rights the tilted post
    [InlineData(false, 90f, 0.5f)]  // the plain post topples onto its side
    public void A_low_centre_of_mass_keeps_a_tall_body_upright(bool low, float expectedTilt, float expectedHeight)
    {
        Floor();
        var post = Body("post", new Vector3(0, 1.2f, 0), new Vector3(1, 2, 1));
        post.transform.rotation = Rotation.Euler(0, 0, 30);
        if (low) post.centerOfMass = new Vector3(0, -0.95f, 0);
        host.Step(1, Step);
        Near(new Vector3(0, 1.2f, 0), post.transform.position, 0.01f, "moving the centre of mass does not move the object");
        Run(5f);
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(post.transform.up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        Near(expectedTilt, tilt, 3f, "tilt");
        Near(expectedHeight, post.transform.position.Y, 0.03f, "height of the object's origin");
    }

    [Theory]
    [InlineData(false)] // swept by MovePosition
    [InlineData(true)]  // its transform moved by code
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed(bool byTransform)
    {
        Floor();
        var crate = Body("crate", new Vector3(2, 0.5f, 0), mass: 5f);
        var pusher = Body("pusher", new Vector3(0, 0.6f, 0), new Vector3(1, 1.2f, 1));
        pusher.isKinematic = true;
        Run(0.5f);

        for (int i = 1; i <= 100; i++) // 2 m/s along +X for two seconds
        {
            var at = new Vector3(i * 0.04f, 0.6f, 0);
            if (byTransform) pusher.transform.position = at;
            else pusher.MovePosition(at);
            host.Step(1, Step);
        }

        Near(new Vector3(4f, 0.6f, 0), pusher.transform.position, 1e-3f, "pusher stays on its path");
        Assert.True(crate.transform.position.X > 4.7f, $"crate pushed ahead: {crate.transform.position}");
    }

    [Fact]
    public void A_body_moved_by_code_continues_from_the_new_place()
    {
        Floor();
        var rb = Body("b", new Vector3(0, 0.5f, 0));
        Run(2f);
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.05f);

        rb.transform.position = new Vector3(3, 2, 0);
        host.Step(1, Step);
        Assert.True(rb.transform.position.Y < 2f && rb.transform.position.Y > 1.9f, $"{rb.transform.position}");
        Run(2f);
        Near(new Vector3(3, 0.5f, 0), rb.transform.position, 0.03f);
    }

    [Fact]
    public void Colliders_on_child_objects_form_one_body()
    {
        Floor();
        var root = new GameObject("cart");
        root.transform.position = new Vector3(0, 2, 0);
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new GameObject("part", root.transform);
            wheel.transform.localPosition = new Vector3(x, -0.5f, 0);
            wheel.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 1, 0.5f));
        }
        var rb = root.AddComponent<Rigidbody>(r => r.mass = 10f);
        Run(3f);

        Near(new Vector3(0, 1f, 0), root.transform.position, 0.03f, "rests on both parts");
        Near(0f, Rotation.Angle(Quaternion.Identity, root.transform.rotation), 1f, "level");
        Assert.True(global::Kerbside.Engine.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(root.transform, hit.transform);
        Assert.Equal("part", hit.collider.name);
    }

    [Fact]
    public void Two_identical_runs_end_identically()
    {
        var first = RunScene();
        GameLoop.Reset();
        var second = RunScene();
        Assert.Equal(first, second);
    }

    string RunScene()
    {
        Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var rb = Body("b" + i, new Vector3(Random.Range(-2f, 2f), 1f + i * 1.1f, Random.Range(-2f, 2f)));
            rb.transform.rotation = Rotation.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), 0);
            bodies.Add(rb);
        }
        host.Step(1, Step);
        foreach (var rb in bodies) rb.AddTorque(new Vector3(1, 2, 3), ForceMode.VelocityChange);
        Run(3f);
        return string.Join(";", bodies.Select(b => $"{b.transform.position}{b.transform.rotation}"));
    }

    [Theory]
    [InlineData("on a static floor")]
    [InlineData("on a kinematic deck")]
    public void A_kinematic_body_let_go_rests_on_what_it_stood_on(string under)
    {
        if (under.Contains("static")) Floor();
        else Body("deck", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).isKinematic = true;
        var crate = Body("crate", new Vector3(0, 0.5f, 0));
        crate.isKinematic = true;
        for (int i = 1; i <= 50; i++) // walked across like a passenger, so the tree looks again at what it touches
        {
            crate.MovePosition(new Vector3(i * 0.06f, 0.5f, 0));
            host.Step(1, Step);
        }
        crate.isKinematic = false;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 75; i++)
        {
            host.Step(1, Step);
            lowest = MathF.Min(lowest, crate.transform.position.Y);
        }
        Near(0.5f, lowest, 0.01f, "crate sank into what held it");
        Near(0.5f, crate.transform.position.Y, 0.01f, "crate came to rest off what held it");
    }
}
