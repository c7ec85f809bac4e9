namespace Kerbside.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (a fraction of itself) and an offset. Canvas units are the reference
/// resolution's pixels, +Y up. <see cref="localPosition"/> is the pivot's offset from the parent's
/// pivot, so moving it (as tweens do) moves <see cref="anchoredPosition"/> with it.
/// </summary>
public sealed class RectTransform : Transform
{
    static readonly Vector2 Half = new(0.5f, 0.5f);
    Vector2 _anchorMin = Half, _anchorMax = Half, _pivot = Half, _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; SyncTree(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; SyncTree(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; SyncTree(); } }
    /// <summary>Size beyond what the anchors span: with both anchors on one point it is simply the size.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; SyncTree(); } }

    /// <summary>The pivot's offset from the anchors' reference point (the anchors blended by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; SyncSelf(); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            SyncTree();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            SyncTree();
        }
    }

    /// <summary>The rectangle in this object's own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (IsRootCanvas(out _)) return base.localPosition;
            var p = AnchorReference() + _anchoredPosition;
            return new Vector3(p.X, p.Y, base.localPosition.Z);
        }
        set
        {
            if (IsRootCanvas(out _)) return; // the canvas places itself on the screen
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.X - r.X, value.Y - r.Y);
            base.localPosition = value;
        }
    }

    /// <summary>Stretches over the whole parent (anchors at its corners, no margins).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        SyncTree();
    }

    /// <summary>The canvas this object is drawn on (the topmost canvas above it), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    // ---- screen queries (window pixels, origin top-left) ------------------------------------------

    /// <summary>Maps this object's own units to window pixels at the current screen size.</summary>
    public Matrix4x4 ScreenMatrix() => ScreenMatrix(Screen.width, Screen.height);

    internal Matrix4x4 ScreenMatrix(float w, float h)
    {
        if (IsRootCanvas(out var c)) return c.RootMatrix(w, h);
        var local = LocalMatrix();
        return parent is RectTransform p ? local * p.ScreenMatrix(w, h) : local;
    }

    /// <summary>The smallest window-pixel rectangle holding this object's (possibly turned) rectangle.</summary>
    public Rect ScreenRect()
    {
        var m = ScreenMatrix();
        var r = rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in new[] { r.min, new Vector2(r.xMax, r.yMin), r.max, new Vector2(r.xMin, r.yMax) })
        {
            var p = Vector2.Transform(c, m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The middle of this object's rectangle in window pixels (where a test clicks it).</summary>
    public Vector2 ScreenCenter() => Vector2.Transform(rect.center, ScreenMatrix());

    /// <summary>A window pixel in this object's own units; false when the object is squashed flat.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local) => UiMath.Unproject(ScreenMatrix(), screen, out local);

    // ---- layout ----------------------------------------------------------------------------------

    internal bool IsRootCanvas(out Canvas canvas)
    {
        canvas = null!;
        if (gameObject.GetComponent<Canvas>() is not { } c) return false;
        for (var t = parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return false;
        canvas = c;
        return true;
    }

    internal Vector2 ComputeSize()
    {
        if (IsRootCanvas(out var c)) return c.CanvasSize(Screen.width, Screen.height);
        var ps = parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Size when the parent's size is known (the draw and hit-test walk passes it down).</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Where the pivot sits, relative to the parent's pivot, when the anchored position is zero.</summary>
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        return AnchorReferenceIn(p.ComputeSize(), p._pivot);
    }

    Vector2 AnchorReferenceIn(Vector2 parentSize, Vector2 parentPivot) =>
        -parentSize * parentPivot + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    internal Vector3 LocalPositionIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var p = AnchorReferenceIn(parentSize, parentPivot) + _anchoredPosition;
        return new Vector3(p.X, p.Y, base.localPosition.Z);
    }

    /// <summary>Own matrix with the layout position, computed from the parent's current size.</summary>
    internal Matrix4x4 LocalMatrix() => LocalMatrix(localPosition);

    internal Matrix4x4 LocalMatrix(Vector3 position) =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(position);

    internal Vector2 pivotValue => _pivot;

    /// <summary>Keeps the general transform's stored position (used for world matrices) in step with the layout.</summary>
    internal void StorePosition(Vector3 p)
    {
        if (base.localPosition != p) base.localPosition = p;
    }

    void SyncSelf()
    {
        if (!IsRootCanvas(out _)) StorePosition(localPosition);
    }

    void SyncTree()
    {
        SyncSelf();
        foreach (var c in children)
            if (c is RectTransform rt) rt.SyncTree();
    }
}
