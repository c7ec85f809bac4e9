using System.Text;

namespace Kerbside.Settings;

/// <summary>
/// The keys as the player reads them: each action's name, its keys (from <see cref="KeyMap"/>, so a change
/// of key shows everywhere), and the key lines of the intro cards. Everything is in the language in force.
/// </summary>
public static class ControlKeys
{
    /// <summary>Actions listed on the settings screen's driving and flying pages.</summary>
    public static readonly KeyAction[] DriveActions =
    {
        KeyAction.Accelerate, KeyAction.Brake, KeyAction.SteerLeft, KeyAction.SteerRight, KeyAction.Handbrake,
        KeyAction.Horn, KeyAction.Lights, KeyAction.Camera, KeyAction.Pause,
    };

    public static readonly KeyAction[] FlyActions =
    {
        KeyAction.NoseDown, KeyAction.NoseUp, KeyAction.RollLeft, KeyAction.RollRight, KeyAction.YawLeft,
        KeyAction.YawRight, KeyAction.ThrottleUp, KeyAction.ThrottleDown, KeyAction.Camera, KeyAction.Pause,
    };

    public static string LabelKey(KeyAction a) => "keys.action." + a.ToString().ToLowerInvariant();

    /// <summary>The action's name.</summary>
    public static string Label(KeyAction a) => Localization.Get(LabelKey(a));

    /// <summary>A key's name as printed on it, in the language in force ("Space" is "Leertaste" in German).</summary>
    public static string KeyName(KeyCode k) => k == KeyCode.None ? "" : Localization.Translate(KeyMap.KeyName(k));

    /// <summary>The action's keys, main first: "↑ / W".</summary>
    public static string Keys(KeyAction a)
    {
        var main = KeyMap.Get(a, 0);
        var spare = KeyMap.Get(a, 1);
        // Both Shifts (or both Ctrls) read as one key.
        if ((main, spare) is (KeyCode.LeftShift, KeyCode.RightShift) or (KeyCode.RightShift, KeyCode.LeftShift)) return Localization.Translate("Shift");
        if ((main, spare) is (KeyCode.LeftControl, KeyCode.RightControl) or (KeyCode.RightControl, KeyCode.LeftControl)) return Localization.Translate("Ctrl");
        if (main == KeyCode.None) return KeyName(spare);
        return spare == KeyCode.None ? KeyName(main) : KeyName(main) + " / " + KeyName(spare);
    }

    /// <summary>The pause keys: the back key always pauses, and the player's pause key does too.</summary>
    public static string PauseKeys()
    {
        string own = Keys(KeyAction.Pause);
        return own.Length == 0 ? KeyName(KeyCode.Escape) : KeyName(KeyCode.Escape) + " / " + own;
    }

    /// <summary>The keys under a bus level's intro card.</summary>
    public static string BusIntroLine(bool lights)
    {
        var parts = new List<string>
        {
            Localization.Format("intro.drive", Group(KeyAction.Accelerate, KeyAction.Brake, KeyAction.SteerLeft, KeyAction.SteerRight)),
            Localization.Format("intro.handbrake", Keys(KeyAction.Handbrake)),
            Localization.Format("intro.horn", Keys(KeyAction.Horn)),
        };
        if (lights) parts.Add(Localization.Format("intro.lights", Keys(KeyAction.Lights)));
        parts.Add(Localization.Format("intro.camera", Keys(KeyAction.Camera)));
        parts.Add(Localization.Format("intro.pause", PauseKeys()));
        parts.Add(Localization.Format("intro.start", KeyName(KeyCode.Return)));
        return string.Join(Separator, parts);
    }

    /// <summary>The keys under an aircraft level's intro card.</summary>
    public static string PlaneIntroLine()
    {
        var parts = new List<string>
        {
            Localization.Format("intro.pitch", Group(KeyAction.NoseDown, KeyAction.NoseUp)),
            Localization.Format("intro.roll", Group(KeyAction.RollLeft, KeyAction.RollRight)),
            Localization.Format("intro.yaw", Group(KeyAction.YawLeft, KeyAction.YawRight)),
            Localization.Format("intro.throttle", Keys(KeyAction.ThrottleUp) + " / " + Keys(KeyAction.ThrottleDown)),
            Localization.Format("intro.pause", PauseKeys()),
            Localization.Format("intro.start", KeyName(KeyCode.Return)),
        };
        return string.Join(Separator, parts);
    }

    const string Separator = "   ·   ";

    /// <summary>Several actions' main keys, then their spare keys: "↑ ↓ ← →  or  W A S D".</summary>
    static string Group(params KeyAction[] actions)
    {
        string mains = Join(actions, 0), spares = Join(actions, 1);
        return spares.Length == 0 || mains.Length == 0 ? mains + spares : Localization.Format("intro.or", mains, spares);
    }

    static string Join(KeyAction[] actions, int slot)
    {
        var names = actions.Select(a => KeyName(KeyMap.Get(a, slot))).Where(n => n.Length > 0).ToArray();
        // Half a set reads as nonsense ("W D"): a line shows the spare keys only when every action has one.
        return slot == 1 && names.Length != actions.Length ? "" : string.Join(" ", names);
    }

    /// <summary>Every action with its keys and gamepad control, as a Markdown table (for the README).</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder("| Action | Keys | Gamepad |\n|---|---|---|\n");
        foreach (var e in KeyMap.entries)
        {
            string keys = e.action == KeyAction.Pause ? PauseKeys() : Keys(e.action);
            sb.Append("| ").Append(Label(e.action)).Append(" | ").Append(keys.Replace(" / ", " or ")).Append(" | ").Append(e.pad).Append(" |\n");
        }
        return sb.ToString();
    }
}
