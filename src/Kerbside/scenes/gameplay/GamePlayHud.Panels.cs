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
