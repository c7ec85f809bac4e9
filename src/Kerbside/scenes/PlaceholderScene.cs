namespace Kerbside.Scenes;

/// <summary>A screen still to come: it shows its name and leads back to the menu.</summary>
public static class PlaceholderScene
{
    public static IEnumerable<float> Build(string name)
    {
        foreach (var p in Backdrop.Build(0f, 0.8f)) yield return p;
        var canvas = Ui.Root("Canvas");
        var card = Ui.Panel(canvas.transform, "Card", Anchor.Center, Vector2.Zero, new Vector2(1100, 520), Palette.Cream.WithAlpha(0.95f), 40f);
        Ui.Label(card.transform, "Name", name, 96, Anchor.Top, new Vector2(0, -60), new Vector2(1000, 130), Palette.Orange, bold: true);
        Ui.Label(card.transform, "Note", "This screen is on its way.", 44, Anchor.Center, new Vector2(0, 10), new Vector2(1000, 70), Palette.Ink);
        var loading = LoadingScreen.Build(canvas.transform);
        Ui.Button(card.transform, "Back", Anchor.Bottom, new Vector2(0, 50), new Vector2(480, 120), "MENU", Icons.Home, Palette.Leaf,
            () => LoadingScreen.Go(loading, SceneNames.MainMenu));
        canvas.gameObject.AddComponent<BackKey>(b => b.onBack = () => LoadingScreen.Go(loading, SceneNames.MainMenu));
        yield return 1f;
    }
}


