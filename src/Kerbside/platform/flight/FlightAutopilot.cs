namespace Kerbside.Engine;

/// <summary>
/// Flies an aircraft from where it stands to a landing place and stops it there: take-off along the
/// runway it faces, a climb, the shortest circuit to the start of the final approach, a glide down to
/// a touchdown point short of the place, a flare, and a roll-out braked to a stop on the place.
/// It finds the runway's threshold from the ground under the approach, picks a glide steep enough to
/// clear what stands under it, keeps inside the airspace, and writes the controls of the
/// <see cref="FlightController"/> (the pilot's hands leave them alone meanwhile). It starts once the
/// controller is switched on, like a pilot waiting for clearance.
/// </summary>
public sealed class FlightAutopilot : Behaviour
{
    const float G = 9.81f;

    /// <summary>What the pilot is doing.</summary>
    public enum Stage { Waiting, TakeOff, Circuit, Final, Flare, Rollout, Stopped }

    // ---- tuning ------------------------------------------------------------------------------
    /// <summary>Lift-off, circuit and approach speeds as multiples of the stall speed.</summary>
    const float RotateFactor = 1.12f, CircuitFactor = 1.3f, ApproachFactor = 1.22f;
    /// <summary>Speed on a long straight leg of the circuit as a multiple of the stall speed, and how long a straight counts, m.</summary>
    const float LegFactor = 1.6f, StraightLeg = 700f;
    /// <summary>The slowest approach, for a short runway, as a multiple of the stall speed.</summary>
    const float SlowestApproachFactor = 1.12f;
    /// <summary>Bank the circuit is planned with, and the most the pilot asks for, degrees.</summary>
    const float PlanBank = 36f, MaxBank = 50f;
    /// <summary>Share of the wing's spare lift (over level flight) a turn may ask for.</summary>
    const float StallMargin = 0.6f;
    /// <summary>How far ahead on the path the pilot aims, seconds of flight (and at least this many metres).</summary>
    const float LookAheadSeconds = 3f, LookAheadMin = 120f;
    /// <summary>Glides between these angles, degrees.</summary>
    const float GlideMin = 3.5f, GlideMax = 6f;
    /// <summary>What stands under the approach is cleared by this much, m, and a share of its distance out more.</summary>
    const float GlideClearance = 5f, GlideClearancePerMetre = 0.01f;
    /// <summary>Seconds of final approach the pilot would like, and the longest and shortest final, m.</summary>
    const float FinalSeconds = 15f, FinalLongest = 1100f, FinalShortest = 450f;
    /// <summary>Seconds of final added for each degree the glide is steeper than the shallowest.</summary>
    const float FinalSecondsPerDegree = 4f;
    /// <summary>Metres before the final's start where the pilot slows to the approach speed.</summary>
    const float SlowDownBefore = 900f;
    /// <summary>Descent angle from the circuit down to the start of the final, degrees.</summary>
    const float DescentAngle = 5f;
    /// <summary>Metres above the highest thing under the circuit, and the lowest circuit above the runway.</summary>
    const float CircuitClearance = 60f, CircuitFloor = 100f;
    /// <summary>The circuit keeps this far inside the airspace, metres.</summary>
    const float AirspaceMargin = 100f;
    /// <summary>Metres past the threshold the earliest touchdown is planned.</summary>
    const float TouchdownMargin = 40f;
    /// <summary>Share of full braking (plus rolling drag) the roll-out is planned on.</summary>
    const float PlanBraking = 0.75f;
    /// <summary>Climb rate after lift-off, m/s per m/s of stall speed; and the height where the circuit starts, m.</summary>
    const float ClimbRate = 0.12f, CircuitFrom = 35f;
    /// <summary>Flare height, m per m/s of stall speed, and the least sink rate the flare eases to, m/s.</summary>
    const float FlarePerStall = 0.16f, TouchdownSink = 0.9f;
    /// <summary>On a steep glide the flare starts this many seconds of sink above the runway.</summary>
    const float FlareSeconds = 2.6f;
    /// <summary>The flare aims this far past the touchdown point, m, and never closer than this many seconds of flight.</summary>
    const float FlareRoom = 40f, FlareAimSeconds = 1.5f;
    /// <summary>Within this distance of the place, m, slower than this, m/s, it is stopped.</summary>
    const float StopRadius = 6f, StopSpeed = 0.3f;

    // ---- the task ------------------------------------------------------------------------------
    /// <summary>Where to stop, on the runway, and the heading to land on (yaw, degrees).</summary>
    public Vector3 landingPoint;
    public float landingYaw;
    /// <summary>When set, the circuit keeps inside it.</summary>
    public Airspace? airspace;

    // ---- what it is doing ------------------------------------------------------------------------
    public Stage stage { get; private set; } = Stage.Waiting;
    public bool stopped => stage == Stage.Stopped;
    public Vector3 touchdownPoint { get; private set; }
    public Vector3 threshold { get; private set; }
    public float glideAngle { get; private set; }
    /// <summary>Speed down the final, m/s: slower than usual when the runway is short.</summary>
    public float approachSpeed => _approachSpeed;
    /// <summary>The path flown, on the ground (x, z), from where the circuit starts to past the place.</summary>
    public IReadOnlyList<Vector2> path => _path;

    FlightController? _fc;
    LandingGear? _gear;
    FlightUserControl? _hands;
    Rigidbody? _rb;
    readonly List<Vector2> _path = new();
    readonly List<float> _along = new();
    int _nearest;
    float _circuitHeight, _finalStartAt, _touchdownAt, _finalHeight;
    float _pitchI, _throttleI, _approachSpeed;
    Vector2 _runwayDir;
    Vector3 _takeoffFrom;
    float _takeoffYaw;

    public FlightController? controller => _fc ??= GetComponent<FlightController>();

    protected override void OnEnable()
    {
        _hands ??= GetComponent<FlightUserControl>();
        if (_hands != null) _hands.external = true;
    }

    protected override void OnDisable()
    {
        if (_hands != null) _hands.external = false;
    }

    /// <summary>Sets the landing place and starts over from the ground.</summary>
    public void Land(Vector3 point, float yaw)
    {
        landingPoint = point;
        landingYaw = yaw;
        stage = Stage.Waiting;
    }

    protected override void FixedUpdate()
    {
        var fc = controller;
        _gear ??= GetComponent<LandingGear>();
        _rb ??= GetComponent<Rigidbody>();
        // Nothing to fly without a body, or while the controller is off (before the start, or held).
        if (fc == null || _rb == null || !fc.isActiveAndEnabled) return;
        if (stage == Stage.Waiting) Begin(fc);
        float dt = Time.fixedDeltaTime;
        switch (stage)
        {
            case Stage.TakeOff: TakeOff(fc, dt); break;
            case Stage.Circuit: Circuit(fc, dt); break;
            case Stage.Final: Final(fc, dt); break;
            case Stage.Flare: Flare(fc, dt); break;
            case Stage.Rollout: Rollout(fc); break;
            default: Hold(fc); break;
        }
    }

    // ---- planning ------------------------------------------------------------------------------

    /// <summary>Works out the runway's end, the touchdown point and the glide; the circuit comes once airborne.</summary>
    void Begin(FlightController fc)
    {
        _takeoffFrom = transform.position;
        _takeoffYaw = transform.eulerAngles.Y;
        _runwayDir = FlightPath.Dir(landingYaw);
        var dir3 = new Vector3(_runwayDir.X, 0, _runwayDir.Y);
        threshold = FindThreshold(landingPoint, -dir3);

        // Touch down as late as a comfortable roll-out allows (the flare floats a little past the point),
        // never before the threshold's margin.
        float vTd = fc.stallSpeed * ApproachFactor;
        float decel = PlanBraking * (_gear != null ? _gear.brakeDeceleration : 4f) + 0.5f;
        float roll = vTd * vTd / (2f * decel) + FlareRoom + StopRadius;
        float fromThreshold = Vector3.Dot(landingPoint - threshold, dir3);
        float td = Mathf.Clamp(fromThreshold - roll, TouchdownMargin, MathF.Max(TouchdownMargin, fromThreshold - 30f));
        touchdownPoint = threshold + dir3 * td;
        // Short of room, come in slower, down to a margin over the stall.
        float room = MathF.Max(0f, fromThreshold - td - FlareRoom - StopRadius);
        _approachSpeed = Mathf.Clamp(MathF.Sqrt(2f * decel * room), fc.stallSpeed * SlowestApproachFactor, vTd);
        glideAngle = ClearGlide(touchdownPoint, -dir3);
        stage = Stage.TakeOff;
        _pitchI = _throttleI = 0f;
    }

    /// <summary>Walks back from the place along the runway while the ground stays at its height: where it drops is the threshold.</summary>
    Vector3 FindThreshold(Vector3 place, Vector3 back)
    {
        int mask = _gear != null ? _gear.groundMask : ~0;
        float y = GroundY(place, mask) ?? place.Y;
        var at = place;
        for (float d = 2f; d < 2000f; d += 2f)
        {
            var p = place + back * d;
            var h = GroundY(p, mask);
            if (h == null || MathF.Abs(h.Value - y) > 0.01f) break;
            at = p;
        }
        return new Vector3(at.X, y, at.Z);
    }

    static float? GroundY(Vector3 p, int mask) =>
        Physics.Raycast(new Vector3(p.X, 800f, p.Z), -Vector3.UnitY, out var hit, 1600f, mask, queryTriggers: false) ? hit.point.Y : null;

    /// <summary>The shallowest glide that clears what stands under the approach by the clearance.</summary>
    float ClearGlide(Vector3 touchdown, Vector3 back)
    {
        int mask = _gear != null ? _gear.groundMask : ~0;
        var side = Vector3.Cross(Vector3.UnitY, back);
        float tan = MathF.Tan(GlideMin * Mathf.Deg2Rad);
        for (float d = 30f; d <= FinalLongest + 400f; d += 10f)
            for (float lat = -20f; lat <= 20f; lat += 10f)
            {
                var h = GroundY(touchdown + back * d + side * lat, mask);
                // Only what stands up out of the ground counts: the flat ground is what the glide ends on.
                if (h == null || h.Value - touchdown.Y < 0.5f) continue;
                float need = (h.Value - touchdown.Y + GlideClearance + GlideClearancePerMetre * d) / d;
                if (need > tan) tan = need;
            }
        return MathF.Min(MathF.Atan(tan) * Mathf.Rad2Deg, GlideMax);
    }

    /// <summary>From here (in the air, climbing out) the shortest circuit to the final approach, then the final and the runway.</summary>
    void PlanCircuit(FlightController fc)
    {
        var pos = transform.position;
        float v = fc.stallSpeed * CircuitFactor;
        float radius = v * v / (G * MathF.Tan(PlanBank * Mathf.Deg2Rad));
        Vector2 min = new(-1e6f), max = new(1e6f);
        if (airspace != null) { min = airspace.min + new Vector2(AirspaceMargin); max = airspace.max - new Vector2(AirspaceMargin); }

        // The final as long as the airspace leaves room for the turn onto it.
        var td = new Vector2(touchdownPoint.X, touchdownPoint.Z);
        // A steep glide wants a longer final to settle on it.
        float final = Mathf.Clamp(_approachSpeed * (FinalSeconds + (glideAngle - GlideMin) * FinalSecondsPerDegree), FinalShortest, FinalLongest);
        while (final > FinalShortest && !Inside(td - _runwayDir * (final + radius), min, max)) final -= 50f;
        var start = td - _runwayDir * final;

        var from = new Vector2(pos.X, pos.Z);
        var circuit = FlightPath.Plan(from, transform.eulerAngles.Y, start, landingYaw, radius, min, max);
        _path.Clear();
        _path.AddRange(circuit);
        var place = new Vector2(landingPoint.X, landingPoint.Z);
        FlightPath.Extend(_path, place + _runwayDir * 400f);
        _along.Clear();
        float s = 0f;
        for (int i = 0; i < _path.Count; i++)
        {
            if (i > 0) s += Vector2.Distance(_path[i - 1], _path[i]);
            _along.Add(s);
        }
        _finalStartAt = Along(start);
        _touchdownAt = Along(td);
        _finalHeight = final * MathF.Tan(glideAngle * Mathf.Deg2Rad);
        _circuitHeight = touchdownPoint.Y + MathF.Max(CircuitFloor, HighestUnder(_path, 0, _path.Count) - touchdownPoint.Y + CircuitClearance);
        _nearest = 0;
    }

    static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>Distance along the path of the point nearest to <paramref name="p"/>.</summary>
    float Along(Vector2 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _path.Count; i++)
        {
            float d = Vector2.DistanceSquared(_path[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return _along[best];
    }

    float HighestUnder(List<Vector2> pts, int from, int to)
    {
        int mask = _gear != null ? _gear.groundMask : ~0;
        float top = 0f;
        for (int i = from; i < to; i += 3)
            if (GroundY(new Vector3(pts[i].X, 0, pts[i].Y), mask) is { } h) top = MathF.Max(top, h);
        return top;
    }

    // ---- flying --------------------------------------------------------------------------------

    /// <summary>Full throttle along the runway, rotate at lift-off speed, climb straight ahead until the circuit can start.</summary>
    void TakeOff(FlightController fc, float dt)
    {
        fc.throttle = 1f;
        fc.brake = 0f;
        var fwd = FlightPath.Dir(_takeoffYaw);
        var start = new Vector2(_takeoffFrom.X, _takeoffFrom.Z);
        var pos = Flat(transform.position);
        var aim = start + fwd * (Vector2.Dot(pos - start, fwd) + 150f);
        if (fc.grounded)
        {
            fc.yaw = Mathf.Clamp(HeadingTo(aim) / 10f, -1f, 1f);
            fc.roll = 0f;
            fc.pitch = fc.airspeed > fc.stallSpeed * RotateFactor ? 0.7f : 0f;
            return;
        }
        fc.yaw = 0f;
        Bank(fc, BankFor(fc, aim));
        FlyVerticalSpeed(fc, fc.stallSpeed * ClimbRate, dt);
        HoldSpeed(fc, fc.stallSpeed * CircuitFactor, dt, floor: 0.5f);
        if (Height() > CircuitFrom)
        {
            PlanCircuit(fc);
            stage = Stage.Circuit;
        }
    }

    /// <summary>Round the circuit at its height, down to the final's start height on the way in.</summary>
    void Circuit(FlightController fc, float dt)
    {
        float s = Progress();
        float toFinal = _finalStartAt - s;
        float height = MathF.Min(_circuitHeight, touchdownPoint.Y + _finalHeight + MathF.Max(0f, toFinal) * MathF.Tan(DescentAngle * Mathf.Deg2Rad));
        // Slow down for the approach once nearly lined up with the runway: not in the turns, where the wing needs the speed.
        // On a long straight leg it goes faster, slowing for the next turn in time.
        bool linedUp = MathF.Abs(Mathf.DeltaAngle(transform.eulerAngles.Y, landingYaw)) < 30f;
        float speed = toFinal < SlowDownBefore && linedUp ? _approachSpeed
            : toFinal > SlowDownBefore && StraightAhead(s, StraightLeg) ? fc.stallSpeed * LegFactor
            : fc.stallSpeed * CircuitFactor;
        Follow(fc, s);
        HoldHeight(fc, height, dt);
        HoldSpeed(fc, speed, dt);
        if (toFinal <= 0f) stage = Stage.Final;
    }

    /// <summary>Down the glide to the touchdown point at approach speed, lined up on the runway.</summary>
    void Final(FlightController fc, float dt)
    {
        float s = Progress();
        float toTouchdown = _touchdownAt - s;
        float tan = MathF.Tan(glideAngle * Mathf.Deg2Rad);
        float glide = touchdownPoint.Y + MathF.Max(0f, toTouchdown) * tan;
        Follow(fc, s);
        float vs = -fc.airspeed * tan + (glide - transform.position.Y) * 0.4f;
        FlyVerticalSpeed(fc, vs, dt);
        HoldSpeed(fc, _approachSpeed, dt);
        // Flare high enough to take the glide's sink off: higher on a steep glide.
        float flareAt = MathF.Max(fc.stallSpeed * FlarePerStall, -fc.verticalSpeed * FlareSeconds);
        if (RunwayHeight() < flareAt) stage = Stage.Flare;
    }

    /// <summary>
    /// Throttle closed, the sink eased off as the wheels near the ground, but still aimed at a point just
    /// past the touchdown point, so the aircraft does not float down the runway.
    /// </summary>
    void Flare(FlightController fc, float dt)
    {
        fc.throttle = 0f;
        float s = Progress();
        Follow(fc, s, maxBank: 5f);
        float h = RunwayHeight();
        float toAim = MathF.Max(fc.airspeed * FlareAimSeconds, _touchdownAt + FlareRoom - s);
        float sink = Mathf.Clamp(h * MathF.Max(fc.airspeed, 1f) / toAim, TouchdownSink, fc.airspeed * MathF.Tan(glideAngle * Mathf.Deg2Rad));
        FlyVerticalSpeed(fc, -sink, dt);
        if (_gear != null && _gear.groundedCount >= 2) stage = Stage.Rollout;
    }

    /// <summary>Nose down, along the centre line, braked to a stop on the place (taxiing on if it stopped short).</summary>
    void Rollout(FlightController fc)
    {
        var dir = _runwayDir;
        var pos = Flat(transform.position);
        var place = Flat(landingPoint);
        float left = Vector2.Dot(place - pos, dir);
        float v = fc.airspeed;
        fc.roll = 0f;
        fc.pitch = -0.2f;
        var line = place + dir * Vector2.Dot(pos - place, dir);
        fc.yaw = Mathf.Clamp(HeadingTo(line + dir * MathF.Max(40f, v * 2f)) / 8f, -1f, 1f);

        if (left <= StopRadius * 0.5f || (left < StopRadius && v < 2f))
        {
            fc.throttle = 0f;
            fc.brake = 1f;
        }
        else if (v < 1.5f && left > StopRadius)
        {
            // Stopped short: taxi on at a walking pace.
            fc.brake = 0f;
            fc.throttle = 0.25f;
        }
        else
        {
            fc.throttle = 0f;
            float need = v * v / (2f * MathF.Max(1f, left - 2f));
            float brakes = _gear != null ? _gear.brakeDeceleration : 4f;
            fc.brake = Mathf.Clamp01((need - 0.4f) / brakes * 1.3f);
        }
        // Stopped on the place, or past it: an aircraft cannot back up, so that is where it stays.
        if (v < StopSpeed && left < StopRadius) stage = Stage.Stopped;
    }

    void Hold(FlightController fc)
    {
        fc.throttle = 0f;
        fc.brake = 1f;
        fc.pitch = fc.roll = fc.yaw = 0f;
    }

    // ---- control laws --------------------------------------------------------------------------

    /// <summary>Where along the path the aircraft is, m, moving only forwards.</summary>
    float Progress()
    {
        var pos = Flat(transform.position);
        int best = _nearest;
        float bestD = Vector2.DistanceSquared(_path[best], pos);
        for (int i = _nearest + 1; i < _path.Count && i < _nearest + 60; i++)
        {
            float d = Vector2.DistanceSquared(_path[i], pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        _nearest = best;
        return _along[best];
    }

    /// <summary>Does the path run straight (within a few degrees) for the next <paramref name="metres"/>?</summary>
    bool StraightAhead(float s, float metres)
    {
        int a = _nearest, b = _nearest;
        while (b < _path.Count - 1 && _along[b] < s + metres) b++;
        if (b - a < 2) return false;
        var first = _path[a + 1] - _path[a];
        for (int i = a + 1; i < b; i++)
        {
            var d = _path[i + 1] - _path[i];
            if (Mathf.DeltaAngle(FlightPath.Yaw(first), FlightPath.Yaw(d)) is > 5f or < -5f) return false;
        }
        return true;
    }

    /// <summary>Aims at a point ahead on the path, banking for the curve that reaches it.</summary>
    void Follow(FlightController fc, float s, float maxBank = MaxBank)
    {
        float ahead = MathF.Max(LookAheadMin, fc.airspeed * LookAheadSeconds);
        int i = _nearest;
        while (i < _path.Count - 1 && _along[i] < s + ahead) i++;
        fc.yaw = 0f;
        float limit = MathF.Min(maxBank, BankLimit(fc));
        Bank(fc, Mathf.Clamp(BankFor(fc, _path[i]), -limit, limit));
    }

    /// <summary>The steepest bank the wing holds at this speed with a margin to the stall, degrees.</summary>
    static float BankLimit(FlightController fc)
    {
        float v = fc.airspeed / MathF.Max(1f, fc.liftSpeed);
        float most = MathF.Min(fc.maxLiftFactor, v * v) * (1f + fc.liftPerRadian * fc.stallAngle * Mathf.Deg2Rad);
        float load = 1f + MathF.Max(0f, most - 1f) * StallMargin;
        return MathF.Acos(1f / load) * Mathf.Rad2Deg;
    }

    /// <summary>The bank, degrees, of the arc from here through <paramref name="aim"/> (pure pursuit).</summary>
    float BankFor(FlightController fc, Vector2 aim)
    {
        var pos = Flat(transform.position);
        float dist = MathF.Max(1f, Vector2.Distance(pos, aim));
        float alpha = HeadingTo(aim) * Mathf.Deg2Rad;
        float curvature = 2f * MathF.Sin(alpha) / dist;
        float v = MathF.Max(10f, fc.airspeed);
        float bank = MathF.Atan(v * v * curvature / G) * Mathf.Rad2Deg;
        // Facing away from the aim, turn hard towards it.
        if (MathF.Abs(alpha) > MathF.PI / 2f) bank = MathF.CopySign(MaxBank, alpha);
        return Mathf.Clamp(bank, -MaxBank, MaxBank);
    }

    /// <summary>Rolls towards a bank angle.</summary>
    static void Bank(FlightController fc, float bank)
    {
        float rate = (bank - fc.bankAngle) * 2.5f;
        fc.roll = Mathf.Clamp(rate / MathF.Max(1f, fc.rollRate), -1f, 1f);
    }

    void HoldHeight(FlightController fc, float height, float dt)
    {
        float climb = fc.stallSpeed * ClimbRate;
        FlyVerticalSpeed(fc, Mathf.Clamp((height - transform.position.Y) * 0.25f, -climb * 1.2f, climb), dt);
    }

    /// <summary>The stick for a vertical speed: proportional with a little integral to trim the steady error out.</summary>
    void FlyVerticalSpeed(FlightController fc, float vs, float dt)
    {
        float err = vs - fc.verticalSpeed;
        _pitchI = Mathf.Clamp(_pitchI + err * dt * 0.15f, -0.4f, 0.4f);
        fc.pitch = Mathf.Clamp(err * 0.35f + _pitchI, -1f, 1f);
    }

    void HoldSpeed(FlightController fc, float speed, float dt, float floor = 0f)
    {
        float err = speed - fc.airspeed;
        _throttleI = Mathf.Clamp(_throttleI + err * dt * 0.04f, 0f, 0.8f);
        fc.throttle = Mathf.Clamp(err * 0.08f + _throttleI, floor, 1f);
    }

    /// <summary>Height above the runway, m: what the flare goes by, whatever stands under the approach.</summary>
    float RunwayHeight() => transform.position.Y - touchdownPoint.Y;

    /// <summary>Height above the ground under the aircraft's wheels, m.</summary>
    float Height()
    {
        int mask = _gear != null ? _gear.groundMask : ~0;
        var p = transform.position;
        return Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 2000f, mask, queryTriggers: false) ? hit.distance - 0.5f : p.Y;
    }

    /// <summary>Degrees from the nose's heading to the aim, positive to the right.</summary>
    float HeadingTo(Vector2 aim)
    {
        var to = aim - Flat(transform.position);
        return Mathf.DeltaAngle(transform.eulerAngles.Y, FlightPath.Yaw(to));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
