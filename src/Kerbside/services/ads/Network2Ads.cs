namespace Kerbside.Services.Ads;

/// <summary>
/// Network 2: ads by zone. Zone "video" serves interstitials and zone "rewardedVideo" rewarded videos;
/// only a finished "rewardedVideo" pays. Without a game id it does not start and has nothing to show.
/// </summary>
public sealed class Network2Ads : IAdNetwork
{
    public const string VideoZone = "video", RewardedZone = "rewardedVideo";

    HouseAdUnit? _video, _rewarded;
    public bool initialized { get; private set; }

    public void Initialize(AdIds ids)
    {
        if (string.IsNullOrEmpty(ids.Network2GameId))
        {
            AdsLoader.instance.Log("Network 2: error: no game id is set; the network is not started");
            return;
        }
        initialized = true;
        AdsLoader.instance.Log($"Network 2: initialised with game {ids.Network2GameId}");
        var server = HouseAdServer.Live;
        _video = server.Unit(2, HouseAdKind.Interstitial, VideoZone, () => GameSettings.Current.network2Interstitial);
        _rewarded = server.Unit(2, HouseAdKind.RewardedVideo, RewardedZone, () => GameSettings.Current.network2RewardedVideo);
        _video.finished += r => OnShowComplete(VideoZone, r);
        _rewarded.finished += r => OnShowComplete(RewardedZone, r);
        _video.Load();
        _rewarded.Load();
    }

    public bool IsReady(string zone) => Zone(zone)?.ready ?? false;

    /// <summary>Shows the zone's ad if it is ready; the zone loads its next ad by itself.</summary>
    public bool Show(string zone)
    {
        if (Zone(zone)?.ShowOrLoad(loadNext: true) == true) return true;
        AdsLoader.instance.Log($"Network 2: zone \"{zone}\" not available");
        return false;
    }

    HouseAdUnit? Zone(string zone) => zone == VideoZone ? _video : zone == RewardedZone ? _rewarded : null;

    void OnShowComplete(string zone, HouseAdResult result)
    {
        AdsLoader.instance.Log($"Network 2: zone \"{zone}\" {(result == HouseAdResult.Completed ? "finished" : "skipped")}");
        if (zone == RewardedZone && result == HouseAdResult.Completed) OnRewardedComplete.Ensure().GiveReward();
    }

    public bool ShowInterstitial() => Show(VideoZone);
    public bool ShowRewardedVideo() => Show(RewardedZone);
    public bool interstitialReady => IsReady(VideoZone);
    public bool rewardedVideoReady => IsReady(RewardedZone);
    public void LoadInterstitial() => _video?.Load();
}
