using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine;

/// <summary>Conversions between the engine's vectors and the solver's. Both rotate the same way.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d; // the short way round
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }
}

/// <summary>A solver shape that knows the collider it stands for. Its geometry sits in the body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;
    public readonly bool trigger;
    /// <summary>Pushes nothing and is pushed by nothing: a trigger, or parked on the shelf with its kept city.</summary>
    internal bool inert => trigger || collider.parked;
    /// <summary>The last trigger-grid question that found this shape: each is found once per question.</summary>
    internal int seen;

    // A box's half sizes when the raw shape is a box: rays then take the exact slab test instead of the
    // library's general iterative one, which cost about half a microsecond a shape and every wheel,
    // car sensor and autopilot look pays it for the ground and each wall the ray passes near.
    readonly bool _box;
    readonly JVector _half;

    public ColliderShape(Collider collider, RigidBodyShape raw, JVector translation, JMatrix rotation)
        : base(raw, translation, rotation)
    {
        this.collider = collider;
        trigger = collider.isTrigger;
        if (raw is BoxShape b) { _box = true; _half = b.Size * 0.5f; }
    }

    /// <summary>A ray in the body's frame: exact for boxes, the library's own test otherwise. As the library's,
    /// a ray that starts inside (or on) the box hits at 0 with a zero normal.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_box) return base.LocalRayCast(in origin, in direction, out normal, out lambda);
        var m = Transformation;
        var rel = origin - Translation;
        var o = JVector.TransposedTransform(rel, m);
        var d = JVector.TransposedTransform(direction, m);
        normal = JVector.Zero;
        lambda = 0f;
        if (!Slab(o.X, d.X, _half.X, 0, out float near, out float far, out int axis)) return false;
        if (!Clip(o.Y, d.Y, _half.Y, 1, ref near, ref far, ref axis)) return false;
        if (!Clip(o.Z, d.Z, _half.Z, 2, ref near, ref far, ref axis)) return false;
        if (far < 0f) return false;
        if (near <= 0f) return true; // starts inside
        lambda = near;
        var n = axis switch
        {
            0 => new JVector(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new JVector(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new JVector(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        normal = JVector.Transform(n, m);
        return true;
    }

    /// <summary>A box's world bounds straight from its axes, rather than from six calls of its support map:
    /// every moving body's shapes are bounded again on each step, and the city's two thousand once.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_box) { base.CalculateBoundingBox(in orientation, in position, out box); return; }
        var m = Transformation;
        var ax = JVector.Transform(JVector.Transform(new JVector(_half.X, 0f, 0f), m), orientation);
        var ay = JVector.Transform(JVector.Transform(new JVector(0f, _half.Y, 0f), m), orientation);
        var az = JVector.Transform(JVector.Transform(new JVector(0f, 0f, _half.Z), m), orientation);
        var reach = new JVector(
            MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
            MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
            MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        var centre = position + JVector.Transform(Translation, orientation);
        box = new JBoundingBox(centre - reach, centre + reach);
    }

    /// <summary>The stretch of the ray between one pair of faces; false when the ray runs beside them, outside.</summary>
    static bool Slab(float o, float d, float h, int index, out float near, out float far, out int axis)
    {
        near = float.NegativeInfinity; far = float.PositiveInfinity; axis = index;
        return Clip(o, d, h, index, ref near, ref far, ref axis);
    }

    static bool Clip(float o, float d, float h, int index, ref float near, ref float far, ref int axis)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) { near = t1; axis = index; }
        if (t2 < far) far = t2;
        return near <= far;
    }
}
