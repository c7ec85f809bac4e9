namespace Kerbside.Engine;

/// <summary>What a key does in the game. Driving and flying share keys; the rest work in both.</summary>
public enum KeyAction
{
    Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Horn, Lights,
    NoseDown, NoseUp, RollLeft, RollRight, YawLeft, YawRight, ThrottleUp, ThrottleDown,
    Camera, Pause,
}

/// <summary>Where an action is used. Two actions may share a key only when they are never used together.</summary>
[Flags]
public enum KeyContext { Drive = 1, Fly = 2, Both = Drive | Fly }

/// <summary>The outcome of a change of key.</summary>
public enum RebindResult { Done, Clash, Reserved }

/// <summary>
/// The player's keys: each action has up to <see cref="Slots"/> keys (a main one and a spare), changeable at
/// run time and kept in the preference store (under "Key." and the action's name, as "UpArrow,W"). The
/// defaults and the contexts are listed here once; screens that show keys read them from here.
/// Esc (the back key), Enter (start and confirm) and F11 (full screen) keep their jobs and cannot be taken.
/// </summary>
public static class KeyMap
{
    public const int Slots = 2;
    public const string PrefPrefix = "Key.";

    /// <summary>An action, where it is used, its default keys and the gamepad control that does the same.</summary>
    public sealed record Entry(KeyAction action, KeyContext context, KeyCode main, KeyCode spare, string pad);

    /// <summary>Every action in the order the settings screen and the key tables list them.</summary>
    public static readonly IReadOnlyList<Entry> entries = new Entry[]
    {
        new(KeyAction.Accelerate, KeyContext.Drive, KeyCode.UpArrow, KeyCode.W, "RT"),
        new(KeyAction.Brake, KeyContext.Drive, KeyCode.DownArrow, KeyCode.S, "LT"),
        new(KeyAction.SteerLeft, KeyContext.Drive, KeyCode.LeftArrow, KeyCode.A, "L ←"),
        new(KeyAction.SteerRight, KeyContext.Drive, KeyCode.RightArrow, KeyCode.D, "L →"),
        new(KeyAction.Handbrake, KeyContext.Drive, KeyCode.Space, KeyCode.None, "A"),
        new(KeyAction.Horn, KeyContext.Drive, KeyCode.H, KeyCode.None, "Y"),
        new(KeyAction.Lights, KeyContext.Drive, KeyCode.L, KeyCode.None, "X"),
        new(KeyAction.NoseDown, KeyContext.Fly, KeyCode.UpArrow, KeyCode.W, "L ↑"),
        new(KeyAction.NoseUp, KeyContext.Fly, KeyCode.DownArrow, KeyCode.S, "L ↓"),
        new(KeyAction.RollLeft, KeyContext.Fly, KeyCode.LeftArrow, KeyCode.A, "L ←"),
        new(KeyAction.RollRight, KeyContext.Fly, KeyCode.RightArrow, KeyCode.D, "L →"),
        new(KeyAction.YawLeft, KeyContext.Fly, KeyCode.Q, KeyCode.None, "LB"),
        new(KeyAction.YawRight, KeyContext.Fly, KeyCode.E, KeyCode.None, "RB"),
        new(KeyAction.ThrottleUp, KeyContext.Fly, KeyCode.LeftShift, KeyCode.RightShift, "RT"),
        new(KeyAction.ThrottleDown, KeyContext.Fly, KeyCode.LeftControl, KeyCode.RightControl, "LT"),
        new(KeyAction.Camera, KeyContext.Both, KeyCode.C, KeyCode.None, "Back"),
        new(KeyAction.Pause, KeyContext.Both, KeyCode.P, KeyCode.None, "Start"),
    };

    /// <summary>Keys no action may take, whatever the player presses.</summary>
    public static readonly IReadOnlyList<KeyCode> reserved = new[] { KeyCode.Escape, KeyCode.Return, KeyCode.F11 };

    static readonly int Count = Enum.GetValues<KeyAction>().Length;
    static readonly KeyCode[,] _keys = new KeyCode[Count, Slots];
    static GameLoop? _loop;

    public static Entry EntryOf(KeyAction a) => entries[IndexOf(a)];

    /// <summary>The key in one slot of an action (<see cref="KeyCode.None"/> for an empty slot).</summary>
    public static KeyCode Get(KeyAction a, int slot)
    {
        Ensure();
        return slot is >= 0 and < Slots ? _keys[IndexOf(a), slot] : KeyCode.None;
    }

    public static bool GetKey(KeyAction a)
    {
        Ensure();
        int i = IndexOf(a);
        for (int s = 0; s < Slots; s++) if (_keys[i, s] != KeyCode.None && Input.GetKey(_keys[i, s])) return true;
        return false;
    }

    /// <summary>One of the action's keys went down this frame (while none of them was held before).</summary>
    public static bool GetKeyDown(KeyAction a)
    {
        Ensure();
        int i = IndexOf(a);
        bool down = false, heldBefore = false;
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[i, s];
            if (k == KeyCode.None) continue;
            if (Input.GetKeyDown(k)) down = true;
            else if (Input.GetKey(k)) heldBefore = true;
        }
        return down && !heldBefore;
    }

    /// <summary>The last held key of the action was let go this frame.</summary>
    public static bool GetKeyUp(KeyAction a)
    {
        Ensure();
        int i = IndexOf(a);
        bool up = false;
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[i, s];
            if (k == KeyCode.None) continue;
            if (Input.GetKey(k)) return false;
            if (Input.GetKeyUp(k)) up = true;
        }
        return up;
    }

    /// <summary>-1, 0 or 1 from a pair of opposite actions.</summary>
    public static float Axis(KeyAction negative, KeyAction positive) => (GetKey(positive) ? 1f : 0f) - (GetKey(negative) ? 1f : 0f);

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action and stores the change. A reserved key is refused; so
    /// is a key another action uses where this one is used too (<paramref name="clashWith"/> says which).
    /// <see cref="KeyCode.None"/> empties the slot. A key already in the action's other slot moves here.
    /// </summary>
    public static RebindResult Rebind(KeyAction a, int slot, KeyCode key, out KeyAction clashWith)
    {
        Ensure();
        clashWith = a;
        if (slot is < 0 or >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        int i = IndexOf(a);
        if (key != KeyCode.None)
        {
            if (reserved.Contains(key) || key is KeyCode.None or KeyCode.Count) return RebindResult.Reserved;
            var ctx = entries[i].context;
            for (int j = 0; j < Count; j++)
            {
                if (j == i || (entries[j].context & ctx) == 0) continue;
                for (int s = 0; s < Slots; s++)
                    if (_keys[j, s] == key) { clashWith = entries[j].action; return RebindResult.Clash; }
            }
            for (int s = 0; s < Slots; s++) if (s != slot && _keys[i, s] == key) _keys[i, s] = KeyCode.None;
        }
        _keys[i, slot] = key;
        Store(i);
        return RebindResult.Done;
    }

    /// <summary>Every action back to its default keys (stored).</summary>
    public static void ResetToDefaults()
    {
        Ensure();
        for (int i = 0; i < Count; i++)
        {
            _keys[i, 0] = entries[i].main;
            _keys[i, 1] = entries[i].spare;
            Store(i);
        }
    }

    /// <summary>Whether every action has its default keys.</summary>
    public static bool isDefault
    {
        get
        {
            Ensure();
            for (int i = 0; i < Count; i++)
                if (_keys[i, 0] != entries[i].main || _keys[i, 1] != entries[i].spare) return false;
            return true;
        }
    }

    /// <summary>A key's short name as keycaps print it, in English ("W", "↑", "Space", "Shift").</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (1 + (k - KeyCode.F1)),
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.Space => "Space",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.Backspace => "Backspace",
        KeyCode.Tab => "Tab",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    /// <summary>The first key pressed this frame, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode PressedThisFrame()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) if (Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    static readonly int[] _index = BuildIndex();

    static int[] BuildIndex()
    {
        var ix = new int[Count];
        for (int i = 0; i < entries.Count; i++) ix[(int)entries[i].action] = i;
        return ix;
    }

    static int IndexOf(KeyAction a) => _index[(int)a];

    /// <summary>Reads the stored keys once per engine run (after a reset the store may be another one).</summary>
    static void Ensure()
    {
        if (_loop == GameLoop.Current) return;
        _loop = GameLoop.Current;
        for (int i = 0; i < Count; i++)
        {
            _keys[i, 0] = entries[i].main;
            _keys[i, 1] = entries[i].spare;
            string stored = PlayerPrefs.GetString(PrefPrefix + entries[i].action);
            if (stored.Length == 0) continue;
            var parts = stored.Split(',');
            if (parts.Length != Slots || !TryKey(parts[0], out var a) || !TryKey(parts[1], out var b) || Bad(a) || Bad(b))
            {
                Debug.Log($"KeyMap: stored keys '{stored}' for {entries[i].action} are not usable; keeping the defaults.");
                continue;
            }
            _keys[i, 0] = a;
            _keys[i, 1] = b;
        }
    }

    static bool Bad(KeyCode k) => k != KeyCode.None && reserved.Contains(k);

    static bool TryKey(string s, out KeyCode k) =>
        Enum.TryParse(s, ignoreCase: false, out k) && Enum.IsDefined(k) && k != KeyCode.Count;

    static void Store(int i) => PlayerPrefs.SetString(PrefPrefix + entries[i].action, _keys[i, 0] + "," + _keys[i, 1]);
}
