using System.Globalization;

namespace Kerbside.Scenes;

/// <summary>
/// The result screen until the full one is built: shows what the level handed over and offers to
/// play again or go back to the menu.
/// </summary>
public static class GameOverPlaceholder
{
    public static IEnumerable<float> Build()
    {
        foreach (var p in Backdrop.Build(0f, 0.8f)) yield return p;
        string outcome = PlayerPrefs.GetString(PrefKeys.GameOver);
        bool won = outcome == Outcomes.LevelComplete;
        var canvas = Ui.Root("Canvas");
        var card = Ui.Panel(canvas.transform, "Card", Anchor.Center, Vector2.Zero, new Vector2(1100, 760), Palette.Cream.WithAlpha(0.96f), 44f);
        Ui.Panel(card.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(1100, 170), won ? Palette.Leaf : Palette.Brick, 44f);
        string title = outcome switch { Outcomes.LevelComplete => "LEVEL COMPLETE", Outcomes.TimeUp => "TIME UP", Outcomes.Crash => "CRASHED", _ => "GAME OVER" };
        Ui.Label(card.transform, "Title", title, 96, Anchor.Top, new Vector2(0, -25), new Vector2(1000, 120), Color.white, bold: true);
        string Line(string label, string key, Func<int, int> shown) => $"{label}: {shown(PlayerPrefs.GetInt(key)).ToString(CultureInfo.InvariantCulture)}";
        var body = string.Join("\n", new[]
        {
            $"Level {PlayerPrefs.GetInt(PrefKeys.Level)}",
            Line("Earning", PrefKeys.Earning, Figures.Cash), Line("Time bonus", PrefKeys.Time, Figures.Cash),
            Line("Seconds left", PrefKeys.TimeForStar, Figures.Seconds),
        });
        Ui.Label(card.transform, "Keys", body, 52, Anchor.Center, new Vector2(0, 20), new Vector2(900, 320), Palette.Ink);
        var loading = LoadingScreen.Build(canvas.transform);
        Ui.Button(card.transform, "Again", Anchor.Bottom, new Vector2(-250, 50), new Vector2(440, 130), "PLAY AGAIN", Icons.Restart, Palette.Orange,
            () => LoadingScreen.Go(loading, SceneNames.GamePlay));
        Ui.Button(card.transform, "Menu", Anchor.Bottom, new Vector2(250, 50), new Vector2(440, 130), "MENU", Icons.Home, Palette.Sky,
            () => LoadingScreen.Go(loading, SceneNames.MainMenu));
        yield return 1f;
    }
}
