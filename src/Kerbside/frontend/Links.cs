namespace Kerbside.Frontend;

/// <summary>
/// The addresses the menus open: this game's store page, the developer's other games and the privacy
/// policy. They are settings of the game, kept here in one place until the game's settings document
/// carries them; every menu reads them from here.
/// </summary>
public static class Links
{
    /// <summary>The store-page form; "{id}" becomes the app's identifier.</summary>
    public const string StorePageFormat = "https://kerbside.games/app/{id}";
    public const string OtherApps = "https://kerbside.games/apps";
    public const string PrivacyPolicy = "https://kerbside.games/privacy";

    /// <summary>This game's own page, built from its identifier as the store's links are.</summary>
    public static string StorePage => StorePageFormat.Replace("{id}", Uri.EscapeDataString(Application.identifier));
}
