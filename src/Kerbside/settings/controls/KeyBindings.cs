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
        public KeyAction action;
        public Button[] slots = Array.Empty<Button>();
        public Text[] keyTexts = Array.Empty<Text>();
    }

    public Row[] rows = Array.Empty<Row>();
    public Text? message;

    KeyAction _action;
    int _slot = -1, _since;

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
    public void Listen(KeyAction action, int slot)
    {
        _action = action;
        _slot = slot;
        // The key or click that chose the place is not the new key.
        _since = Time.frameCount;
        Refresh();
        Say(() => Localization.Format("keys.listen", ControlKeys.Label(action), ControlKeys.KeyName(KeyCode.Backspace)));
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
        var key = KeyMap.PressedThisFrame();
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
        if (key == KeyCode.Backspace)
        {
            if (KeyMap.Get(action, 1 - slot) == KeyCode.None)
            {
                Say(() => Localization.Format("keys.needsKey", ControlKeys.Label(action)));
                return;
            }
            KeyMap.Rebind(action, slot, KeyCode.None, out _);
            Done(action);
            return;
        }
        switch (KeyMap.Rebind(action, slot, key, out var other))
        {
            case RebindResult.Done:
                Done(action);
                break;
            case RebindResult.Clash:
                Say(() => Localization.Format("keys.clash", ControlKeys.KeyName(key), ControlKeys.Label(other)));
                break;
            case RebindResult.Reserved:
                Say(() => Localization.Format("keys.reserved", ControlKeys.KeyName(key)));
                break;
        }
    }

    void Done(KeyAction action)
    {
        _slot = -1;
        Refresh();
        Say(() => Localization.Format("keys.set", ControlKeys.Label(action), ControlKeys.Keys(action)));
    }

    public void ResetToDefaults()
    {
        _slot = -1;
        KeyMap.ResetToDefaults();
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
                if (row.slots[s].targetGraphic is Image face) face.color = waiting ? Palette.Sun : Palette.Cream;
            }
    }

    static string KeyText(KeyAction a, int slot)
    {
        var k = KeyMap.Get(a, slot);
        return k == KeyCode.None ? "—" : ControlKeys.KeyName(k);
    }

    void Say(Func<string>? what)
    {
        if (message == null) return;
        if (what == null) message.Localize("keys.hint");
        else message.Localize(what);
    }
}
