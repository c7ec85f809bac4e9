namespace Kerbside.Engine;

/// <summary>
/// Drives a <see cref="VehicleController"/> along a list of points on its own: steers at a point ahead
/// on the path, slows for bends, keeps back from anything solid in front and comes to rest on the last
/// point. The game uses it for its autopilot; a player drives through <see cref="VehicleInput"/>.
/// </summary>
public sealed class RouteDriver : Behaviour
{
    public VehicleController? vehicle;
    public readonly List<Vector3> points = new();
    public float cruiseKmh = 40f;
    public float cornerKmh = 16f;
    public float lookAhead = 7f;
    /// <summary>Within this of the last point, moving this slowly, the drive is over.</summary>
    public float arriveRadius = 0.6f;
    /// <summary>Ray-cast mask for obstacles ahead; 0 turns the check off.</summary>
    public int obstacleMask;
    /// <summary>When set, the driver stops at the stop line of a junction whose light is against it.</summary>
    public TrafficGraph? signals;
    /// <summary>From the vehicle's origin to its front; taken from its box collider when left at 0.</summary>
    public float noseLength;

    int _segment;
    public bool arrived { get; private set; }

    /// <summary>Distance along the rest of the path.</summary>
    public float remaining { get; private set; }

    protected override void Awake()
    {
        vehicle ??= GetComponent<VehicleController>();
        if (noseLength <= 0f && GetComponent<BoxCollider>() is { } box) noseLength = box.center.Z + box.size.Z * 0.5f;
    }

    public void SetRoute(IEnumerable<Vector3> route)
    {
        Release();
        points.Clear();
        points.AddRange(route);
        _segment = 0;
        arrived = false;
    }

    protected override void FixedUpdate()
    {
        if (vehicle == null || points.Count < 2 || arrived) { Hold(); return; }
        var pos = Flat(transform.position);

        // Move on to the segment we are alongside.
        while (_segment < points.Count - 2 && Progress(pos, _segment) >= 1f) _segment++;
        var end = Flat(points[^1]);
        remaining = PathLeft(pos);

        var aim = Steer(pos);
        var local = transform.InverseTransformDirection(aim - pos);

        // Speed: cruise, slow for the bend ahead, and come down gently to a stop on the last point.
        float bend = BendAhead(pos, 25f);
        float want = Mathf.Lerp(cruiseKmh, cornerKmh, Mathf.Clamp01(bend / 60f));
        // Come down at about 1.2 m/s² so the stop lands on the last point; creep the last metres.
        float stopping = remaining <= 0.2f ? 0f : MathF.Sqrt(2f * 1.2f * remaining) * 3.6f;
        want = MathF.Min(want, MathF.Max(stopping, remaining > 2f ? 5f : 0f));
        // Anything in front: from just behind the nose, so a long bus keeps the same gap as a short one.
        if (obstacleMask != 0) want = MathF.Min(want, ObstacleLimit(aim));
        if (signals != null) want = MathF.Min(want, MathF.Min(SignalLimit(), MathF.Min(CrossingLimit(), MergeLimit(pos))));

        float v = vehicle.speedKmh;
        float err = want - v;
        vehicle.throttle = err > 1f ? Mathf.Clamp01(err / 8f) : 0f;
        vehicle.brake = want < 0.5f ? 1f : err < -1.5f ? Mathf.Clamp01(-err / 8f) : 0f;
        vehicle.handbrake = false;

        if (remaining < arriveRadius && MathF.Abs(v) < 1.5f) { arrived = true; Hold(); }
    }

    /// <summary>
    /// Speed that still stops the nose on the stop line ahead when its light is red, or amber with room
    /// to stop at an easy 3 m/s²; no limit on green, past the line or off the lanes.
    /// </summary>
    float SignalLimit()
    {
        var pos = transform.position;
        var lane = signals!.NearestStreetLane(pos, out _, out float offLane);
        if (lane == null || lane.nextLanes.Count == 0) return float.PositiveInfinity;
        var junction = lane.nextLanes[0].junction;
        if (junction is not { hasLights: true } || offLane > 2.5f || Vector3.Dot(lane.endDirection, transform.forward) < 0.7f)
            return float.PositiveInfinity;
        float toLine = Vector3.Dot(lane.end - pos, lane.endDirection) - noseLength;
        if (toLine < -0.5f) return float.PositiveInfinity;
        var light = junction.GetLight(lane.phase);
        float v = vehicle!.speed / 3.6f;
        if (light == TrafficLight.Green || (light == TrafficLight.Amber && toLine < v * v / (2f * 3f))) return float.PositiveInfinity;
        return toLine <= 0.3f ? 0f : MathF.Sqrt(2f * 2.5f * toLine) * 3.6f;
    }

    /// <summary>
    /// Speed that keeps a gap to anything in front: rays from the middle and both corners of the nose, the
    /// middle one straight on and the corner ones towards where the path goes (a lane being moved into, a
    /// bend), so a long bus keeps the same gap as a short one.
    /// </summary>
    float ObstacleLimit(Vector3 aim)
    {
        var t = transform;
        float nose = MathF.Max(1f, noseLength - 0.5f);
        var front = t.position + Vector3.UnitY * 1.2f + t.forward * nose;
        var toAim = aim - Flat(front);
        toAim.Y = 0f;
        var way = toAim.LengthSquared() > 1f ? Vector3.Normalize(toAim) : t.forward;
        var right = t.right * (HalfWidth() - 0.2f);
        float best = float.PositiveInfinity;
        if (Physics.Raycast(front, t.forward, out var hit, 20f, obstacleMask, queryTriggers: false)) best = hit.distance;
        if (Physics.Raycast(front + right, way, out hit, 16f, obstacleMask, queryTriggers: false)) best = MathF.Min(best, hit.distance);
        if (Physics.Raycast(front - right, way, out hit, 16f, obstacleMask, queryTriggers: false)) best = MathF.Min(best, hit.distance);
        return float.IsPositiveInfinity(best) ? best : MathF.Max(0f, (best - 4f) * 2.5f);
    }

    /// <summary>Steers the vehicle's middle towards a point a little ahead on the path; returns that point.</summary>
    Vector3 Steer(Vector3 pos)
    {
        var aim = PointAhead(pos, lookAhead + vehicle!.speed / 3.6f * 0.35f);
        var local = transform.InverseTransformDirection(aim - pos);
        float heading = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * Mathf.Rad2Deg;
        vehicle.steer = Mathf.Clamp(heading / MathF.Max(10f, vehicle.maxSteerAngle * 0.8f), -1f, 1f);
        return aim;
    }

    // ---- moving over beside the traffic ---------------------------------------------------------------

    /// <summary>
    /// While the path leads to one side (pulling out of a bay, changing lanes), no moving over while a car
    /// is alongside on that side or closing on it from behind: wait for it to go by.
    /// </summary>
    float MergeLimit(Vector3 pos)
    {
        var t = transform;
        // Where the path will have the bus a little way on: off to one side means moving over.
        float side = t.InverseTransformPoint(PointAhead(pos, noseLength + 12f) + Vector3.UnitY * t.position.Y).X;
        if (MathF.Abs(side) < 0.6f) return float.PositiveInfinity;
        float half = HalfWidth();
        var lanes = signals!.streetLanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            var cars = lane.carsOnLane;
            // Only traffic going our way: the oncoming lanes are no place to move over to.
            if (cars.Count == 0 || Vector3.Dot(lane.endDirection, t.forward) < 0.5f) continue;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var rel = t.InverseTransformPoint(car.transform.position);
                // On the side we are moving to, within two lanes of our flank...
                float beside = MathF.Sign(side) * rel.X - half - car.width * 0.5f;
                if (beside < -0.3f || beside > 4.5f) continue;
                // ...and level with us, or behind and coming up faster than we go.
                float behindTail = -rel.Z - (noseLength + car.length * 0.5f);
                float aheadNose = rel.Z - (noseLength + car.length * 0.5f);
                if (aheadNose > 2f) continue;
                if (behindTail > 2f + car.speed * 1.5f) continue;
                return 0f;
            }
        }
        return float.PositiveInfinity;
    }

    float HalfWidth() => GetComponent<BoxCollider>() is { } box ? box.size.X * 0.5f : 1.25f;

    // ---- taking a way across a junction among the traffic --------------------------------------------

    /// <summary>The junction way the bus has claimed: the traffic holds back from every way that crosses it.</summary>
    TrafficLane? _claimed;

    /// <summary>How close to the stop line the bus claims its way across (the traffic waits from then on).</summary>
    const float ClaimWithin = 14f;

    /// <summary>
    /// Speed that stops the nose on the stop line while the way across is not free: a car is on a way that
    /// crosses it, or (turning left) oncoming traffic is near. Once free, the way is claimed, so cars that
    /// would cross it wait for the bus as they wait for each other; the claim goes once the bus is across.
    /// </summary>
    float CrossingLimit()
    {
        var pos = transform.position;
        if (_claimed?.junction is { } j && Vector3.Dot(Flat(pos) - Flat(j.position), transform.forward) > CrossingRadius()) Release();
        var lane = signals!.NearestStreetLane(pos, out _, out float offLane);
        if (lane == null || lane.nextLanes.Count == 0 || offLane > 2.5f || Vector3.Dot(lane.endDirection, transform.forward) < 0.7f)
            return float.PositiveInfinity;
        float toLine = Vector3.Dot(lane.end - pos, lane.endDirection) - noseLength;
        if (toLine < -0.5f || toLine > ClaimWithin) return float.PositiveInfinity;
        var way = WayAcross(lane);
        if (way == null || way == _claimed) return float.PositiveInfinity;
        var ways = holdsWholeArm ? ArmWays(lane) : null;
        // The bus's own way must be free; the rest of its arm is only held from now on.
        if (WayFree(way))
        {
            Release();
            _claimed = way;
            _claimedArm = ways;
            way.occupants++;
            if (ways != null) foreach (var w in ways) if (w != way) w.occupants++;
            return float.PositiveInfinity;
        }
        return toLine <= 0.3f ? 0f : MathF.Sqrt(2f * 2.5f * toLine) * 3.6f;
    }

    /// <summary>A long bus sweeps across more than its own way at a junction: it holds every way out of its arm.</summary>
    bool holdsWholeArm => noseLength * 2f > LongBus;
    const float LongBus = 12.5f;

    TrafficLane[]? _claimedArm;
    readonly Dictionary<TrafficLane, TrafficLane[]> _arms = new();

    /// <summary>Every way across the junction from the street lanes of this lane's arm (this lane and the one beside it).</summary>
    TrafficLane[] ArmWays(TrafficLane lane)
    {
        if (_arms.TryGetValue(lane, out var ways)) return ways;
        var list = new List<TrafficLane>();
        foreach (var l in signals!.streetLanes)
            if (l.nextLanes.Count > 0 && Vector3.Dot(l.endDirection, lane.endDirection) > 0.9f && Vector3.Distance(l.end, lane.end) < 8f)
                list.AddRange(l.nextLanes);
        return _arms[lane] = list.ToArray();
    }

    /// <summary>Past the junction's middle by this much, the bus is clear of it: half the road, its own length and a margin.</summary>
    float CrossingRadius() => CrossingMargin + noseLength * 2f;
    const float CrossingMargin = 10f;

    /// <summary>The way across from this lane that the route takes: the one leaving closest to the route's heading beyond the junction.</summary>
    TrafficLane? WayAcross(TrafficLane lane)
    {
        var ahead = PointAhead(Flat(transform.position), 45f) - Flat(lane.end);
        if (ahead.LengthSquared() < 1f) return null;
        ahead = Vector3.Normalize(ahead);
        TrafficLane? best = null;
        float bestDot = -2f;
        var ways = lane.nextLanes;
        for (int i = 0; i < ways.Count; i++)
        {
            var way = ways[i];
            float d = Vector3.Dot(Flat(way.end) - Flat(lane.end), ahead) / MathF.Max(1f, Vector3.Distance(Flat(way.end), Flat(lane.end)));
            if (d > bestDot) { bestDot = d; best = way; }
        }
        return best;
    }

    static bool WayFree(TrafficLane way)
    {
        foreach (var other in way.conflicts) if (other.occupants > 0) return false;
        foreach (var give in way.yieldTo)
        {
            var cars = give.prev[0].carsOnLane;
            for (int i = 0; i < cars.Count; i++)
                if (cars[i].nextLane == give && cars[i].lane!.length - cars[i].distance < 45f) return false;
        }
        // Cars already on a crossing way, claimed or not (one that was placed there).
        foreach (var other in way.conflicts) if (other.carsOnLane.Count > 0) return false;
        return true;
    }

    void Release()
    {
        if (_claimed != null) _claimed.occupants = Math.Max(0, _claimed.occupants - 1);
        if (_claimedArm != null)
            foreach (var w in _claimedArm) if (w != _claimed) w.occupants = Math.Max(0, w.occupants - 1);
        _claimed = null;
        _claimedArm = null;
    }

    protected override void OnDisable() => Release();

    void Hold()
    {
        if (vehicle == null) return;
        vehicle.throttle = 0f; vehicle.steer = 0f; vehicle.brake = 1f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    float Progress(Vector3 p, int seg)
    {
        var a = Flat(points[seg]); var b = Flat(points[seg + 1]);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / len2;
    }

    float PathLeft(Vector3 p)
    {
        var a = Flat(points[_segment]); var b = Flat(points[_segment + 1]);
        float t = Mathf.Clamp01(Progress(p, _segment));
        float d = Vector3.Distance(Vector3.Lerp(a, b, t), b);
        for (int i = _segment + 1; i < points.Count - 1; i++) d += Vector3.Distance(Flat(points[i]), Flat(points[i + 1]));
        // Past the end along the last segment counts as negative distance left.
        if (_segment == points.Count - 2 && Progress(p, _segment) > 1f) d = -Vector3.Distance(p, b);
        return d;
    }

    Vector3 PointAhead(Vector3 p, float ahead)
    {
        var a = Flat(points[_segment]); var b = Flat(points[_segment + 1]);
        float t = Mathf.Clamp01(Progress(p, _segment));
        var at = Vector3.Lerp(a, b, t);
        for (int i = _segment; i < points.Count - 1; i++)
        {
            var to = Flat(points[i + 1]);
            float left = Vector3.Distance(at, to);
            if (left >= ahead) return at + Vector3.Normalize(to - at) * ahead;
            ahead -= left;
            at = to;
        }
        // Beyond the end: keep aiming straight on along the last segment.
        var last = Flat(points[^1]) - Flat(points[^2]);
        return at + last.SafeNormalize() * ahead;
    }

    /// <summary>Largest change of heading within the next <paramref name="within"/> metres, degrees.</summary>
    float BendAhead(Vector3 p, float within)
    {
        float worst = 0f, run = Vector3.Distance(p, Flat(points[_segment + 1]));
        for (int i = _segment; i + 2 < points.Count && run < within; i++)
        {
            var d1 = Flat(points[i + 1]) - Flat(points[i]);
            var d2 = Flat(points[i + 2]) - Flat(points[i + 1]);
            if (d1.LengthSquared() > 1e-4f && d2.LengthSquared() > 1e-4f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2));
                worst = MathF.Max(worst, MathF.Acos(Mathf.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg);
            }
            run += d2.Length();
        }
        return worst;
    }
}
