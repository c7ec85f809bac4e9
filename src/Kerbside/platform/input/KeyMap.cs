namespace Kerbside.Engine;

/// <summary>The outcome of a change of key.</summary>
public enum RebindResult { Done, Clash, Reserved, LastKey }

/// <summary>
/// The player's own keys: each control has up to <see cref="Slots"/> keys (a main one and a spare) that can be
/// changed at run time and are kept in the preference store (under "Key." and the control's name, as
/// "UpArrow,W"). A key may serve two controls only when they are never used together: driving and flying
/// share keys, the level's own controls (pause) share with neither. Esc (the back key, which also pauses),
/// Enter (start and confirm) and F11 (full screen) keep their jobs and cannot be taken.
/// </summary>
public static partial class ControlKeys
{
    public const int Slots = 2;
    public const string PrefPrefix = "Key.";

    /// <summary>Keys no control may take, whatever the player presses.</summary>
    public static readonly IReadOnlyList<KeyCode> reserved = new[] { KeyCode.Escape, KeyCode.Return, KeyCode.F11 };

    static GameLoop? _loadedFor;

    /// <summary>Whether the player may change the control's keys (starting a level and full screen stay put).</summary>
    public static bool Changeable(Control c) => c is not (Control.StartLevel or Control.FullScreen);

    /// <summary>Whether one place of a control can take another key: the back key keeps its place on pause.</summary>
    public static bool Changeable(Control c, int slot) => Changeable(c) && slot is >= 0 and < Slots && !reserved.Contains(Get(c, slot));

    /// <summary>The key in one place of a control (<see cref="KeyCode.None"/> for an empty place).</summary>
    public static KeyCode Get(Control c, int slot)
    {
        Ensure();
        var keys = _keys[(int)c];
        return slot >= 0 && slot < keys.Length ? keys[slot] : KeyCode.None;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a place of a control and stores the change. A reserved key is refused;
    /// so is a key another control uses where this one is used too (<paramref name="clashWith"/> says which).
    /// <see cref="KeyCode.None"/> empties the place, unless it holds the control's only key. A key already in
    /// the control's other place moves here.
    /// </summary>
    public static RebindResult Rebind(Control c, int slot, KeyCode key, out Control clashWith)
    {
        Ensure();
        clashWith = c;
        if (!Changeable(c, slot)) return RebindResult.Reserved;
        if (key != KeyCode.None)
        {
            if (reserved.Contains(key) || key == KeyCode.Count) return RebindResult.Reserved;
            var group = Defaults[(int)c].group;
            for (int j = 0; j < Defaults.Length; j++)
            {
                if (j == (int)c || !Together(group, Defaults[j].group)) continue;
                if (_keys[j].Contains(key)) { clashWith = Defaults[j].control; return RebindResult.Clash; }
            }
        }
        var places = new[] { Get(c, 0), Get(c, 1) };
        for (int s = 0; s < Slots; s++) if (s != slot && places[s] == key) places[s] = KeyCode.None;
        places[slot] = key;
        // An emptied main place takes the spare, so the first key is always a real one.
        var keys = places.Where(k => k != KeyCode.None).ToArray();
        if (keys.Length == 0) return RebindResult.LastKey;
        _keys[(int)c] = keys;
        Store(c);
        return RebindResult.Done;
    }

    static bool Together(ControlGroup a, ControlGroup b) => a == b || a == ControlGroup.Level || b == ControlGroup.Level;

    /// <summary>Every control back to its default keys (stored).</summary>
    public static void ResetToDefaults()
    {
        Ensure();
        for (int i = 0; i < Defaults.Length; i++)
        {
            _keys[i] = Defaults[i].keys;
            if (Changeable(Defaults[i].control)) Store(Defaults[i].control);
        }
    }

    /// <summary>Whether every control has its default keys.</summary>
    public static bool isDefault
    {
        get
        {
            Ensure();
            for (int i = 0; i < Defaults.Length; i++) if (!_keys[i].SequenceEqual(Defaults[i].keys)) return false;
            return true;
        }
    }

    /// <summary>A key's name where left and right matter (the keys page): "Left Shift".</summary>
    public static string LongName(KeyCode k) => k switch
    {
        KeyCode.None => "",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        _ => Name(k),
    };

    /// <summary>The first key pressed this frame, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode PressedThisFrame()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) if (Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    /// <summary>The stored keys, read once per engine run (after a reset the store may be another one).</summary>
    static void Ensure()
    {
        if (_loadedFor == GameLoop.Current) return;
        _loadedFor = GameLoop.Current;
        for (int i = 0; i < Defaults.Length; i++)
        {
            _keys[i] = Defaults[i].keys;
            if (!Changeable(Defaults[i].control)) continue;
            string stored = PlayerPrefs.GetString(PrefPrefix + Defaults[i].control);
            if (stored.Length == 0) continue;
            if (Parse(stored, Defaults[i]) is { } keys) _keys[i] = keys;
            else Debug.Log($"ControlKeys: stored keys '{stored}' for {Defaults[i].control} are not usable; keeping the defaults.");
        }
    }

    /// <summary>Two places, as stored; null when they name no key, a key the menus keep (outside its own place), or none at all.</summary>
    static KeyCode[]? Parse(string stored, ControlBinding d)
    {
        var parts = stored.Split(',');
        if (parts.Length != Slots) return null;
        var keys = new KeyCode[Slots];
        for (int s = 0; s < Slots; s++)
        {
            if (!Enum.TryParse(parts[s], ignoreCase: false, out keys[s]) || !Enum.IsDefined(keys[s]) || keys[s] == KeyCode.Count) return null;
            if (reserved.Contains(keys[s]) && !d.keys.Contains(keys[s])) return null;
        }
        var real = keys.Where(k => k != KeyCode.None).ToArray();
        return real.Length == 0 ? null : real;
    }

    static void Store(Control c) => PlayerPrefs.SetString(PrefPrefix + c, Get(c, 0) + "," + Get(c, 1));
}
