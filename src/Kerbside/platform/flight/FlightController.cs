namespace Kerbside.Engine;

/// <summary>
/// Flies a rigid body as an aircraft. Thrust pushes along the nose; lift grows with the square of the
/// airspeed and with the angle of attack, and falls away below the stall speed; drag holds the top
/// speed. The controls ask for turn rates, eased in by the rigid body's own spin: pitch and roll are
/// the stick, yaw the pedals. The nose follows the flight path like a weathervane, and a little trim
/// keeps it level hands-off, so a banked aircraft turns by its lift and a released stick flies on.
/// Switched off, the engine idles and nothing is steered: the <see cref="LandingGear"/> holds it.
/// </summary>
public sealed class FlightController : Behaviour, IFlightControl
{
    const float G = 9.81f;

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
    public bool grounded => gear != null && gear.grounded;

    Rigidbody? _body;
    LandingGear? _gear;
    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();
    public LandingGear? gear => _gear ??= GetComponent<LandingGear>();

    protected override void OnDisable()
    {
        // The engine idles while nobody flies.
        thrustLevel = 0f;
        if (gear != null) gear.steer = 0f;
    }

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb == null || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var t = transform;
        var rot = t.rotation;
        Vector3 fwd = t.forward, up = t.up, right = t.right;
        float mass = rb.mass, weight = mass * G;

        float p = Mathf.Clamp(pitch, -1f, 1f), r = Mathf.Clamp(roll, -1f, 1f), y = Mathf.Clamp(yaw, -1f, 1f);
        thrustLevel = Mathf.MoveTowards(thrustLevel, Mathf.Clamp01(throttle), spool * dt);

        var v = rb.velocity;
        float speed = v.Length();
        airspeed = speed;
        verticalSpeed = v.Y;
        var local = Vector3.Transform(v, Quaternion.Inverse(rot));
        float aoa = speed > 1f ? MathF.Atan2(-local.Y, MathF.Max(0.1f, local.Z)) : 0f;
        float slip = speed > 1f ? MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) : 0f;
        angleOfAttack = aoa * Mathf.Rad2Deg;
        bankAngle = MathF.Asin(Mathf.Clamp(-right.Y, -1f, 1f)) * Mathf.Rad2Deg;
        pitchAngle = MathF.Asin(Mathf.Clamp(fwd.Y, -1f, 1f)) * Mathf.Rad2Deg;
        bool onGround = grounded;

        // Thrust along the nose.
        float maxThrust = thrustToWeight * weight;
        rb.AddForce(fwd * (thrustLevel * maxThrust));

        // Lift and drag from the air flowing past.
        float stallRad = stallAngle * Mathf.Deg2Rad;
        float wingFactor = Mathf.InverseLerp(stallSpeed * 0.7f, stallSpeed, speed);
        stalled = !onGround && (speed < stallSpeed || MathF.Abs(aoa) > stallRad);
        if (speed > 1f)
        {
            var dir = v / speed;
            float cl = MathF.Abs(aoa) <= stallRad ? 1f + liftPerRadian * aoa : (1f + liftPerRadian * MathF.CopySign(stallRad, aoa)) * 0.55f;
            float pressure = MathF.Min(maxLiftFactor, (speed / liftSpeed) * (speed / liftSpeed));
            float lift = weight * pressure * cl * wingFactor;
            var liftDir = Vector3.Cross(dir, right).SafeNormalize();
            rb.AddForce(liftDir * lift);

            float dragK = maxThrust / (topSpeed * topSpeed);
            rb.AddForce(-dir * (dragK * speed * speed * (1f + 2f * aoa * aoa)));
            // The fuselage and fin kill sideways drift.
            rb.AddForce(-right * (local.X * mass * 1.5f * wingFactor));
        }

        // Turning: the asked rates, plus the nose swinging to the flight path (to the trimmed angle in the air).
        float authority = Mathf.Clamp01(speed / stallSpeed);
        float trim = 0f;
        if (!onGround && speed > stallSpeed * 0.5f)
        {
            // Trim for the lift a steady path needs; hands off, it also eases the path back to level.
            float bankCos = MathF.Max(0.5f, MathF.Cos(bankAngle * Mathf.Deg2Rad));
            float climb = MathF.Asin(Mathf.Clamp(v.Y / speed, -1f, 1f));
            float want = MathF.Cos(climb) - (MathF.Abs(p) < 0.1f ? 5f * autoLevel * climb : 0f);
            float need = want / (MathF.Min(maxLiftFactor, (speed / liftSpeed) * (speed / liftSpeed)) * bankCos);
            trim = Mathf.Clamp((need - 1f) / liftPerRadian, -0.15f, 0.12f);
        }
        // Asking stops short of the attitude limits, so the stick held back climbs rather than loops.
        float pitchAsk = p > 0 ? p * Mathf.Clamp01((maxClimb - pitchAngle) / 8f) : p * Mathf.Clamp01((maxDive + pitchAngle) / 8f);
        float rollAsk = r * Mathf.Clamp01((maxBank - bankAngle * MathF.Sign(r)) / 10f);
        var target = new Vector3(
            -pitchAsk * pitchRate * Mathf.Deg2Rad * authority + stability * (aoa - trim) * authority,
            y * yawRate * Mathf.Deg2Rad * authority + stability * slip * authority + TurnAssist(speed, onGround),
            -rollAsk * rollRate * Mathf.Deg2Rad * authority);
        if (MathF.Abs(r) < 0.1f && !onGround) target.Z += autoLevel * bankAngle * Mathf.Deg2Rad;
        if (onGround) target.Z = 0f;

        var spin = Vector3.Transform(rb.angularVelocity, Quaternion.Inverse(rot));
        var change = (target - spin) * Mathf.Clamp01(response * dt * authority);
        if (onGround) change.Z = 0f; // the wheels keep the wings level
        rb.AddTorque(Vector3.Transform(change, rot), ForceMode.VelocityChange);

        if (gear != null)
        {
            gear.steer = y;
            gear.brake = thrustLevel < 0.05f && Mathf.Clamp01(throttle) < 0.05f ? 1f : 0f;
        }
    }

    /// <summary>Yaw rate, rad/s, that helps a bank turn round: the lift turns the path, this turns the nose with it.</summary>
    float TurnAssist(float speed, bool onGround)
    {
        if (onGround || speed < stallSpeed * 0.5f) return 0f;
        float bank = Mathf.Clamp(bankAngle, -60f, 60f) * Mathf.Deg2Rad;
        return turnAssist * G * MathF.Tan(bank) / speed;
    }
}
