namespace Kerbside.Engine;

/// <summary>Which way the drive pulls: forward, backward, or neither (the vehicle stands on its brakes).</summary>
public enum VehicleGear { Drive, Reverse, Neutral }

/// <summary>
/// A road vehicle on ray-cast wheels: springs hold the body up, each tyre takes a share of side force
/// up to its grip, the driven wheels push, brakes stop. Built for heavy vehicles: a low centre of mass
/// and anti-roll springs let the body lean in corners without tipping over.
/// At a standstill with no pedal pressed it holds itself still on its brakes, on the flat and on a
/// slope; the accelerator releases the hold, and so does reverse. A pedal pressed against the motion
/// brakes to a stop and holds there a moment before it drives the other way, so braking into a bay
/// never turns into reversing out of it.
/// Inputs are set every frame by whoever drives it (keyboard, touch controls, an autopilot).
/// </summary>
public sealed class VehicleController : Behaviour
{
    const float G = 9.81f;

    // ---- tuning ------------------------------------------------------------------------------
    /// <summary>Below this speed, m/s, a vehicle with no pedal pressed is held on its brakes.</summary>
    const float HoldSpeed = 0.4f;
    /// <summary>How fast the hold pulls back to where it caught the vehicle, per second, and at most how fast, m/s.</summary>
    const float HoldReturnRate = 2f, HoldReturnMax = 0.2f;
    /// <summary>Farther than this from where the hold caught the vehicle, m, it holds it where it is instead.</summary>
    const float HoldReach = 0.3f;
    /// <summary>A pedal against the motion brakes while faster than this, m/s.</summary>
    const float TurnaroundSpeed = 0.5f;
    /// <summary>Seconds at a standstill with the pedal held against the last motion before it drives the other way.</summary>
    const float TurnaroundDelay = 0.6f;
    /// <summary>Steering lock left at top speed, as a share of the full lock.</summary>
    const float LockAtSpeed = 0.28f;
    /// <summary>Speed, km/h, below which the steering lock is never narrowed (for slow vehicles).</summary>
    const float LockSpeedFloor = 10f;
    /// <summary>Share of the full drive left close to top speed; the rest comes back as the speed falls.</summary>
    const float DriveAtTopSpeed = 0.35f;
    /// <summary>Friction of a tyre, as a multiple of its load, at grip 0 and what grip 1 adds.</summary>
    const float BaseFriction = 0.9f, GripFriction = 0.5f;
    /// <summary>Share of the slide a tyre cancels in one step, at grip 0 and grip 1.</summary>
    const float SideStiffnessLow = 0.25f, SideStiffnessHigh = 0.5f;
    /// <summary>Side grip left on the rear wheels with the handbrake on, and the handbrake's pull as a multiple of the weight.</summary>
    const float HandbrakeSideGrip = 0.35f, HandbrakePull = 2f;
    /// <summary>Braking and driving beyond the side friction limit by this much: a locked wheel still stops a bus.</summary>
    const float AlongFrictionMargin = 1.2f;
    /// <summary>Rolling resistance: a drag on the tyre's rolling speed, per second.</summary>
    const float RollingDrag = 0.02f;
    /// <summary>Deceleration off the pedals, m/s²: the engine holds back a heavy vehicle, so a coasting bus comes to rest.</summary>
    const float CoastDeceleration = 0.5f;
    /// <summary>Where the tyre forces act, from the contact (0) towards the centre of mass (1): the body leans but does not roll over.</summary>
    const float TyreForceHeight = 0.1f;
    /// <summary>Air drag: deceleration per (m/s)².</summary>
    const float AirDrag = 0.0009f;
    /// <summary>Lean and pitch, degrees, past which a hand on the shoulder rights the body, and how hard it pushes and damps.</summary>
    const float ShoulderRoll = 6f, ShoulderPitch = 12f, ShoulderPush = 6f, ShoulderDamping = 1.5f;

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
    /// <summary>-1 (back) .. 1 (forward): pedal position. Against the motion it brakes first.</summary>
    public float throttle;
    /// <summary>-1 left .. 1 right.</summary>
    public float steer;
    /// <summary>0..1 service brake.</summary>
    public float brake;
    public bool handbrake;
    /// <summary>False while the game holds the vehicle (transfers, intro): no drive, brakes on.</summary>
    public bool controlsEnabled = true;

    // ---- outputs -------------------------------------------------------------------------------
    /// <summary>Signed speed along the vehicle's forward axis, km/h (negative while reversing).</summary>
    public float speedKmh { get; private set; }
    /// <summary>Which way the drive pulls, for the gear letter: Neutral while the vehicle stands held.</summary>
    public VehicleGear gear { get; private set; } = VehicleGear.Neutral;
    /// <summary>True while the automatic hold keeps the vehicle still on its brakes.</summary>
    public bool holding { get; private set; }
    public float steerAngle { get; private set; }
    public bool anyWheelGrounded { get; private set; }
    /// <summary>Lean of the body to the side, degrees (positive leans right).</summary>
    public float rollAngle { get; private set; }

    /// <summary>Speed in km/h, unsigned.</summary>
    public float speed => MathF.Abs(speedKmh);

    Rigidbody? _body;
    float _steerSmoothed;
    Suspension _suspension;
    int _driven;
    // This step's pedals, worked out before the wheels take them.
    float _drive, _braking;
    bool _coasting;
    // The hold: where it caught the vehicle, and the turnaround's wait at a standstill.
    Vector3 _holdAt;
    bool _pedalBraking;
    float _stillFor;
    // This step's frame.
    Vector3 _up, _fwd, _right;
    float _vFwd;

    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb == null || rb.isKinematic || wheels.Count == 0) return;
        float dt = Time.fixedDeltaTime;
        Prepare(rb);
        Steer(dt);
        Pedals(dt);
        Wheels(rb, dt);
        AntiRoll(rb);
        AirDragAndUpright(rb);
    }

    /// <summary>The body's frame and speed, and the spring and weight shares for this step's figures.</summary>
    void Prepare(Rigidbody rb)
    {
        var t = transform;
        _up = t.up; _fwd = t.forward; _right = t.right;
        _vFwd = Vector3.Dot(rb.velocity, _fwd);
        speedKmh = _vFwd * 3.6f;
        _suspension = Suspension.Sagging(suspensionTravel, sag, dampingRatio, dampingRatio, bumpRoom: 0.3f);
        _driven = 0;
        foreach (var w in wheels)
        {
            w.share = 1f / wheels.Count;
            if (w.driven) _driven++;
        }
    }

    /// <summary>Quick at walking pace, narrow at speed, eased so keys do not jerk the wheel.</summary>
    void Steer(float dt)
    {
        float speedFactor = Mathf.Clamp01(speed / MathF.Max(LockSpeedFloor, topSpeedKmh));
        float limit = maxSteerAngle * Mathf.Lerp(1f, LockAtSpeed, speedFactor) * Mathf.Lerp(0.75f, 1.1f, handling);
        float steerRate = Mathf.Lerp(2.5f, 5f, handling);
        _steerSmoothed = Mathf.MoveTowards(_steerSmoothed, Mathf.Clamp(steer, -1f, 1f), steerRate * dt);
        steerAngle = _steerSmoothed * limit;
    }

    /// <summary>
    /// Pedals to drive and brakes: a pedal with the motion drives, against it brakes down to a standstill
    /// and, held there a moment, drives the other way; no pedal at a standstill holds the vehicle.
    /// </summary>
    void Pedals(float dt)
    {
        float th = controlsEnabled ? Mathf.Clamp(throttle, -1f, 1f) : 0f;
        float braking = controlsEnabled ? Mathf.Clamp01(brake) : 1f;
        float drive = 0f;
        bool still = MathF.Abs(_vFwd) < HoldSpeed;
        _stillFor = still ? _stillFor + dt : 0f;

        if (th != 0f)
        {
            float dir = MathF.Sign(th);
            bool against = _vFwd * dir < -TurnaroundSpeed;
            // A pedal that braked the vehicle to a stop keeps braking until it is let go or held a moment longer.
            bool waiting = _pedalBraking && _stillFor < TurnaroundDelay;
            if (against || waiting)
            {
                braking = MathF.Max(braking, MathF.Abs(th));
                _pedalBraking = true;
            }
            else
            {
                drive = th;
                _pedalBraking = false;
                gear = dir > 0f ? VehicleGear.Drive : VehicleGear.Reverse;
            }
        }
        else _pedalBraking = false;

        bool hold = still && drive == 0f && anyWheelGrounded;
        // Caught afresh, or moved on by something other than its wheels (a rewind, a reset): hold it here.
        if (hold && (!holding || Vector3.Distance(_holdAt, transform.position) > HoldReach)) _holdAt = transform.position;
        holding = hold;
        if (holding && th == 0f) gear = VehicleGear.Neutral;

        float top = (drive >= 0f ? topSpeedKmh : reverseSpeedKmh) / 3.6f;
        float headroom = 1f - Mathf.Clamp01(MathF.Abs(_vFwd) / MathF.Max(0.1f, top));
        _drive = MathF.Abs(_vFwd) > top ? 0f : acceleration * drive * (DriveAtTopSpeed + (1f - DriveAtTopSpeed) * headroom);
        _braking = braking;
        _coasting = th == 0f;
    }

    /// <summary>Each wheel: its spring holds the body up, its tyre grips across and drives, brakes or holds along.</summary>
    void Wheels(Rigidbody rb, float dt)
    {
        var t = transform;
        float mass = rb.mass;
        var gravity = Physics.gravity;
        // The hold pulls gently back to where it caught the vehicle, so nothing creeps over time.
        var holdReturn = holding ? (_holdAt - t.position) * HoldReturnRate : Vector3.Zero;
        if (holdReturn.Length() > HoldReturnMax) holdReturn = Vector3.Normalize(holdReturn) * HoldReturnMax;
        float dir = _drive > 0f ? 1f : _drive < 0f ? -1f : 0f;

        anyWheelGrounded = false;
        foreach (var w in wheels)
        {
            if (!_suspension.Sense(w, rb, t, mass, steerAngle, groundMask, dt)) continue;
            anyWheelGrounded = true;
            rb.AddForceAtPosition(w.contactNormal * w.load, t.TransformPoint(w.mount));

            float m = mass * w.share;
            float friction = w.load * (BaseFriction + GripFriction * grip);
            bool rearLocked = handbrake && !w.steers;

            // Across: cancel the slide up to what the tyre can take, and stand against a camber.
            float side = -w.slideSpeed * m / dt * Mathf.Lerp(SideStiffnessLow, SideStiffnessHigh, grip)
                         - m * Vector3.Dot(gravity, w.contactRight);
            if (rearLocked) side *= HandbrakeSideGrip;
            side = Mathf.Clamp(side, -friction, friction);

            // Along: drive, brakes and rolling resistance, or the hold.
            float along;
            if (holding)
                along = HoldForce(w, m, Vector3.Dot(holdReturn, w.contactForward), gravity, dt);
            else
            {
                along = w.driven && _driven > 0 ? _drive * mass / _driven : 0f;
                float brakeForce = (_braking * brakeDeceleration + (_coasting ? CoastDeceleration : 0f)) * m
                                   + (rearLocked ? HandbrakePull * m * G : 0f);
                along -= MathF.Sign(w.rollSpeed) * MathF.Min(brakeForce, MathF.Abs(w.rollSpeed) * m / dt); // never back through zero
                along -= w.rollSpeed * m * RollingDrag;
                // Pulling away on a slope: the brakes let go forwards at once, but never let it roll back.
                if (dir != 0f && MathF.Abs(_vFwd) < HoldSpeed)
                {
                    float h = HoldForce(w, m, 0f, gravity, dt);
                    if (h * dir > along * dir) along = h;
                }
            }
            along = Mathf.Clamp(along, -friction * AlongFrictionMargin, friction * AlongFrictionMargin);

            var at = Vector3.Lerp(w.contactPoint, rb.worldCenterOfMass, TyreForceHeight);
            rb.AddForceAtPosition(w.contactRight * side + w.contactForward * along, at);
            w.spin += w.rollSpeed / MathF.Max(0.05f, w.radius) * dt * Mathf.Rad2Deg;
        }
    }

    /// <summary>The along-tyre force that stops the wheel's share of the body where it is, gravity included.</summary>
    static float HoldForce(Wheel w, float m, float returnSpeed, Vector3 gravity, float dt) =>
        -(w.rollSpeed - returnSpeed) * m / dt - m * Vector3.Dot(gravity, w.contactForward);

    /// <summary>
    /// Pairs of wheels across an axle share their compression. The deeper side is held up and the other
    /// pulled down, so the pair resists the lean instead of feeding it.
    /// </summary>
    void AntiRoll(Rigidbody rb)
    {
        var t = transform;
        float k = _suspension.stiffnessPerKg * rb.mass / wheels.Count;
        for (int i = 0; i + 1 < wheels.Count; i += 2)
        {
            var a = wheels[i]; var b = wheels[i + 1];
            float diff = (MathF.Min(a.compression, 1f) - MathF.Min(b.compression, 1f)) * suspensionTravel * k * antiRoll;
            if (a.grounded) rb.AddForceAtPosition(_up * diff, t.TransformPoint(a.mount));
            if (b.grounded) rb.AddForceAtPosition(-_up * diff, t.TransformPoint(b.mount));
        }
    }

    /// <summary>Air drag, and a hand on the shoulder when the body leans too far.</summary>
    void AirDragAndUpright(Rigidbody rb)
    {
        float mass = rb.mass;
        rb.AddForce(-rb.velocity * rb.velocity.Length() * AirDrag * mass);
        rollAngle = MathF.Asin(Mathf.Clamp(Vector3.Dot(_right, Vector3.UnitY), -1f, 1f)) * -Mathf.Rad2Deg;
        float pitch = MathF.Asin(Mathf.Clamp(Vector3.Dot(_fwd, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        if (MathF.Abs(rollAngle) > ShoulderRoll || MathF.Abs(pitch) > ShoulderPitch)
        {
            var axis = Vector3.Cross(_up, Vector3.UnitY);
            rb.AddTorque(axis * mass * ShoulderPush - rb.angularVelocity * mass * ShoulderDamping * new Vector3(1, 0, 1));
        }
    }

    protected override void Update()
    {
        // Wheels follow the ground and turn with the road.
        foreach (var w in wheels)
        {
            if (w.visual == null) continue;
            w.visual.localPosition = Suspension.VisualPosition(w, suspensionTravel);
            var steerQ = w.steers ? Rotation.Euler(0, steerAngle, 0) : Quaternion.Identity;
            w.visual.localRotation = steerQ * Rotation.Euler(w.spin % 360f, 0, 0);
        }
    }
}
