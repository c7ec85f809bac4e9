namespace Kerbside.Services.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>
/// One ad network as the ad sequencer asks it: started once with the unit identifiers, then asked for
/// an interstitial or a rewarded video, each request answering at once whether an ad is being shown now.
/// A network reports a completed rewarded video to <see cref="OnRewardedComplete"/> itself, once.
/// </summary>
public interface IAdNetwork
{
    void Initialize(AdIds ids);

    /// <summary>Shows an interstitial if one is ready (true); otherwise starts loading one (false).</summary>
    bool ShowInterstitial();

    /// <summary>Shows a rewarded video if one is ready (true); otherwise starts loading one (false).</summary>
    bool ShowRewardedVideo();

    bool interstitialReady { get; }
    bool rewardedVideoReady { get; }

    /// <summary>Starts loading an interstitial unless one is ready or on its way.</summary>
    void LoadInterstitial();
}

/// <summary>A network that also carries a banner.</summary>
public interface IBannerNetwork
{
    /// <summary>Moves the banner to <paramref name="position"/> (or leaves it where it is) and shows it.</summary>
    void ShowBanner(BannerPosition? position = null);
    void HideBanner();
    void DestroyBanner();
    bool bannerVisible { get; }
    BannerPosition bannerPosition { get; }
    /// <summary>The window pixels the banner covers while it is seen; empty otherwise.</summary>
    Rect bannerScreenRect { get; }
}
