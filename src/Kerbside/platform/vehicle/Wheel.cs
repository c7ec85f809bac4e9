namespace Kerbside.Engine;

/// <summary>
/// One wheel on a ray-cast spring, the same for a bus and an aircraft's landing gear: where its leg
/// hangs, the object that shows it, and what the last physics step found under it. The owner
/// (<see cref="VehicleController"/>, <see cref="LandingGear"/>) senses the ground and works the spring
/// through a <see cref="Suspension"/>, then adds its own tyre forces in <see cref="contactForward"/> and
/// <see cref="contactRight"/>, which lie flat on the ground.
/// </summary>
public sealed class Wheel
{
    /// <summary>Top of the suspension travel, in the vehicle's own space.</summary>
    public Vector3 mount;
    public float radius = 0.5f;
    public bool steers;
    public bool driven;
    public Transform? visual;

    // ---- what the last physics step found --------------------------------------------------------
    public bool grounded { get; internal set; }
    /// <summary>0 (leg hanging free) .. 1 (top of the travel); past 1 the bump stop takes the load.</summary>
    public float compression { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; } = Vector3.UnitY;
    public Collider? groundCollider { get; internal set; }
    /// <summary>The push of the spring, damper and bump stop on the body, N.</summary>
    public float load { get; internal set; }
    /// <summary>How fast the leg is being pushed in, m/s (negative while it extends).</summary>
    public float compressionSpeed { get; internal set; }
    /// <summary>The tyre's rolling direction and its axle direction, flat on the ground.</summary>
    public Vector3 contactForward { get; internal set; } = Vector3.UnitZ;
    public Vector3 contactRight { get; internal set; } = Vector3.UnitX;
    /// <summary>Speed of the body at the contact, along and across the tyre, m/s.</summary>
    public float rollSpeed { get; internal set; }
    public float slideSpeed { get; internal set; }
    /// <summary>Share of the vehicle's weight this wheel carries at rest (the owner works it out).</summary>
    public float share { get; internal set; } = 1f;

    internal float spin, lastDepth;
}

/// <summary>
/// The spring, damper and bump stop of a ray-cast leg. The ray starts <see cref="bumpRoom"/> above the
/// mount, so a leg driven past its travel still sees the ground and meets the bump stop instead of
/// sinking through; the damper is stiffer as the leg extends than as it compresses, so a heavy touchdown
/// is soaked up rather than handed back as a bounce.
/// </summary>
public struct Suspension
{
    /// <summary>Length of the leg's travel, m.</summary>
    public float travel;
    /// <summary>Spring rate for one wheel of share 1, N/m per kg of the vehicle (scaled by the wheel's share).</summary>
    public float stiffnessPerKg;
    /// <summary>Damping as a share of the critical damping of one wheel's mass, in compression and in rebound.</summary>
    public float compressionDamping, reboundDamping;
    /// <summary>How far above the mount the ray starts, m.</summary>
    public float bumpRoom;
    /// <summary>Bump stop rate as a multiple of the spring's, and its damping as a multiple of the damper's.</summary>
    public float bumpStiffness, bumpDamping;

    /// <summary>A spring that sinks <paramref name="sag"/> of its travel under its share of the weight.</summary>
    public static Suspension Sagging(float travel, float sag, float damping, float reboundDamping, float bumpRoom)
    {
        const float G = 9.81f;
        return new Suspension
        {
            travel = travel,
            stiffnessPerKg = G / MathF.Max(0.01f, travel * sag),
            compressionDamping = damping,
            reboundDamping = reboundDamping,
            bumpRoom = bumpRoom,
            bumpStiffness = 20f,
            bumpDamping = 4f,
        };
    }

    /// <summary>
    /// Casts the wheel's ray and, on the ground, works out its spring load and its contact frame.
    /// <paramref name="mass"/> is the whole vehicle's; the wheel carries its <see cref="Wheel.share"/>.
    /// Returns false (and clears the wheel) when the ray finds nothing within reach.
    /// </summary>
    public readonly bool Sense(Wheel w, Rigidbody rb, Transform t, float mass, float steerAngle, int groundMask, float dt)
    {
        Vector3 up = t.up;
        Vector3 mount = t.TransformPoint(w.mount);
        float reach = bumpRoom + travel + w.radius;
        if (!Physics.Raycast(mount + up * bumpRoom, -up, out var hit, reach, groundMask, queryTriggers: false))
        {
            w.grounded = false;
            w.compression = 0f;
            w.load = 0f;
            w.compressionSpeed = 0f;
            w.groundCollider = null;
            w.lastDepth = 0f;
            return false;
        }

        // Depth: how far the leg is pushed up from hanging free, the bump stop's part past the travel.
        float depth = reach - hit.distance;
        float speed = w.grounded ? (depth - w.lastDepth) / dt : Vector3.Dot(-rb.GetPointVelocity(hit.point), up);
        w.lastDepth = depth;
        w.grounded = true;
        w.groundCollider = hit.collider;
        w.contactPoint = hit.point;
        w.contactNormal = hit.normal;
        w.compression = depth / travel;
        w.compressionSpeed = speed;

        float m = mass * w.share;
        float k = stiffnessPerKg * m;
        float critical = 2f * MathF.Sqrt(k * m);
        float spring = MathF.Min(depth, travel);
        float over = MathF.Max(0f, depth - travel);
        float damper = speed * critical * (speed >= 0f ? compressionDamping : reboundDamping);
        float bump = over * k * bumpStiffness + (over > 0f && speed > 0f ? speed * critical * bumpDamping : 0f);
        // A leg only pushes: it never pulls the body down onto the ground.
        w.load = MathF.Max(0f, k * spring + damper + bump);

        // The tyre's frame lies on the ground, so the road holds the load straight up from its face.
        var q = w.steers && steerAngle != 0f ? Rotation.AngleAxis(steerAngle, up) : Quaternion.Identity;
        var n = hit.normal;
        var f = Vector3.Transform(t.forward, q);
        f = (f - n * Vector3.Dot(f, n)).SafeNormalize();
        if (f == Vector3.Zero) f = t.forward;
        w.contactForward = f;
        w.contactRight = Vector3.Cross(n, f);
        var pv = rb.GetPointVelocity(hit.point);
        w.rollSpeed = Vector3.Dot(pv, w.contactForward);
        w.slideSpeed = Vector3.Dot(pv, w.contactRight);
        return true;
    }

    /// <summary>Where the wheel's visual hangs: on the ground, or at the end of its travel in the air.</summary>
    public static Vector3 VisualPosition(Wheel w, float travel)
    {
        float drop = w.grounded ? MathF.Max(0f, 1f - w.compression) * travel : travel;
        return w.mount - new Vector3(0, drop, 0);
    }
}
