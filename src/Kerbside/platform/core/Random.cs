namespace Kerbside.Engine;

/// <summary>
/// The one random source of the game. Seeded, so the same inputs give the same run.
/// </summary>
public static class Random
{
    static System.Random _rng = new(1);

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Whole number in [min, max). Returns min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    public static float value => (float)_rng.NextDouble();
}
