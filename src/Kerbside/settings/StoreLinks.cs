namespace Kerbside.Settings;

/// <summary>
/// The addresses the settings screens open: this game's store page, the developer's other games and the
/// privacy policy. Kept in one place so they can come from the game's settings document.
/// </summary>
public static class StoreLinks
{
    /// <summary>The store's app-details address; the game's own identifier follows it.</summary>
    public const string AppDetails = "https://kerbside.games/app/";
    public const string OtherApps = "https://kerbside.games/apps";
    public const string PrivacyPolicy = "https://kerbside.games/privacy";

    public static string ThisApp => AppDetails + Application.identifier;
}
