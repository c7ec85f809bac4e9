/*
 * Compares two sources of answers for the same boxes: the shape's own bounds and the engine's
 * raycast on one side, the library's ShapeHelper and NarrowPhase on the other. Each test builds
 * its objects, steps the host, then reads orientation and position from the shape's rigid body, so
 * both sides work from the same pose. The random cases use fixed seeds, so a failing index can be
 * run again. The helpers at the end carry a world point into the box's own frame to tell whether
 * it lies inside or near an edge.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Physics;

/// <summary>
/// Rays against boxes and a box's bounds are worked out directly from the box; they must agree with the
/// physics library's general (support-map) answers for boxes turned, scaled and carried off-centre by a
/// body, and a ray that starts inside a box must still pass out.
/// </summary>
public class BoxShapeTests : PhysicsTest
{
    [Fact]
    public void Box_bounds_are_the_ones_the_general_method_finds()
    {
        // The seed and the order of the draws together fix the boxes, so adding or moving a
        // RandomIn call changes every later one.
        var rng = new System.Random(3);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("box");
            go.transform.position = RandomIn(rng, 50f);
            go.transform.rotation = Quaternion.Normalize(new Quaternion(RandomIn(rng, 1f), (float)rng.NextDouble()));
            // Adding one to an absolute value keeps scale between 1 and 3 and size between 1 and 4
            // on each axis, so no box is flat or mirrored.
            go.transform.localScale = Vector3.One + Vector3.Abs(RandomIn(rng, 2f));
            go.AddComponent<BoxCollider>(b => { b.size = Vector3.One + Vector3.Abs(RandomIn(rng, 3f)); b.center = RandomIn(rng, 1f); });
        }
        // The part below has no body of its own, so its shape hangs on the carrier's body with an
        // offset and a turn, which the static boxes do not test in the same way.
        var carried = Body("carrier", new Vector3(3f, 2f, 1f));
        carried.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.6f, 0.2f);
        var part = new GameObject("part", carried.transform);
        part.transform.localPosition = new Vector3(1f, -0.5f, 2f);
        part.transform.localRotation = Quaternion.CreateFromYawPitchRoll(-0.8f, 0.1f, 0.4f);
        part.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 2f, 1.5f));
        host.Step(1, Step);

        int boxes = 0;
        foreach (var c in PhysicsWorld.Current.colliders)
        {
            var s = c.shape!;
            // This is the pose of the body, not of the collider's object; any offset between the
            // two is held in the shape itself.
            var q = s.RigidBody.Orientation;
            var p = s.RigidBody.Position;
            s.CalculateBoundingBox(in q, in p, out var ours);
            Jitter2.Collision.Shapes.ShapeHelper.CalculateBoundingBox(in s, in q, in p, out var general);
            Near(JitterMath.V(general.Min), JitterMath.V(ours.Min), 1e-3f, $"{c.name} lower corner");
            Near(JitterMath.V(general.Max), JitterMath.V(ours.Max), 1e-3f, $"{c.name} upper corner");
            boxes++;
        }
        // 200 loose boxes, the box Body puts on the carrier, and the part. The count guards
        // against a loop that passes because colliders are missing.
        Assert.Equal(202, boxes);
    }

    [Theory]
    [InlineData("static, turned and scaled")]
    [InlineData("on a child of a body, off its centre")]
    public void Box_rays_meet_the_box_where_the_general_test_does(string placing)
    {
        Collider box;
        // The case's text is also the switch: a label that does not start with "static" takes the
        // branch with the body.
        if (placing.StartsWith("static"))
        {
            var go = new GameObject("wall");
            go.transform.position = new Vector3(2f, 1f, -1f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
            go.transform.localScale = new Vector3(1.5f, 0.5f, 2f);
            box = go.AddComponent<BoxCollider>(b => { b.size = new Vector3(2f, 3f, 1f); b.center = new Vector3(0.2f, 0f, -0.3f); });
        }
        else
        {
            var body = Body("bus", new Vector3(2f, 1f, -1f), new Vector3(1f, 1f, 1f));
            body.isKinematic = true;
            body.transform.rotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.25f);
            var part = new GameObject("roof", body.transform);
            part.transform.localPosition = new Vector3(0.8f, 1.1f, 0.4f);
            part.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);
            box = part.AddComponent<BoxCollider>(b => b.size = new Vector3(1.2f, 0.4f, 2.5f));
            body.GetComponent<BoxCollider>()!.enabled = false; // only the carried box is in the way
        }
        host.Step(1, Step);

        var shape = box.shape!;
        var jbody = shape.RigidBody;
        var q = jbody.Orientation;
        var p = jbody.Position;
        var bb = shape.WorldBoundingBox;
        // The middle of the world bounds is used rather than the object's position, because the
        // collider's centre or parent may carry the box away from it.
        var centre = JitterMath.V(bb.Min + bb.Max) * 0.5f;
        var rng = new System.Random(7);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = centre + RandomIn(rng, 6f);
            // The target is up to 0.8 off the middle on each axis, so the rays are a mix of hits
            // and misses and both answers get compared.
            var toward = centre + RandomIn(rng, 0.8f);
            // With a direction of unit length, the library's lambda is a distance and can be held
            // against hit.distance directly.
            var dir = Vector3.Normalize(toward - from);
            if (IsInside(shape, q, p, from)) continue; // the inside case has its own test below

            bool expected = NarrowPhase.RayCast(in shape, in q, in p, JitterMath.J(from), JitterMath.J(dir), out float lambda, out JVector n);
            bool got = PhysicsApi.Raycast(from, dir, out var hit, 100f);
            expected &= lambda < 100f; // the general test can also claim far hits of rays that pass by
            Assert.True(expected == got, $"ray {i} from {from} along {dir}: library says {expected}, we say {got}");
            if (!got) continue;
            hits++;
            Assert.Same(box, hit.collider);
            Near(lambda, hit.distance, 2e-3f, $"ray {i} distance");
            // Near an edge either face's normal is right; elsewhere they must agree.
            if (Vector3.Dot(JitterMath.V(n), hit.normal) < 0.99f)
                Assert.True(NearEdge(shape, q, p, hit.point), $"ray {i}: normal {hit.normal}, library {JitterMath.V(n)}");
        }
        Assert.True(hits > 100, $"only {hits} rays hit: the case checks too little");
    }

    [Fact]
    public void A_ray_from_inside_a_turned_box_sees_only_what_is_beyond_it()
    {
        Floor(0f, "Terr");
        var go = new GameObject("crate");
        go.transform.position = new Vector3(0f, 1.5f, 0f);
        // With this pitch the crate reaches about 1.31 below its centre, so its lowest corner
        // stays about 0.19 above the floor.
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0f);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2f, 2f));
        host.Step(1, Step);
        // The start is about 0.24 from the crate's centre, less than its half size of 1, so it is
        // inside however the crate is turned. The floor's top is at 0, which makes the expected
        // distance 1.6.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.2f, 1.6f, -0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Terr", hit.collider.tag);
        Near(1.6f, hit.distance, 1e-3f, "distance to the floor");
        // Nothing stands above the crate, so a hit here could only be the crate's own far side.
        Assert.False(PhysicsApi.Raycast(new Vector3(0.2f, 1.6f, -0.1f), Vector3.UnitY, 10f));
    }

    /// <summary>
    /// Each axis gets its own draw, from -half up to but not including half: a draw of 0.75 with
    /// half 6 gives 3.
    /// </summary>
    static Vector3 RandomIn(System.Random r, float half) =>
        new((float)(r.NextDouble() * 2 - 1) * half, (float)(r.NextDouble() * 2 - 1) * half, (float)(r.NextDouble() * 2 - 1) * half);

    // The box's own frame: its corners are where the support map reaches along each axis of the shape.
    static Vector3 Local(ColliderShape s, in JQuaternion q, in JVector p, Vector3 world)
    {
        // Undoes the body first, position and then rotation; the next line undoes the shape's
        // place on the body. The transpose stands in for an inverse, which holds only while
        // Transformation is a pure rotation, with any scale held in the box's Size.
        var inBody = JVector.ConjugatedTransform(JitterMath.J(world) - p, q);
        return JitterMath.V(JVector.TransposedTransform(inBody - s.Translation, s.Transformation));
    }

    /// <summary>
    /// The cast throws for a collider that is not a box, so these helpers are for box shapes only.
    /// </summary>
    static Vector3 Half(ColliderShape s) => JitterMath.V(((Jitter2.Collision.Shapes.BoxShape)s.OriginalShape).Size) * 0.5f;

    /// <summary>
    /// Taking absolute values folds the eight corners into one, so three comparisons are enough. A
    /// point exactly on a face counts as inside.
    /// </summary>
    static bool IsInside(ColliderShape s, in JQuaternion q, in JVector p, Vector3 world)
    {
        var l = Vector3.Abs(Local(s, q, p, world));
        var h = Half(s);
        return l.X <= h.X && l.Y <= h.Y && l.Z <= h.Z;
    }

    static bool NearEdge(ColliderShape s, in JQuaternion q, in JVector p, Vector3 world)
    {
        // The gap on an axis is zero on that pair of faces. With half sizes of 1, the point (1,
        // 0.995, 0.2) has gaps 0, 0.005 and 0.8: two are under 0.01, so it is near an edge. One
        // small gap means the middle of a face, three a corner.
        var gap = Half(s) - Vector3.Abs(Local(s, q, p, world));
        int onFace = (MathF.Abs(gap.X) < 0.01f ? 1 : 0) + (MathF.Abs(gap.Y) < 0.01f ? 1 : 0) + (MathF.Abs(gap.Z) < 0.01f ? 1 : 0);
        return onFace >= 2;
    }
}
