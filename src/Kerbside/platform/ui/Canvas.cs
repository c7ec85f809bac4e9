namespace Kerbside.Engine;

/// <summary>
/// The root of a UI: its rectangle covers the window. Layout is in units of the reference
/// resolution; the scale to window pixels is the geometric mean of the two axis ratios, so a
/// layout reads the same at any aspect. Canvases draw over the 3D view, lowest
/// <see cref="sortingOrder"/> first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1920f, 1080f);
    /// <summary>Whether the keyboard and pad can move focus over this canvas's controls. A screen turns it
    /// off while the same keys do something else (driving, say).</summary>
    public bool keyboardNavigation = true;

    internal int enableOrder;
    static int _enableCounter;
    static readonly List<Canvas> _live = new();
    static readonly List<Canvas> _sorted = new();

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Window pixels per canvas unit at the current window size.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    public float ScaleFor(float w, float h)
    {
        float rw = referenceResolution.X > 0 ? w / referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0 ? h / referenceResolution.Y : 1f;
        float s = MathF.Sqrt(MathF.Max(rw * rh, 0f));
        return s > 1e-6f ? s : 1e-6f;
    }

    /// <summary>The canvas rectangle's size in canvas units for this window.</summary>
    internal Vector2 CanvasSize(float w, float h)
    {
        float s = ScaleFor(w, h);
        return new Vector2(w / s, h / s);
    }

    /// <summary>Canvas units (origin at the window centre, +Y up) to window pixels (origin top-left, +Y down).</summary>
    internal Matrix4x4 RootMatrix(float w, float h)
    {
        float s = ScaleFor(w, h);
        return Matrix4x4.CreateScale(s, -s, 1f) * Matrix4x4.CreateTranslation(w * 0.5f, h * 0.5f, 0f);
    }

    /// <summary>Puts the canvas object where its world matrix maps canvas units to pixels from the lower-left corner.</summary>
    internal void PlaceRoot(float w, float h)
    {
        if (transform is not RectTransform rt) return;
        float s = ScaleFor(w, h);
        rt.StorePosition(new Vector3(w * 0.5f, h * 0.5f, 0f));
        var sc = new Vector3(s, s, 1f);
        if (rt.localScale != sc) rt.localScale = sc;
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Debug.LogWarning($"Canvas on '{name}' needs an object made with a RectTransform; it will not draw.");
    }

    protected override void OnEnable()
    {
        UiEvents.Install();
        enableOrder = ++_enableCounter;
        if (!_live.Contains(this)) _live.Add(this);
    }

    protected override void OnDisable() => _live.Remove(this);

    /// <summary>Live root canvases in drawing order (lowest sorting order first, then by when they appeared).</summary>
    internal static List<Canvas> Sorted()
    {
        _sorted.Clear();
        foreach (var c in _live)
            if (c.transform is RectTransform rt && rt.IsRootCanvas(out _)) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableOrder.CompareTo(b.enableOrder));
        return _sorted;
    }

    /// <summary>Engine reset: no live canvases, and drawing order counts from the start again.</summary>
    internal static void ResetAll()
    {
        _live.Clear();
        _sorted.Clear();
        _enableCounter = 0;
    }
}
