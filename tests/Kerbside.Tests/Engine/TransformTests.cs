namespace Kerbside.Tests.Engine;

public class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_parents_and_follows_their_changes()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 2); // two units ahead of the parent

        Near(new Vector3(12, 0, 0), child.transform.position); // +90 about Y turns forward to right
        Near(Vector3.UnitX, child.transform.forward);

        parent.transform.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.transform.position);

        child.transform.position = new Vector3(0, 5, -3);
        Near(new Vector3(3, 0, 0), child.transform.localPosition); // world -Z is the parent's right
    }

    [Fact]
    public void World_rotation_applies_the_local_turn_before_the_parents()
    {
        var parent = new GameObject("p");
        parent.transform.rotation = Rotation.Euler(0, 90, 0);   // face right
        var child = new GameObject("c", parent.transform);
        child.transform.localRotation = Rotation.Euler(-90, 0, 0); // nose up in the parent's frame
        Near(Vector3.UnitY, child.transform.forward);
        Near(-Vector3.UnitX, child.transform.up); // leans back, away from the parent's forward (+X)
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, child.transform.localToWorldMatrix) - child.transform.position);

        child.transform.rotation = Rotation.Euler(0, 0, 45);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 45), child.transform.rotation) < 0.01f);
    }

    /// <summary>Placing both at once lands where the two setters do, under a turned, scaled parent or none, and
    /// still tells what is below that it moved (bodies are placed this way after every physics step).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Position_and_rotation_set_together_match_the_setters_and_mark_the_children(bool parented)
    {
        Transform Make(string name)
        {
            var parent = new GameObject(name + " parent");
            parent.transform.position = new Vector3(4, 1, -2);
            parent.transform.rotation = Rotation.Euler(10, 70, -20);
            parent.transform.localScale = new Vector3(2, 1, 0.5f);
            var go = new GameObject(name, parented ? parent.transform : null);
            new GameObject(name + " wheel", go.transform).transform.localPosition = new Vector3(1, 0, 2);
            return go.transform;
        }
        var p = new Vector3(3, -1, 7);
        var r = Rotation.Euler(5, 200, 30);
        var apart = Make("apart");
        apart.position = p;
        apart.rotation = r;
        var together = Make("together");
        var wheel = together.GetChild(0);
        int wheelVersion = wheel.version;
        Vector3 wheelBefore = wheel.position;

        together.SetPositionAndRotation(p, r);

        Near(apart.position, together.position);
        Near(apart.localPosition, together.localPosition);
        Assert.True(Rotation.Angle(apart.rotation, together.rotation) < 0.01f);
        Near(apart.GetChild(0).position, wheel.position);
        Assert.NotEqual(wheelVersion, wheel.version);
        Assert.True(Vector3.Distance(wheelBefore, wheel.position) > 1f);
    }

    [Fact]
    public void Rotate_turns_about_own_axes_in_order()
    {
        var go = new GameObject("spin");
        go.transform.Rotate(0, 90, 0);   // now facing right
        go.transform.Rotate(-90, 0, 0);  // pitch about its own (turned) x axis: nose up
        Near(Vector3.UnitY, go.transform.forward);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_pose()
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(1, 1, 1);
        var b = new GameObject("b");
        b.transform.position = new Vector3(4, 0, 0);
        a.transform.SetParent(b.transform, true);
        Near(new Vector3(1, 1, 1), a.transform.position);
        Near(new Vector3(-3, 1, 1), a.transform.localPosition);
        Assert.Same(a.transform, b.transform.GetChild(0));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var back = Rotation.Euler(e);
        Assert.True(Rotation.Angle(back, Rotation.Euler(x, y, z)) < 0.01f, $"{e}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 0, 0);
        go.transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, go.transform.forward);
        Near(Vector3.UnitY, go.transform.up);
    }

    [Theory]
    [InlineData(0, 90, 0, 90, 0, 0)]
    [InlineData(30, 45, 10, -20, 70, 5)]
    public void Nested_rotation_agrees_with_the_world_matrix(float px, float py, float pz, float cx, float cy, float cz)
    {
        var parent = new GameObject("p");
        parent.transform.rotation = Rotation.Euler(px, py, pz);
        var child = new GameObject("c", parent.transform);
        child.transform.localRotation = Rotation.Euler(cx, cy, cz);
        var d = new Vector3(0.3f, 0.5f, 0.7f);
        Near(Vector3.TransformNormal(d, child.transform.localToWorldMatrix), child.transform.TransformDirection(d));

        var wanted = Rotation.Euler(10, 20, 30);
        child.transform.rotation = wanted;
        Assert.True(Rotation.Angle(wanted, child.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Rotate_turns_about_own_axes_or_world_axes()
    {
        var go = new GameObject("r");
        go.transform.rotation = Rotation.Euler(0, 90, 0); // forward now +X
        go.transform.Rotate(new Vector3(90, 0, 0));        // pitch about its own right axis (-Z): nose down
        Near(-Vector3.UnitY, go.transform.forward);

        go.transform.rotation = Rotation.Euler(0, 90, 0);
        go.transform.Rotate(new Vector3(90, 0, 0), relativeToSelf: false); // about world X: forward +X stays
        Near(Vector3.UnitX, go.transform.forward);
    }
}
