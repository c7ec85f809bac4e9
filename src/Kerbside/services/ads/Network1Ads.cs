namespace Kerbside.Services.Ads;

/// <summary>
/// Network 1: set up with its SDK key and a user name, it preloads an interstitial and a rewarded
/// video and tells what happens through event texts. A reward counts only while the internet is
/// reachable; after every rewarded video the next one loads. Its bottom banner is reached only
/// through the sequencer's direct operation.
/// </summary>
public sealed class Network1Ads : IAdNetwork, IBannerNetwork
{
    public const string RewardApproved = "REWARDAPPROVEDINFO";
    public const string Dismissed = "DISMISSEDINFO";

    HouseAdUnit? _interstitial, _video;
    HouseBanner? _banner;

    public string userName { get; private set; } = "";

    /// <summary>Whether the internet is reachable (tests stand in for the machine's network).</summary>
    public Func<bool> online = () => Application.internetReachability != NetworkReachability.NotReachable;

    public void Initialize(AdIds ids)
    {
        var server = HouseAdServer.Live;
        string key = GameSettings.Current.network1SdkKey;
        AdsLoader.instance.Log($"Network 1: initialised with SDK key {(key.Length > 4 ? key[..4] + "…" : key)}");
        userName = "demo_user";
        _interstitial = server.Unit(1, HouseAdKind.Interstitial, "n1-interstitial", () => GameSettings.Current.network1Interstitial);
        _interstitial.finished += _ => OnEvent(Dismissed + ": interstitial");
        _video = server.Unit(1, HouseAdKind.RewardedVideo, "n1-rewarded", () => GameSettings.Current.network1RewardedVideo);
        _video.rewarded += () => OnEvent(RewardApproved + ": rewarded video for " + userName);
        _video.finished += _ => OnEvent(Dismissed + ": rewarded video");
        _interstitial.Load();
        _video.Load();
    }

    /// <summary>The network's event stream.</summary>
    void OnEvent(string text)
    {
        AdsLoader.instance.Log("Network 1 event: " + text);
        if (text.Contains(RewardApproved, StringComparison.Ordinal))
        {
            if (online()) OnRewardedComplete.Ensure().GiveReward();
        }
        else if (text.Contains("rewarded video", StringComparison.Ordinal)) _video?.Load();
        else _interstitial?.Load();
    }

    public bool interstitialReady => _interstitial?.ready ?? false;
    public bool rewardedVideoReady => _video?.ready ?? false;
    public void LoadInterstitial() => _interstitial?.Load();

    public bool ShowInterstitial()
    {
        if (_interstitial?.ShowOrLoad() == true) return true;
        AdsLoader.instance.Log("Network 1: interstitial not available");
        return false;
    }

    public bool ShowRewardedVideo() => _video?.ShowOrLoad() ?? false;

    public bool bannerVisible => _banner?.visible ?? false;
    public BannerPosition bannerPosition => _banner?.position ?? BannerPosition.Bottom;
    public Rect bannerScreenRect => _banner?.screenRect ?? default;

    public void ShowBanner(BannerPosition? position = null)
    {
        _banner ??= HouseAdServer.Live.Banner(1, "n1-banner", () => GameSettings.Current.network1Banner, BannerPosition.Bottom);
        _banner.Show(position);
    }

    public void HideBanner() => _banner?.Hide();
    public void DestroyBanner() { _banner?.Destroy(); _banner = null; }
}
