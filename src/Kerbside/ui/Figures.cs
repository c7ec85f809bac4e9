namespace Kerbside.UI;

/// <summary>
/// Stored numbers as the screens show them. The store keeps whatever was written (a damaged or edited
/// store can hold a negative balance or a count of seconds no mission has); a screen shows the nearest
/// value it can honestly fit, and the stored one stays as it is.
/// </summary>
public static class Figures
{
    /// <summary>The most cash a coin box shows: seven digits fill it.</summary>
    public const int MaxCash = 9_999_999;

    public static int Cash(int stored) => Math.Clamp(stored, 0, MaxCash);

    /// <summary>A stored balance as a coin box writes it.</summary>
    public static string CashLabel(int stored) => Cash(stored).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seconds of a mission: never below 0, never more than the longest mission lasts.</summary>
    public static int Seconds(int stored) => Math.Clamp(stored, 0, GameContent.MaxMissionTime);
}
