namespace Kerbside.Engine;

public enum KeyCode
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow, Space, Escape, Return, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum GamepadButton { South, East, West, North, LeftBumper, RightBumper, Start, Select, DpadLeft, DpadRight, DpadUp, DpadDown, Count }

/// <summary>What a host read off the devices for one frame.</summary>
public sealed class InputState
{
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] mouse = new bool[3];
    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public Vector2 mousePosition;
    public float wheel;
    public bool gamepadConnected;
    public readonly float[] axes = new float[(int)GamepadAxis.Count];
    public readonly bool[] pad = new bool[(int)GamepadButton.Count];
    /// <summary>Characters typed this frame.</summary>
    public string typed = "";

    public void CopyTo(InputState o)
    {
        Array.Copy(keys, o.keys, keys.Length);
        Array.Copy(mouse, o.mouse, mouse.Length);
        Array.Copy(axes, o.axes, axes.Length);
        Array.Copy(pad, o.pad, pad.Length);
        o.mousePosition = mousePosition; o.wheel = wheel; o.gamepadConnected = gamepadConnected; o.typed = typed;
    }

    public void Clear()
    {
        Array.Clear(keys); Array.Clear(mouse); Array.Clear(axes); Array.Clear(pad);
        wheel = 0; typed = ""; gamepadConnected = false;
    }
}

/// <summary>One change of a key or mouse button, as a host saw it happen.</summary>
internal readonly record struct InputEvent(bool isMouse, int code, bool down, Vector2 position);

/// <summary>
/// Keyboard, mouse and gamepad as of this frame. The host writes <see cref="Next"/>; the frame loop
/// latches it at the start of each frame so that every behaviour sees the same state.
/// <para>
/// Presses and releases can also be queued (<see cref="QueueKey"/>, <see cref="QueueMouseButton"/>), as
/// the window host does: a key tapped and let go between two frames would otherwise never be seen down.
/// Each frame takes at most one queued change per key or button, oldest first, so the tap is down in the
/// next frame and up in the one after it, and every reader (including a button that wants a press and then
/// a release) sees it exactly once.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>Changes waiting beyond this are dropped: a frame loop that stalls must not hoard input.</summary>
    const int MaxQueued = 256;

    /// <summary>Written by the host (or a test) before each frame.</summary>
    public static InputState Next { get; } = new();

    static readonly InputState _now = new(), _prev = new();
    static readonly List<InputEvent> _queue = new(64);
    static readonly bool[] _keyTaken = new bool[(int)KeyCode.Count];
    static readonly bool[] _mouseTaken = new bool[3];

    /// <summary>Queues a key going down or up; it takes effect at the start of a coming frame.</summary>
    public static void QueueKey(KeyCode k, bool down)
    {
        if (k <= KeyCode.None || k >= KeyCode.Count || _queue.Count >= MaxQueued) return;
        _queue.Add(new InputEvent(false, (int)k, down, default));
    }

    /// <summary>Queues a mouse button going down or up where the pointer was at that moment.</summary>
    public static void QueueMouseButton(int button, bool down, Vector2 position)
    {
        if ((uint)button >= 3u || _queue.Count >= MaxQueued) return;
        _queue.Add(new InputEvent(true, button, down, position));
    }

    /// <summary>Changes still waiting for a frame (tests and diagnostics).</summary>
    internal static int queued => _queue.Count;

    internal static void BeginFrame()
    {
        _now.CopyTo(_prev);
        if (_queue.Count > 0) TakeQueued();
        Next.CopyTo(_now);
        Next.wheel = 0; Next.typed = "";
        if (_pointerFromEvent) { _now.mousePosition = _eventPointer; _pointerFromEvent = false; }
        // The code-worked pointer stands in for the mouse whatever the mouse did, queued clicks included.
        if (_virtual is var (at, down))
        {
            _now.mousePosition = at;
            _now.mouse[0] = down;
        }
    }

    static bool _pointerFromEvent;
    static Vector2 _eventPointer;

    /// <summary>
    /// Moves the oldest waiting change of each key and button into <see cref="Next"/>; later changes of the
    /// same key wait for later frames, in order. A change to the state a key already has is spent at once.
    /// </summary>
    static void TakeQueued()
    {
        Array.Clear(_keyTaken);
        Array.Clear(_mouseTaken);
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            bool[] taken = e.isMouse ? _mouseTaken : _keyTaken;
            bool[] state = e.isMouse ? Next.mouse : Next.keys;
            if (taken[e.code]) { _queue[kept++] = e; continue; }
            if (state[e.code] == e.down) continue;
            state[e.code] = e.down;
            taken[e.code] = true;
            // A click is judged where it happened, not where the pointer has gone since.
            if (e.isMouse) { _pointerFromEvent = true; _eventPointer = e.position; }
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
    }

    static (Vector2 at, bool down)? _virtual;

    /// <summary>
    /// A pointer worked by code (the game playing itself): from the next frame on it stands in for the
    /// mouse's position and left button, whatever the host reads off the real mouse, until
    /// <see cref="ReleaseVirtualPointer"/>. Its presses go through the UI exactly as a player's clicks do.
    /// </summary>
    public static void SetVirtualPointer(Vector2 windowPixels, bool down) => _virtual = (windowPixels, down);

    /// <summary>Hands the pointer back to the mouse.</summary>
    public static void ReleaseVirtualPointer() => _virtual = null;

    /// <summary>Where the code-worked pointer is, while there is one.</summary>
    public static Vector2? virtualPointer => _virtual?.at;

    internal static void EndFrame() { }

    public static bool GetKey(KeyCode k) => _now.keys[(int)k];
    /// <summary>The key went down this frame. Esc, the back key, does not show while an overlay holds it.</summary>
    public static bool GetKeyDown(KeyCode k) => RawKeyDown(k) && (k != KeyCode.Escape || BackFree);
    static bool RawKeyDown(KeyCode k) => _now.keys[(int)k] && !_prev.keys[(int)k];
    public static bool GetKeyUp(KeyCode k) => !_now.keys[(int)k] && _prev.keys[(int)k];

    /// <summary>Some key, mouse button or pad button went down this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < _now.keys.Length; i++) if (_now.keys[i] && !_prev.keys[i]) return true;
            for (int i = 0; i < _now.mouse.Length; i++) if (_now.mouse[i] && !_prev.mouse[i]) return true;
            for (int i = 0; i < _now.pad.Length; i++) if (_now.pad[i] && !_prev.pad[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int b) => _now.mouse[b];
    public static bool GetMouseButtonDown(int b) => _now.mouse[b] && !_prev.mouse[b];
    public static bool GetMouseButtonUp(int b) => !_now.mouse[b] && _prev.mouse[b];
    public static Vector2 mousePosition => _now.mousePosition;
    public static float mouseScroll => _now.wheel;
    public static string inputString => _now.typed;

    public static bool gamepadConnected => _now.gamepadConnected;
    public static float GetAxis(GamepadAxis a) => _now.axes[(int)a];
    public static bool GetButton(GamepadButton b) => _now.pad[(int)b];
    public static bool GetButtonDown(GamepadButton b) => RawButtonDown(b) && (b != GamepadButton.East || BackFree);
    static bool RawButtonDown(GamepadButton b) => _now.pad[(int)b] && !_prev.pad[(int)b];

    /// <summary>
    /// The device back key (Esc on desktop, the back button of a gamepad), unless an overlay has taken it:
    /// the screen under an ad card must not take the press that closes the card.
    /// </summary>
    public static bool backPressed => BackFree && BackDown;

    static bool BackFree => backKeyOwner == null && _backGivenFrame != Time.frameCount;

    /// <summary>The back key for the overlay that took it with <see cref="TakeBackKey"/>.</summary>
    public static bool BackPressedFor(object owner) => backKeyOwner == owner && BackDown;

    static object? _backOwner;
    static int _backGivenFrame = -1;

    /// <summary>The overlay that keeps the back key to itself while it is up; a destroyed one has let go.</summary>
    public static object? backKeyOwner => _backOwner is Component { destroyed: true } ? _backOwner = null : _backOwner;

    public static void TakeBackKey(object owner) => _backOwner = owner;

    /// <summary>Lets go of the back key; a press this frame still belonged to the overlay.</summary>
    public static void GiveBackKey(object owner)
    {
        if (_backOwner != owner) return;
        _backOwner = null;
        _backGivenFrame = Time.frameCount;
    }

    static bool BackDown => RawKeyDown(KeyCode.Escape) || RawButtonDown(GamepadButton.East);

    internal static void Reset()
    {
        Next.Clear(); _now.Clear(); _prev.Clear();
        _queue.Clear();
        _pointerFromEvent = false;
        _backOwner = null;
        _backGivenFrame = -1;
        _virtual = null;
    }
}
