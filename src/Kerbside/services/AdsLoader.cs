using System.Globalization;

namespace Kerbside.Services;

/// <summary>
/// The ad sequencer: which of the four ad networks is asked for an ad at each of the eight placements,
/// the banner, and the one way every rewarded video of the game is asked for (<see cref="FreeCash"/>).
/// Each placement walks its own order of four networks, starting where its counter says, and stops at
/// the first network that shows an ad; the orders come from the remote setting "AdsSequence". It also
/// keeps the game-time clock of the analytics events. One per run, on the long-lived services object.
/// </summary>
public class AdsLoader : Behaviour
{
    public UAnalytical? Analyticals;
    /// <summary>The seven texts of the reminder notifications.</summary>
    public string[] NotificationStrings = new string[7];
    /// <summary>The sequencer's <see cref="Log"/> lines go to the console.</summary>
    public bool DebugPackage;
    public bool SendNotifications;
    public bool EnableVideoCrossPromotion;
    public bool EnableFullscreenCrossPromotion;

    static AdsLoader? _instance;

    /// <summary>The live sequencer; asking for it before the boot made one makes the services object.</summary>
    public static AdsLoader instance
    {
        get
        {
            if (_instance is { destroyed: false }) return _instance;
            return ServicesRoot.Ensure().GetComponent<AdsLoader>()!;
        }
    }

    public IVideoCrossPromotion? videoCrossPromotionHandler;
    public IFullscreenCrossPromotion? fullscreenCrossPromotion;

    public const string DefaultAdsSequenceTemplete = "0,1,2,3,0,2,1,3,1,2,0,3,0,1,2,3,1,2,0,3,2,0,1,3,0,2,1,3,0,1,2,3";
    public string RemoteSettingSequence = "";
    public int[] intSequence = Array.Empty<int>();
    public string[] splitstr = Array.Empty<string>();

    public int[] MainMenuSequence = new int[4];
    public int[] PauseMenuSequence = new int[4];
    public int[] PauseRestartSequence = new int[4];
    public int[] PauseHomeSequence = new int[4];
    public int[] GameOverHomeSequence = new int[4];
    public int[] GameOverNextSequence = new int[4];
    public int[] GameOverRestartSequence = new int[4];
    public int[] FreeCashSequence = new int[4];

    public int MainMenu_Ads_Counter, PauseMenuAds_Counter, Pause_RestartAds_Counter, Pause_HomeAds_Counter,
        GameOver_HomeAds_Counter, GameOver_NextAds_Counter, GameOver_RestartAds_Counter, FreeCash_Counter;

    /// <summary>Game seconds since the sequencer was made (it follows the time scale).</summary>
    public float TotalGamePlayTime;

    /// <summary>The four networks by code, 0 to 3; set before the sequencer starts, or the house networks are made.</summary>
    public IAdNetwork?[]? networks;

    public const string AdsSequenceKey = "AdsSequence", AdsAmountKey = "AdsAmount";

    bool _started;

    /// <summary>Placements ask for ads only on a device: a phone, or this machine while the house networks are on.</summary>
    public static bool isDevicePlatform => Application.isMobilePlatform || GameSettings.Current.houseAds;

    protected override void Awake()
    {
        if (_instance is { destroyed: false } && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (_started || _instance != this) return;
        _started = true;
        Screen.sleepTimeout = Screen.NeverSleep;
        FindVideoCrossPromoObject();
        FindFullscreenCrosspromo();
        StartNetworks();
        ParseSequences();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void LateUpdate() => TotalGamePlayTime += Time.deltaTime;

    void StartNetworks()
    {
        if (networks == null)
        {
            if (!GameSettings.Current.houseAds && !Application.isMobilePlatform) { networks = new IAdNetwork?[4]; return; }
            networks = new IAdNetwork?[] { new Network0Ads(), new Network1Ads(), new Network2Ads(), new Network3Ads() };
        }
        var ids = AdIds._instance ?? gameObject.GetComponent<AdIds>();
        if (ids == null)
        {
            ids = gameObject.AddComponent<AdIds>();
            ids.From(GameSettings.Current);
        }
        foreach (var n in networks)
        {
            try { n?.Initialize(ids); }
            catch (Exception e) { Debug.Log("Ad network failed to start: " + e.Message); }
        }
    }

    // ---- sequences -----------------------------------------------------------------------------

    int[][] Groups => new[] { MainMenuSequence, PauseMenuSequence, PauseRestartSequence, PauseHomeSequence,
        GameOverHomeSequence, GameOverNextSequence, GameOverRestartSequence, FreeCashSequence };

    static readonly string[] GroupLabels = { "MainMenuSequence: ", "PauseMenuSequence: ", "PauseRestartSequence: ", "PauseHomeSequence: ",
        "GameOverHomeSequence: ", "GameOverNextSequence: ", "GameOverRestartSequence: ", "FreeCashSequence: " };

    /// <summary>
    /// Splits "AdsSequence" at commas and deals the first 32 codes out, four to each placement in order.
    /// A piece that is not a whole number ends the deal there: the placements after it keep what they had.
    /// </summary>
    public void ParseSequences()
    {
        RemoteSettingSequence = RemoteSettings.GetString(AdsSequenceKey, DefaultAdsSequenceTemplete);
        splitstr = RemoteSettingSequence.Split(',');
        intSequence = new int[splitstr.Length];
        var groups = Groups;
        for (int i = 0; i < splitstr.Length; i++)
        {
            if (!int.TryParse(splitstr[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int code))
            {
                Debug.Log($"AdsSequence: piece {i + 1} (\"{splitstr[i]}\") is not a number; the placements from there keep their order.");
                return;
            }
            intSequence[i] = code;
            if (i < 32) groups[i / 4][i % 4] = code;
        }
        for (int g = 0; g < groups.Length; g++)
        {
            var line = new System.Text.StringBuilder(GroupLabels[g]);
            foreach (int code in groups[g]) line.Append(code.ToString(CultureInfo.InvariantCulture)).Append(' ');
            Debug.Log(line.ToString());
        }
    }

    // ---- placements ------------------------------------------------------------------------------

    public void MainMenu_Ads() => Placement(MainMenuSequence, "MainMenu_Ads");
    public void PauseMenuAds() => Placement(PauseMenuSequence, "PauseMenuAds");
    public void Pause_RestartAds() => Placement(PauseRestartSequence, "Pause_RestartAds");
    public void Pause_HomeAds() => Placement(PauseHomeSequence, "Pause_HomeAds");
    public void GameOver_HomeAds() => Placement(GameOverHomeSequence, "GameOver_HomeAds");
    public void GameOver_NextAds() => Placement(GameOverNextSequence, "GameOver_NextAds");
    public void GameOver_RestartAds() => Placement(GameOverRestartSequence, "GameOver_RestartAds");

    /// <summary>
    /// Asks for a rewarded video. The caller has already written what it wants for it (its reward-kind
    /// flag); this marks the request in the store and walks the free-cash order. When no network has a
    /// video the player is told, and the request stays on record for the next completed video.
    /// </summary>
    public void FreeCash()
    {
        try
        {
            Debug.Log("freecash");
            PlayerPrefs.SetString(PrefKeys.IsFreeCash, "Yes");
            PlayerPrefs.SetInt(PrefKeys.FreeCash, 1);
            RequestAdSequence(FreeCashSequence, "Rewarded");
        }
        catch (Exception e) { Debug.Log(e.Message); }
    }

    void Placement(int[] sequence, string type)
    {
        // A failure inside a request must not stop the button that asked (its scene change still happens).
        try { RequestAdSequence(sequence, type); }
        catch (Exception e) { Debug.Log(e.Message); }
    }

    public void RequestAdSequence(int[] adsequence, string type)
    {
        if (!isDevicePlatform) return;
        switch (type)
        {
            case "MainMenu_Ads": Log("MainMenu_Ads counter: " + MainMenu_Ads_Counter); RunIntertitialSequence(adsequence, MainMenu_Ads_Counter); Advance(ref MainMenu_Ads_Counter); break;
            case "PauseMenuAds": Log("PauseMenuAds counter: " + PauseMenuAds_Counter); RunIntertitialSequence(adsequence, PauseMenuAds_Counter); Advance(ref PauseMenuAds_Counter); break;
            case "Pause_RestartAds": Log("Pause_RestartAds counter: " + Pause_RestartAds_Counter); RunVideoAdSequence(adsequence, Pause_RestartAds_Counter); Advance(ref Pause_RestartAds_Counter); break;
            case "Pause_HomeAds": Log("Pause_HomeAds counter: " + Pause_HomeAds_Counter); RunIntertitialSequence(adsequence, Pause_HomeAds_Counter); Advance(ref Pause_HomeAds_Counter); break;
            case "GameOver_HomeAds": Log("GameOver_HomeAds counter: " + GameOver_HomeAds_Counter); RunIntertitialSequence(adsequence, GameOver_HomeAds_Counter); Advance(ref GameOver_HomeAds_Counter); break;
            case "GameOver_NextAds": Log("GameOver_NextAds counter: " + GameOver_NextAds_Counter); RunIntertitialSequence(adsequence, GameOver_NextAds_Counter); Advance(ref GameOver_NextAds_Counter); break;
            case "GameOver_RestartAds": Log("GameOver_RestartAds counter: " + GameOver_RestartAds_Counter); RunVideoAdSequence(adsequence, GameOver_RestartAds_Counter); Advance(ref GameOver_RestartAds_Counter); break;
            case "Rewarded":
                Log("Free Cash counter: " + FreeCash_Counter);
                if (!RunVideoAdSequence(adsequence, FreeCash_Counter)) Toast.Show(NoVideo);
                Advance(ref FreeCash_Counter);
                break;
        }
    }

    public const string NoVideo = "Sorry! No Video Available.";

    /// <summary>Counters run 0, 1, 2, 3, 0, ... one step a request, whether or not an ad was shown.</summary>
    static void Advance(ref int counter) => counter = counter <= 2 ? counter + 1 : 0;

    /// <summary>Asks for interstitials in the order s[c], s[c+1], ... round the four; true once one shows.</summary>
    public bool RunIntertitialSequence(int[] adsequence, int counter)
    {
        if (counter is < 0 or > 3) return false;
        for (int k = 0; k < 4; k++)
            if (RequestInterstitialAd(adsequence[(counter + k) % 4])) return true;
        Debug.Log("No Ad");
        return false;
    }

    /// <summary>Asks for rewarded videos from the counter on, round the four, except that counter 3 walks back down.</summary>
    public bool RunVideoAdSequence(int[] adsequence, int counter)
    {
        if (counter is < 0 or > 3) return false;
        for (int k = 0; k < 4; k++)
        {
            int at = counter == 3 ? 3 - k : (counter + k) % 4;
            if (RequestVideoAd(adsequence[at])) return true;
        }
        Debug.Log("No Ad");
        return false;
    }

    public bool RequestInterstitialAd(int adid)
    {
        var n = Network(adid);
        bool shown = n?.ShowInterstitial() ?? false;
        Log($"Network {adid} interstitial: {(shown ? "shown" : "none")}");
        return shown;
    }

    public bool RequestVideoAd(int adid)
    {
        var n = Network(adid);
        bool shown = n?.ShowRewardedVideo() ?? false;
        Log($"Network {adid} rewarded video: {(shown ? "shown" : "none")}");
        return shown;
    }

    /// <summary>The network with this code; a code outside 0..3 names none.</summary>
    IAdNetwork? Network(int adid) => networks != null && adid >= 0 && adid < 4 && adid < networks.Length ? networks[adid] : null;

    // ---- banners ---------------------------------------------------------------------------------

    IBannerNetwork? Banner0 => Network(0) as IBannerNetwork;

    /// <summary>Banners show only on a device and while the remote setting "AdsAmount" is not 0.</summary>
    bool BannersOn => isDevicePlatform && RemoteSettings.GetInt(AdsAmountKey, 0) != 0;

    public void ShowBanner_Top() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.Top); }
    public void ShowBanner_TopLeft() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.TopLeft); }
    public void ShowBanner_TopRight() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.TopRight); }
    public void ShowBanner_Bottom() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.Bottom); }
    public void ShowBanner_BottomLeft() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.BottomLeft); }
    public void ShowBanner_BottomRight() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.BottomRight); }
    public void ShowBanner_Center() { if (BannersOn) Banner0?.ShowBanner(BannerPosition.Center); }
    public void ShowBanner() { if (BannersOn) Banner0?.ShowBanner(); }
    public void HideBanner() { if (BannersOn) Banner0?.HideBanner(); }
    public void DestroyBanners() => Banner0?.DestroyBanner();

    /// <summary>Whether network 0's banner is on screen.</summary>
    public bool bannerVisible => Banner0?.bannerVisible ?? false;

    /// <summary>Where network 0's banner is, for screens that keep their buttons clear of it.</summary>
    public BannerPosition bannerPosition => Banner0?.bannerPosition ?? BannerPosition.Bottom;

    /// <summary>The window pixels network 0's banner covers while it is seen; empty otherwise.</summary>
    public Rect bannerScreenRect => Banner0?.bannerScreenRect ?? default;

    // ---- direct network operations -----------------------------------------------------------------

    public void ShowNetwork0Interstitial()
    {
        if (!isDevicePlatform) return;
        if (!(Network(0)?.ShowInterstitial() ?? false)) Debug.Log("Ad not available");
    }

    public void ShowNetwork0RewardedVideo() { if (isDevicePlatform) Network(0)?.ShowRewardedVideo(); }
    public void ShowNetwork1Interstitial() { if (isDevicePlatform) Network(1)?.ShowInterstitial(); }
    public void ShowNetwork1RewardedVideo() { if (isDevicePlatform) Network(1)?.ShowRewardedVideo(); }

    public void ShowNetwork1Banner()
    {
        if (!isDevicePlatform) return;
        try { (Network(1) as IBannerNetwork)?.ShowBanner(BannerPosition.Bottom); }
        catch (Exception e) { Debug.Log(e.Message); }
    }

    public void ShowNetwork2Interstitial() { if (isDevicePlatform) Network(2)?.ShowInterstitial(); }
    public void ShowNetwork2RewardedVideo() { if (isDevicePlatform) Network(2)?.ShowRewardedVideo(); }

    public void ShowNetwork3Interstitial()
    {
        if (!isDevicePlatform) return;
        var n3 = Network(3);
        if (n3 is { interstitialReady: true } && n3.ShowInterstitial()) return;
        n3?.LoadInterstitial();
        ShowNetwork2Interstitial();
    }

    public void ShowNetwork3RewardedVideo()
    {
        if (!isDevicePlatform) return;
        var n3 = Network(3);
        if (n3 is { rewardedVideoReady: true } && n3.ShowRewardedVideo()) return;
        Log("Network 3: no rewarded video available");
        if (PlayerPrefs.GetString(PrefKeys.IsFreeCash) == "Yes") Toast.Show(NoVideo);
    }

    // ---- cross-promotion -------------------------------------------------------------------------

    public bool FindVideoCrossPromoObject()
    {
        if (!EnableVideoCrossPromotion) return false;
        videoCrossPromotionHandler = GameObject.FindObjectOfType<IVideoCrossPromotion>();
        if (videoCrossPromotionHandler != null) return true;
        Debug.LogError("Video cross-promotion is on, but there is no video cross-promotion object in the scene: add one.");
        return false;
    }

    public bool FindFullscreenCrosspromo()
    {
        if (!EnableFullscreenCrossPromotion) return false;
        fullscreenCrossPromotion = GameObject.FindObjectOfType<IFullscreenCrossPromotion>();
        if (fullscreenCrossPromotion != null) return true;
        Debug.LogError("Full-screen cross-promotion is on, but there is no full-screen cross-promotion object in the scene: add one.");
        return false;
    }

    public void ShowVideoCrosspromotion()
    {
        if (FindVideoCrossPromoObject()) videoCrossPromotionHandler!.PlayFullscreenVideo();
    }

    public void ShowFullScreenCrosspromotional()
    {
        if (FindFullscreenCrosspromo()) fullscreenCrossPromotion!.OpenPromotion();
    }

    // ---- log -------------------------------------------------------------------------------------

    /// <summary>A developer's line about the ads (counters, network answers): on the console in debug mode only.</summary>
    public void Log(string lg)
    {
        if (DebugPackage) Debug.Log(lg);
    }

    // ---- analytics events ------------------------------------------------------------------------

    /// <summary>Game time as H:M:S in whole units, without leading zeros (3725.9 s gives 1:2:5).</summary>
    public static string ConvertToTime(float Seconds) => EventNames.Time(Seconds);

    string T => ConvertToTime(TotalGamePlayTime);

    public void MissionResultEventLog(int LevelScore, bool IsMissionSuccessful) => Send(EventNames.MissionResult(LevelScore, IsMissionSuccessful));
    public void PauseEventLog() => Send(EventNames.Paused(T));
    public void BackToMenuFromPauseEventLog() => Send(EventNames.BackToMenuFromPause(T));
    public void BackToMenuFromMissionResultEventLog() => Send(EventNames.BackToMenuFromMissionResult(T));
    public void NextFromMissionResultEventLog() => Send(EventNames.NextFromMissionResult(T));
    public void OpenShopEventLog() => Send(EventNames.ShopOpened(T));
    public void OpenGarageEventLog() => Send(EventNames.GarageOpened(T));
    public void MissionOrLevelStartedEventLog(int MissionNumber) => Send(EventNames.MissionStarted(MissionNumber, T));
    public void ItemPurchaseEventLog(string ItemName, int ItemPrice) => Send(EventNames.ItemPurchased(ItemName, ItemPrice));
    public void GameQuitLogEvent() => Send(EventNames.GameQuit(T));

    void Send(string name) => Analyticals?.LogEvent(name);

    // ---- games service pass-throughs (the leaderboard component drives the service) ------------------

    public void ShowLeaderboardUI() { }
    public void PostScoreToLeaderboard(string LeaderboardID, int Score) { }
    public void ShowAchievementsUI() { }
    public void PostAchievementIncrement(string AchievementID, int IncrementValue) { }
    public void PostAchievementProgress(string AchievementID, float ProgressValue) { }
}

/// <summary>The video cross-promotion presentation, found in the scene when asked for.</summary>
public interface IVideoCrossPromotion
{
    void PlayFullscreenVideo();
}

/// <summary>The full-screen cross-promotion window, found in the scene when asked for.</summary>
public interface IFullscreenCrossPromotion
{
    void OpenPromotion();
}
