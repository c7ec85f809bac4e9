namespace Kerbside.Tests.Services;

/// <summary>
/// An ad network that answers as a test says: each request is written to the shared <see cref="asked"/>
/// list ("2 interstitial", "0 video"), and a rewarded video that shows can report its reward at once.
/// </summary>
public sealed class ScriptedNetwork(int code, List<string> asked) : IAdNetwork, IBannerNetwork
{
    public readonly int code = code;
    public Func<bool> hasInterstitial = () => true, hasVideo = () => true;
    /// <summary>A shown rewarded video is watched to its end and reported.</summary>
    public bool completesVideos;
    public bool throws;
    public AdIds? startedWith;
    public readonly List<string> bannerCalls = new();

    public void Initialize(AdIds ids) => startedWith = ids;

    public bool ShowInterstitial()
    {
        asked.Add($"{code} interstitial");
        if (throws) throw new InvalidOperationException($"network {code} broke");
        return hasInterstitial();
    }

    public bool ShowRewardedVideo()
    {
        asked.Add($"{code} video");
        if (throws) throw new InvalidOperationException($"network {code} broke");
        if (!hasVideo()) return false;
        if (completesVideos) OnRewardedComplete.Ensure().GiveReward();
        return true;
    }

    public bool interstitialReady => hasInterstitial();
    public bool rewardedVideoReady => hasVideo();
    public void LoadInterstitial() => asked.Add($"{code} load");

    public bool bannerVisible { get; private set; }
    public BannerPosition bannerPosition { get; private set; } = BannerPosition.Bottom;
    public Rect bannerScreenRect => default;
    public void ShowBanner(BannerPosition? position = null)
    {
        bannerCalls.Add("show " + (position?.ToString() ?? "here"));
        if (position is { } p) bannerPosition = p;
        bannerVisible = true;
    }
    public void HideBanner() { bannerCalls.Add("hide"); bannerVisible = false; }
    public void DestroyBanner() { bannerCalls.Add("destroy"); bannerVisible = false; }
}

/// <summary>Services tests with four scripted networks behind the sequencer.</summary>
public abstract class SequencerTest : ServicesTest
{
    protected readonly List<string> asked = new();
    protected ScriptedNetwork[] nets = null!;

    /// <summary>The sequencer as the boot makes it, over scripted networks, with the remote settings of <paramref name="remote"/> (JSON) if given.</summary>
    protected AdsLoader Sequencer(string? remote = null, bool debug = true)
    {
        if (remote != null) File.WriteAllText(DataFile(RemoteSettings.FileName), remote);
        RemoteSettings.Reset();
        settings.adsDebug = debug;
        nets = Enumerable.Range(0, 4).Select(i => new ScriptedNetwork(i, asked)).ToArray();
        ServicesRoot.Ensure(nets);
        return AdsLoader.instance;
    }

    /// <summary>The networks shown, in order (requests that answered yes).</summary>
    protected static string Codes(IEnumerable<int> codes) => string.Join(",", codes);
}
