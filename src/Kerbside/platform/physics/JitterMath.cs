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
    /// <summary>The last trigger-grid question that found this shape: each is found once per question.</summary>
    internal int seen;

    public ColliderShape(Collider collider, RigidBodyShape raw, JVector translation, JMatrix rotation)
        : base(raw, translation, rotation)
    {
        this.collider = collider;
        trigger = collider.isTrigger;
    }
}
