namespace Kerbside.Engine;

/// <summary>One UI object placed on the screen: its matrix to window pixels and its rectangle's size and pivot.</summary>
internal readonly struct UiNode
{
    public readonly RectTransform rt;
    public readonly Matrix4x4 m;
    public readonly Vector2 size, pivot;

    public UiNode(RectTransform rt, in Matrix4x4 m, Vector2 size, Vector2 pivot)
    {
        this.rt = rt; this.m = m; this.size = size; this.pivot = pivot;
    }

    public Rect rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The canvas itself: it fills the window.</summary>
    public static UiNode Root(Canvas c, RectTransform rt, float w, float h)
    {
        c.PlaceRoot(w, h);
        return new UiNode(rt, c.RootMatrix(w, h), c.CanvasSize(w, h), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A child laid out in this node's rectangle. Also keeps the child's stored position current.</summary>
    public UiNode Child(RectTransform child)
    {
        var pos = child.LocalPositionIn(size, pivot);
        child.StorePosition(pos);
        return new UiNode(child, child.LocalMatrix(pos) * m, child.SizeIn(size), child.pivotValue);
    }

    public UiNode WithMatrix(in Matrix4x4 matrix) => new(rt, matrix, size, pivot);
}
