namespace Kerbside.Mission;

/// <summary>
/// What a new player starts with: level 1 unlocked and chosen, the first bus owned and chosen. Run at every
/// start, it writes a key only when the store does not hold it yet, so the progress of earlier runs (an
/// unlocked level 9, the bus last chosen) survives.
/// </summary>
/// <remarks>
/// These stand in for the screens that own the keys: the level selection writes "Level" and a fresh
/// "UnlockedLevel", the garage "Vehicle" and "Vehicle1". Once both screens are on the way into a level,
/// this step only spares a level started straight from the command line an empty store.
/// </remarks>
public static class FirstRun
{
    public static void WriteDefaults()
    {
        SetIfAbsent(PrefKeys.UnlockedLevel, 1);
        SetIfAbsent(PrefKeys.Level, 1);
        SetIfAbsent(PrefKeys.Vehicle, 1);
        SetIfAbsent(PrefKeys.OwnedVehicle(1), 1);
    }

    static void SetIfAbsent(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }
}
