namespace Kerbside.Tests.Monkey;

/// <summary>
/// A player with only a mouse, or only a keyboard, looking for the way on from wherever the screen is
/// left: the mouse presses what it can see (the buttons the screen's row names first), the keyboard tries
/// the row's keys in turn, and both wait while something loads.
/// </summary>
internal sealed class Player(HeadlessHost host)
{
    const int Tries = 12;
    /// <summary>Frames to let a press take effect (a panel slides in over a second).</summary>
    const int SettleFrames = 45;
    /// <summary>Most frames to wait for a scene that is still being built, or a screen that leaves by itself.</summary>
    const int LongestWait = 900;

    public readonly List<string> trail = new();

    /// <summary>Buttons a pointer can reach now: shown, interactable, and on top at their centre.</summary>
    public static List<Button> VisibleButtons()
    {
        var found = new List<Button>();
        // Only canvases hold buttons: walking them is far cheaper than walking a whole city.
        foreach (var canvas in Canvas.Sorted().ToArray())
            if (canvas.transform is RectTransform root) Collect(root, found);
        return found;
    }

    static void Collect(RectTransform rt, List<Button> found)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        foreach (var b in rt.gameObject.GetComponents<Button>())
        {
            if (!b.IsInteractable()) continue;
            var c = rt.ScreenCenter();
            if (c.X < 0 || c.Y < 0 || c.X >= Screen.width || c.Y >= Screen.height) continue;
            if (UiEvents.Raycast(c) is { } hit && HandlerOf(hit) == b) found.Add(b);
        }
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Collect(child, found);
    }

    /// <summary>The control a press on <paramref name="g"/> goes to, as the UI events find it.</summary>
    static Selectable? HandlerOf(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
            foreach (var s in t.gameObject.GetComponents<Selectable>())
                if (s.enabled) return s;
        return null;
    }

    public bool ByMouse(WayOn row, string from)
    {
        trail.Clear();
        var tried = new Dictionary<string, int>();
        for (int i = 0; i < Tries; i++)
        {
            if (Settle(row, from)) return true;
            var choices = VisibleButtons().Where(b => !row.notOn.Contains(b.name)).ToList();
            if (choices.Count == 0) { trail.Add("nothing to press"); continue; }
            var b = choices
                .OrderBy(b => Array.IndexOf(row.buttons, b.name) is var k && k >= 0 ? k : int.MaxValue)
                .ThenBy(b => tried.GetValueOrDefault(b.name))
                .First();
            tried[b.name] = tried.GetValueOrDefault(b.name) + 1;
            trail.Add("click " + b.name);
            host.ClickAt(((RectTransform)b.transform).ScreenCenter());
        }
        return Settle(row, from);
    }

    /// <summary>
    /// As a player at a keyboard would: Tab the focus round to one of the row's buttons and press Enter; when
    /// none can be reached (a popup keeps the focus to itself), try the row's keys (Enter, Esc) in turn.
    /// </summary>
    public bool ByKeyboard(WayOn row, string from)
    {
        trail.Clear();
        int k = 0;
        for (int i = 0; i < Tries; i++)
        {
            if (Settle(row, from)) return true;
            if (TabToRowButton(row))
            {
                trail.Add("press Return on " + UiFocus.current!.name);
                host.PressKey(KeyCode.Return);
                continue;
            }
            var key = row.keys[k++ % row.keys.Length];
            trail.Add("press " + key);
            host.PressKey(key);
        }
        return Settle(row, from);
    }

    /// <summary>Tabs at most once round the screen until a button the row names has the focus.</summary>
    bool TabToRowButton(WayOn row)
    {
        if (row.buttons.Length == 0) return false;
        for (int t = 0; t < 30; t++)
        {
            if (UiFocus.current is { } f && row.buttons.Contains(f.name)) return true;
            host.PressKey(KeyCode.Tab);
        }
        return false;
    }

    /// <summary>
    /// Lets the last input take effect: true as soon as the player has moved on. Waits longer while a scene
    /// is being built behind the loading screen, or on a screen that leaves by itself.
    /// </summary>
    bool Settle(WayOn row, string from)
    {
        for (int f = 0; f < LongestWait; f++)
        {
            if (row.movedOn(from)) return true;
            bool waiting = row.movesOnItsOwn || Building();
            if (f >= SettleFrames && !waiting) return false;
            host.Step();
        }
        return row.movedOn(from);
    }

    static bool Building() => LoadingManager.instance?.operation is { isDone: false, superseded: false, progress: < 0.9f };
}
