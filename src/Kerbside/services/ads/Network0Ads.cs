namespace Kerbside.Services.Ads;

/// <summary>
/// Network 0: interstitials, rewarded videos and the one banner the placements use. Each kind is one ad
/// loaded ahead; showing it starts the next load.
/// </summary>
public sealed class Network0Ads : IAdNetwork, IBannerNetwork
{
    HouseAdUnit? _interstitial, _video;
    HouseBanner? _banner;

    public void Initialize(AdIds ids)
    {
        var server = HouseAdServer.Live;
        AdsLoader.instance.Log($"Network 0: initialised with {ids.Network0AppId}");
        _interstitial = server.Unit(0, HouseAdKind.Interstitial, ids.Network0InterstitialId, () => GameSettings.Current.network0Interstitial);
        _interstitial.loadFailed += why => AdsLoader.instance.Log("Network 0: interstitial failed to load: " + why);
        _interstitial.Load();
        // The banner is made at the bottom, loaded, and hidden until a screen asks for it.
        _banner = server.Banner(0, ids.Network0BannerId, () => GameSettings.Current.network0Banner, BannerPosition.Bottom);
        _banner.Load();
        _banner.Hide();
        _video = server.Unit(0, HouseAdKind.RewardedVideo, ids.Network0RewardedVideoId, () => GameSettings.Current.network0RewardedVideo);
        _video.rewarded += OnUserEarnedReward;
        _video.loadFailed += why => AdsLoader.instance.Log("Network 0: rewarded video failed to load: " + why);
        _video.Load();
    }

    public bool interstitialReady => _interstitial?.ready ?? false;
    public bool rewardedVideoReady => _video?.ready ?? false;
    public void LoadInterstitial() => _interstitial?.Load();

    public bool ShowInterstitial()
    {
        if (_interstitial?.ShowOrLoad(loadNext: true) == true) return true;
        AdsLoader.instance.Log("Network 0: interstitial not available");
        return false;
    }

    public bool ShowRewardedVideo() => _video?.ShowOrLoad(loadNext: true) ?? false;

    static void OnUserEarnedReward() => OnRewardedComplete.Ensure().GiveReward();

    public bool bannerVisible => _banner?.visible ?? false;
    public BannerPosition bannerPosition => _banner?.position ?? BannerPosition.Bottom;
    public Rect bannerScreenRect => _banner?.screenRect ?? default;
    public void ShowBanner(BannerPosition? position = null) => _banner?.Show(position);
    public void HideBanner() => _banner?.Hide();
    public void DestroyBanner() => _banner?.Destroy();
}
