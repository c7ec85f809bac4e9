namespace Kerbside.Services.Ads;

public enum HouseAdKind { Interstitial, RewardedVideo }

/// <summary>How a shown house ad ended.</summary>
public enum HouseAdResult { Completed, Skipped }

/// <summary>
/// The desktop's ad service behind the four networks: ad units that load from the fill settings and show
/// the game's own full-screen cards, and banners. Loads take a moment of real time. An ad needs a screen
/// to be seen, so with no window (a headless run, the test suite) nothing ever loads unless
/// <see cref="display"/> is switched on.
/// </summary>
public sealed class HouseAdServer : Behaviour
{
    /// <summary>Whether there is a screen to show ads on; the boot sets it for a windowed run.</summary>
    public static bool display { get; set; }

    /// <summary>Real seconds a load takes.</summary>
    public static float loadSeconds { get; set; } = 0.3f;

    static HouseAdServer? _live;

    readonly List<HouseAdUnit> _units = new();
    readonly List<HouseBanner> _banners = new();

    /// <summary>The server of this run, made on the services object when first asked for.</summary>
    public static HouseAdServer Live
    {
        get
        {
            if (_live is { destroyed: false }) return _live;
            var go = new GameObject("HouseAds");
            GameObject.DontDestroyOnLoad(go);
            _live = go.AddComponent<HouseAdServer>();
            return _live;
        }
    }

    protected override void Awake() => _live ??= this;

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
        foreach (var b in _banners) b.Destroy();
    }

    public HouseAdUnit Unit(int network, HouseAdKind kind, string unitId, Func<bool> fill)
    {
        var u = new HouseAdUnit(network, kind, unitId, fill);
        _units.Add(u);
        return u;
    }

    public HouseBanner Banner(int network, string unitId, Func<bool> fill, BannerPosition at)
    {
        var b = new HouseBanner(network, unitId, fill, at);
        _banners.Add(b);
        return b;
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        foreach (var u in _units) u.Tick(now);
        foreach (var b in _banners) b.Tick(now);
    }

    /// <summary>Why nothing can load now, or null.</summary>
    internal static string? NoFillReason(Func<bool> fill) =>
        !display ? "no screen to show ads on" : !fill() ? "no ad to give (fill is off)" : null;
}

/// <summary>
/// One ad unit: empty, loading or ready. <see cref="Show"/> hands the ready ad to a full-screen card and
/// leaves the unit empty, so the next load can start at once.
/// </summary>
public sealed class HouseAdUnit
{
    public enum State { Empty, Loading, Ready }

    public readonly int network;
    public readonly HouseAdKind kind;
    public readonly string unitId;
    readonly Func<bool> _fill;
    float _doneAt;

    public State state { get; private set; }
    public bool ready => state == State.Ready;

    /// <summary>A load ended: ready, or failed with the reason.</summary>
    public event Action? loaded;
    public event Action<string>? loadFailed;
    /// <summary>A shown ad ended (after the player closed its card).</summary>
    public event Action<HouseAdResult>? finished;
    /// <summary>A rewarded video ran to its end: raised once, before the card is closed.</summary>
    public event Action? rewarded;

    internal HouseAdUnit(int network, HouseAdKind kind, string unitId, Func<bool> fill)
    {
        this.network = network;
        this.kind = kind;
        this.unitId = unitId;
        _fill = fill;
    }

    public void Load()
    {
        if (state != State.Empty) return;
        state = State.Loading;
        _doneAt = Time.unscaledTime + HouseAdServer.loadSeconds;
    }

    internal void Tick(float now)
    {
        if (state != State.Loading || now < _doneAt) return;
        if (HouseAdServer.NoFillReason(_fill) is { } why)
        {
            state = State.Empty;
            loadFailed?.Invoke(why);
            return;
        }
        state = State.Ready;
        loaded?.Invoke();
    }

    /// <summary>Opens the card if an ad is ready and no other ad is on screen; true when it opened.</summary>
    public bool Show()
    {
        if (state != State.Ready || AdCard.open || !HouseAdServer.display) return false;
        state = State.Empty;
        AdCard.Show(kind, network, onReward: () => rewarded?.Invoke(), onClosed: r => finished?.Invoke(r));
        return true;
    }

    /// <summary>
    /// Shows the ad when one is ready; otherwise asks for one so the next try may find it. With
    /// <paramref name="loadNext"/> the next ad is asked for as soon as this one opens.
    /// </summary>
    public bool ShowOrLoad(bool loadNext = false)
    {
        bool shown = Show();
        if (!shown || loadNext) Load();
        return shown;
    }
}
