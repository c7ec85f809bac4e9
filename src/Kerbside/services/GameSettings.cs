namespace Kerbside.Services;

/// <summary>
/// The game's settings document: addresses, ad and games-service identifiers, and the house ad
/// networks' switches. content/settings.json ships every value; a settings.json in the data folder
/// overrides any of them key by key (unknown keys and values of the wrong kind are skipped with one
/// console line each). Each property below is one key of the file, under the same name. Read them
/// through <see cref="Current"/>, loaded on first use.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    // ---- addresses -----------------------------------------------------------------------------

    /// <summary>This game's own store page (rate us, the rating prompt).</summary>
    public string storePageUrl { get; set; } = "";
    /// <summary>The store page listing the developer's other games ("more games").</summary>
    public string otherAppsUrl { get; set; } = "";
    /// <summary>The privacy-policy document.</summary>
    public string privacyPolicyUrl { get; set; } = "";
    /// <summary>The store page of any app by its identifier: "{id}" is replaced (cross-promotion).</summary>
    public string storePageFormat { get; set; } = "";
    /// <summary>Where the remote settings ("AdsSequence", "AdsAmount") are fetched from; empty: not fetched.</summary>
    public string remoteSettingsUrl { get; set; } = "";
    /// <summary>The in-menu cross-promotion descriptor; empty: none.</summary>
    public string selfCrossPromoUrl { get; set; } = "";
    /// <summary>The full-screen cross-promotion descriptor; empty: none.</summary>
    public string fullscreenCrossPromoUrl { get; set; } = "";

    // ---- ad identifiers ------------------------------------------------------------------------

    public string network0AppId { get; set; } = "";
    public string network0BannerId { get; set; } = "";
    public string network0InterstitialId { get; set; } = "";
    public string network0RewardedVideoId { get; set; } = "";
    /// <summary>Network 1's SDK key (not one of the ad identifiers: the network reads it itself).</summary>
    public string network1SdkKey { get; set; } = "";
    /// <summary>Network 2's game id; empty: network 2 does not start.</summary>
    public string network2GameId { get; set; } = "";
    public string network3AppKey { get; set; } = "";

    // ---- house ad networks ---------------------------------------------------------------------

    /// <summary>The four networks run as the game's own house ads on this machine, and the ad placements
    /// work as on a phone. Off: placements and rewarded videos do nothing on the desktop.</summary>
    public bool houseAds { get; set; } = true;
    /// <summary>Whether each network has an ad of each kind to give (false plays "no ad").</summary>
    public bool network0Interstitial { get; set; } = true;
    public bool network0RewardedVideo { get; set; } = true;
    public bool network0Banner { get; set; } = true;
    public bool network1Interstitial { get; set; } = true;
    public bool network1RewardedVideo { get; set; } = true;
    public bool network1Banner { get; set; } = true;
    /// <summary>Network 2's zone "video".</summary>
    public bool network2Interstitial { get; set; } = true;
    /// <summary>Network 2's zone "rewardedVideo".</summary>
    public bool network2RewardedVideo { get; set; } = true;
    public bool network3Interstitial { get; set; } = true;
    public bool network3RewardedVideo { get; set; } = true;
    /// <summary>Seconds a house rewarded video runs before it pays.</summary>
    public float rewardedVideoSeconds { get; set; } = 5f;
    /// <summary>Seconds a house interstitial stays up before it can be closed.</summary>
    public float interstitialCloseSeconds { get; set; } = 2f;
    /// <summary>The ad sequencer's log lines (counters, network answers) go to the console too.</summary>
    public bool adsDebug { get; set; }

    // ---- other services ------------------------------------------------------------------------

    /// <summary>Whether the local reminder notifications are scheduled at all.</summary>
    public bool sendNotifications { get; set; } = true;
    /// <summary>Allows the video cross-promotion presentation.</summary>
    public bool videoCrossPromotion { get; set; }
    /// <summary>Allows the full-screen cross-promotion window.</summary>
    public bool fullscreenCrossPromotion { get; set; }
    /// <summary>The cross-promotion's extra console lines (data path, download steps).</summary>
    public bool crossPromoLog { get; set; }
    /// <summary>Seconds a cross-promotion download (the list or one picture) may take.</summary>
    public float crossPromoTimeoutSeconds { get; set; } = 10f;
    /// <summary>The largest cross-promotion list taken, in bytes.</summary>
    public int crossPromoMaxListBytes { get; set; } = 64 * 1024;
    /// <summary>The largest promoted app's picture taken, in bytes.</summary>
    public int crossPromoMaxPictureBytes { get; set; } = 2 * 1024 * 1024;
    /// <summary>The largest picture decoded, in pixels (width times height). Decoding holds up the frame it
    /// happens in (about 30 ms at this size), and no window shows a picture larger than about 1000 pixels.</summary>
    public int crossPromoMaxPicturePixels { get; set; } = 1024 * 1024;
    /// <summary>Whether signing in to the games service works (false plays a refused sign-in).</summary>
    public bool gamesSignIn { get; set; } = true;
    /// <summary>The player's name on the leaderboards; empty: the name of the computer's user account.</summary>
    public string gamesPlayerName { get; set; } = "";

    // ---- games-service identifiers (leaderboards and achievements) ------------------------------

    public string leaderboard_total__goal { get; set; } = "";
    public string leaderboard_total_matches_won { get; set; } = "";
    public string achievement_first_match_won { get; set; } = "";
    public string achievement_won_10_matches { get; set; } = "";
    public string achievement_play_10_matches { get; set; } = "";
    public string achievement_won_50_matches { get; set; } = "";
    public string achievement_play_50_matches { get; set; } = "";

    // ---- loading -------------------------------------------------------------------------------

    static GameSettings? _current;

    /// <summary>The settings in use: loaded from the game's content and the data folder on first use. Tests may set their own.</summary>
    public static GameSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Forgets the loaded settings; the next read of <see cref="Current"/> loads them again.</summary>
    public static void Reload() => _current = null;

    /// <summary>The shipped document under the game's content folder, with the data folder's file over it.</summary>
    public static GameSettings Load() => Load(Path.Combine(Application.dataPath, "content"), Application.persistentDataPath);

    public static GameSettings Load(string contentFolder, string dataFolder) =>
        SettingsDocument.Load<GameSettings>(Path.Combine(contentFolder, FileName), Path.Combine(dataFolder, FileName));

    /// <summary>An app's store page by its identifier, from <see cref="storePageFormat"/>.</summary>
    public string StorePage(string appId) => storePageFormat.Replace("{id}", Uri.EscapeDataString(appId ?? ""), StringComparison.Ordinal);
}
