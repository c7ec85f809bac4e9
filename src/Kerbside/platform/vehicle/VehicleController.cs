namespace Kerbside.Engine;

/// <summary>One wheel of a vehicle: where it hangs, and the object that shows it.</summary>
public sealed class Wheel
{
    /// <summary>Top of the suspension travel, in the vehicle's own space.</summary>
    public Vector3 mount;
    public float radius = 0.5f;
    public bool steers;
    public bool driven;
    public Transform? visual;

    // State of the last physics step.
    public bool grounded { get; internal set; }
    public float compression { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Collider? groundCollider { get; internal set; }
    internal float spin, lastCompression;
}

/// <summary>
/// A road vehicle on ray-cast wheels: springs hold the body up, each tyre takes a share of side force
/// up to its grip, the driven wheels push, brakes stop. Built for heavy vehicles: a low centre of mass
/// and anti-roll springs let the body lean in corners without tipping over.
/// Inputs are set every frame by whoever drives it (keyboard, touch controls, an autopilot).
/// </summary>
public sealed class VehicleController : Behaviour
{
    // ---- the vehicle's figures ---------------------------------------------------------------
    public float topSpeedKmh = 70f;
    public float reverseSpeedKmh = 18f;
    /// <summary>Acceleration from standstill, m/s².</summary>
    public float acceleration = 4f;
    /// <summary>Deceleration of full braking, m/s².</summary>
    public float brakeDeceleration = 7.5f;
    /// <summary>0..1, how sharply it steers.</summary>
    public float handling = 0.8f;
    /// <summary>0..1, how much side force the tyres take before they slide.</summary>
    public float grip = 0.85f;
    public float maxSteerAngle = 38f;
    public float suspensionTravel = 0.35f;
    /// <summary>Fraction of the travel the springs sink under the vehicle's weight.</summary>
    public float sag = 0.45f;
    public float dampingRatio = 0.55f;
    public float antiRoll = 0.6f;
    /// <summary>Layers the wheels stand on (the vehicle's own layer is left out by whoever builds it).</summary>
    public int groundMask = ~0;
    public readonly List<Wheel> wheels = new();

    // ---- inputs, set every frame ---------------------------------------------------------------
    /// <summary>-1 (back) .. 1 (forward): pedal position. Backwards on a moving vehicle brakes first.</summary>
    public float throttle;
    /// <summary>-1 left .. 1 right.</summary>
    public float steer;
    /// <summary>0..1 service brake.</summary>
    public float brake;
    public bool handbrake;
    /// <summary>False while the game holds the vehicle (transfers, intro): no drive, brakes on.</summary>
    public bool controlsEnabled = true;

    // ---- outputs -------------------------------------------------------------------------------
    /// <summary>Signed speed along the vehicle's forward axis, km/h.</summary>
    public float speedKmh { get; private set; }
    public float steerAngle { get; private set; }
    public bool anyWheelGrounded { get; private set; }
    /// <summary>Lean of the body to the side, degrees (positive leans right).</summary>
    public float rollAngle { get; private set; }

    Rigidbody? _body;
    float _steerSmoothed;

    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb == null || rb.isKinematic || wheels.Count == 0) return;
        float dt = Time.fixedDeltaTime;
        var t = transform;
        Vector3 up = t.up, fwd = t.forward, right = t.right;
        float mass = rb.mass;
        int n = wheels.Count;
        float cornerMass = mass / n;
        float g = 9.81f;

        float vFwd = Vector3.Dot(rb.velocity, fwd);
        speedKmh = vFwd * 3.6f;
        float speedFactor = Mathf.Clamp01(MathF.Abs(vFwd) * 3.6f / MathF.Max(10f, topSpeedKmh));

        // Steering: quick at walking pace, narrow at speed, eased so keys do not jerk the wheel.
        float limit = maxSteerAngle * Mathf.Lerp(1f, 0.28f, speedFactor) * Mathf.Lerp(0.75f, 1.1f, handling);
        float steerRate = Mathf.Lerp(2.5f, 5f, handling);
        _steerSmoothed = Mathf.MoveTowards(_steerSmoothed, Mathf.Clamp(steer, -1f, 1f), steerRate * dt);
        steerAngle = _steerSmoothed * limit;

        // Pedals: forward drives; backwards brakes while rolling forward, then reverses.
        float drive = 0f, braking = Mathf.Clamp01(brake);
        float th = controlsEnabled ? Mathf.Clamp(throttle, -1f, 1f) : 0f;
        if (!controlsEnabled) braking = 1f;
        if (th > 0f)
        {
            if (vFwd < -0.5f) braking = MathF.Max(braking, th); else drive = th;
        }
        else if (th < 0f)
        {
            if (vFwd > 0.5f) braking = MathF.Max(braking, -th); else drive = th;
        }
        float top = (drive >= 0f ? topSpeedKmh : reverseSpeedKmh) / 3.6f;
        float headroom = 1f - Mathf.Clamp01(MathF.Abs(vFwd) / MathF.Max(0.1f, top));
        float driveAccel = acceleration * drive * (0.35f + 0.65f * headroom) * (MathF.Abs(vFwd) > top ? 0f : 1f);

        int driven = 0;
        foreach (var w in wheels) if (w.driven) driven++;
        float k = cornerMass * g / MathF.Max(0.01f, suspensionTravel * sag);
        float c = 2f * dampingRatio * MathF.Sqrt(k * cornerMass);

        anyWheelGrounded = false;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            Vector3 mount = t.TransformPoint(w.mount);
            float reach = suspensionTravel + w.radius;
            w.lastCompression = w.compression;
            if (!Physics.Raycast(mount, -up, out var hit, reach, groundMask, queryTriggers: false))
            {
                w.grounded = false;
                w.compression = 0f;
                w.groundCollider = null;
                continue;
            }
            anyWheelGrounded = true;
            w.grounded = true;
            w.groundCollider = hit.collider;
            w.contactPoint = hit.point;
            w.compression = Mathf.Clamp01((reach - hit.distance) / suspensionTravel);

            float x = w.compression * suspensionTravel;
            float xv = (w.compression - w.lastCompression) * suspensionTravel / dt;
            float load = MathF.Max(0f, k * x + c * xv);
            rb.AddForceAtPosition(up * load, mount);

            // Tyre frame on the ground.
            var q = w.steers ? Rotation.AngleAxis(steerAngle, up) : Quaternion.Identity;
            Vector3 wf = Vector3.Transform(fwd, q), wr = Vector3.Transform(right, q);
            Vector3 pv = rb.GetPointVelocity(hit.point);
            float vSide = Vector3.Dot(pv, wr), vRoll = Vector3.Dot(pv, wf);

            // Side force: cancel sliding up to what the tyre can take.
            float maxFriction = load * (0.9f + 0.5f * grip);
            float side = -vSide * cornerMass / dt * Mathf.Lerp(0.25f, 0.5f, grip);
            if (handbrake && !w.steers) side *= 0.35f;
            side = Mathf.Clamp(side, -maxFriction, maxFriction);

            // Along the tyre: drive, brakes and a little rolling resistance.
            float along = 0f;
            if (w.driven && driven > 0) along += driveAccel * mass / driven;
            float brakeForce = braking * brakeDeceleration * cornerMass + (handbrake && !w.steers ? 2f * cornerMass * g : 0f);
            float stopForce = MathF.Abs(vRoll) * cornerMass / dt; // never push backwards through zero
            along -= MathF.Sign(vRoll) * MathF.Min(brakeForce, stopForce);
            along -= vRoll * cornerMass * 0.02f;
            along = Mathf.Clamp(along, -maxFriction * 1.2f, maxFriction * 1.2f);

            // Apply the tyre forces between the road and the centre of mass: the body leans, but does not roll over.
            Vector3 apply = Vector3.Lerp(hit.point, rb.worldCenterOfMass, 0.1f);
            rb.AddForceAtPosition(wr * side + wf * along, apply);

            w.spin += vRoll / MathF.Max(0.05f, w.radius) * dt * Mathf.Rad2Deg;
        }

        // Anti-roll: pairs of wheels across an axle share their compression. The deeper side is held up
        // and the other pulled down, so the pair resists the lean instead of feeding it.
        for (int i = 0; i + 1 < n; i += 2)
        {
            var a = wheels[i]; var b = wheels[i + 1];
            float diff = (a.compression - b.compression) * suspensionTravel * k * antiRoll;
            if (a.grounded) rb.AddForceAtPosition(up * diff, t.TransformPoint(a.mount));
            if (b.grounded) rb.AddForceAtPosition(-up * diff, t.TransformPoint(b.mount));
        }

        // Air drag, and a hand on the shoulder when the body leans too far.
        rb.AddForce(-rb.velocity * rb.velocity.Length() * 0.0009f * mass);
        rollAngle = MathF.Asin(Mathf.Clamp(Vector3.Dot(right, Vector3.UnitY), -1f, 1f)) * -Mathf.Rad2Deg;
        float pitch = MathF.Asin(Mathf.Clamp(Vector3.Dot(fwd, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        if (MathF.Abs(rollAngle) > 6f || MathF.Abs(pitch) > 12f)
        {
            var axis = Vector3.Cross(up, Vector3.UnitY);
            rb.AddTorque(axis * mass * 6f - rb.angularVelocity * mass * 1.5f * new Vector3(1, 0, 1));
        }
    }

    protected override void Update()
    {
        // Wheels follow the ground and turn with the road.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.visual == null) continue;
            float drop = w.grounded ? (1f - w.compression) * suspensionTravel : suspensionTravel;
            w.visual.localPosition = w.mount - new Vector3(0, drop, 0);
            var steerQ = w.steers ? Rotation.Euler(0, steerAngle, 0) : Quaternion.Identity;
            w.visual.localRotation = steerQ * Rotation.Euler(w.spin % 360f, 0, 0);
        }
    }

    /// <summary>Speed in km/h, unsigned.</summary>
    public float speed => MathF.Abs(speedKmh);
}
