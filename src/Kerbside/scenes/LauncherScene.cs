namespace Kerbside.Scenes;

/// <summary>
/// The first menu while the real one is being built: lists every screen and opens the chosen one
/// through the loading screen.
/// </summary>
public static class LauncherScene
{
    public static IEnumerable<float> Build()
    {
        foreach (var p in Backdrop.Build(0f, 0.6f)) yield return p;

        var canvas = Ui.Root("Canvas");
        var card = Ui.Panel(canvas.transform, "Menu", Anchor.Left, new Vector2(80, 0), new Vector2(760, 900), Palette.Cream.WithAlpha(0.94f), 40f);
        Ui.Label(card.transform, "Title", Application.productName, 110, Anchor.Top, new Vector2(0, -40), new Vector2(700, 140), Palette.Orange, bold: true);
        Ui.Label(card.transform, "Tagline", "City bus driving", 42, Anchor.Top, new Vector2(0, -170), new Vector2(700, 60), Palette.Ink);
        yield return 0.7f;

        Ui.IconButton(canvas.transform, "Quit", Icons.Close, Anchor.TopRight, new Vector2(-40, -40), 110, Palette.Brick, Application.Quit);
        // Built last, so the loading panel covers everything else on the canvas.
        var loading = LoadingScreen.Build(canvas.transform);
        string[] targets = { SceneNames.VehicleSelection, SceneNames.LevelSelection, SceneNames.GamePlay, SceneNames.GameOver, SceneNames.Pause, SceneNames.Splash };
        for (int i = 0; i < targets.Length; i++)
        {
            string target = targets[i];
            Ui.Button(card.transform, target, Anchor.Top, new Vector2(0, -270 - i * 100), new Vector2(600, 84), target,
                color: i == 2 ? Palette.Leaf : Palette.Orange, onClick: () => LoadingScreen.Go(loading, target));
        }
        yield return 1f;
    }
}
