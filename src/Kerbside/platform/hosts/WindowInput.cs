using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Reads raylib's devices after each of its polls. Keys and mouse buttons go into the input queue as the
/// presses and releases that happened, in order, so a tap shorter than a frame still counts: raylib keeps
/// a list of the keys pressed since its last poll, and from that, the state before and the state now,
/// the whole run of presses and releases of each key follows. Mouse buttons come from the X server's own
/// stream where there is one (<see cref="X11RawButtons"/>), else from the polled states. The pointer,
/// wheel, typed text and gamepad are states and go straight into <see cref="Input.Next"/>.
/// </summary>
internal static class WindowInput
{
    const float StickDeadZone = 0.15f, TriggerDeadZone = 0.05f;

    static readonly RL.KeyboardKey[] _keys = BuildKeyMap();
    static readonly KeyCode[] _fromRaylib = BuildReverseMap();
    static readonly bool[] _keyLevel = new bool[(int)KeyCode.Count];
    static readonly int[] _presses = new int[(int)KeyCode.Count];
    static readonly bool[] _mouseLevel = new bool[3];
    static readonly List<(int button, bool down)> _raw = new(16);
    static X11RawButtons? _x11;

    /// <summary>Presses of F11 in the last sample: the host's own full-screen key.</summary>
    public static int fullScreenPresses { get; private set; }

    public static void Open()
    {
        Array.Clear(_keyLevel);
        Array.Clear(_mouseLevel);
        _x11 = X11RawButtons.TryOpen();
    }

    public static void Close()
    {
        _x11?.Dispose();
        _x11 = null;
    }

    /// <summary>Takes in what raylib's last poll brought.</summary>
    public static void Sample(InputState s)
    {
        SampleKeys();
        var pointer = RL.Raylib.GetMousePosition();
        SampleMouse(pointer);
        s.mousePosition = pointer;
        // Wheel and typed text add up until the frame loop takes them.
        s.wheel += RL.Raylib.GetMouseWheelMove();
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            s.typed += char.ConvertFromUtf32(c);
        SampleGamepad(s);
    }

    static void SampleKeys()
    {
        Array.Clear(_presses);
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
            if ((uint)k < (uint)_fromRaylib.Length && _fromRaylib[k] != KeyCode.None) _presses[(int)_fromRaylib[k]]++;
        fullScreenPresses = _presses[(int)KeyCode.F11];
        for (int i = 1; i < _keys.Length; i++)
        {
            bool now = RL.Raylib.IsKeyDown(_keys[i]);
            Replay((KeyCode)i, _keyLevel[i], _presses[i], now);
            _keyLevel[i] = now;
        }
    }

    /// <summary>
    /// Queues what must have happened to a key between two polls: it was <paramref name="before"/>, went
    /// down <paramref name="presses"/> times, and is <paramref name="now"/>. Releases sit between presses.
    /// </summary>
    internal static void Replay(KeyCode k, bool before, int presses, bool now)
    {
        if (presses == 0)
        {
            if (now != before) Input.QueueKey(k, now);
            return;
        }
        bool down = before;
        for (int p = 0; p < presses; p++)
        {
            if (down) Input.QueueKey(k, false);
            Input.QueueKey(k, true);
            down = true;
        }
        if (!now) Input.QueueKey(k, false);
    }

    static void SampleMouse(Vector2 pointer)
    {
        if (_x11 != null)
        {
            _raw.Clear();
            _x11.Drain(_raw);
            bool over = RL.Raylib.IsCursorOnScreen();
            foreach (var (b, down) in _raw)
            {
                // Presses elsewhere on the desktop are not ours; a release ends a press that was.
                if (down == _mouseLevel[b] || (down && !over)) continue;
                Input.QueueMouseButton(b, down, pointer);
                _mouseLevel[b] = down;
            }
        }
        // The polled state has the last word, so nothing stays stuck if the two streams disagree.
        for (int b = 0; b < 3; b++)
        {
            bool now = RL.Raylib.IsMouseButtonDown((RL.MouseButton)RaylibButton(b));
            if (now == _mouseLevel[b]) continue;
            Input.QueueMouseButton(b, now, pointer);
            _mouseLevel[b] = now;
        }
    }

    static int RaylibButton(int b) => b switch { 0 => (int)RL.MouseButton.Left, 1 => (int)RL.MouseButton.Right, _ => (int)RL.MouseButton.Middle };

    static void SampleGamepad(InputState s)
    {
        s.gamepadConnected = RL.Raylib.IsGamepadAvailable(0);
        if (!s.gamepadConnected)
        {
            Array.Clear(s.axes);
            Array.Clear(s.pad);
            return;
        }
        s.axes[(int)GamepadAxis.LeftX] = Stick(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX));
        s.axes[(int)GamepadAxis.LeftY] = Stick(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
        s.axes[(int)GamepadAxis.RightX] = Stick(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightX));
        s.axes[(int)GamepadAxis.RightY] = Stick(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightY));
        s.axes[(int)GamepadAxis.LeftTrigger] = Trigger(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger));
        s.axes[(int)GamepadAxis.RightTrigger] = Trigger(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger));
        for (int b = 0; b < _pad.Length; b++) s.pad[b] = RL.Raylib.IsGamepadButtonDown(0, _pad[b]);
    }

    static RL.KeyboardKey[] BuildKeyMap()
    {
        var map = new RL.KeyboardKey[(int)KeyCode.Count];
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = RL.KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = RL.KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = RL.KeyboardKey.F1 + i;
        map[(int)KeyCode.UpArrow] = RL.KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = RL.KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = RL.KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = RL.KeyboardKey.Right;
        map[(int)KeyCode.Space] = RL.KeyboardKey.Space;
        map[(int)KeyCode.Escape] = RL.KeyboardKey.Escape;
        map[(int)KeyCode.Return] = RL.KeyboardKey.Enter;
        map[(int)KeyCode.Backspace] = RL.KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = RL.KeyboardKey.Tab;
        map[(int)KeyCode.LeftShift] = RL.KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = RL.KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = RL.KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = RL.KeyboardKey.RightControl;
        return map;
    }

    static KeyCode[] BuildReverseMap()
    {
        var back = new KeyCode[400]; // raylib's key numbers stay below 350
        for (int i = 1; i < _keys.Length; i++) back[(int)_keys[i]] = (KeyCode)i;
        return back;
    }

    static readonly RL.GamepadButton[] _pad =
    {
        RL.GamepadButton.RightFaceDown, RL.GamepadButton.RightFaceRight, RL.GamepadButton.RightFaceLeft,
        RL.GamepadButton.RightFaceUp, RL.GamepadButton.LeftTrigger1, RL.GamepadButton.RightTrigger1,
        RL.GamepadButton.MiddleRight, RL.GamepadButton.MiddleLeft, RL.GamepadButton.LeftFaceLeft,
        RL.GamepadButton.LeftFaceRight, RL.GamepadButton.LeftFaceUp, RL.GamepadButton.LeftFaceDown,
    };

    /// <summary>Stick axis with a dead zone, rescaled so that just past it reads near zero.</summary>
    internal static float Stick(float v)
    {
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        return MathF.Sign(v) * Mathf.Clamp01((a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Trigger from the pad's -1 (released) .. 1 (pressed) to 0..1, with a small dead zone.</summary>
    internal static float Trigger(float v)
    {
        float t = Mathf.Clamp01((v + 1f) * 0.5f);
        return t < TriggerDeadZone ? 0f : (t - TriggerDeadZone) / (1f - TriggerDeadZone);
    }
}
