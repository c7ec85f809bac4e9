namespace Kerbside.Mission;

public enum LevelKind { Bus, FirstAircraft, SecondAircraft }

/// <summary>Which vehicle a level uses and whether it is a night (light-bound) level.</summary>
public static class LevelKinds
{
    const int FirstAircraftMask = 0x4104;  // levels 2, 8, 14
    const int SecondAircraftMask = 0x820;  // levels 5, 11
    const int LightMask = 0x9248;          // levels 3, 6, 9, 12, 15 (and level 1)

    static bool Bit(int mask, int level) => level is >= 0 and < 31 && (mask >> level & 1) == 1;

    /// <summary>Every value outside the aircraft masks, including out-of-range ones, is a bus level.</summary>
    public static LevelKind Of(int level) =>
        Bit(FirstAircraftMask, level) ? LevelKind.FirstAircraft :
        Bit(SecondAircraftMask, level) ? LevelKind.SecondAircraft : LevelKind.Bus;

    public static bool IsLightBound(int level) => level == 1 || Bit(LightMask, level);
}
