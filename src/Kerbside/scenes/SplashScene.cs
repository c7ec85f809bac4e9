namespace Kerbside.Scenes;

/// <summary>
/// The title card at start-up: a bus at its stop at dusk, the lamps coming on, the name over it. The
/// cover clears (<see cref="FadeOut"/>), holds, then comes back and the main menu loads (<see cref="FadeIn"/>).
/// </summary>
public static class SplashScene
{
    public const float FadeSeconds = 0.8f;

    /// <summary>Low on the far side of the bus's nose, looking back along it to the stop.</summary>
    static readonly (Vector3, Vector3) View = (new Vector3(23, 1.5f, 0.5f), new Vector3(10, 2.6f, 6.5f));

    public static IEnumerable<float> Build()
    {
        var content = GameContent.Load();
        foreach (var p in Backdrop.Build(0f, 0.8f, content.buses[0], dusk: true, view: View)) yield return p;

        var canvas = Ui.Root("Canvas");
        var root = canvas.transform;
        // One cover does both fades, under the title: the street comes up out of the dark with the name
        // already on it, and goes back into the dark to leave.
        var cover = Ui.Panel(root, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, 0f);
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<FadeOut>(f => { f.splashImage = cover; f.time = FadeSeconds; });
        var title = Ui.Label(root, "Title", Application.productName.ToUpperInvariant(), 230, Anchor.Top, new Vector2(0, -70),
            new Vector2(1600, 260), Palette.Sun, bold: true);
        title.outline = true; title.outlineColor = Palette.Ink; title.outlineWidth = 8f;
        var tagline = Ui.Label(root, "Tagline", "Mind the gap, mind the clock.", 60, Anchor.Top, new Vector2(0, -330),
            new Vector2(1400, 90), Palette.Cream, bold: true);
        tagline.shadow = true;
        Ui.Label(root, "Hint", "Press any key", 34, Anchor.Bottom, new Vector2(0, 40), new Vector2(800, 50), Palette.Cream.WithAlpha(0.75f));

        var leave = new GameObject("FadeIn", root, new RectTransform()).AddComponent<FadeIn>(f =>
        {
            f.splashImage = cover; f.loadLevel = SceneNames.MainMenu; f.time = FadeSeconds;
        });
        leave.enabled = false;
        canvas.gameObject.AddComponent<SplashTimer>(t => t.fadeIn = leave);
        yield return 1f;
    }
}
