namespace Kerbside.Engine;

/// <summary>
/// Turns the mouse into presses on the UI, at the start of each frame. The topmost raycast target
/// under the pointer takes a press, which goes to the nearest button or slider above it; a click
/// is a press and release on the same button. Installed by the first canvas that is enabled.
/// </summary>
public sealed class UiEvents : IFrameSystem
{
    Selectable? _pressed;

    /// <summary>Whether the pointer is over a UI target, or holding a press that began on one: driving code ignores such clicks.</summary>
    public static bool pointerOverUi { get; private set; }

    /// <summary>The control being held down, if any.</summary>
    public static Selectable? pressed => Live?._pressed;

    static UiEvents? Live => GameLoop.Current.GetSystem<UiEvents>();

    internal static void Install()
    {
        GameLoop.System(() => { pointerOverUi = false; return new UiEvents(); });
        UiFocus.Install();
    }

    /// <summary>Ends a press on a control that went away or was switched off.</summary>
    internal static void Release(Selectable s)
    {
        var ev = Live;
        if (ev == null || ev._pressed != s) return;
        ev._pressed = null;
        s.PointerCancel();
    }

    void IFrameSystem.BeginFrame()
    {
        var pos = Input.mousePosition;
        var hit = Raycast(pos);

        if (_pressed != null && (_pressed.destroyed || !_pressed.IsInteractable())) Release(_pressed);

        if (Input.GetMouseButtonDown(0))
        {
            if (_pressed != null) Release(_pressed);
            var s = hit != null ? HandlerFor(hit) : null;
            if (s != null && s.IsInteractable())
            {
                _pressed = s;
                s.PointerDown(pos);
            }
        }
        else if (Input.GetMouseButton(0))
        {
            _pressed?.PointerDrag(pos);
        }
        else if (_pressed != null)
        {
            var s = _pressed;
            _pressed = null;
            s.PointerUp(pos, hit != null && HandlerFor(hit) == s);
        }

        pointerOverUi = hit != null || _pressed != null;
    }

    void IFrameSystem.Shutdown()
    {
        _pressed = null;
        pointerOverUi = false;
        Canvas.ResetAll();
        Toast.Forget();
    }

    /// <summary>The control a hit goes to: the nearest enabled button or slider at or above the graphic.</summary>
    internal static Selectable? HandlerFor(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
            foreach (var s in t.gameObject.GetComponents<Selectable>())
                if (s.enabled) return s;
        return null;
    }

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public static Graphic? Raycast(Vector2 screen) => Raycast(screen, Screen.width, Screen.height);

    internal static Graphic? Raycast(Vector2 screen, float w, float h)
    {
        var canvases = Canvas.Sorted();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.transform is not RectTransform rt) continue;
            Graphic? hit = null;
            Visit(UiNode.Root(c, rt, w, h), screen, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    // Draw order is depth first, parents under children, siblings in order: the last hit is the topmost.
    // The walk also lays the interface out (every child's stored position) in frames that draw nothing.
    static void Visit(in UiNode node, Vector2 screen, ref Graphic? hit)
    {
        var go = node.rt.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        Graphic? mine = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { destroyed: false, enabled: true, blocksRaycasts: false }) return;
            if (c is Graphic { raycastTarget: true, isActiveAndEnabled: true } g && g.Contains(node.m, node.size, node.pivot, screen)) mine = g;
        }
        if (mine != null) hit = mine;
        var rt = node.rt;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform crt) Visit(ChildOf(node, crt), screen, ref hit);
    }

    /// <summary>
    /// <see cref="UiNode.Child"/> for the walk: the same layout, but most of the interface is neither turned
    /// nor scaled, and such a child's matrix is its parent's moved by its position: three rows copied and one
    /// worked out, rather than three full matrix products a node.
    /// </summary>
    static UiNode ChildOf(in UiNode node, RectTransform child)
    {
        if (!child.localRotation.IsIdentity || child.localScale != Vector3.One) return node.Child(child);
        var pos = child.LocalPositionIn(node.size, node.pivot);
        child.StorePosition(pos);
        var m = node.m;
        float x = pos.X, y = pos.Y, z = pos.Z;
        var moved = m;
        moved.M41 = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
        moved.M42 = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
        moved.M43 = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
        moved.M44 = x * m.M14 + y * m.M24 + z * m.M34 + m.M44;
        return new UiNode(child, moved, child.SizeIn(node.size), child.pivotValue);
    }
}
