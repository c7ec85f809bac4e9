namespace Kerbside.Engine;

/// <summary>
/// What a pointer can press right now: buttons that are shown, interactable, inside the window and on
/// top at their middle (nothing covers them there). Code that works the UI as a player would looks its
/// buttons up here rather than reaching into the screens.
/// </summary>
public static class UiReach
{
    /// <summary>Every button a click at its middle would press, canvas by canvas in drawing order.</summary>
    public static List<Button> Buttons()
    {
        var found = new List<Button>();
        // Only canvases hold buttons: walking them is far cheaper than walking a whole city.
        foreach (var canvas in Canvas.Sorted().ToArray())
            if (canvas.transform is RectTransform root) Collect(root, found);
        return found;
    }

    /// <summary>The reachable button of that object name, or null; among several, the topmost.</summary>
    public static Button? Find(string name)
    {
        Button? hit = null;
        foreach (var b in Buttons())
            if (b.name == name) hit = b;
        return hit;
    }

    /// <summary>Whether a click at the button's middle would press it now.</summary>
    public static bool Reachable(Button b)
    {
        if (b.destroyed || !b.IsInteractable() || b.transform is not RectTransform rt) return false;
        var c = rt.ScreenCenter();
        if (c.X < 0 || c.Y < 0 || c.X >= Screen.width || c.Y >= Screen.height) return false;
        return UiEvents.Raycast(c) is { } hit && UiEvents.HandlerFor(hit) == b;
    }

    static void Collect(RectTransform rt, List<Button> found)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        foreach (var b in rt.gameObject.GetComponents<Button>())
            if (Reachable(b)) found.Add(b);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Collect(child, found);
    }
}
