namespace Kerbside.Settings;

/// <summary>
/// The keys page of a settings screen: a row per action with its two keys. Pressing a key's button waits
/// for the next key: that key takes the place (stored at once), unless another action where this one is
/// used already has it, or it is one the menus keep; Backspace empties the place. The back key stops
/// waiting. A reset button puts every key back.
/// </summary>
public sealed class KeyBindings : Behaviour
{
    public sealed class Row
    {
        public Control action;
        public Button[] slots = Array.Empty<Button>();
        public Text[] keyTexts = Array.Empty<Text>();
    }

    public Row[] rows = Array.Empty<Row>();
    public Text? message;

    Control _action;
    int _slot = -1, _since;
    KeyCode _taken, _lastKey;

    /// <summary>Whether a key place is waiting for a key.</summary>
    public bool listening => _slot >= 0;

    protected override void OnEnable()
    {
        _slot = -1;
        Refresh();
        Say(null);
    }

    protected override void OnDisable() => _slot = -1;

    /// <summary>Waits for the key that goes into <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void Listen(Control action, int slot)
    {
        if (!ControlKeys.Changeable(action, slot)) return;
        // Space presses the focused place too: letting go of the key just taken is not a new wait.
        if (_taken != KeyCode.None && Input.GetKeyUp(_taken)) { _taken = KeyCode.None; return; }
        _action = action;
        _slot = slot;
        // The key or click that chose the place is not the new key.
        _since = Time.frameCount;
        Refresh();
        Say(() => Localization.Format("keys.listen", KeyLabels.Label(action), KeyLabels.KeyName(KeyCode.Backspace)));
    }

    /// <summary>The back key: stops waiting. False when there was nothing to stop.</summary>
    public bool Back()
    {
        if (!listening) return false;
        _slot = -1;
        Refresh();
        Say(null);
        return true;
    }

    protected override void Update()
    {
        if (!listening || Time.frameCount == _since) return;
        var key = ControlKeys.PressedThisFrame();
        // Esc is the back key; it goes through Back.
        if (key is KeyCode.None or KeyCode.Escape) return;
        Take(key);
    }

    /// <summary>Puts <paramref name="key"/> into the place being waited for (what a key press does).</summary>
    public void Take(KeyCode key)
    {
        if (!listening) return;
        var action = _action;
        int slot = _slot;
        _lastKey = key;
        // Backspace empties the place.
        switch (ControlKeys.Rebind(action, slot, key == KeyCode.Backspace ? KeyCode.None : key, out var other))
        {
            case RebindResult.Done:
                Done(action);
                break;
            case RebindResult.Clash:
                Say(() => Localization.Format("keys.clash", KeyLabels.LongKeyName(key), KeyLabels.Label(other)));
                break;
            case RebindResult.Reserved:
                Say(() => Localization.Format("keys.reserved", KeyLabels.LongKeyName(key)));
                break;
            case RebindResult.LastKey:
                Say(() => Localization.Format("keys.needsKey", KeyLabels.Label(action)));
                break;
        }
    }

    void Done(Control action)
    {
        _taken = _lastKey;
        _slot = -1;
        Refresh();
        Say(() => Localization.Format("keys.set", KeyLabels.Label(action), KeyLabels.Keys(action)));
    }

    public void ResetToDefaults()
    {
        _slot = -1;
        ControlKeys.ResetToDefaults();
        Refresh();
        Say(() => Localization.Get("keys.resetDone"));
    }

    /// <summary>Shows every row's keys, and the place waiting for a key.</summary>
    public void Refresh()
    {
        foreach (var row in rows)
            for (int s = 0; s < row.keyTexts.Length; s++)
            {
                var a = row.action;
                int slot = s;
                bool waiting = listening && a == _action && s == _slot;
                row.keyTexts[s].Localize(() => waiting ? "…" : KeyText(a, slot));
                // The back key's place on pause is fixed: it shows, but cannot be pressed.
                row.slots[s].interactable = ControlKeys.Changeable(a, slot);
                if (row.slots[s].targetGraphic is Image face) face.color = waiting ? Palette.Sun : Palette.Cream;
            }
    }

    static string KeyText(Control a, int slot)
    {
        var k = ControlKeys.Get(a, slot);
        return k == KeyCode.None ? "—" : KeyLabels.LongKeyName(k);
    }

    void Say(Func<string>? what)
    {
        if (message == null) return;
        if (what == null) message.Localize("keys.hint");
        else message.Localize(what);
    }
}
