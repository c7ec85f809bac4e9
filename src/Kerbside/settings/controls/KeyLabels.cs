namespace Kerbside.Settings;

/// <summary>
/// The game's keys as the player reads them, in the language in force: each control's name, its keys
/// (from <see cref="ControlKeys"/>, so a changed key shows everywhere) and the key lines of the intro cards.
/// </summary>
public static class KeyLabels
{
    /// <summary>The controls on the settings screen's driving and flying pages: each group's own, then the level's.</summary>
    public static Control[] DriveControls => Page(ControlGroup.Driving);
    public static Control[] FlyControls => Page(ControlGroup.Flying);

    static Control[] Page(ControlGroup group) =>
        ControlKeys.All.Where(b => (b.group == group || b.group == ControlGroup.Level) && ControlKeys.Changeable(b.control))
            .Select(b => b.control).ToArray();

    /// <summary>The gamepad control that does the same, as printed on the pad.</summary>
    public static string Pad(Control c) => c switch
    {
        Control.Accelerate => "RT", Control.BrakeReverse => "LT",
        Control.SteerLeft or Control.SteerRight or Control.RollLeft or Control.RollRight => "L ← →",
        Control.NoseDown or Control.NoseUp => "L ↑ ↓",
        Control.Handbrake => "A", Control.Horn => "Y", Control.Lights or Control.WheelBrake => "X",
        Control.YawLeft => "LB", Control.YawRight => "RB",
        Control.ThrottleUp => "RT", Control.ThrottleDown => "LT",
        Control.Pause => "Start",
        _ => "",
    };

    public static string LabelKey(Control c) => "keys.action." + c.ToString().ToLowerInvariant();

    /// <summary>The control's name.</summary>
    public static string Label(Control c) => Localization.Get(LabelKey(c));

    /// <summary>A key's name as printed on it, in the language in force ("Space" is "Leertaste" in German).</summary>
    public static string KeyName(KeyCode k) => k == KeyCode.None ? "" : Localization.Translate(ControlKeys.Name(k));

    /// <summary>A key's name where left and right matter (the keys page).</summary>
    public static string LongKeyName(KeyCode k) => k == KeyCode.None ? "" : Localization.Translate(ControlKeys.LongName(k));

    /// <summary>The control's keys, each name once, main first: "↑ / W", "Shift".</summary>
    public static string Keys(Control c) => string.Join(" / ", ControlKeys.KeysOf(c).Select(KeyName).Distinct());

    /// <summary>The keys under a bus level's intro card.</summary>
    public static string BusIntroLine(bool lights)
    {
        var parts = new List<string>
        {
            Localization.Format("intro.drive", Group(Control.Accelerate, Control.BrakeReverse, Control.SteerLeft, Control.SteerRight)),
            Localization.Format("intro.handbrake", Keys(Control.Handbrake)),
            Localization.Format("intro.horn", Keys(Control.Horn)),
        };
        if (lights) parts.Add(Localization.Format("intro.lights", Keys(Control.Lights)));
        parts.Add(Localization.Format("intro.pause", Keys(Control.Pause)));
        parts.Add(Localization.Format("intro.start", Keys(Control.StartLevel)));
        return string.Join(Separator, parts);
    }

    /// <summary>The keys under an aircraft level's intro card.</summary>
    public static string PlaneIntroLine() => string.Join(Separator,
        Localization.Format("intro.pitch", Group(Control.NoseDown, Control.NoseUp)),
        Localization.Format("intro.roll", Group(Control.RollLeft, Control.RollRight)),
        Localization.Format("intro.yaw", Keys(Control.YawLeft) + " / " + Keys(Control.YawRight)),
        Localization.Format("intro.throttle", Keys(Control.ThrottleUp) + " / " + Keys(Control.ThrottleDown)),
        Localization.Format("intro.brakes", Keys(Control.WheelBrake)),
        Localization.Format("intro.pause", Keys(Control.Pause)),
        Localization.Format("intro.start", Keys(Control.StartLevel)));

    const string Separator = "   ·   ";

    /// <summary>Several controls' main keys, then their spare keys: "↑ ↓ ← →  or  W S A D".</summary>
    static string Group(params Control[] controls)
    {
        string mains = string.Join(" ", controls.Select(c => KeyName(ControlKeys.Get(c, 0))));
        // Half a set reads as nonsense ("W D"): the spare keys show only when every control has one.
        bool spares = controls.All(c => ControlKeys.Get(c, 1) != KeyCode.None);
        return spares
            ? Localization.Format("intro.or", mains, string.Join(" ", controls.Select(c => KeyName(ControlKeys.Get(c, 1)))))
            : mains;
    }
}
