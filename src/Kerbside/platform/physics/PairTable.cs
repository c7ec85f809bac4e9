using System.Linq.Expressions;
using System.Reflection;
using Jitter2.Collision;

namespace Kerbside.Engine;

/// <summary>
/// Keeps the solver's table of candidate pairs sized to what it holds. The library never lets that
/// table fall below 16,384 slots and walks every slot on every step, although a level holds a few
/// hundred pairs: at 50 steps a second that walk alone was the largest single cost of a headless level.
/// The table works at any power-of-two size and grows back by itself when it fills, so we rehash it
/// down through its own (non-public) resize whenever it is larger than the most pairs it has held need. If a later
/// version of the library lacks that member, nothing is changed and the step is simply slower.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Never smaller than this: a table this size is walked in about two microseconds, and it holds
    /// the pairs of a busy junction in any level seen so far without growing mid-level.</summary>
    public const int FloorSlots = 2048;

    /// <summary>Slots per pair after a fit: the library grows the table (to its 16,384 slots again) once
    /// pairs pass half of it, so a quarter more than that leaves room.</summary>
    const float SlotsPerPair = 2.5f;

    static readonly Action<DynamicTree, int>? Resize = MakeResize();

    readonly DynamicTree _tree;

    public PairTable(DynamicTree tree) => _tree = tree;

    /// <summary>Whether this library version lets the table be fitted at all.</summary>
    public static bool Supported => Resize != null;

    /// <summary>The most pairs the table has held: it is fitted to these, not to the pairs of the moment, so a
    /// bus driving from a quiet street into a busy junction and back does not grow and shrink it (each
    /// of which allocates a new table).</summary>
    public int peak { get; private set; }

    /// <summary>The slot count a table that has held up to <paramref name="pairs"/> pairs is fitted to.</summary>
    public static int FittedSize(int pairs)
    {
        double want = Math.Max(FloorSlots, Math.Ceiling(pairs * (double)SlotsPerPair));
        int size = FloorSlots;
        while (size < want && size < 1 << 30) size <<= 1;
        return size;
    }

    /// <summary>Shrinks the table when it is larger than its fitted size; allocates only then, which is rare.</summary>
    public void Fit()
    {
        if (Resize == null) return;
        var (size, count) = _tree.HashSetInfo;
        if (count > peak) peak = count;
        int fitted = FittedSize(peak);
        if (size <= fitted) return;
        try { Resize(_tree, fitted); }
        catch (Exception) { /* left as it was: a larger table is only slower */ }
    }

    static Action<DynamicTree, int>? MakeResize()
    {
        try
        {
            const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var field = typeof(DynamicTree).GetField("potentialPairs", Any);
            var resize = field?.FieldType.GetMethod("Resize", Any, [typeof(int)]);
            if (field == null || resize == null || resize.ReturnType != typeof(void)) return null;
            var tree = Expression.Parameter(typeof(DynamicTree), "tree");
            var size = Expression.Parameter(typeof(int), "size");
            var call = Expression.Call(Expression.Field(tree, field), resize, size);
            return Expression.Lambda<Action<DynamicTree, int>>(call, tree, size).Compile();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
