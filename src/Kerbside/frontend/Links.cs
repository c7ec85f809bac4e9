namespace Kerbside.Frontend;

/// <summary>
/// The addresses the menus open, read from the game's settings document: this game's store page (built
/// from its identifier, as the store's links are), the developer's other games and the privacy policy.
/// </summary>
public static class Links
{
    public static string StorePage => GameSettings.Current.StorePage(Application.identifier);
    public static string OtherApps => GameSettings.Current.otherAppsUrl;
    public static string PrivacyPolicy => GameSettings.Current.privacyPolicyUrl;
}
