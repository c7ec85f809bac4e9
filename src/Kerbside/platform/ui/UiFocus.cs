namespace Kerbside.Engine;

/// <summary>
/// Keyboard and gamepad focus over the UI. Arrow keys, the d-pad and the left stick move the focus to
/// the nearest control in that direction; Tab and Shift+Tab step through the controls in reading order;
/// Enter, Space or the pad's A press the focused control (held while the key is held, clicked on
/// release). The back key (Esc, the pad's B) stays with each screen.
/// <para>
/// Only controls a player could press right now take focus: active, interactable, on screen, and the
/// topmost thing under their own middle, so a popup's veil keeps the screen behind it out of reach.
/// When the focused control goes under a popup the focus moves into the popup, and comes back to it
/// when the popup closes. Focus starts on a control marked <see cref="Selectable.defaultFocus"/>, else
/// on the first in reading order.
/// </para>
/// <para>
/// The mark is drawn only while the keyboard or pad is in use: the first move shows it without moving
/// it, and the mouse hides it again. With the mark hidden, Enter presses the screen's default control
/// if it has one (or the only control there is), else it just shows the mark.
/// </para>
/// </summary>
public sealed class UiFocus : IFrameSystem
{
    /// <summary>Held directions repeat after this long, then at <see cref="RepeatRate"/> (real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatRate = 0.12f;
    const float StickThreshold = 0.5f, MouseSlack = 2f;
    const int TrailLength = 8;

    Selectable? _current;
    bool _visible;
    Selectable? _submitting;
    (int x, int y) _held;
    float _heldFor, _nextRepeat;
    Vector2 _lastMouse;
    bool _mouseKnown;
    readonly List<Selectable> _trail = new();
    readonly List<Selectable> _candidates = new();

    static UiFocus? Live => GameLoop.Current.GetSystem<UiFocus>();

    /// <summary>The control that has the focus, or null.</summary>
    public static Selectable? current => Live?._current;

    /// <summary>Whether the focus mark is showing (the keyboard or pad is in use and something has focus).</summary>
    public static bool visible => Live is { _visible: true, _current: not null };

    internal static UiFocus Install() => GameLoop.System(() => new UiFocus());

    /// <summary>Gives the focus to a control (scripts and tests), showing the mark when <paramref name="show"/>.</summary>
    public static void Focus(Selectable? s, bool show = true)
    {
        var f = Install();
        if (f._current != null && f._current != s && IsLive(f._current)) f.Remember(f._current);
        f._current = s;
        if (show) f._visible = true;
    }

    /// <summary>Hides the mark, as the mouse does.</summary>
    public static void Hide() { if (Live is { } f) f._visible = false; }

    void IFrameSystem.BeginFrame()
    {
        TrackMouse();

        var dir = ReadDirection(out bool tab, out bool backwards);
        bool submitDown = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.South);
        bool submitHeld = Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.Space) || Input.GetButton(GamepadButton.South);

        // The focused control may have gone away, been covered or switched off since last frame.
        if (_current != null && !IsCandidate(_current))
        {
            if (IsLive(_current)) Remember(_current);
            _current = null;
        }
        if (_current == null && (_visible || dir != default || tab || submitDown)) _current = PickFallback();

        EndSubmit(submitHeld);

        if (tab)
        {
            bool wasVisible = _visible;
            _visible = true;
            if (wasVisible || _current == null) Step(backwards ? -1 : 1);
        }
        else if (dir != default)
        {
            bool wasVisible = _visible;
            _visible = true;
            if (wasVisible && _current != null && !(dir.x != 0 && _current.FocusStep(dir.x))) Move(dir);
        }

        if (submitDown && _current != null)
        {
            // Without the mark the player cannot see where the focus is, so Enter means the screen's
            // default control, or the only one there is; failing both it just shows the mark.
            bool press = _visible;
            if (!press && DefaultOrOnly() is { } target) { _current = target; press = true; }
            _visible = true;
            if (press && _current is Button b && b.IsInteractable())
            {
                _submitting = b;
                b.PointerDown(default);
            }
        }
    }

    /// <summary>A held Enter ends: a click if the control is still there and focused, else just the release.</summary>
    void EndSubmit(bool held)
    {
        var s = _submitting;
        if (s == null) return;
        if (s.destroyed || !s.IsInteractable()) { _submitting = null; s.PointerCancel(); return; }
        if (held) return;
        _submitting = null;
        s.PointerUp(default, over: s == _current);
    }

    void TrackMouse()
    {
        var m = Input.mousePosition;
        if (!_mouseKnown) { _lastMouse = m; _mouseKnown = true; }
        if (Vector2.DistanceSquared(m, _lastMouse) > MouseSlack * MouseSlack || Input.GetMouseButtonDown(0))
            _visible = false;
        _lastMouse = m;
    }

    /// <summary>This frame's direction: arrows, d-pad or stick, on the first frame held and then on repeat.</summary>
    (int x, int y) ReadDirection(out bool tab, out bool backwards)
    {
        tab = Input.GetKeyDown(KeyCode.Tab);
        backwards = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        int x = 0, y = 0;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetButton(GamepadButton.DpadLeft) || Input.GetAxis(GamepadAxis.LeftX) < -StickThreshold) x -= 1;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetButton(GamepadButton.DpadRight) || Input.GetAxis(GamepadAxis.LeftX) > StickThreshold) x += 1;
        // Screen directions: +y is down, as on the pad's stick.
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetButton(GamepadButton.DpadUp) || Input.GetAxis(GamepadAxis.LeftY) < -StickThreshold) y -= 1;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetButton(GamepadButton.DpadDown) || Input.GetAxis(GamepadAxis.LeftY) > StickThreshold) y += 1;
        if (x != 0 && y != 0) y = 0; // a diagonal counts as the sideways part

        var now = (x, y);
        if (now == default) { _held = default; return default; }
        if (now != _held)
        {
            _held = now;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return now;
        }
        _heldFor += Time.unscaledDeltaTime;
        if (_heldFor < _nextRepeat) return default;
        _nextRepeat += RepeatRate;
        return now;
    }

    // ---- choosing ----------------------------------------------------------------------------------

    void Remember(Selectable s)
    {
        _trail.Remove(s);
        _trail.Add(s);
        if (_trail.Count > TrailLength) _trail.RemoveAt(0);
    }

    /// <summary>Where focus goes when it has none: back to a control a popup covered, the default, or the first.</summary>
    Selectable? PickFallback()
    {
        for (int i = _trail.Count - 1; i >= 0; i--)
        {
            var t = _trail[i];
            if (!IsLive(t)) { _trail.RemoveAt(i); continue; }
            if (IsCandidate(t)) { _trail.RemoveAt(i); return t; }
        }
        Gather();
        Selectable? first = null;
        foreach (var c in _candidates)
        {
            if (c.defaultFocus) return c;
            if (first == null || ReadingOrder(c, first) < 0) first = c;
        }
        return first;
    }

    Selectable? DefaultOrOnly()
    {
        Gather();
        foreach (var c in _candidates) if (c.defaultFocus) return c;
        return _candidates.Count == 1 ? _candidates[0] : null;
    }

    void Step(int by)
    {
        Gather();
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        int i = _current != null ? _candidates.IndexOf(_current) : -1;
        int n = _candidates.Count;
        int next = i < 0 ? (by > 0 ? 0 : n - 1) : ((i + by) % n + n) % n;
        _current = _candidates[next];
    }

    /// <summary>The nearest control whose middle lies in the direction, favouring ones straight ahead.</summary>
    void Move((int x, int y) dir)
    {
        if (_current == null) return;
        Gather();
        var from = Center(_current);
        var d = new Vector2(dir.x, dir.y);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _current) continue;
            var v = Center(c) - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) _current = best;
    }

    static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = Center(a);
        var pb = Center(b);
        // Rows: controls whose middles are within a band of each other read left to right.
        int ra = (int)MathF.Floor(pa.Y / 24f), rb = (int)MathF.Floor(pb.Y / 24f);
        return ra != rb ? ra.CompareTo(rb) : pa.X.CompareTo(pb.X);
    }

    /// <summary>Every control a player could press now, into <see cref="_candidates"/>.</summary>
    void Gather()
    {
        _candidates.Clear();
        var canvases = Canvas.Sorted();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.keyboardNavigation || c.transform is not RectTransform rt) continue;
            Collect(rt);
        }
        for (int i = _candidates.Count - 1; i >= 0; i--)
            if (!Reachable(_candidates[i])) _candidates.RemoveAt(i);
    }

    void Collect(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { destroyed: false, enabled: true, blocksRaycasts: false }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && Takes(s)) _candidates.Add(s);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Collect(child);
    }

    static bool Takes(Selectable s) => !s.destroyed && s.navigation == Navigation.Automatic && s.IsInteractable();

    static bool IsLive(Selectable s) => !s.destroyed && s.gameObject is { destroyed: false, activeInHierarchy: true };

    static bool IsCandidate(Selectable s)
    {
        if (!Takes(s) || s.rectTransform?.canvas is not { keyboardNavigation: true }) return false;
        for (Transform? t = s.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return false;
        return Reachable(s);
    }

    /// <summary>On screen, and the pointer at its middle would press it (nothing lies over it).</summary>
    static bool Reachable(Selectable s)
    {
        var p = Center(s);
        if (p.X < 0 || p.Y < 0 || p.X > Screen.width || p.Y > Screen.height) return false;
        var hit = UiEvents.Raycast(p);
        return hit != null && UiEvents.HandlerFor(hit) == s;
    }

    static Vector2 Center(Selectable s) => s.rectTransform?.ScreenCenter() ?? new Vector2(float.MaxValue);

    void IFrameSystem.Shutdown()
    {
        _current = null;
        _submitting = null;
        _trail.Clear();
        _candidates.Clear();
        _visible = false;
    }
}
