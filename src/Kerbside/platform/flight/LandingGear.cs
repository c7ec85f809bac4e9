namespace Kerbside.Engine;

/// <summary>One wheel of an aircraft's gear: where its leg hangs and the object that shows it.</summary>
public sealed class GearWheel
{
    /// <summary>Top of the leg's travel, in the aircraft's own space.</summary>
    public Vector3 mount;
    public float radius = 0.4f;
    public bool steers;
    public Transform? visual;

    public bool grounded { get; internal set; }
    public float compression { get; internal set; }
    internal float spin, lastCompression, share = 1f, _overshoot;
}

/// <summary>
/// Ray-cast landing gear: sprung legs hold the aircraft up, tyres roll freely along and grip across,
/// the nose wheel steers and brakes hold it. It keeps working while the flight controller is switched
/// off, so an aircraft waiting for its pilot stands still on its wheels.
/// </summary>
public sealed class LandingGear : Behaviour
{
    public readonly List<GearWheel> wheels = new();
    public float travel = 0.45f;
    /// <summary>Fraction of the travel the legs sink under the aircraft's weight.</summary>
    public float sag = 0.5f;
    public float dampingRatio = 0.8f;
    public float maxSteerAngle = 35f;
    /// <summary>Deceleration of full braking, m/s².</summary>
    public float brakeDeceleration = 4f;
    public int groundMask = ~0;

    /// <summary>-1 left .. 1 right, nose wheel.</summary>
    public float steer;
    /// <summary>0..1 wheel brakes.</summary>
    public float brake;
    public bool parkingBrake;
    /// <summary>When set, its being switched off holds the brakes on.</summary>
    public FlightController? controller;

    public bool grounded { get; private set; }
    /// <summary>Wheels touching the ground in the last step.</summary>
    public int groundedCount { get; private set; }

    const float BumpRoom = 0.5f;

    Rigidbody? _body;
    bool _shared;

    protected override void FixedUpdate()
    {
        var rb = _body ??= GetComponent<Rigidbody>();
        if (rb == null || rb.isKinematic || wheels.Count == 0) return;
        if (!_shared) ShareWeight(rb);
        float dt = Time.fixedDeltaTime, g = 9.81f, mass = rb.mass;
        var t = transform;
        Vector3 up = t.up, fwd = t.forward, right = t.right;
        bool held = parkingBrake || (controller != null && !controller.isActiveAndEnabled);
        float braking = held ? 1f : Mathf.Clamp01(brake);
        float steerAngle = Mathf.Clamp(steer, -1f, 1f) * maxSteerAngle
                           * Mathf.Lerp(1f, 0.15f, Mathf.Clamp01(rb.velocity.Length() / 30f));

        int count = 0;
        foreach (var w in wheels)
        {
            w.lastCompression = w.compression;
            // The ray starts a little above the mount, so a hard landing that drives the leg past its
            // travel still sees the ground and meets the bump stop instead of sinking through.
            float reach = BumpRoom + travel + w.radius;
            Vector3 mount = t.TransformPoint(w.mount);
            if (!Physics.Raycast(mount + up * BumpRoom, -up, out var hit, reach, groundMask, queryTriggers: false))
            {
                w.grounded = false; w.compression = 0f; w._overshoot = 0f;
                continue;
            }
            count++;
            w.grounded = true;
            float x = reach - hit.distance;
            float over = MathF.Max(0f, x - travel);
            w.compression = Mathf.Clamp01(x / travel);

            float m = mass * w.share;
            float k = m * g / MathF.Max(0.01f, travel * sag);
            float c = 2f * dampingRatio * MathF.Sqrt(k * m);
            float xv = (MathF.Min(x, travel) - w.lastCompression * travel) / dt;
            float overV = (over - w._overshoot) / dt;
            w._overshoot = over;
            float load = MathF.Max(0f, k * MathF.Min(x, travel) + c * xv + over * k * 20f + MathF.Max(0f, overV) * c * 4f);
            rb.AddForceAtPosition(up * load, mount);

            var q = w.steers ? Rotation.AngleAxis(steerAngle, up) : Quaternion.Identity;
            Vector3 wf = Vector3.Transform(fwd, q), wr = Vector3.Transform(right, q);
            Vector3 pv = rb.GetPointVelocity(hit.point);
            float vSide = Vector3.Dot(pv, wr), vRoll = Vector3.Dot(pv, wf);
            float limit = load * 0.9f;
            float side = Mathf.Clamp(-vSide * m / dt * 0.4f, -limit, limit);
            float stop = MathF.Abs(vRoll) * m / dt;
            float along = -MathF.Sign(vRoll) * MathF.Min(braking * brakeDeceleration * m + load * 0.01f, stop);
            rb.AddForceAtPosition(wr * side + wf * along, hit.point);
            w.spin += vRoll / MathF.Max(0.05f, w.radius) * dt * Mathf.Rad2Deg;
        }
        groundedCount = count;
        grounded = count > 0;
        _steerShown = steerAngle;
    }

    float _steerShown;

    protected override void Update()
    {
        foreach (var w in wheels)
        {
            if (w.visual == null) continue;
            float drop = w.grounded ? (1f - w.compression) * travel : travel;
            w.visual.localPosition = w.mount - new Vector3(0, drop, 0);
            var s = w.steers ? Rotation.Euler(0, _steerShown, 0) : Quaternion.Identity;
            w.visual.localRotation = s * Rotation.Euler(w.spin % 360f, 0, 0);
        }
    }

    /// <summary>Splits the weight between the wheels ahead of and behind the centre of mass, by their levers.</summary>
    void ShareWeight(Rigidbody rb)
    {
        _shared = true;
        float zc = rb.centerOfMass.Z;
        var ahead = wheels.Where(w => w.mount.Z > zc).ToList();
        var behind = wheels.Where(w => w.mount.Z <= zc).ToList();
        if (ahead.Count == 0 || behind.Count == 0)
        {
            foreach (var w in wheels) w.share = 1f / wheels.Count;
            return;
        }
        float da = ahead.Average(w => w.mount.Z - zc), db = behind.Average(w => zc - w.mount.Z);
        float shareAhead = db / MathF.Max(0.01f, da + db);
        foreach (var w in ahead) w.share = shareAhead / ahead.Count;
        foreach (var w in behind) w.share = (1f - shareAhead) / behind.Count;
    }
}
