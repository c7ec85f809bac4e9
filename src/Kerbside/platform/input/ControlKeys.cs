using System.Text;

namespace Kerbside.Engine;

/// <summary>What a key does in the game, whichever key it is.</summary>
public enum Control
{
    // Driving
    Accelerate, BrakeReverse, SteerLeft, SteerRight, Handbrake, Horn, Lights, Camera, Rewind,
    // Flying
    NoseDown, NoseUp, RollLeft, RollRight, YawLeft, YawRight, ThrottleUp, ThrottleDown, WheelBrake,
    // Everywhere in a level
    StartLevel, Pause, FullScreen,
}

/// <summary>Which card a control is listed on.</summary>
public enum ControlGroup { Driving, Flying, Level }

/// <summary>One control: what it does, its keys, how long to hold them, and its other ways in (screen, pad).</summary>
public sealed record ControlBinding(Control control, ControlGroup group, string action, KeyCode[] keys, bool hold, string otherWays);

/// <summary>
/// The one list of the game's keys. The input code reads its keys through it, the intro cards print
/// their key line from it and the README's key table is made from it, so all three say the same.
/// The player can change them (see KeyMap.cs); the keys in force are read from the store once per run.
/// </summary>
public static partial class ControlKeys
{
    static readonly ControlBinding[] Defaults =
    {
        new(Control.Accelerate, ControlGroup.Driving, "Accelerate", new[] { KeyCode.UpArrow, KeyCode.W }, false, "on-screen gas pedal; right trigger"),
        new(Control.BrakeReverse, ControlGroup.Driving, "Brake / reverse", new[] { KeyCode.DownArrow, KeyCode.S }, false, "on-screen brake pedal; left trigger"),
        new(Control.SteerLeft, ControlGroup.Driving, "Steer left", new[] { KeyCode.LeftArrow, KeyCode.A }, false, "on-screen steer button or wheel; left stick"),
        new(Control.SteerRight, ControlGroup.Driving, "Steer right", new[] { KeyCode.RightArrow, KeyCode.D }, false, "on-screen steer button or wheel; left stick"),
        new(Control.Handbrake, ControlGroup.Driving, "Handbrake", new[] { KeyCode.Space }, false, "pad A"),
        new(Control.Horn, ControlGroup.Driving, "Horn", new[] { KeyCode.H }, false, "horn button; pad Y"),
        new(Control.Lights, ControlGroup.Driving, "Lights (night levels)", new[] { KeyCode.L }, true, "light button (hold); pad X (hold)"),
        new(Control.Camera, ControlGroup.Driving, "Camera: chase, parking view, cab", new[] { KeyCode.C }, false, "camera button"),
        new(Control.Rewind, ControlGroup.Driving, "Rewind the last seconds", new[] { KeyCode.Z }, true, "rewind button (hold)"),
        new(Control.NoseDown, ControlGroup.Flying, "Nose down", new[] { KeyCode.UpArrow, KeyCode.W }, false, "on-screen stick; left stick"),
        new(Control.NoseUp, ControlGroup.Flying, "Nose up", new[] { KeyCode.DownArrow, KeyCode.S }, false, "on-screen stick; left stick"),
        new(Control.RollLeft, ControlGroup.Flying, "Roll left", new[] { KeyCode.LeftArrow, KeyCode.A }, false, "on-screen stick or yoke; left stick"),
        new(Control.RollRight, ControlGroup.Flying, "Roll right", new[] { KeyCode.RightArrow, KeyCode.D }, false, "on-screen stick or yoke; left stick"),
        new(Control.YawLeft, ControlGroup.Flying, "Yaw left", new[] { KeyCode.Q }, false, "pad LB"),
        new(Control.YawRight, ControlGroup.Flying, "Yaw right", new[] { KeyCode.E }, false, "pad RB"),
        new(Control.ThrottleUp, ControlGroup.Flying, "Throttle up", new[] { KeyCode.LeftShift, KeyCode.RightShift }, false, "on-screen +; right trigger"),
        new(Control.ThrottleDown, ControlGroup.Flying, "Throttle down", new[] { KeyCode.LeftControl, KeyCode.RightControl }, false, "on-screen −; left trigger"),
        new(Control.WheelBrake, ControlGroup.Flying, "Wheel brakes (on the ground)", new[] { KeyCode.B }, true, "on-screen brake button; pad X"),
        new(Control.StartLevel, ControlGroup.Level, "Start the level (intro card)", new[] { KeyCode.Return }, false, "START button"),
        new(Control.Pause, ControlGroup.Level, "Pause / resume, back", new[] { KeyCode.Escape }, false, "pause button; pad B or Start"),
        new(Control.FullScreen, ControlGroup.Level, "Full screen (window)", new[] { KeyCode.F11 }, false, ""),
    };

    static readonly KeyCode[][] _keys = Defaults.Select(d => d.keys).ToArray();

    /// <summary>Every control with its current keys, in the order the cards and the README list them.</summary>
    public static IEnumerable<ControlBinding> All { get { Ensure(); return Defaults.Select((d, i) => d with { keys = _keys[i] }); } }

    public static ControlBinding Of(Control c) { Ensure(); return Defaults[(int)c] with { keys = _keys[(int)c] }; }

    public static IReadOnlyList<KeyCode> KeysOf(Control c) { Ensure(); return _keys[(int)c]; }

    /// <summary>Any of the control's keys is down this frame.</summary>
    public static bool Held(Control c)
    {
        Ensure();
        foreach (var k in _keys[(int)c]) if (Input.GetKey(k)) return true;
        return false;
    }

    /// <summary>One of the control's keys went down this frame.</summary>
    public static bool Pressed(Control c)
    {
        Ensure();
        foreach (var k in _keys[(int)c]) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>One of the control's keys came up this frame and none is still held.</summary>
    public static bool Released(Control c)
    {
        Ensure();
        bool up = false;
        foreach (var k in _keys[(int)c]) { if (Input.GetKey(k)) return false; up |= Input.GetKeyUp(k); }
        return up;
    }

    /// <summary>How a key is printed on a card or in the README.</summary>
    public static string Name(KeyCode k) => k switch
    {
        KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓", KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→",
        KeyCode.Return => "Enter", KeyCode.Escape => "Esc", KeyCode.LeftShift => "Shift", KeyCode.RightShift => "Shift",
        KeyCode.LeftControl => "Ctrl", KeyCode.RightControl => "Ctrl", KeyCode.Space => "Space",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        _ => k.ToString(),
    };

    /// <summary>The control's keys, each name once: "↑ / W", "Shift".</summary>
    public static string KeyText(Control c) { Ensure(); return string.Join(" / ", _keys[(int)c].Select(Name).Distinct()); }

    /// <summary>
    /// One item of an intro card's key line: the label and the keys of its controls, first keys then
    /// second keys ("Drive ↑ ↓ ← →  or  W S A D"), or the single key of each ("Yaw Q / E").
    /// </summary>
    public static string CardItem(string label, params Control[] controls)
    {
        Ensure();
        string First(Control c) => Name(_keys[(int)c][0]);
        bool pairs = controls.All(c => _keys[(int)c].Select(Name).Distinct().Count() > 1);
        if (controls.Length == 1) return $"{label} {KeyText(controls[0])}";
        if (pairs) return $"{label} {string.Join(" ", controls.Select(First))}  or  {string.Join(" ", controls.Select(c => Name(_keys[(int)c][1])))}";
        return $"{label} {string.Join(" / ", controls.Select(First))}";
    }

    /// <summary>An intro card's key line: its items separated by dots.</summary>
    public static string CardLine(params string[] items) => string.Join("   ·   ", items);

    /// <summary>The key table as the README shows it (Markdown).</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        foreach (var g in new[] { ControlGroup.Driving, ControlGroup.Flying, ControlGroup.Level })
        {
            sb.Append("| ").Append(g).Append(" | Keys | Mouse / pad |\n|---|---|---|\n");
            foreach (var b in All.Where(b => b.group == g))
                sb.Append("| ").Append(b.action).Append(" | ").Append(string.Join(" or ", b.keys.Select(Name).Distinct()))
                  .Append(b.hold ? " (hold)" : "").Append(" | ").Append(b.otherWays).Append(" |\n");
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd() + "\n";
    }
}
