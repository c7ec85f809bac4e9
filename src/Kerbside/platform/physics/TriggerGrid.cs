using Jitter2.LinearMath;

namespace Kerbside.Engine;

/// <summary>
/// The standing triggers (stops, zones, beacons, passengers waiting) on squares of ground. After each
/// step every body asks which standing triggers it may be inside; asking the solver's tree meant walking
/// past the city's two thousand solid boxes for a few hundred triggers. A trigger is listed on every
/// square its bounds cover and found once per question, when its bounds overlap the question's.
/// </summary>
internal sealed class TriggerGrid
{
    /// <summary>Side of a square, metres: a bus covers one to four of them.</summary>
    const float CellSize = 16f;

    readonly Dictionary<long, List<ColliderShape>> _cells = new();
    readonly Dictionary<ColliderShape, (int x0, int z0, int x1, int z1)> _placed = new();
    int _stamp;

    public int count => _placed.Count;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => (long)x << 32 | (uint)z;

    public void Add(ColliderShape s)
    {
        if (_placed.ContainsKey(s)) Remove(s);
        var b = s.WorldBoundingBox;
        var r = (Cell(b.Min.X), Cell(b.Min.Z), Cell(b.Max.X), Cell(b.Max.Z));
        _placed[s] = r;
        for (int x = r.Item1; x <= r.Item3; x++)
        for (int z = r.Item2; z <= r.Item4; z++)
        {
            long k = Key(x, z);
            if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<ColliderShape>(4);
            list.Add(s);
        }
    }

    public void Remove(ColliderShape s)
    {
        if (!_placed.Remove(s, out var r)) return;
        for (int x = r.x0; x <= r.x1; x++)
        for (int z = r.z0; z <= r.z1; z++)
            if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(s);
    }

    public void Clear()
    {
        _cells.Clear();
        _placed.Clear();
    }

    /// <summary>Standing triggers whose bounds overlap <paramref name="box"/>, each once, into <paramref name="found"/>.</summary>
    public void Query(in JBoundingBox box, List<ColliderShape> found)
    {
        if (_placed.Count == 0) return;
        int stamp = ++_stamp;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.seen == stamp) continue;
                s.seen = stamp;
                if (!JBoundingBox.Disjoint(s.WorldBoundingBox, box)) found.Add(s);
            }
        }
    }
}
