using Jitter2.LinearMath;

namespace Kerbside.Engine;

/// <summary>
/// Every static shape (solid or trigger) on squares of ground, for the world's rays and box questions. The
/// solver's tree holds the same shapes for its own use, but a short ray or a small box in the middle of the
/// city walked some forty of its nodes (the ground slabs are huge leaves high in it) where a look at one or
/// two squares does. Small shapes sit on 16 m squares, larger ones on 128 m squares, and the few that would
/// cover more than a 1 km block of those (the ground slabs) on a short list that every question reads.
/// A shape is found once per question (its own stamp), and only when its bounds overlap the question's.
/// </summary>
internal sealed class StaticGrid
{
    const float FineSize = 16f, CoarseSize = 128f;
    /// <summary>Squares a shape may cover on a level before it goes to the next one up.</summary>
    const int MostCells = 64;

    sealed class Level(float size)
    {
        public readonly float size = size;
        public readonly Dictionary<long, List<ColliderShape>> cells = new();
        public int Cell(float v) => (int)MathF.Floor(v / size);
    }

    readonly Level _fine = new(FineSize), _coarse = new(CoarseSize);
    readonly List<ColliderShape> _big = new();
    // Where each shape was listed: level (0 fine, 1 coarse, 2 the short list) and its squares.
    readonly Dictionary<ColliderShape, (int level, int x0, int z0, int x1, int z1)> _placed = new();
    int _stamp;

    public int count => _placed.Count;

    static long Key(int x, int z) => (long)x << 32 | (uint)z;

    public void Add(ColliderShape s)
    {
        if (_placed.ContainsKey(s)) Remove(s);
        var b = s.WorldBoundingBox;
        for (int level = 0; level < 2; level++)
        {
            var l = level == 0 ? _fine : _coarse;
            int x0 = l.Cell(b.Min.X), z0 = l.Cell(b.Min.Z), x1 = l.Cell(b.Max.X), z1 = l.Cell(b.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCells) continue;
            _placed[s] = (level, x0, z0, x1, z1);
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!l.cells.TryGetValue(k, out var list)) l.cells[k] = list = new List<ColliderShape>(4);
                list.Add(s);
            }
            return;
        }
        _placed[s] = (2, 0, 0, 0, 0);
        _big.Add(s);
    }

    public void Remove(ColliderShape s)
    {
        if (!_placed.Remove(s, out var r)) return;
        if (r.level == 2) { _big.Remove(s); return; }
        var l = r.level == 0 ? _fine : _coarse;
        for (int x = r.x0; x <= r.x1; x++)
        for (int z = r.z0; z <= r.z1; z++)
            if (l.cells.TryGetValue(Key(x, z), out var list)) list.Remove(s);
    }

    public void Clear()
    {
        _fine.cells.Clear();
        _coarse.cells.Clear();
        _big.Clear();
        _placed.Clear();
    }

    /// <summary>Squares a question over <paramref name="box"/> would read on the fine level: a caller with a long
    /// slanted ray asks the tree instead.</summary>
    public static long FineCellsOver(in JBoundingBox box)
    {
        long w = (long)MathF.Floor(box.Max.X / FineSize) - (long)MathF.Floor(box.Min.X / FineSize) + 1;
        long d = (long)MathF.Floor(box.Max.Z / FineSize) - (long)MathF.Floor(box.Min.Z / FineSize) + 1;
        return w * d;
    }

    /// <summary>Calls <paramref name="visit"/> with each static shape whose bounds overlap <paramref name="box"/>, once
    /// each, until it returns false; false if it was stopped.</summary>
    public bool Visit<T>(in JBoundingBox box, ref T visit) where T : struct, IShapeVisitor
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _big.Count; i++)
            if (!Offer(_big[i], in box, stamp, ref visit)) return false;
        return Visit(_fine, in box, stamp, ref visit) && Visit(_coarse, in box, stamp, ref visit);
    }

    static bool Visit<T>(Level l, in JBoundingBox box, int stamp, ref T visit) where T : struct, IShapeVisitor
    {
        if (l.cells.Count == 0) return true;
        int x0 = l.Cell(box.Min.X), x1 = l.Cell(box.Max.X), z0 = l.Cell(box.Min.Z), z1 = l.Cell(box.Max.Z);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!l.cells.TryGetValue(Key(x, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++)
                if (!Offer(list[i], in box, stamp, ref visit)) return false;
        }
        return true;
    }

    static bool Offer<T>(ColliderShape s, in JBoundingBox box, int stamp, ref T visit) where T : struct, IShapeVisitor
    {
        if (s.seenStatic == stamp) return true;
        s.seenStatic = stamp;
        return JBoundingBox.Disjoint(s.WorldBoundingBox, box) || visit.Visit(s);
    }
}

/// <summary>What a grid question does with each shape it finds; false stops the question.</summary>
internal interface IShapeVisitor
{
    bool Visit(ColliderShape s);
}
