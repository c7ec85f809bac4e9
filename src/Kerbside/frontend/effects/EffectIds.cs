namespace Kerbside.Frontend;

/// <summary>Tween ids for the pulse effects: one counter, far from the small numbers scripts pick by hand,
/// so killing one effect's tween never stops another's.</summary>
internal static class EffectIds
{
    static int _next = 1_000_000;
    public static int Next() => Interlocked.Increment(ref _next);
}
