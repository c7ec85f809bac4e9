namespace Kerbside.Engine;

/// <summary>How the last touchdown went: the sink rate and ground speed when the wheels met the ground.</summary>
public readonly record struct Touchdown(float sink, float speed, bool hard, bool tooFast);

/// <summary>
/// Ray-cast landing gear: sprung legs hold the aircraft up, tyres roll along and grip across, the nose
/// wheel steers and the wheel brakes stop it and hold it still. The legs soak a touchdown up (their
/// damper is stiffer on the way out than on the way in), so the aircraft settles instead of being
/// thrown back into the air. A touchdown faster or harder than the gear is built for is reported
/// through <see cref="hardTouchdown"/>. It keeps working while the flight controller is switched off,
/// so an aircraft waiting for its pilot stands still on its wheels.
/// </summary>
public sealed class LandingGear : Behaviour
{
    // ---- tuning ------------------------------------------------------------------------------
    /// <summary>Room above each leg's mount where its ray starts, m, so a hard landing meets the bump stop.</summary>
    const float BumpRoom = 0.5f;
    /// <summary>The damper on the way out, as a multiple of the way in: what stops a touchdown bouncing.</summary>
    const float ReboundFactor = 2.5f;
    /// <summary>Rolling resistance of the tyres, as a share of their load.</summary>
    const float RollingResistance = 0.05f;
    /// <summary>Tyre friction, as a multiple of the load, across and for the brakes.</summary>
    const float TyreFriction = 0.9f;
    /// <summary>Share of a sideways slide the tyres cancel in one step.</summary>
    const float SideStiffness = 0.4f;
    /// <summary>Below this speed, m/s, brakes fully on hold the aircraft still, gravity and thrust included.</summary>
    const float HoldSpeed = 0.4f;
    /// <summary>How fast the hold pulls back to where it caught the aircraft, per second, and at most how fast, m/s.</summary>
    const float HoldReturnRate = 2f, HoldReturnMax = 0.2f;
    /// <summary>Farther than this from where the hold caught the aircraft, m, it holds it where it is instead.</summary>
    const float HoldReach = 0.3f;
    /// <summary>Nose wheel steering fades to this share of its lock by <see cref="SteerFadeSpeed"/> m/s.</summary>
    const float SteerAtSpeed = 0.15f, SteerFadeSpeed = 30f;
    /// <summary>Seconds with every wheel off the ground before the next contact counts as a touchdown.</summary>
    const float AirborneForTouchdown = 0.3f;

    // ---- the gear's figures ------------------------------------------------------------------
    public readonly List<Wheel> wheels = new();
    public float travel = 0.45f;
    /// <summary>Fraction of the travel the legs sink under the aircraft's weight.</summary>
    public float sag = 0.5f;
    public float dampingRatio = 0.8f;
    public float maxSteerAngle = 35f;
    /// <summary>Deceleration of full braking, m/s², as far as the tyres' grip allows.</summary>
    public float brakeDeceleration = 5f;
    /// <summary>The hardest and the fastest touchdown the gear takes, m/s of sink and m/s over the ground.</summary>
    public float maxTouchdownSink = 4f, maxTouchdownSpeed = 80f;
    public int groundMask = ~0;

    // ---- inputs --------------------------------------------------------------------------------
    /// <summary>-1 left .. 1 right, nose wheel.</summary>
    public float steer;
    /// <summary>0..1 wheel brakes.</summary>
    public float brake;
    public bool parkingBrake;
    /// <summary>When set, its being switched off holds the brakes on.</summary>
    public FlightController? controller;

    // ---- outputs -------------------------------------------------------------------------------
    public bool grounded { get; private set; }
    /// <summary>Wheels touching the ground in the last step.</summary>
    public int groundedCount { get; private set; }
    /// <summary>True while the brakes hold the aircraft still.</summary>
    public bool holding { get; private set; }
    /// <summary>The last touchdown after a flight, if any.</summary>
    public Touchdown? lastTouchdown { get; private set; }
    /// <summary>A touchdown harder or faster than the gear is built for.</summary>
    public event Action<Touchdown>? hardTouchdown;

    Rigidbody? _body;
    bool _shared;
    Suspension _legs;
    float _steerAngle, _braking, _airborne;
    Vector3 _holdAt;

    protected override void FixedUpdate()
    {
        var rb = _body ??= GetComponent<Rigidbody>();
        if (rb == null || rb.isKinematic || wheels.Count == 0) return;
        float dt = Time.fixedDeltaTime;
        Prepare(rb);
        Legs(rb, dt);
        WatchTouchdown(rb, dt);
    }

    /// <summary>The legs' springs, the weight shares, the brakes and the nose wheel's lock for this step.</summary>
    void Prepare(Rigidbody rb)
    {
        if (!_shared) ShareWeight(rb);
        _legs = Suspension.Sagging(travel, sag, dampingRatio, dampingRatio * ReboundFactor, BumpRoom);
        bool held = parkingBrake || (controller != null && !controller.isActiveAndEnabled);
        _braking = held ? 1f : Mathf.Clamp01(brake);
        _steerAngle = Mathf.Clamp(steer, -1f, 1f) * maxSteerAngle
                      * Mathf.Lerp(1f, SteerAtSpeed, Mathf.Clamp01(rb.velocity.Length() / SteerFadeSpeed));
        bool hold = grounded && _braking >= 0.99f && rb.velocity.Length() < HoldSpeed;
        // Caught afresh, or moved on by something other than its wheels (a reset): hold it here.
        if (hold && (!holding || Vector3.Distance(_holdAt, transform.position) > HoldReach)) _holdAt = transform.position;
        holding = hold;
    }

    /// <summary>Each leg: its spring holds the aircraft up, its tyre grips across and rolls, brakes or holds along.</summary>
    void Legs(Rigidbody rb, float dt)
    {
        var t = transform;
        float mass = rb.mass;
        var gravity = Physics.gravity;
        var holdReturn = holding ? (_holdAt - t.position) * HoldReturnRate : Vector3.Zero;
        if (holdReturn.Length() > HoldReturnMax) holdReturn = Vector3.Normalize(holdReturn) * HoldReturnMax;

        int count = 0;
        foreach (var w in wheels)
        {
            if (!_legs.Sense(w, rb, t, mass, _steerAngle, groundMask, dt)) continue;
            count++;
            rb.AddForceAtPosition(w.contactNormal * w.load, t.TransformPoint(w.mount));

            float m = mass * w.share;
            float limit = w.load * TyreFriction;
            float side = Mathf.Clamp(-w.slideSpeed * m / dt * SideStiffness - m * Vector3.Dot(gravity, w.contactRight), -limit, limit);
            float along;
            if (holding)
                along = -(w.rollSpeed - Vector3.Dot(holdReturn, w.contactForward)) * m / dt - m * Vector3.Dot(gravity, w.contactForward);
            else
            {
                // Brakes and rolling resistance slow the wheel, but never turn it back through zero.
                float slow = _braking * brakeDeceleration * m + w.load * RollingResistance;
                along = -MathF.Sign(w.rollSpeed) * MathF.Min(slow, MathF.Abs(w.rollSpeed) * m / dt);
            }
            along = Mathf.Clamp(along, -limit, limit);
            rb.AddForceAtPosition(w.contactRight * side + w.contactForward * along, w.contactPoint);
            w.spin += w.rollSpeed / MathF.Max(0.05f, w.radius) * dt * Mathf.Rad2Deg;
        }
        groundedCount = count;
        grounded = count > 0;
    }

    /// <summary>The first contact after a flight is a touchdown: too hard or too fast and the gear gives way.</summary>
    void WatchTouchdown(Rigidbody rb, float dt)
    {
        if (!grounded)
        {
            _airborne += dt;
            return;
        }
        if (_airborne >= AirborneForTouchdown)
        {
            var v = rb.velocity;
            float sink = -v.Y, speed = new Vector2(v.X, v.Z).Length();
            bool hard = sink > maxTouchdownSink, tooFast = speed > maxTouchdownSpeed;
            var td = new Touchdown(sink, speed, hard, tooFast);
            lastTouchdown = td;
            if (hard || tooFast) hardTouchdown?.Invoke(td);
        }
        _airborne = 0f;
    }

    protected override void Update()
    {
        foreach (var w in wheels)
        {
            if (w.visual == null) continue;
            w.visual.localPosition = Suspension.VisualPosition(w, travel);
            var s = w.steers ? Rotation.Euler(0, _steerAngle, 0) : Quaternion.Identity;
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
