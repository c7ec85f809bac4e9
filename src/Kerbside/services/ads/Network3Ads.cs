namespace Kerbside.Services.Ads;

/// <summary>
/// Network 3: started with its app key for both ad kinds; it loads an interstitial at once and the next
/// one whenever an interstitial is closed, and keeps a rewarded video available by itself.
/// </summary>
public sealed class Network3Ads : IAdNetwork
{
    HouseAdUnit? _interstitial, _video;

    public void Initialize(AdIds ids)
    {
        var server = HouseAdServer.Live;
        AdsLoader.instance.Log($"Network 3: initialised with {ids.Network3AppKey} for rewarded videos and interstitials");
        _interstitial = server.Unit(3, HouseAdKind.Interstitial, "n3-interstitial", () => GameSettings.Current.network3Interstitial);
        _interstitial.finished += _ => _interstitial.Load();
        _video = server.Unit(3, HouseAdKind.RewardedVideo, "n3-rewarded", () => GameSettings.Current.network3RewardedVideo);
        _video.rewarded += () => OnRewardedComplete.Ensure().GiveReward();
        _video.finished += _ => _video.Load();
        _interstitial.Load();
        _video.Load();
    }

    public bool interstitialReady => _interstitial?.ready ?? false;
    public bool rewardedVideoReady => _video?.ready ?? false;
    public void LoadInterstitial() => _interstitial?.Load();

    public bool ShowInterstitial()
    {
        if (_interstitial?.ShowOrLoad() == true) return true;
        AdsLoader.instance.Log("Network 3: interstitial not available");
        return false;
    }

    public bool ShowRewardedVideo() => _video?.ShowOrLoad() ?? false;
}
