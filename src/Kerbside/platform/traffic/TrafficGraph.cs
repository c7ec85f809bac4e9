namespace Kerbside.Engine;

/// <summary>
/// The lanes traffic drives on. Build it with street lanes and junctions, join the lanes across the
/// junctions with <see cref="Connect"/>, then call <see cref="Finish"/>, which works out which ways
/// across each junction cross each other.
/// </summary>
public sealed class TrafficGraph
{
    /// <summary>Connector centre lines closer than this somewhere count as crossing: two car widths and a margin.</summary>
    public const float ConflictDistance = 2.9f;

    readonly List<TrafficLane> _lanes = new(), _streets = new();
    readonly List<TrafficJunction> _junctions = new();

    public IReadOnlyList<TrafficLane> lanes => _lanes;
    public IReadOnlyList<TrafficLane> streetLanes => _streets;
    public IReadOnlyList<TrafficJunction> junctions => _junctions;
    // The lists themselves, for checks made every step: walking them through the interface costs a call per item.
    internal List<TrafficLane> streetList => _streets;
    internal List<TrafficJunction> junctionList => _junctions;
    public bool finished { get; private set; }

    public TrafficJunction AddJunction(Vector3 position)
    {
        var j = new TrafficJunction(position);
        _junctions.Add(j);
        return j;
    }

    /// <summary>A street lane, driven from the first point to the last.</summary>
    public TrafficLane AddLane(IReadOnlyList<Vector3> points) => Add(new TrafficLane(points, TrafficTurn.None), _streets);

    public TrafficLane AddLane(Vector3 from, Vector3 to) => AddLane(new[] { from, to });

    /// <summary>A way across <paramref name="junction"/> from the end of one street lane to the start of another:
    /// a straight line or a smooth curve that leaves and arrives straight on.</summary>
    public TrafficLane Connect(TrafficLane from, TrafficLane to, TrafficTurn turn, TrafficJunction junction)
    {
        if (from.isConnector || to.isConnector) throw new ArgumentException("Connectors join street lanes.");
        var c = Add(new TrafficLane(Curve(from.end, from.endDirection, to.start, to.startDirection), turn == TrafficTurn.None ? TrafficTurn.Straight : turn), null);
        c.junction = junction;
        junction.connectors.Add(c);
        from.junction = junction;
        from.phase = TrafficJunction.PhaseOf(from.endDirection);
        from.next.Add(c); c.prev.Add(from);
        c.next.Add(to); to.prev.Add(c);
        return c;
    }

    TrafficLane Add(TrafficLane lane, List<TrafficLane>? kind)
    {
        if (finished) throw new InvalidOperationException("The graph is finished.");
        lane.id = _lanes.Count;
        _lanes.Add(lane);
        kind?.Add(lane);
        return lane;
    }

    static Vector3[] Curve(Vector3 a, Vector3 da, Vector3 b, Vector3 db)
    {
        float chord = Vector3.Distance(a, b);
        if (Vector3.Dot(da, db) > 0.999f && Vector3.Dot(Vector3.Normalize(b - a), da) > 0.999f) return new[] { a, b };
        // Handles of 0.39 of the chord make a quarter turn all but a circular arc.
        var p1 = a + da * (0.39f * chord);
        var p2 = b - db * (0.39f * chord);
        const int n = 16;
        var pts = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1f - t;
            pts[i] = u * u * u * a + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * b;
        }
        return pts;
    }

    /// <summary>Takes every car off the lanes and frees every claim on a way across: a graph kept for the next level starts empty.</summary>
    public void ClearTraffic()
    {
        foreach (var l in _lanes)
        {
            l.cars.Clear();
            l.occupants = 0;
        }
    }

    /// <summary>Marks lights and the connectors that cross: after this the graph is read-only.</summary>
    public void Finish()
    {
        if (finished) return;
        foreach (var j in _junctions)
        {
            var arms = new HashSet<(int, int)>();
            foreach (var c in j.connectors)
            {
                arms.Add(Arm(c.start - j.position));
                arms.Add(Arm(c.end - j.position));
            }
            j.hasLights = arms.Count >= 3;

            var samples = j.connectors.Select(Sample).ToArray();
            var conflicts = j.connectors.Select(_ => new List<TrafficLane>()).ToArray();
            for (int a = 0; a < j.connectors.Count; a++)
            for (int b = a + 1; b < j.connectors.Count; b++)
            {
                var ca = j.connectors[a]; var cb = j.connectors[b];
                if (ca.prev[0] == cb.prev[0]) continue; // one after the other: car following keeps them apart
                if (ca.next[0] == cb.next[0] || Near(samples[a], samples[b]))
                {
                    conflicts[a].Add(cb);
                    conflicts[b].Add(ca);
                }
            }
            for (int a = 0; a < j.connectors.Count; a++)
            {
                var c = j.connectors[a];
                c.conflicts = conflicts[a].ToArray();
                // A left turn gives way to oncoming traffic that has the same green.
                c.yieldTo = c.turn != TrafficTurn.Left ? Array.Empty<TrafficLane>()
                    : conflicts[a].Where(o => o.turn != TrafficTurn.Left && o.prev[0].phase == c.prev[0].phase).ToArray();
            }
        }
        BuildCells();
        finished = true;
    }

    static (int, int) Arm(Vector3 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Z) ? (Math.Sign(d.X), 0) : (0, Math.Sign(d.Z));

    static Vector3[] Sample(TrafficLane lane)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(lane.length / 0.75f));
        var s = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) s[i] = lane.PointAt(lane.length * i / n);
        return s;
    }

    static bool Near(Vector3[] a, Vector3[] b)
    {
        const float d2 = ConflictDistance * ConflictDistance;
        foreach (var p in a) foreach (var q in b) if (Vector3.DistanceSquared(p, q) < d2) return true;
        return false;
    }

    /// <summary>The street lane nearest to a point, and the distance along it.</summary>
    public TrafficLane? NearestStreetLane(Vector3 p, out float distance) => NearestStreetLane(p, out distance, out _);

    /// <summary>The street lane nearest to a point, the distance along it and how far the point is off it.</summary>
    public TrafficLane? NearestStreetLane(Vector3 p, out float distance, out float offLane)
    {
        // The drivers ask this every step from on the streets: the lanes passing near the point's cell
        // answer it alone whenever the nearest of them lies within the reach they were gathered for,
        // since any nearer lane would be among them. The same lane, in the same order, as a full search.
        if (_cells != null && _cells.TryGetValue(CellOf(p.X, p.Z), out var near))
        {
            var found = Nearest(near, p, out distance, out offLane);
            if (offLane < CellReach) return found;
        }
        return Nearest(_streets, p, out distance, out offLane);
    }

    static TrafficLane? Nearest(IReadOnlyList<TrafficLane> lanes, Vector3 p, out float distance, out float offLane)
    {
        TrafficLane? best = null; offLane = float.PositiveInfinity; distance = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            float s = l.Project(p, out float off);
            if (off < offLane) { offLane = off; best = l; distance = s; }
        }
        return best;
    }

    /// <summary>Side of a square of ground, metres, and how far round it a lane may pass to be listed for it.</summary>
    const float CellSize = 16f, CellReach = 8f;

    /// <summary>For each square of ground, the street lanes passing within <see cref="CellReach"/> of it, in lane order.</summary>
    Dictionary<long, TrafficLane[]>? _cells;

    static long CellOf(float x, float z) =>
        (long)(int)MathF.Floor(x / CellSize) << 32 | (uint)(int)MathF.Floor(z / CellSize);

    void BuildCells()
    {
        var lists = new Dictionary<long, List<TrafficLane>>();
        foreach (var lane in _streets)
        {
            var pts = lane.points;
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1]; var b = pts[i];
                int x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - CellReach) / CellSize), x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + CellReach) / CellSize);
                int z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - CellReach) / CellSize), z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) + CellReach) / CellSize);
                for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = (long)x << 32 | (uint)z;
                    if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<TrafficLane>();
                    if (list.Count == 0 || list[^1] != lane) list.Add(lane);
                }
            }
        }
        _cells = lists.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
    }
}
