namespace Kerbside.Glue;

/// <summary>
/// Keeps the HUD's top row out from under an ad banner. While the banner covers one of the watched
/// groups (the pause button, the cash, the clock, the map), that group steps down below the strip, and
/// back up when the banner goes. Worked out again only when the banner comes, goes or moves, or the
/// window changes size.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>One group of the top row: it moves as one when any of its probes would lie under the banner
    /// (a folded map's tab and its unfolded window both count, so folding never brings it back under).</summary>
    public readonly record struct Group(RectTransform mover, RectTransform[] probes);

    public readonly List<Group> groups = new();

    /// <summary>Window pixels left between the strip and what stepped down below it.</summary>
    public float gapPixels = 8f;

    Vector2[]? _home;
    bool _shown;
    BannerPosition _position;
    int _width = -1, _height = -1;

    protected override void LateUpdate()
    {
        var ads = AdsLoader.instance;
        bool shown = ads.bannerVisible;
        var position = ads.bannerPosition;
        if (_home != null && shown == _shown && position == _position && Screen.width == _width && Screen.height == _height) return;
        _shown = shown;
        _position = position;
        _width = Screen.width;
        _height = Screen.height;
        Arrange(shown ? ads.bannerScreenRect : default);
    }

    void Arrange(Rect banner)
    {
        if (_home == null)
        {
            _home = new Vector2[groups.Count];
            for (int i = 0; i < groups.Count; i++) _home[i] = groups[i].mover.anchoredPosition;
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var mover = groups[i].mover;
            mover.anchoredPosition = _home[i];
            if (banner.width <= 0f) continue;
            float drop = 0f;
            foreach (var probe in groups[i].probes)
            {
                var r = probe.ScreenRect();
                if (r.Overlaps(banner)) drop = MathF.Max(drop, banner.yMax + gapPixels - r.yMin);
            }
            if (drop <= 0f) continue;
            // Window pixels to the group's own units (window y grows down, the group's up).
            float pixelsPerUnit = mover.ScreenRect().height / MathF.Max(mover.rect.height, 1e-3f);
            mover.anchoredPosition = _home[i] - new Vector2(0f, drop / MathF.Max(pixelsPerUnit, 1e-3f));
        }
    }
}
