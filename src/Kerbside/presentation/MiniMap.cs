namespace Kerbside.Presentation;

/// <summary>
/// The small map in the HUD's corner: a north-up window on a painting of the streets that scrolls under
/// the player's vehicle, with the vehicle's marker turning to its heading, the route to the current
/// target drawn over the streets, and the target's marker (held at the window's edge when it lies
/// beyond it). A click on the map folds it away into a small tab, and a click on the tab brings it back;
/// the choice is kept in the store.
/// </summary>
public class MiniMap : Behaviour
{
    /// <summary>The painted streets; its sprite's rectangle is moved to scroll the map.</summary>
    public Image? map;
    /// <summary>The route layer over the streets, scrolled with them.</summary>
    public Image? route;
    public RectTransform? playerMarker, targetMarker;
    /// <summary>The open map, and the tab shown in its place while it is folded away.</summary>
    public GameObject? window, tab;
    /// <summary>World position (x, z) of the painting's top-left corner (north-west), and metres per pixel.</summary>
    public Vector2 worldOrigin;
    public float metresPerPixel = 1f;
    /// <summary>Metres of the world across the window.</summary>
    public float viewMetres = 320f;
    /// <summary>
    /// The street route from a vehicle pose (position, heading in degrees) to the target, or null when
    /// there is none to draw (an aircraft's target, say).
    /// </summary>
    public Func<Vector3, float, Transform, IReadOnlyList<Vector3>?>? planRoute;
    public Color routeColor = new(1f, 0.77f, 0.24f, 1f);
    /// <summary>Metres off the drawn route before it is planned again from where the player is.</summary>
    public float strayDistance = 25f;
    /// <summary>
    /// Within this many metres of the target the map fades back to <see cref="nearAlpha"/>: the stop's
    /// kerb and shelter are in that corner of the view just when the player parks. 0 keeps it solid.
    /// </summary>
    public float nearDistance;
    public float nearAlpha = 0.3f;
    /// <summary>The window's group, faded near the target.</summary>
    public CanvasGroup? fade;

    Transform? _player;
    Transform? _routeFor;
    IReadOnlyList<Vector3>? _routePoints;
    float _replanIn;

    public bool folded => PlayerPrefs.GetInt(PrefKeys.HideMiniMap) == 1;

    protected override void Start()
    {
        ShowFolded(folded);
        // Repainted at every new target, in a part of the layer: only that part goes to the GPU. It is painted
        // in white and tinted by its image, so the GPU keeps only its alpha.
        if (route?.sprite != null)
        {
            route.sprite.texture.repaintedInParts = true;
            route.sprite.texture.alphaOnly = true;
            route.color = routeColor;
        }
    }

    /// <summary>Folds the map away or opens it again, and remembers the choice.</summary>
    public void Toggle()
    {
        bool fold = !folded;
        PlayerPrefs.SetInt(PrefKeys.HideMiniMap, fold ? 1 : 0);
        ShowFolded(fold);
    }

    void ShowFolded(bool fold)
    {
        window?.SetActive(!fold);
        tab?.SetActive(fold);
    }

    protected override void LateUpdate()
    {
        if (window is not { activeSelf: true } || map?.sprite == null) return;
        if (_player == null || _player.gameObject.destroyed || !_player.gameObject.activeInHierarchy)
            _player = GameObject.FindWithTag(Tags.Player)?.transform;
        if (_player == null) return;

        var p = _player.position;
        float half = viewMetres * 0.5f;
        Scroll(map, p, half);
        if (route != null) Scroll(route, p, half);
        if (playerMarker != null) playerMarker.localRotation = Rotation.Euler(0f, 0f, -_player.eulerAngles.Y);

        var target = LookAtTransformScript.instance?.target;
        bool hasTarget = target != null && !target.destroyed;
        targetMarker?.gameObject.SetActive(hasTarget);
        StepAside(hasTarget ? HorizontalDistance(p, target!.position) : float.PositiveInfinity);
        if (!hasTarget) return;
        PlaceTarget(p, target!.position, half);
        KeepRoute(p, target);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Eases the window's opacity towards faint near the target and solid elsewhere.</summary>
    void StepAside(float metres)
    {
        if (fade == null || nearDistance <= 0f) return;
        float want = metres < nearDistance ? nearAlpha : 1f;
        fade.alpha = Mathf.MoveTowards(fade.alpha, want, Time.unscaledDeltaTime * 2.5f);
    }

    /// <summary>Moves the visible part of the painting so the player sits in the window's middle.</summary>
    void Scroll(Image img, Vector3 p, float half)
    {
        var sp = img.sprite!;
        var tex = sp.texture;
        float size = viewMetres / metresPerPixel;
        var c = ToPixel(p);
        float cx = c.X, cy = c.Y;
        float x = Math.Clamp(cx - size * 0.5f, 0f, tex.width - size);
        float y = Math.Clamp(cy - size * 0.5f, 0f, tex.height - size);
        var rect = new Rect(x, y, size, size);
        if (sp.rect != rect) sp.rect = rect;
    }

    void PlaceTarget(Vector3 player, Vector3 target, float half)
    {
        if (targetMarker == null || map == null) return;
        // Where the window's middle really is once the scroll stopped at the painting's edge.
        var rect = map.sprite!.rect;
        float midX = worldOrigin.X + (rect.x + rect.width * 0.5f) * metresPerPixel;
        float midZ = worldOrigin.Y - (rect.y + rect.height * 0.5f) * metresPerPixel;
        var offset = new Vector2(target.X - midX, target.Z - midZ);
        float edge = half * 0.9f;
        float far = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        if (far > edge) offset *= edge / far;
        var size = ((RectTransform)map.transform).sizeDelta;
        targetMarker.anchoredPosition = offset / viewMetres * size.X;
        if (playerMarker != null)
            playerMarker.anchoredPosition = new Vector2(player.X - midX, player.Z - midZ) / viewMetres * size.X;
    }

    /// <summary>Draws the route again when the target changes or the player strays well off it.</summary>
    void KeepRoute(Vector3 p, Transform target)
    {
        if (planRoute == null || route?.sprite == null) return;
        _replanIn -= Time.unscaledDeltaTime;
        if (target == _routeFor && (_replanIn > 0f || OnRoute(p))) return;
        _routeFor = target;
        _replanIn = 2f;
        _routePoints = planRoute(p, _player!.eulerAngles.Y, target);
        Paint(route.sprite.texture, _routePoints);
    }

    bool OnRoute(Vector3 p)
    {
        if (_routePoints == null || _routePoints.Count < 2) return true;
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 1; i < _routePoints.Count; i++)
        {
            var a = new Vector2(_routePoints[i - 1].X, _routePoints[i - 1].Z);
            var b = new Vector2(_routePoints[i].X, _routePoints[i].Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(q, a + ab * t));
        }
        return best < strayDistance * strayDistance;
    }

    const float RouteWidth = 5f;
    /// <summary>The pixels the last route painted into; only they are cleared for the next.</summary>
    RectInt _painted = new(0, 0, int.MaxValue / 2, int.MaxValue / 2);

    void Paint(Texture2D tex, IReadOnlyList<Vector3>? points)
    {
        // Only the old route's part is cleared and sent again, not the whole layer.
        tex.FillRect(_painted, new Color(1f, 1f, 1f, 0f));
        _painted = default;
        if (points is not { Count: >= 2 }) return;
        var px = new Vector2[points.Count];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < points.Count; i++)
        {
            var q = px[i] = ToPixel(points[i]);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        new Painter(tex) { color = Color.white }.Polyline(RouteWidth, px);
        // The brush reaches half its width and a pixel of smoothing beyond the points.
        float reach = RouteWidth * 0.5f + 2f;
        _painted = RectInt.MinMaxRect((int)MathF.Floor(x0 - reach), (int)MathF.Floor(y0 - reach), (int)MathF.Ceiling(x1 + reach) + 1, (int)MathF.Ceiling(y1 + reach) + 1);
    }

    /// <summary>A world point in the painting's pixels (x east, y south).</summary>
    public Vector2 ToPixel(Vector3 world) =>
        new((world.X - worldOrigin.X) / metresPerPixel, (worldOrigin.Y - world.Z) / metresPerPixel);
}
