namespace Kerbside.Scenes;

/// <summary>
/// The quick-play screen for development ("Launcher", opened with --scene): lists the screens and opens
/// the chosen one through the loading screen, and picks the level and bus that "Game Play" starts with.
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
        var play = QuickPlay(canvas.transform);
        // Built last, so the loading panel covers everything else on the canvas.
        var loading = LoadingScreen.Build(canvas.transform);
        play.onClick.AddListener(() => LoadingScreen.Go(loading, SceneNames.GamePlay));
        string[] targets = { SceneNames.MainMenu, SceneNames.VehicleSelection, SceneNames.GamePlay, SceneNames.LevelSelection, SceneNames.GameOver, SceneNames.Splash };
        for (int i = 0; i < targets.Length; i++)
        {
            string target = targets[i];
            Ui.Button(card.transform, target, Anchor.Top, new Vector2(0, -270 - i * 100), new Vector2(600, 84), target,
                color: i == 2 ? Palette.Leaf : Palette.Orange, onClick: () => LoadingScreen.Go(loading, target));
        }
        yield return 1f;
    }

    /// <summary>Level and bus pickers (they write "Level" and "Vehicle"); returns the button that plays them.</summary>
    static Button QuickPlay(Transform canvas)
    {
        var content = GameContent.Load();
        int levels = content.levels.Count, buses = content.buses.Count;
        var card = Ui.Panel(canvas, "Play", Anchor.Right, new Vector2(-80, -40), new Vector2(760, 560), Palette.Cream.WithAlpha(0.94f), 40f);
        Ui.Label(card.transform, "Title", "QUICK PLAY", 64, Anchor.Top, new Vector2(0, -30), new Vector2(700, 90), Palette.Orange, bold: true);

        Text Picker(string name, float y, Action<int> step)
        {
            Ui.IconButton(card.transform, name + "Previous", Icons.ArrowLeft, Anchor.Top, new Vector2(-290, y), 100, Palette.Sky, () => step(-1));
            Ui.IconButton(card.transform, name + "Next", Icons.ArrowRight, Anchor.Top, new Vector2(290, y), 100, Palette.Sky, () => step(1));
            return Ui.Label(card.transform, name, "", 44, Anchor.Top, new Vector2(0, y), new Vector2(460, 100), Palette.Ink, bold: true);
        }
        int Wrap(int v, int count) => (v - 1 + count) % count + 1;

        Text level = null!, bus = null!;
        void Show()
        {
            int l = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Level), 1, levels), v = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, buses);
            string kind = content.KindOf(l) switch { LevelKind.FirstAircraft => "jet", LevelKind.SecondAircraft => "prop", _ => "bus" };
            level.text = $"Level {l} · {kind}";
            bus.text = content.buses[v - 1].name;
        }
        level = Picker("Level", -150, d => { PlayerPrefs.SetInt(PrefKeys.Level, Wrap(Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Level), 1, levels) + d, levels)); Show(); });
        bus = Picker("Bus", -280, d => { PlayerPrefs.SetInt(PrefKeys.Vehicle, Wrap(Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, buses) + d, buses)); Show(); });
        Show();
        var play = Ui.Button(card.transform, "PlayLevel", Anchor.Bottom, new Vector2(0, 40), new Vector2(460, 120), "PLAY", Icons.Play, Palette.Leaf);
        play.defaultFocus = true; // Enter plays what the pickers show
        return play;
    }
}
