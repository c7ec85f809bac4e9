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

        var aim = PointAhead(pos, lookAhead + vehicle.speed / 3.6f * 0.35f);
        var local = transform.InverseTransformDirection(aim - pos);
        float heading = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * Mathf.Rad2Deg;
        vehicle.steer = Mathf.Clamp(heading / MathF.Max(10f, vehicle.maxSteerAngle * 0.8f), -1f, 1f);

        // Speed: cruise, slow for the bend ahead, and come down gently to a stop on the last point.
        float bend = BendAhead(pos, 25f);
        float want = Mathf.Lerp(cruiseKmh, cornerKmh, Mathf.Clamp01(bend / 60f));
        // Come down at about 1.2 m/s² so the stop lands on the last point; creep the last metres.
        float stopping = remaining <= 0.2f ? 0f : MathF.Sqrt(2f * 1.2f * remaining) * 3.6f;
        want = MathF.Min(want, MathF.Max(stopping, remaining > 2f ? 5f : 0f));
        if (obstacleMask != 0 && Physics.Raycast(transform.position + Vector3.UnitY * 1.2f + transform.forward * 2f, transform.forward,
                out var hit, 22f, obstacleMask, queryTriggers: false))
            want = MathF.Min(want, MathF.Max(0f, (hit.distance - 6f) * 2.5f));
        if (signals != null) want = MathF.Min(want, SignalLimit());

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
