namespace Kerbside.Engine;

/// <summary>What a lane does: a plain street lane, or a way across a junction.</summary>
public enum TrafficTurn { None, Straight, Left, Right }

/// <summary>
/// One lane of the traffic graph: a polyline driven from its first point to its last. Street lanes end at a
/// junction, where connector lanes (straight on, left, right) lead to the street lanes that follow.
/// Positions along a lane are distances in metres from its start; outside the lane they carry on along its
/// end directions, which is exact because every lane meets the next one straight on.
/// </summary>
public sealed class TrafficLane
{
    readonly Vector3[] _points;
    readonly float[] _along;
    internal readonly List<TrafficLane> next = new(), prev = new();
    internal readonly List<TrafficCar> cars = new(4); // sized up front: no allocation when a car first drives onto it
    internal TrafficLane[] conflicts = Array.Empty<TrafficLane>();
    internal TrafficLane[] yieldTo = Array.Empty<TrafficLane>();
    /// <summary>Cars that have claimed this connector and have not yet left it.</summary>
    internal int occupants;

    public int id { get; internal set; }
    public TrafficTurn turn { get; }
    public float length { get; }
    /// <summary>Tightest bend radius along the lane (infinite when straight): sets the speed a car takes it at.</summary>
    public float minRadius { get; }
    /// <summary>For a connector, the junction it crosses; for a street lane, the junction at its end (or none).</summary>
    public TrafficJunction? junction { get; internal set; }
    /// <summary>For a street lane ending at a junction: which light phase lets it go.</summary>
    public int phase { get; internal set; }

    public bool isConnector => turn != TrafficTurn.None;
    public IReadOnlyList<Vector3> points => _points;
    public IReadOnlyList<TrafficLane> nextLanes => next;
    public IReadOnlyList<TrafficLane> previousLanes => prev;
    public IReadOnlyList<TrafficCar> carsOnLane => cars;
    public Vector3 start => _points[0];
    public Vector3 end => _points[^1];
    public Vector3 startDirection { get; }
    public Vector3 endDirection { get; }

    internal TrafficLane(IReadOnlyList<Vector3> points, TrafficTurn turn)
    {
        if (points.Count < 2) throw new ArgumentException("A lane needs at least two points.");
        this.turn = turn;
        _points = points.ToArray();
        _along = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        length = _along[^1];
        if (!(length > 1e-3f)) throw new ArgumentException("A lane must have a length.");
        startDirection = Vector3.Normalize(_points[1] - _points[0]);
        endDirection = Vector3.Normalize(_points[^1] - _points[^2]);

        float r = float.PositiveInfinity;
        for (int i = 1; i + 1 < _points.Length; i++)
        {
            var a = _points[i] - _points[i - 1];
            var b = _points[i + 1] - _points[i];
            float turnAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
            if (turnAngle > 1e-4f) r = MathF.Min(r, 0.5f * (a.Length() + b.Length()) / turnAngle);
        }
        minRadius = r;
    }

    /// <summary>The point at a distance along the lane; before its start or past its end it carries on straight.</summary>
    public Vector3 PointAt(float distance)
    {
        if (distance <= 0f) return _points[0] + startDirection * distance;
        if (distance >= length) return _points[^1] + endDirection * (distance - length);
        int lo = 0, hi = _along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_along[mid] <= distance) lo = mid; else hi = mid;
        }
        float t = (distance - _along[lo]) / (_along[hi] - _along[lo]);
        return Vector3.Lerp(_points[lo], _points[hi], t);
    }

    /// <summary>Driving direction at a distance along the lane.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var d = PointAt(distance + 0.5f) - PointAt(distance - 0.5f);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : startDirection;
    }

    /// <summary>Distance along the lane of the lane point nearest to <paramref name="p"/>, and how far off it <paramref name="p"/> is.</summary>
    public float Project(Vector3 p, out float offLane)
    {
        float best = float.PositiveInfinity, at = 0f;
        for (int i = 1; i < _points.Length; i++)
        {
            var a = _points[i - 1];
            var ab = _points[i] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best) { best = d; at = _along[i - 1] + t * (_along[i] - _along[i - 1]); }
        }
        offLane = MathF.Sqrt(best);
        return at;
    }

    public override string ToString() => $"lane {id} ({turn}, {length:0.#} m)";
}
