using System.Globalization;

namespace Kerbside.Scenes;

/// <summary>
/// "Game Over", the result screen: a card over the street corner with the outcome's band, the stars,
/// the figures that count up, the balance, and under it the ways on. The double-reward offer and the
/// rating prompt open over it; the loading screen covers it on the way out.
/// </summary>
public static class GameOverScene
{
    const float CardW = 1180f, CardH = 740f, RowH = 64f;

    public static IEnumerable<float> Build()
    {
        foreach (var p in Backdrop.Build(0f, 0.6f)) yield return p;
        int level = PlayerPrefs.GetInt(PrefKeys.Level);
        bool won = PlayerPrefs.GetString(PrefKeys.GameOver) == Outcomes.LevelComplete;
        bool flying = GameContent.Load().KindOf(level) != LevelKind.Bus;

        var canvas = Ui.Root("Canvas");
        var root = canvas.transform;
        Ui.Backdrop(root, Palette.Ink.WithAlpha(0.35f)).raycastTarget = false;
        var go = new GameOverParts();

        TopBar(root, go);
        var card = Ui.Panel(root, "Card", Anchor.Center, new Vector2(0, 20), new Vector2(CardW, CardH), Palette.Cream, 48f).transform;
        Band(card, "Band", "RESULTS", Palette.Dusk, level, null).SetActive(true);
        go.levelComplete = Band(card, "LevelComplete", "LEVEL COMPLETE", Palette.Leaf, level, null);
        go.timeUp = Band(card, "TimeUp", "TIME UP", Palette.Orange, level, flying
            ? "The clock ran out before you touched down.\nHere is a little something for the fuel."
            : "The clock ran out before your passengers got there.\nHere is a little something for the fuel.");
        go.crash = Band(card, "Crash", "CRASHED", Palette.Brick, level, flying
            ? "The flight ended in a crash. Keep your height!\nHere is a little something for the repairs."
            : "You hit something on the way. Mind the traffic!\nHere is a little something for the repairs.");
        go.skipMissionTXT = Band(card, "Skipped", "MISSION SKIPPED", Palette.Sky, level, null);
        Ui.Label(go.skipMissionTXT.transform, "Note", level < GameOver.LastLevel ? $"Level {level + 1} is open. Come back to this one any time." : "Every level is open. Well driven!",
            42, Anchor.Top, new Vector2(0, -390), new Vector2(1000, 120), Palette.Ink);
        yield return 0.7f;

        go.stars = Stars(card);
        Figures(card, go);
        Balance(card, go);
        go.skipMission = SkipOffer(card, level, go);
        yield return 0.8f;

        go.buttons = Buttons(root, go, level);
        go.doubleRewardPanel = DoubleOffer(root, go);
        go.rateUsPanel = RatePrompt(root, go);
        go.loading = LoadingScreen.Build(root);

        var click = canvas.gameObject.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var music = canvas.gameObject.AddComponent<AudioSource>(s => { s.clip = won ? ResultSounds.Fanfare : ResultSounds.Sting; s.playOnAwake = true; });
        var result = canvas.gameObject.AddComponent<GameOver>(g =>
        {
            g.crash = go.crash; g.timeUp = go.timeUp; g.levelComplete = go.levelComplete; g.skipMissionTXT = go.skipMissionTXT;
            g.restartButton = go.restart; g.mainMenuButton = go.home; g.nextButton = go.next;
            g.loading = go.loading; g.doubleRewardPanel = go.doubleRewardPanel; g.skipMission = go.skipMission;
            g.earningTxt = go.earning; g.timeTxt = go.time; g.totalNet = go.total; g.HtotalNet = go.balance; g.shoptotalNet = go.shop;
            g.LevelCompleteThings = go.stars.gameObject; g.rateUsPanel = go.rateUsPanel; g.coinAnim = go.coinAnim;
            g.ClickSound = click; g.gameplaySounds = music; g.clickClip = Sounds.Click;
            g.starDisplay = go.stars;
            g.fareTxt = go.fare; g.timeLabel = go.timeLabel;
            g.starRow = go.starRow; g.fareRow = go.fareRow; g.figures = go.figures;
            g.buttons = go.buttons; g.collectTxt = go.collect; g.doubleTxt = go.doubled;
        });
        go.Bind(result);
        yield return 1f;
    }

    /// <summary>What the builder made, for binding the buttons once the result component exists.</summary>
    sealed class GameOverParts
    {
        public GameObject levelComplete = null!, timeUp = null!, crash = null!, skipMissionTXT = null!, skipMission = null!;
        public GameObject doubleRewardPanel = null!, rateUsPanel = null!, loading = null!, buttons = null!, coinAnim = null!;
        public GameObject starRow = null!, fareRow = null!, figures = null!;
        public GameObject home = null!, levels = null!, restart = null!, next = null!;
        public Text earning = null!, time = null!, fare = null!, total = null!, balance = null!, shop = null!, timeLabel = null!, collect = null!, doubled = null!;
        public StarDisplay stars = null!;
        public readonly List<(Button button, Func<GameOver, Action> action)> bindings = new();

        public void On(Button b, Func<GameOver, Action> action) => bindings.Add((b, action));

        public void Bind(GameOver g)
        {
            foreach (var (b, action) in bindings) b.onClick.AddListener(action(g));
        }
    }

    // ---- the card ----------------------------------------------------------------------------------

    static void TopBar(Transform root, GameOverParts go)
    {
        var pill = Ui.Panel(root, "Balance", Anchor.TopRight, new Vector2(-40, -34), new Vector2(360, 100), Palette.Ink.WithAlpha(0.7f), 50f);
        Ui.Picture(pill.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(18, 0), new Vector2(70, 70), Palette.Sun);
        go.shop = Ui.Label(pill.transform, "Cash", "0", 52, Anchor.Right, new Vector2(-30, 0), new Vector2(240, 80), Palette.Cream, TextAnchor.MiddleRight, bold: true);
        var free = Ui.Button(root, "FreeCash", Anchor.TopRight, new Vector2(-420, -34), new Vector2(300, 100), "FREE 100", Icons.VideoCamera, Palette.Orange);
        go.On(free, g => g.FreeCashAdComplete);
        var more = Ui.Button(root, "MoreGames", Anchor.TopLeft, new Vector2(40, -34), new Vector2(340, 100), "MORE GAMES", Icons.Play, Palette.Dusk);
        go.On(more, g => () => g.OnMoreGame(GameSettings.Current.otherAppsUrl));
    }

    /// <summary>An outcome's band across the card's top, with the level's chip; a failure's message under it.</summary>
    static GameObject Band(Transform card, string name, string title, Color color, int level, string? message)
    {
        var holder = Ui.Group(card, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var band = Ui.Panel(holder, "Band", Anchor.Top, Vector2.Zero, new Vector2(CardW, 150), color, 48f);
        Ui.Panel(band.transform, "Foot", Anchor.Bottom, Vector2.Zero, new Vector2(CardW, 48), color, 0f); // square lower corners
        Ui.Label(band.transform, "Title", title, 88, Anchor.Center, new Vector2(60, 0), new Vector2(860, 120), Color.white, bold: true).shadow = true;
        if (level >= 1)
        {
            var chip = Ui.Panel(band.transform, "Level", Anchor.Left, new Vector2(36, 0), new Vector2(190, 84), Color.white.WithAlpha(0.25f), 42f);
            Ui.Label(chip.transform, "Text", "LEVEL " + level.ToString(CultureInfo.InvariantCulture), 38, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white, bold: true);
        }
        if (message != null)
            Ui.Label(holder, "Message", message, 42, Anchor.Top, new Vector2(0, -175), new Vector2(1040, 170), Palette.Ink);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    static StarDisplay Stars(Transform card)
    {
        var row = Ui.Group(card, "Stars", Anchor.Top, new Vector2(0, -158), new Vector2(700, 200));
        var filled = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 190f : 150f;
            var at = new Vector2((i - 1) * 190f, i == 1 ? -2f : -28f);
            var slot = Ui.Group(row, "Star" + i, Anchor.Top, at, new Vector2(size, size));
            Ui.Picture(slot, "Empty", Icons.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink.WithAlpha(0.14f));
            filled[i] = Ui.Picture(slot, "Filled", Icons.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Sun);
            filled[i].rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        }
        var pop = row.gameObject.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var stars = row.gameObject.AddComponent<StarDisplay>(d => { d.stars = filled; d.source = pop; d.popClip = ResultSounds.StarPop; });
        row.gameObject.SetActive(false);
        return stars;
    }

    static void Figures(Transform card, GameOverParts go)
    {
        var block = Ui.Group(card, "Figures", Anchor.Top, new Vector2(0, -360), new Vector2(980, 4 * RowH));
        go.figures = block.gameObject;
        go.starRow = Row(block, 0, "Star bonus", out go.earning, out _);
        go.fareRow = Row(block, 1, "Fares", out go.fare, out _);
        Row(block, 2, "Time bonus", out go.time, out go.timeLabel);
        Ui.Panel(block, "Rule", Anchor.Top, new Vector2(0, -3 * RowH + 2), new Vector2(980, 4), Palette.Ink.WithAlpha(0.15f), 2f);
        Row(block, 3, "Level total", out go.total, out var totalLabel, bold: true);
        totalLabel.bold = true;
        foreach (var t in new[] { go.earning, go.time, go.total })
            t.gameObject.AddComponent<AudioSource>(s => { s.clip = ResultSounds.Tick; s.loop = true; s.playOnAwake = true; s.volume = 0.6f; s.enabled = false; });
    }

    static GameObject Row(Transform block, int index, string label, out Text value, out Text name, bool bold = false)
    {
        var row = Ui.Group(block, label, Anchor.Top, new Vector2(0, -index * RowH), new Vector2(980, RowH));
        name = Ui.Label(row, "Label", label, 44, Anchor.Left, new Vector2(10, 0), new Vector2(600, RowH), Palette.Ink.WithAlpha(bold ? 1f : 0.8f), TextAnchor.MiddleLeft, bold);
        value = Ui.Label(row, "Value", "0", bold ? 54 : 46, Anchor.Right, new Vector2(-80, 0), new Vector2(320, RowH), bold ? Palette.Ink : Palette.Dusk, TextAnchor.MiddleRight, bold: true);
        Ui.Picture(row, "Coin", Icons.Coin, Anchor.Right, new Vector2(-10, 0), new Vector2(52, 52), Palette.Orange);
        return row.gameObject;
    }

    static void Balance(Transform card, GameOverParts go)
    {
        var strip = Ui.Panel(card, "BalanceStrip", Anchor.Bottom, Vector2.Zero, new Vector2(CardW, 110), Palette.Paper, 48f);
        Ui.Panel(strip.transform, "Top", Anchor.Top, Vector2.Zero, new Vector2(CardW, 48), Palette.Paper, 0f);
        Ui.Label(strip.transform, "Label", "BALANCE", 44, Anchor.Left, new Vector2(110, 0), new Vector2(400, 90), Palette.Dusk, TextAnchor.MiddleLeft, bold: true);
        go.balance = Ui.Label(strip.transform, "Value", "0", 64, Anchor.Right, new Vector2(-170, 0), new Vector2(500, 100), Palette.Ink, TextAnchor.MiddleRight, bold: true);
        Ui.Picture(strip.transform, "Coin", Icons.Coin, Anchor.Right, new Vector2(-90, 0), new Vector2(72, 72), Palette.Orange);
        var spin = Ui.Picture(strip.transform, "CoinAnim", Icons.Coin, Anchor.Left, new Vector2(26, 0), new Vector2(70, 70), Palette.Sun);
        spin.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        spin.rectTransform.anchoredPosition = new Vector2(61, 0);
        spin.gameObject.AddComponent<ObjectRotation>(r => { r.y = true; r.speed = 540f; });
        spin.gameObject.SetActive(false);
        go.coinAnim = spin.gameObject;
    }

    /// <summary>After a failure: skip the mission with a video (the next level opens).</summary>
    static GameObject SkipOffer(Transform card, int level, GameOverParts go)
    {
        var strip = Ui.Panel(card, "SkipMission", Anchor.Top, new Vector2(0, -360), new Vector2(980, 2 * RowH - 10), Palette.Sky.WithAlpha(0.14f), 30f);
        string next = level >= 1 && level < GameOver.LastLevel ? $"level {level + 1}" : "the next level";
        Ui.Label(strip.transform, "Text", $"Stuck? Watch a short video to skip this mission and open {next}.", 36, Anchor.Left, new Vector2(30, 0),
            new Vector2(600, 2 * RowH - 20), Palette.Ink, TextAnchor.MiddleLeft);
        var skip = Ui.Button(strip.transform, "Skip", Anchor.Right, new Vector2(-20, 0), new Vector2(300, 110), "SKIP", Icons.VideoCamera, Palette.Sky);
        skip.gameObject.AddComponent<ShineEffect>(s => s.target = skip.targetGraphic);
        go.On(skip, g => g.OnSkipToAD);
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }

    // ---- the ways on -------------------------------------------------------------------------------

    static GameObject Buttons(Transform root, GameOverParts go, int level)
    {
        var row = Ui.Group(root, "Buttons", Anchor.Bottom, new Vector2(0, 34), new Vector2(1400, 140));
        go.home = Ui.Button(row, "Home", Anchor.Left, Vector2.Zero, new Vector2(300, 130), "GARAGE", Icons.Home, Palette.Sky).gameObject;
        go.levels = Ui.Button(row, "Levels", Anchor.Left, new Vector2(330, 0), new Vector2(300, 130), "LEVELS", Icons.Star, Palette.Dusk).gameObject;
        go.restart = Ui.Button(row, "Restart", Anchor.Left, new Vector2(660, 0), new Vector2(300, 130), "RETRY", Icons.Restart, Palette.Orange).gameObject;
        var next = Ui.Button(row, "Next", Anchor.Right, Vector2.Zero, new Vector2(410, 130), "NEXT", Icons.Play, Palette.Leaf);
        next.gameObject.AddComponent<ShineEffect>(s => s.target = next.targetGraphic).enabled = false;
        go.next = next.gameObject;
        go.On(go.home.GetComponent<Button>()!, g => g.MainMenu);
        go.On(go.levels.GetComponent<Button>()!, g => g.levelSelection);
        go.On(go.restart.GetComponent<Button>()!, g => g.Restart);
        go.On(next, g => g.NextButton);
        go.next.SetActive(false);
        row.gameObject.AddComponent<ButtonRow>();
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    static GameObject DoubleOffer(Transform root, GameOverParts go)
    {
        var holder = Ui.Group(root, "DoubleReward", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder);
        var card = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(1000, 600), Palette.Cream, 48f).transform;
        Ui.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(1000, 150), Palette.Orange, 48f);
        Ui.Panel(card, "BandFoot", Anchor.Top, new Vector2(0, -102), new Vector2(1000, 48), Palette.Orange, 0f);
        Ui.Label(card, "Title", "DOUBLE YOUR PAY?", 80, Anchor.Top, new Vector2(0, -18), new Vector2(940, 116), Color.white, bold: true).shadow = true;
        Ui.Label(card, "Text", "Watch a short video and take home twice the level total.", 40, Anchor.Top, new Vector2(0, -176), new Vector2(900, 70), Palette.Ink);
        go.collect = Amount(card, new Vector2(-240, -300), Palette.Dusk);
        go.doubled = Amount(card, new Vector2(240, -300), Palette.Leaf);
        var collect = Ui.Button(card, "Collect", Anchor.Top, new Vector2(-240, -410), new Vector2(400, 130), "COLLECT", Icons.Check, Palette.Sky);
        var doubled = Ui.Button(card, "Double", Anchor.Top, new Vector2(240, -410), new Vector2(400, 130), "DOUBLE", Icons.VideoCamera, Palette.Leaf);
        doubled.gameObject.AddComponent<ShineEffect>(s => s.target = doubled.targetGraphic);
        go.On(collect, g => g.FinalCounter);
        go.On(doubled, g => g.OnDoubelRewardToAD);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    static Text Amount(Transform card, Vector2 at, Color color)
    {
        var group = Ui.Group(card, "Amount", Anchor.Top, at, new Vector2(400, 90));
        Ui.Picture(group, "Coin", Icons.Coin, Anchor.Left, new Vector2(40, 0), new Vector2(66, 66), Palette.Orange);
        return Ui.Label(group, "Value", "0", 70, Anchor.Left, new Vector2(120, 0), new Vector2(260, 90), color, TextAnchor.MiddleLeft, bold: true);
    }

    static GameObject RatePrompt(Transform root, GameOverParts go)
    {
        var holder = Ui.Group(root, "RateUs", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder);
        var card = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(960, 560), Palette.Cream, 48f).transform;
        Ui.Label(card, "Title", $"ENJOYING {Application.productName.ToUpperInvariant()}?", 70, Anchor.Top, new Vector2(0, -40), new Vector2(900, 100), Palette.Orange, bold: true);
        for (int i = 0; i < 5; i++)
            Ui.Picture(card, "Star" + i, Icons.Star, Anchor.Top, new Vector2((i - 2) * 120f, -160), new Vector2(104, 104), Palette.Sun);
        Ui.Label(card, "Text", "A rating in the store helps other drivers find us.", 40, Anchor.Top, new Vector2(0, -290), new Vector2(880, 70), Palette.Ink);
        var later = Ui.Button(card, "Later", Anchor.Bottom, new Vector2(-220, 50), new Vector2(380, 120), "LATER", color: Palette.Dusk);
        var now = Ui.Button(card, "RateNow", Anchor.Bottom, new Vector2(220, 50), new Vector2(380, 120), "RATE NOW", Icons.Star, Palette.Leaf);
        go.On(later, g => g.RateLater);
        go.On(now, g => g.RateUsNow);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
