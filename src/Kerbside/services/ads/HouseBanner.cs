namespace Kerbside.Services.Ads;

/// <summary>
/// A house banner: a slim strip that promotes the game, at one of seven places on the screen. It loads
/// like an ad unit and is seen only while loaded, shown and there is a screen. It lives over scene loads.
/// </summary>
public sealed class HouseBanner
{
    /// <summary>The strip's size in canvas units (a phone's standard banner, scaled to the canvas).</summary>
    public static readonly Vector2 Size = new(960f, 150f);

    static readonly string[] Lines =
    {
        "Ten buses in the garage: which one is yours?",
        "Fifteen routes across the city. Beat the clock!",
        "Park on the bay, let them board, collect the fare.",
        "Take to the skies: land the jet on the marked place.",
    };

    public readonly int network;
    public readonly string unitId;
    readonly Func<bool> _fill;
    bool _loading, _destroyed;
    float _doneAt, _nextLine;
    int _line;
    GameObject? _view;
    RectTransform? _strip;
    Text? _text;

    public bool loaded { get; private set; }
    public bool shown { get; private set; }
    public BannerPosition position { get; private set; }

    /// <summary>Whether a player sees it now.</summary>
    public bool visible => _view is { activeSelf: true, destroyed: false };

    /// <summary>The window pixels the strip covers while it is seen; empty otherwise.</summary>
    public Rect screenRect => visible && _strip != null ? _strip.ScreenRect() : default;

    public event Action? loadedEvent;
    public event Action<string>? loadFailed;

    internal HouseBanner(int network, string unitId, Func<bool> fill, BannerPosition at)
    {
        this.network = network;
        this.unitId = unitId;
        _fill = fill;
        position = at;
        shown = true; // a new banner shows itself once loaded, unless hidden first
    }

    public void Load()
    {
        if (_destroyed || loaded || _loading) return;
        _loading = true;
        _doneAt = Time.unscaledTime + HouseAdServer.loadSeconds;
    }

    public void Show(BannerPosition? at = null)
    {
        if (_destroyed) return;
        if (at is { } p) position = p;
        shown = true;
        if (!loaded) Load();
        Refresh();
    }

    public void Hide()
    {
        shown = false;
        Refresh();
    }

    public void Destroy()
    {
        _destroyed = true;
        loaded = shown = _loading = false;
        if (_view is { destroyed: false }) GameObject.Destroy(_view);
        _view = null;
    }

    internal void Tick(float now)
    {
        if (_loading && now >= _doneAt)
        {
            _loading = false;
            if (HouseAdServer.NoFillReason(_fill) is { } why) loadFailed?.Invoke(why);
            else
            {
                loaded = true;
                loadedEvent?.Invoke();
                Refresh();
            }
        }
        if (visible && _text != null && now >= _nextLine)
        {
            _nextLine = now + 8f;
            _text.text = Lines[_line++ % Lines.Length];
        }
    }

    void Refresh()
    {
        bool want = loaded && shown && HouseAdServer.display && !_destroyed;
        if (want && _view is not { destroyed: false }) Build();
        if (_view is { destroyed: false })
        {
            _view.SetActive(want);
            if (want) Place(_strip!);
        }
    }

    void Build()
    {
        var canvas = Ui.Root("Banner" + network, sortingOrder: 20000);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var strip = Ui.Panel(canvas.transform, "Strip", Anchor.Bottom, Vector2.Zero, Size, Palette.Ink.WithAlpha(0.94f), 24f);
        var badge = Ui.Panel(strip.transform, "Badge", Anchor.Left, new Vector2(18, 0), new Vector2(114, 114), Palette.Orange, 22f);
        Ui.Picture(badge.transform, "Bus", HouseArt.BusIcon, Anchor.Center, Vector2.Zero, new Vector2(92, 92));
        Ui.Label(strip.transform, "Title", Application.productName.ToUpperInvariant(), 40, Anchor.TopLeft, new Vector2(150, -14), new Vector2(600, 52),
            Palette.Sun, TextAnchor.MiddleLeft, bold: true);
        _text = Ui.Label(strip.transform, "Line", Lines[0], 32, Anchor.BottomLeft, new Vector2(150, 18), new Vector2(780, 60), Palette.Cream, TextAnchor.MiddleLeft);
        _line = 1;
        _nextLine = Time.unscaledTime + 8f;
        var tag = Ui.Panel(strip.transform, "AdTag", Anchor.TopRight, new Vector2(-12, -12), new Vector2(56, 34), Palette.Cream.WithAlpha(0.85f), 8f);
        Ui.Label(tag.transform, "Text", "AD", 24, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, bold: true);
        _view = canvas.gameObject;
        _strip = (RectTransform)strip.transform;
    }

    void Place(RectTransform strip)
    {
        var anchor = position switch
        {
            BannerPosition.Top => Anchor.Top, BannerPosition.TopLeft => Anchor.TopLeft, BannerPosition.TopRight => Anchor.TopRight,
            BannerPosition.BottomLeft => Anchor.BottomLeft, BannerPosition.BottomRight => Anchor.BottomRight,
            BannerPosition.Center => Anchor.Center, _ => Anchor.Bottom,
        };
        Ui.Place(strip, anchor, Vector2.Zero, Size);
    }
}
