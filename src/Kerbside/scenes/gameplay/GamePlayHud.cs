namespace Kerbside.Scenes.GamePlay;

/// <summary>What the level's HUD builder made, for the scene builder to wire.</summary>
public sealed class HudParts
{
    public Canvas canvas = null!;
    public HoodScript hood = null!;
    public GameObject busControl = null!, planeControl = null!, planeControl2 = null!;
    public GameObject busIntro = null!, planeIntro = null!, planeIntro2 = null!;
    public Typing1 busText = null!, planeText = null!, planeText2 = null!;
    public Button lightButton = null!;
    public TouchControls touch = null!;
    public Speedometer speedometer = null!;
    public Button gas = null!;
    public GameObject leftLayout = null!, rightLayout = null!;
    public Button startBus = null!, startPlane = null!, startPlane2 = null!;
    public FlightButtons planeButtons = null!, planeButtons2 = null!;
    public RectTransform guide = null!;
    public Button cameraButton = null!, rewindButton = null!;
    public Button moreTime = null!, newPassengers = null!, giveUp = null!;
    public DrivingTutorial? tutorial;
    public LevelEarningText levelEarning = null!;
    public BannerClearance clearance = null!;
}

/// <summary>The on-screen flight controls of one aircraft: pitch, roll, throttle and brake buttons, and its instruments.</summary>
public sealed class FlightButtons
{
    public Button up = null!, down = null!, left = null!, right = null!, faster = null!, slower = null!, brake = null!;
    public FlightReadout readout = null!;
}

/// <summary>The in-level HUD: clock, cash, pause, horn, lights, driving controls, intro and result panels.</summary>
public static partial class GamePlayHud
{
    static readonly Vector2 Off = new(-2000f, 0f);

    public static HudParts Build(int level, GameContent content)
    {
        var p = new HudParts();
        p.canvas = Ui.Root("HUD");
        var root = p.canvas.transform;
        var hood = p.hood = Referee(root, content);
        // Driving controls first, so the panels above them take the pointer.
        Controls(p, root, level);
        TopBar(p, root, level, content);
        // The map and the distance readout, filled in once the streets exist.
        p.guide = Ui.Group(root, "Guide", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        PassengerAndParking(hood, root);
        if (content.KindOf(level) == LevelKind.Bus)
        {
            p.rewindButton = RewindOffer(hood, root);
            p.cameraButton = Ui.IconButton(root, "Camera", Icons.VideoCamera, Anchor.TopRight, new Vector2(-36, -350), 130, Palette.Sky);
        }
        Panels(hood, root);
        PassengerOffer(p, root);
        if (content.KindOf(level) == LevelKind.Bus && DrivingTutorial.Wanted(level)) p.tutorial = Tutorial(root);
        TransferPanels(hood, root);
        Intros(p, root, level, content);
        hood.pauseMenu = PauseMenu(root, hood);
        // Last, so the loading panel covers everything else.
        var loading = LoadingScreen.Build(root);
        hood.loadingtoGP = loading;
        hood.loadingtoVS = loading;
        return p;
    }

    /// <summary>The HUD component with its mission times, earning tables and sounds.</summary>
    static HoodScript Referee(Transform root, GameContent content)
    {
        var hood = root.gameObject.AddComponent<HoodScript>(h =>
        {
            h.missionTimes = content.MissionTimes;
            h.hte = content.hte; h.mte = content.mte; h.lte = content.lte;
            h.buttonclick = Sounds.Click; h.dollarEffect = Sounds.Cash; h.hornEffect = Sounds.Horn;
        });
        hood.source = root.gameObject.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var warn = new GameObject("TimeWarning", root);
        hood.timeWarning = warn.AddComponent<AudioSource>(s => { s.clip = Sounds.TimeWarning; s.loop = true; s.playOnAwake = true; });
        warn.SetActive(false);
        return hood;
    }

    static void Controls(HudParts p, Transform root, int level)
    {
        var controls = Ui.Group(root, "Controls", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        controls.gameObject.AddComponent<CanvasGroup>();
        p.hood.controls = controls.gameObject;
        BuildBusControls(p, controls, level);
        p.planeControl = BuildPlaneControls(controls, "PlaneControl", out p.planeButtons);
        p.planeControl2 = BuildPlaneControls(controls, "PlaneControl1", out p.planeButtons2);
    }

    /// <summary>Pause and cash on the left, the clock in the middle, horn and lights on the right.</summary>
    static void TopBar(HudParts p, Transform root, int level, GameContent content)
    {
        var hood = p.hood;
        var pause = Ui.IconButton(root, "Pause", Icons.Pause, Anchor.TopLeft, new Vector2(36, -30), 120, Palette.Sky, hood.pauseFunction);
        var cash = Ui.Panel(root, "Cash", Anchor.TopLeft, new Vector2(180, -40), new Vector2(300, 96), Palette.Ink.WithAlpha(0.7f), 48);
        Ui.Picture(cash.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(14, 0), new Vector2(72, 72), Palette.Sun);
        hood.shopCoin = Ui.Label(cash.transform, "Amount", "0", 54, Anchor.Right, new Vector2(-24, 0), new Vector2(190, 80), Palette.Cream, TextAnchor.MiddleRight, true);
        // Under the balance, this level's fares as the drop-offs pay them.
        var fares = Ui.Panel(cash.transform, "LevelEarning", Anchor.BottomRight, new Vector2(-10, -56), new Vector2(190, 56), Palette.Leaf, 28);
        p.levelEarning = cash.gameObject.AddComponent<LevelEarningText>(e =>
        {
            e.holder = fares.gameObject;
            e.text = Ui.Label(fares.transform, "Amount", "+0", 40, Anchor.Center, Vector2.Zero, new Vector2(180, 52), Color.white, bold: true);
        });
        fares.gameObject.SetActive(false);

        var clock = Ui.Panel(root, "Clock", Anchor.Top, new Vector2(0, -28), new Vector2(340, 120), Palette.Ink.WithAlpha(0.75f), 56);
        hood.timeText = Ui.Label(clock.transform, "Time", "", 76, Anchor.Center, Vector2.Zero, new Vector2(320, 110), Color.white, bold: true);
        hood.timeText.transform.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f);

        var horn = Ui.IconButton(root, "Horn", Icons.Horn, Anchor.TopRight, new Vector2(-36, -30), 130, Palette.Orange, hood.HornFun);
        // The level shows an ad banner at the top; these step down below it while it covers them.
        p.clearance = root.gameObject.AddComponent<BannerClearance>();
        foreach (var t in new[] { pause.transform, cash.transform, clock.transform, horn.transform })
            p.clearance.groups.Add(new BannerClearance.Group((RectTransform)t, new[] { (RectTransform)t }));
        p.lightButton = Ui.IconButton(root, "Lights", Icons.LightBulb, Anchor.TopRight, new Vector2(-36, -190), 130, Palette.Sun);
        p.lightButton.gameObject.SetActive(content.IsLightBound(level) && content.KindOf(level) == LevelKind.Bus);
    }

    /// <summary>Panels that slide in from the left, the cash sign and the two notices.</summary>
    static void Panels(HoodScript hood, Transform root)
    {
        hood.gameFailed = SlidePanel(root, "GameFailed", "MISSION FAILED", Palette.Brick, BlastScript.CrashNote);
        hood.gameFailedNote = hood.gameFailed.transform.Find("Note")?.GetComponent<Text>();
        hood.gameComplete = SlidePanel(root, "GameComplete", "MISSION COMPLETE", Palette.Leaf, "Well driven!");
        hood.goodJob = SlidePanel(root, "GoodJob", "GOOD JOB!", Palette.Sky, "Passengers dropped off.");
        hood.passengermissed = SlidePanel(root, "PassengerMissed", "PASSENGER MISSED", Palette.Orange, "They got tired of waiting.");
        hood.passengerlost = SlidePanel(root, "PassengerLost", "PASSENGERS LOST", Palette.Brick, "You ran out of passenger time.");
        hood.dollarSign = Ui.Picture(root, "Dollar", Icons.Coin, Anchor.Center, new Vector2(0, -1000), new Vector2(220, 220), Palette.Sun).gameObject;
        hood.timeUpCard = TimeUpCard(root);
        hood.noVideo = Popup(root, "NoVideo", "No video available right now", out var noVideoOk);
        noVideoOk.onClick.AddListener(hood.WaitNONet);
    }

    /// <summary>Intro cards: the mission text types out; the button starts the clock.</summary>
    static void Intros(HudParts p, Transform root, int level, GameContent content)
    {
        bool lights = content.IsLightBound(level);
        Func<string> busKeys = () => KeyLabels.BusIntroLine(lights);
        Func<string> planeKeys = KeyLabels.PlaneIntroLine;
        p.busIntro = IntroCard(root, "BusIntro", level, busKeys, out p.busText, out p.startBus);
        p.planeIntro = IntroCard(root, "PlaneIntro", level, planeKeys, out p.planeText, out p.startPlane);
        p.planeIntro2 = IntroCard(root, "PlaneIntro2", level, planeKeys, out p.planeText2, out p.startPlane2);
        var kind = content.KindOf(level);
        p.busIntro.SetActive(kind == LevelKind.Bus);
        p.planeIntro.SetActive(kind == LevelKind.FirstAircraft);
        p.planeIntro2.SetActive(kind == LevelKind.SecondAircraft);
    }
}

static class TransformCast
{
    public static T As<T>(this Transform t) where T : Transform => (T)t;
}
