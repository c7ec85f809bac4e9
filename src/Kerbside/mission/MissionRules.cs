namespace Kerbside.Mission;

/// <summary>The numbers the mission's rules are made of, each where a designer can find it.</summary>
public static class MissionRules
{
    /// <summary>Seconds left at which the clock turns red, pulses and the warning sound starts.</summary>
    public const float WarningSeconds = 11f;

    /// <summary>Seconds credited to passengers who board with more mission time than this left (and
    /// after a "more time" video).</summary>
    public const float PassengerTimeCap = 120f;

    /// <summary>Seconds of real time between hitting an obstacle (or crashing an aircraft) and the failure.</summary>
    public const float CrashFailDelay = 2f;

    /// <summary>Seconds of unpaused real time the "TIME UP" card shows in the level before the result opens.</summary>
    public const float TimeUpSeconds = 1.8f;

    /// <summary>Seconds of real time between running a passenger over and the failure.</summary>
    public const float PassengerHitFailDelay = 3f;

    /// <summary>Time scale of the slow motion after a passenger is hit.</summary>
    public const float PassengerHitTimeScale = 0.15f;

    /// <summary>Time scale while the pause menu is open: nearly stopped, so tweens and sounds settle.</summary>
    public const float PausedTimeScale = 0.001f;

    /// <summary>The consolation amount of a failed level: a whole number in [min, max).</summary>
    public const int ConsolationMin = 150, ConsolationMax = 250;

    /// <summary>
    /// Which earning table and random time amount (upper bound exclusive) a completion with
    /// <paramref name="secondsLeft"/> whole seconds left gets: the high table from 31 s, the middle one
    /// from 21 to 29 s, the low one from 11 to 19 s, and the low table with a smaller amount at exactly
    /// 30 s, 20 s and 10 s or less.
    /// </summary>
    /// <summary>
    /// What a drop-off pays for the passengers' seconds left: 250 from 60 to under 80, 200 from 40, 150 from
    /// 20; 100 for anything else — under 20, and 80 or more as well.
    /// </summary>
    public static int DropOffPay(float passengerTime) => passengerTime switch
    {
        >= 60f and < 80f => 250,
        >= 40f and < 60f => 200,
        >= 20f and < 40f => 150,
        _ => 100,
    };

    /// <summary>Seconds after which the boarding's second panel takes over: short for the small buses.</summary>
    public static float BoardingSeconds(int vehicle) => vehicle is 1 or 5 or 6 ? 8f : 12f;

    public static (EarningTable table, int min, int maxExclusive) CompletionBand(int secondsLeft) => secondsLeft switch
    {
        >= 31 => (EarningTable.High, 250, 500),
        >= 21 and <= 29 => (EarningTable.Middle, 150, 400),
        >= 11 and <= 19 => (EarningTable.Low, 150, 400),
        _ => (EarningTable.Low, 100, 250),
    };
}

/// <summary>The base earning tables of a completed level: <c>hte</c>, <c>mte</c> and <c>lte</c>.</summary>
public enum EarningTable { High, Middle, Low }
