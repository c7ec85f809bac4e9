namespace Kerbside.Engine;

/// <summary>
/// Flies a rigid body as an aircraft. Thrust pushes along the nose; lift grows with the square of the
/// airspeed and with the angle of attack, and falls away below the stall speed; drag holds the top
/// speed. The controls ask for turn rates, eased in by the rigid body's own spin: pitch and roll are
/// the stick, yaw the pedals. The nose follows the flight path like a weathervane, and a little trim
/// keeps it level hands-off, so a banked aircraft turns by its lift and a released stick flies on.
/// Down on its wheels with the throttle back, the spoilers dump the lift; the wheel brakes are the
/// pilot's. Switched off, the engine idles and nothing is steered: the <see cref="LandingGear"/> holds it.
/// </summary>
public sealed class FlightController : Behaviour, IFlightControl
{
    const float G = 9.81f;

    // ---- tuning ------------------------------------------------------------------------------
    /// <summary>The wings' lift is gone at this share of the stall speed.</summary>
    const float LiftGoneAt = 0.7f;
    /// <summary>Share of the lift a stalled wing keeps.</summary>
    const float StalledLift = 0.55f;
    /// <summary>Extra drag per radian² of angle of attack.</summary>
    const float AoaDrag = 2f;
    /// <summary>How hard the fuselage and fin stop a sideways drift, per second.</summary>
    const float SideDrift = 1.5f;
    /// <summary>With the throttle at or below this on the ground the spoilers come out.</summary>
    const float SpoilerThrottle = 0.4f;
    /// <summary>Share of the lift the spoilers take away, and the drag they add as a share of the clean drag.</summary>
    const float SpoilerLiftDump = 0.8f, SpoilerDrag = 2.5f;
    /// <summary>Degrees before a climb or dive limit over which the stick's ask fades out, and the same for the bank.</summary>
    const float AttitudeEase = 8f, BankEase = 10f;
    /// <summary>Range of the hands-off trim, radians of angle of attack.</summary>
    const float TrimMin = -0.15f, TrimMax = 0.12f;

    // ---- the aircraft's figures --------------------------------------------------------------
    /// <summary>Full thrust as a share of the weight.</summary>
    public float thrustToWeight = 0.4f;
    /// <summary>Airspeed, m/s, at which the lift holds the weight with the nose on the flight path.</summary>
    public float liftSpeed = 75f;
    /// <summary>Below this airspeed, m/s, the wings give up; lift is gone at 70% of it.</summary>
    public float stallSpeed = 48f;
    /// <summary>Level top speed at full thrust, m/s.</summary>
    public float topSpeed = 150f;
    /// <summary>Extra lift per radian of angle of attack (1 + this × angle).</summary>
    public float liftPerRadian = 5f;
    /// <summary>Angle of attack, degrees, past which the wing stalls.</summary>
    public float stallAngle = 15f;
    /// <summary>Turn rates at full control and full airspeed, degrees per second.</summary>
    public float pitchRate = 22f, rollRate = 70f, yawRate = 12f;
    /// <summary>How hard the nose swings to the flight path, per second.</summary>
    public float stability = 3f;
    /// <summary>How fast the body reaches the asked turn rates, per second.</summary>
    public float response = 4f;
    /// <summary>With the stick centred, how strongly the wings and the flight path come back level (0 = not at all).</summary>
    public float autoLevel = 0.5f;
    /// <summary>Extra swing of the nose into a banked turn, as a share of the turn the lift alone makes.</summary>
    public float turnAssist = 1f;
    /// <summary>Throttle to thrust lag: share of full thrust gained per second.</summary>
    public float spool = 0.6f;
    /// <summary>Lift stops growing with speed past this multiple of the lift speed's, so a fast aircraft keeps its nose near the horizon.</summary>
    public float maxLiftFactor = 1.1f;
    /// <summary>Attitude limits, degrees: the controls stop asking for more past them (no loops, no rolls over).</summary>
    public float maxClimb = 25f, maxDive = 30f, maxBank = 55f;

    // ---- inputs --------------------------------------------------------------------------------
    /// <summary>-1 nose down .. 1 nose up.</summary>
    public float pitch;
    /// <summary>-1 left wing down .. 1 right wing down.</summary>
    public float roll;
    /// <summary>-1 nose left .. 1 nose right (and the nose wheel on the ground).</summary>
    public float yaw;
    /// <summary>0..1.</summary>
    public float throttle;
    /// <summary>0..1 wheel brakes (on the ground; full brakes hold the aircraft still).</summary>
    public float brake;

    // ---- outputs -------------------------------------------------------------------------------
    public float airspeed { get; private set; }
    public float speedKmh => airspeed * 3.6f;
    public float altitude => transform.position.Y;
    public float verticalSpeed { get; private set; }
    /// <summary>Degrees; positive with the nose above the flight path.</summary>
    public float angleOfAttack { get; private set; }
    /// <summary>Degrees; positive with the right wing down.</summary>
    public float bankAngle { get; private set; }
    /// <summary>Degrees; positive nose up.</summary>
    public float pitchAngle { get; private set; }
    /// <summary>0..1, the engine's thrust as it spools after the throttle.</summary>
    public float thrustLevel { get; private set; }
    public bool stalled { get; private set; }
    /// <summary>True while the spoilers are out: from a touchdown with the throttle back until it opens again.</summary>
    public bool spoilersOut { get; private set; }
    public bool grounded => gear != null && gear.grounded;

    Rigidbody? _body;
    LandingGear? _gear;
    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();
    public LandingGear? gear => _gear ??= GetComponent<LandingGear>();

    protected override void OnDisable()
    {
        // The engine idles while nobody flies.
        thrustLevel = 0f;
        spoilersOut = false;
        if (gear != null) gear.steer = 0f;
    }

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb == null || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        ReadAir(rb);
        SpoolEngine(dt);
        Thrust(rb);
        WingsAndDrag(rb);
        Turn(rb, dt);
        Wheels();
    }

    // This step's air and frame.
    Vector3 _v, _local, _fwd, _right;
    float _speed, _aoa, _slip, _weight;
    bool _onGround;

    /// <summary>Airspeed, angle of attack, slip and attitude from the body's motion.</summary>
    void ReadAir(Rigidbody rb)
    {
        var t = transform;
        _fwd = t.forward; _right = t.right;
        _weight = rb.mass * G;
        _v = rb.velocity;
        _speed = _v.Length();
        airspeed = _speed;
        verticalSpeed = _v.Y;
        _local = Vector3.Transform(_v, Quaternion.Inverse(t.rotation));
        _aoa = _speed > 1f ? MathF.Atan2(-_local.Y, MathF.Max(0.1f, _local.Z)) : 0f;
        _slip = _speed > 1f ? MathF.Atan2(_local.X, MathF.Max(0.1f, _local.Z)) : 0f;
        angleOfAttack = _aoa * Mathf.Rad2Deg;
        bankAngle = MathF.Asin(Mathf.Clamp(-_right.Y, -1f, 1f)) * Mathf.Rad2Deg;
        pitchAngle = MathF.Asin(Mathf.Clamp(_fwd.Y, -1f, 1f)) * Mathf.Rad2Deg;
        _onGround = grounded;
        // The wheels touching with the throttle back put the spoilers out to dump the lift, and they stay
        // out over a bounce until the throttle opens: the aircraft settles instead of flying off again.
        spoilersOut = Mathf.Clamp01(throttle) <= SpoilerThrottle && (_onGround || spoilersOut);
    }

    /// <summary>The engine follows the throttle with a lag.</summary>
    void SpoolEngine(float dt) => thrustLevel = Mathf.MoveTowards(thrustLevel, Mathf.Clamp01(throttle), spool * dt);

    /// <summary>Thrust along the nose.</summary>
    void Thrust(Rigidbody rb) => rb.AddForce(_fwd * (thrustLevel * thrustToWeight * _weight));

    /// <summary>Lift and drag from the air flowing past; the fuselage and fin kill sideways drift.</summary>
    void WingsAndDrag(Rigidbody rb)
    {
        float stallRad = stallAngle * Mathf.Deg2Rad;
        float wingFactor = Mathf.InverseLerp(stallSpeed * LiftGoneAt, stallSpeed, _speed);
        stalled = !_onGround && (_speed < stallSpeed || MathF.Abs(_aoa) > stallRad);
        if (_speed <= 1f) return;
        var dir = _v / _speed;
        float cl = MathF.Abs(_aoa) <= stallRad
            ? 1f + liftPerRadian * _aoa
            : (1f + liftPerRadian * MathF.CopySign(stallRad, _aoa)) * StalledLift;
        float lift = _weight * Pressure(_speed) * cl * wingFactor * (spoilersOut ? 1f - SpoilerLiftDump : 1f);
        rb.AddForce(Vector3.Cross(dir, _right).SafeNormalize() * lift);

        float dragK = thrustToWeight * _weight / (topSpeed * topSpeed);
        float drag = dragK * _speed * _speed * (1f + AoaDrag * _aoa * _aoa + (spoilersOut ? SpoilerDrag : 0f));
        rb.AddForce(-dir * drag);
        rb.AddForce(-_right * (_local.X * rb.mass * SideDrift * wingFactor));
    }

    /// <summary>
    /// The asked turn rates, plus the nose swinging to the flight path (to the trimmed angle in the air),
    /// eased in through the body's spin. The asking stops short of the attitude limits, so the stick held
    /// back climbs rather than loops.
    /// </summary>
    void Turn(Rigidbody rb, float dt)
    {
        var rot = transform.rotation;
        float p = Mathf.Clamp(pitch, -1f, 1f), r = Mathf.Clamp(roll, -1f, 1f), y = Mathf.Clamp(yaw, -1f, 1f);
        float authority = Mathf.Clamp01(_speed / stallSpeed);
        float trim = Trim(p);
        float pitchAsk = p > 0 ? p * Mathf.Clamp01((maxClimb - pitchAngle) / AttitudeEase) : p * Mathf.Clamp01((maxDive + pitchAngle) / AttitudeEase);
        float rollAsk = r * Mathf.Clamp01((maxBank - bankAngle * MathF.Sign(r)) / BankEase);
        var target = new Vector3(
            -pitchAsk * pitchRate * Mathf.Deg2Rad * authority + stability * (_aoa - trim) * authority,
            y * yawRate * Mathf.Deg2Rad * authority + stability * _slip * authority + TurnAssist(_speed, _onGround),
            -rollAsk * rollRate * Mathf.Deg2Rad * authority);
        if (MathF.Abs(r) < 0.1f && !_onGround) target.Z += autoLevel * bankAngle * Mathf.Deg2Rad;
        if (_onGround) target.Z = 0f;

        var spin = Vector3.Transform(rb.angularVelocity, Quaternion.Inverse(rot));
        var change = (target - spin) * Mathf.Clamp01(response * dt * authority);
        if (_onGround) change.Z = 0f; // the wheels keep the wings level
        rb.AddTorque(Vector3.Transform(change, rot), ForceMode.VelocityChange);
    }

    /// <summary>
    /// Angle of attack, radians, for the lift a steady path needs; hands off, it also eases the path back
    /// to level. None on the ground or too slow to fly.
    /// </summary>
    float Trim(float stick)
    {
        if (_onGround || _speed <= stallSpeed * 0.5f) return 0f;
        float bankCos = MathF.Max(0.5f, MathF.Cos(bankAngle * Mathf.Deg2Rad));
        float climb = MathF.Asin(Mathf.Clamp(_v.Y / _speed, -1f, 1f));
        float want = MathF.Cos(climb) - (MathF.Abs(stick) < 0.1f ? 5f * autoLevel * climb : 0f);
        float need = want / (Pressure(_speed) * bankCos);
        return Mathf.Clamp((need - 1f) / liftPerRadian, TrimMin, TrimMax);
    }

    /// <summary>Dynamic pressure as a share of the lift speed's, capped so a fast aircraft keeps its nose near the horizon.</summary>
    float Pressure(float speed) => MathF.Min(maxLiftFactor, (speed / liftSpeed) * (speed / liftSpeed));

    /// <summary>The yaw input steers the nose wheel; the wheel brakes are the pilot's.</summary>
    void Wheels()
    {
        if (gear == null) return;
        gear.steer = Mathf.Clamp(yaw, -1f, 1f);
        gear.brake = Mathf.Clamp01(brake);
    }

    /// <summary>Yaw rate, rad/s, that helps a bank turn round: the lift turns the path, this turns the nose with it.</summary>
    float TurnAssist(float speed, bool onGround)
    {
        if (onGround || speed < stallSpeed * 0.5f) return 0f;
        float bank = Mathf.Clamp(bankAngle, -60f, 60f) * Mathf.Deg2Rad;
        return turnAssist * G * MathF.Tan(bank) / speed;
    }
}
