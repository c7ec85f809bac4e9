namespace Kerbside.Scenes.GamePlay;

/// <summary>The HUD's cards: sliding result panels, pop-ups, the intro cards and the pause menu.</summary>
public static partial class GamePlayHud
{
    static GameObject SlidePanel(Transform root, string name, string title, Color color, string note)
    {
        var panel = Ui.Panel(root, name, Anchor.Center, Off, new Vector2(1000, 420), Palette.Cream, 44);
        Ui.Panel(panel.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(1000, 150), color, 44);
        Ui.Label(panel.transform, "Title", title, 84, Anchor.Top, new Vector2(0, -20), new Vector2(940, 120), Color.white, bold: true);
        Ui.Label(panel.transform, "Note", note, 48, Anchor.Center, new Vector2(0, -50), new Vector2(900, 160), Palette.Ink);
        return panel.gameObject;
    }

    /// <summary>
    /// The time-up moment: a wide red band across the middle, over the held level, so the player sees the
    /// clock end the mission before the result opens. Not a slide: it is there at once, as the zero is.
    /// </summary>
    static GameObject TimeUpCard(Transform root)
    {
        var holder = Ui.Group(root, "TimeUp", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder, Palette.Ink.WithAlpha(0.35f));
        var band = Ui.Panel(holder, "Band", Anchor.Center, new Vector2(0, 40), new Vector2(1100, 300), Palette.Brick.WithAlpha(0.95f), 44);
        Ui.Picture(band.transform, "Icon", Icons.Stopwatch, Anchor.Left, new Vector2(60, 0), new Vector2(170, 170), Color.white);
        var title = Ui.Label(band.transform, "Title", "TIME UP", 130, Anchor.Center, new Vector2(90, 35), new Vector2(780, 150), Color.white, bold: true);
        title.outline = true;
        Ui.Label(band.transform, "Note", "The mission clock ran out.", 44, Anchor.Center, new Vector2(90, -75), new Vector2(780, 60), Palette.Cream);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>
    /// The first level's hint card: at the left, between the rewind offer and the steering, over the far
    /// side of the road, so it hides neither the kerb the bays are on nor the road ahead.
    /// </summary>
    static DrivingTutorial Tutorial(Transform root)
    {
        // The hints' own object stays on to watch the level; only the card comes and goes.
        var holder = Ui.Group(root, "Tutorial", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var card = Ui.Panel(holder, "Card", Anchor.Left, new Vector2(36, -75), new Vector2(780, 256), Palette.Cream.WithAlpha(0.96f), 32);
        Ui.Panel(card.transform, "Edge", Anchor.Left, Vector2.Zero, new Vector2(16, 256), Palette.Orange, 8);
        var title = Ui.Label(card.transform, "Title", "", 38, Anchor.TopLeft, new Vector2(40, -12), new Vector2(560, 50), Palette.Orange, TextAnchor.MiddleLeft, bold: true);
        // Fitted to its box: some languages say it in four lines.
        var body = Ui.Label(card.transform, "Body", "", 29, Anchor.TopLeft, new Vector2(40, -60), new Vector2(716, 122), Palette.Ink, TextAnchor.UpperLeft);
        var tut = holder.gameObject.AddComponent<DrivingTutorial>(t => { t.card = card.gameObject; t.title = title; t.body = body; t.texts = TutorialText; });
        Ui.Button(card.transform, "Next", Anchor.BottomRight, new Vector2(-20, 14), new Vector2(200, 56), "GOT IT", color: Palette.Leaf, onClick: tut.Next);
        Ui.Button(card.transform, "Hide", Anchor.BottomRight, new Vector2(-236, 14), new Vector2(230, 56), "HIDE HINTS", color: Palette.Dusk, onClick: tut.Dismiss);
        card.gameObject.SetActive(false);
        return tut;
    }

    /// <summary>Each hint in the language in force, with the keys the player has now.</summary>
    static (string title, string body) TutorialText(DrivingTutorial.Step step) => step switch
    {
        DrivingTutorial.Step.Drive => (Localization.Get("tutorial.drive.title"), Localization.Format("tutorial.drive.body",
            KeyLabels.Keys(Control.Accelerate), KeyLabels.Keys(Control.BrakeReverse), KeyLabels.Keys(Control.SteerLeft), KeyLabels.Keys(Control.SteerRight))),
        DrivingTutorial.Step.FindStop => (Localization.Get("tutorial.stop.title"), Localization.Get("tutorial.stop.body")),
        DrivingTutorial.Step.Park => (Localization.Get("tutorial.park.title"), Localization.Format("tutorial.park.body", KeyLabels.Keys(Control.Handbrake))),
        _ => (Localization.Get("tutorial.meter.title"), Localization.Get("tutorial.meter.body")),
    };

    static GameObject Popup(Transform root, string name, string message, out Button ok)
    {
        var holder = Ui.Group(root, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder);
        var card = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(900, 420), Palette.Cream, 40);
        Ui.Label(card.transform, "Message", message, 54, Anchor.Top, new Vector2(0, -60), new Vector2(820, 180), Palette.Ink, bold: true);
        ok = Ui.Button(card.transform, "Ok", Anchor.Bottom, new Vector2(0, 40), new Vector2(360, 120), "OK", color: Palette.Leaf);
        var h = holder.gameObject;
        ok.onClick.AddListener(() => h.SetActive(false));
        h.SetActive(false);
        return h;
    }

    /// <summary>The level's card with its typed mission text and start button; under it, the keys that fly or drive.</summary>
    static GameObject IntroCard(Transform root, string name, int level, Func<string> keys, out Typing1 typer, out Button start)
    {
        var holder = Ui.Group(root, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder, Palette.Ink.WithAlpha(0.45f));
        var card = Ui.Panel(holder, "Card", Anchor.Center, new Vector2(0, 30), new Vector2(1200, 700), Palette.Cream, 44);
        Ui.Panel(card.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(1200, 150), Palette.Orange, 44);
        Ui.Label(card.transform, "Level", $"LEVEL {level}", 90, Anchor.Top, new Vector2(0, -22), new Vector2(1100, 110), Color.white, bold: true);
        var text = Ui.Label(card.transform, "Mission", "", 50, Anchor.Center, new Vector2(0, 20), new Vector2(1080, 260), Palette.Ink, TextAnchor.MiddleCenter);
        text.bestFit = false;
        typer = text.gameObject.AddComponent<Typing1>(t => { t.typingDelay = 0.02f; t.completeOnInput = true; });
        start = Ui.Button(card.transform, "Start", Anchor.Bottom, new Vector2(0, 100), new Vector2(460, 130), "START", Icons.Play, Palette.Leaf);
        Ui.Label(card.transform, "Keys", "", 30, Anchor.Bottom, new Vector2(0, 24), new Vector2(1140, 50), Palette.Ink.WithAlpha(0.6f)).Localize(keys);
        return holder.gameObject;
    }

    /// <summary>The pause menu with its compact settings, shop, rating and the level's settings screen;
    /// resume, restart and home call the HUD's own operations.</summary>
    static GameObject PauseMenu(Transform root, HoodScript hood) => PauseMenuBuilder.Build(root, hood);
}
