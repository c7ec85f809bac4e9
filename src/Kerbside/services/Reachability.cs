namespace Kerbside.Services;

/// <summary>
/// Whether the internet looks reachable, as the video offers ask before they request anything. One
/// place to ask, so a test can stand in for the machine's network.
/// </summary>
public static class Reachability
{
    static readonly Func<bool> Machine = () => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The check in use; null puts the machine's own back.</summary>
    public static Func<bool>? check { get; set; }

    public static bool online => (check ?? Machine)();
}
