namespace Kerbside.Engine;

/// <summary>
/// The device's calendar: the one place the game reads the wall clock (the daily reward counts local
/// days). Frame timing never comes from here. Tests set <see cref="source"/> to a clock of their own; an
/// engine reset puts the device's clock back.
/// </summary>
public static class LocalClock
{
    static readonly Func<DateTime> DeviceClock = () => DateTime.Now;

    /// <summary>Where the local date and time come from.</summary>
    public static Func<DateTime> source { get; set; } = DeviceClock;

    public static DateTime now => source();

    /// <summary>Today's date in the player's time zone.</summary>
    public static DateOnly today => DateOnly.FromDateTime(source());

    internal static void Reset() => source = DeviceClock;
}
