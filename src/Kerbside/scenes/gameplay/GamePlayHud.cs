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
    public Button gas = null!;
    public GameObject leftLayout = null!, rightLayout = null!;
    public Button startBus = null!, startPlane = null!, startPlane2 = null!;
    public FlightButtons planeButtons = null!, planeButtons2 = null!;
}

/// <summary>The on-screen flight controls of one aircraft: pitch, roll and throttle buttons, and its instruments.</summary>
public sealed class FlightButtons
{
    public Button up = null!, down = null!, left = null!, right = null!, faster = null!, slower = null!;
    public FlightReadout readout = null!;
}

/// <summary>The in-level HUD: clock, cash, pause, horn, lights, driving controls, intro and result panels.</summary>
public static class GamePlayHud
{
    static readonly Vector2 Off = new(-2000f, 0f);

    public static HudParts Build(int level, GameContent content)
    {
        var p = new HudParts();
        p.canvas = Ui.Root("HUD");
        var root = p.canvas.transform;
        var hood = p.hood = root.gameObject.AddComponent<HoodScript>(h =>
        {
            h.missionTimes = content.MissionTimes;
            h.hte = content.hte; h.mte = content.mte; h.lte = content.lte;
            h.buttonclick = Sounds.Click; h.dollarEffect = Sounds.Cash; h.hornEffect = Sounds.Horn;
        });
        hood.source = root.gameObject.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var warn = new GameObject("TimeWarning", root);
        hood.timeWarning = warn.AddComponent<AudioSource>(s => { s.clip = Sounds.TimeWarning; s.loop = true; s.playOnAwake = true; });
        warn.SetActive(false);

        // Driving controls first, so the panels above them take the pointer.
        var controls = Ui.Group(root, "Controls", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        controls.gameObject.AddComponent<CanvasGroup>();
        hood.controls = controls.gameObject;
        BuildBusControls(p, controls, level);
        p.planeControl = BuildPlaneControls(controls, "PlaneControl", out p.planeButtons);
        p.planeControl2 = BuildPlaneControls(controls, "PlaneControl1", out p.planeButtons2);

        // Top bar: pause and cash on the left, the clock in the middle, horn and lights on the right.
        Ui.IconButton(root, "Pause", Icons.Pause, Anchor.TopLeft, new Vector2(36, -30), 120, Palette.Sky, hood.pauseFunction);
        var cash = Ui.Panel(root, "Cash", Anchor.TopLeft, new Vector2(180, -40), new Vector2(300, 96), Palette.Ink.WithAlpha(0.7f), 48);
        Ui.Picture(cash.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(14, 0), new Vector2(72, 72), Palette.Sun);
        hood.shopCoin = Ui.Label(cash.transform, "Amount", "0", 54, Anchor.Right, new Vector2(-24, 0), new Vector2(190, 80), Palette.Cream, TextAnchor.MiddleRight, true);

        var clock = Ui.Panel(root, "Clock", Anchor.Top, new Vector2(0, -28), new Vector2(340, 120), Palette.Ink.WithAlpha(0.75f), 56);
        hood.timeText = Ui.Label(clock.transform, "Time", "", 76, Anchor.Center, Vector2.Zero, new Vector2(320, 110), Color.white, bold: true);
        hood.timeText.transform.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f);

        Ui.IconButton(root, "Horn", Icons.Horn, Anchor.TopRight, new Vector2(-36, -30), 130, Palette.Orange, hood.HornFun);
        p.lightButton = Ui.IconButton(root, "Lights", Icons.LightBulb, Anchor.TopRight, new Vector2(-36, -190), 130, Palette.Sun);
        p.lightButton.gameObject.SetActive(content.IsLightBound(level) && content.KindOf(level) == LevelKind.Bus);

        hood.passengerDropTime = Ui.Label(root, "PassengerTime", "", 48, Anchor.Top, new Vector2(0, -160), new Vector2(400, 70), Color.white, bold: true);
        hood.passengerDropTime.outline = true;
        hood.parkingImage = Ui.Radial(root, "ParkingMeter", Anchor.Center, new Vector2(0, 180), 200, 0f, Palette.Leaf);
        hood.parkingImage.transform.parent!.gameObject.SetActive(false);

        // Panels that slide in from the left.
        hood.gameFailed = SlidePanel(root, "GameFailed", "MISSION FAILED", Palette.Brick, "You crashed! The passengers will take the tram.");
        hood.gameComplete = SlidePanel(root, "GameComplete", "MISSION COMPLETE", Palette.Leaf, "Well driven!");
        hood.goodJob = SlidePanel(root, "GoodJob", "GOOD JOB!", Palette.Sky, "Passengers dropped off.");
        hood.passengermissed = SlidePanel(root, "PassengerMissed", "PASSENGER MISSED", Palette.Orange, "They got tired of waiting.");
        hood.passengerlost = SlidePanel(root, "PassengerLost", "PASSENGERS LOST", Palette.Brick, "You ran out of passenger time.");
        hood.dollarSign = Ui.Picture(root, "Dollar", Icons.Coin, Anchor.Center, new Vector2(0, -1000), new Vector2(220, 220), Palette.Sun).gameObject;
        hood.TimeUpPanel = Popup(root, "TimeUpPanel", "Out of time for your passengers", out _);
        hood.noVideo = Popup(root, "NoVideo", "No video available right now", out var noVideoOk);
        noVideoOk.onClick.AddListener(hood.WaitNONet);

        // Intro cards: the mission text types out; the button starts the clock.
        string busKeys = "Drive ↑ ↓ ← →  or  W A S D   ·   Handbrake Space   ·   Horn H"
            + (content.IsLightBound(level) ? "   ·   Lights L" : "") + "   ·   Pause Esc";
        const string planeKeys = "Pitch ↑ ↓   ·   Roll ← →   ·   Yaw Q E   ·   Throttle Shift / Ctrl   ·   Pause Esc";
        p.busIntro = IntroCard(root, "BusIntro", level, busKeys, out p.busText, out p.startBus);
        p.planeIntro = IntroCard(root, "PlaneIntro", level, planeKeys, out p.planeText, out p.startPlane);
        p.planeIntro2 = IntroCard(root, "PlaneIntro2", level, planeKeys, out p.planeText2, out p.startPlane2);
        p.busIntro.SetActive(content.KindOf(level) == LevelKind.Bus);
        p.planeIntro.SetActive(content.KindOf(level) == LevelKind.FirstAircraft);
        p.planeIntro2.SetActive(content.KindOf(level) == LevelKind.SecondAircraft);

        hood.pauseMenu = PauseMenu(root, hood);

        var loading = LoadingScreen.Build(root);
        hood.loadingtoGP = loading;
        hood.loadingtoVS = loading;
        return p;
    }

    static void BuildBusControls(HudParts p, RectTransform controls, int level)
    {
        var bus = Ui.Group(controls, "BusControl", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        p.busControl = bus.gameObject;
        p.touch = bus.gameObject.AddComponent<TouchControls>();
        p.leftLayout = Layout(bus, "LeftLayout", mirrored: false, p, out var gasL);
        p.rightLayout = Layout(bus, "RightLayout", mirrored: true, p, out var gasR);
        bool right = PlayerPrefs.GetInt(PrefKeys.ControlDirection) == 1;
        p.leftLayout.SetActive(!right);
        p.rightLayout.SetActive(right);
        p.gas = right ? gasR : gasL;
        AssignTouch(p.touch, right ? p.rightLayout : p.leftLayout);
    }

    /// <summary>Steering on one side, pedals on the other; the mirrored layout swaps them.</summary>
    static GameObject Layout(RectTransform parent, string name, bool mirrored, HudParts p, out Button gas)
    {
        var lay = Ui.Group(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Anchor steerSide = mirrored ? Anchor.BottomRight : Anchor.BottomLeft;
        Anchor pedalSide = mirrored ? Anchor.BottomLeft : Anchor.BottomRight;
        float s = mirrored ? -1f : 1f;

        var buttons = Ui.Group(lay, "SteerButtons", steerSide, new Vector2(s * 40, 40), new Vector2(420, 200));
        Ui.IconButton(buttons, "SteerLeft", Icons.ArrowLeft, Anchor.Left, Vector2.Zero, 190, Palette.Ink.WithAlpha(0.75f));
        Ui.IconButton(buttons, "SteerRight", Icons.ArrowRight, Anchor.Right, Vector2.Zero, 190, Palette.Ink.WithAlpha(0.75f));

        var wheel = Ui.Picture(lay, "SteeringWheel", Icons.SteeringWheel, steerSide, new Vector2(s * 60, 50), new Vector2(330, 330), Palette.Cream);
        wheel.raycastTarget = true;
        wheel.transform.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f);
        wheel.transform.As<RectTransform>().anchoredPosition = new Vector2(s * 225, 215);
        wheel.gameObject.AddComponent<SteeringWheel>();

        var pedals = Ui.Group(lay, "Pedals", pedalSide, new Vector2(-s * 40, 40), new Vector2(400, 260));
        var brake = Ui.Button(pedals, "Brake", mirrored ? Anchor.Right : Anchor.Left, Vector2.Zero, new Vector2(170, 200), icon: Icons.BrakePedal, color: Palette.Brick);
        gas = Ui.Button(pedals, "Gas", mirrored ? Anchor.Left : Anchor.Right, new Vector2(0, 20), new Vector2(170, 250), icon: Icons.GasPedal, color: Palette.Leaf);
        gas.gameObject.AddComponent<CameraShakerOnGas>();
        ShowSteering(lay.gameObject);
        return lay.gameObject;
    }

    /// <summary>Buttons or the wheel, as the chosen control scheme says (tilt shows neither).</summary>
    public static void ShowSteering(GameObject layout)
    {
        var kind = VehicleSettings.controllerKind;
        layout.transform.Find("SteerButtons")?.gameObject.SetActive(kind == MobileControllerKind.TouchButtons);
        layout.transform.Find("SteeringWheel")?.gameObject.SetActive(kind == MobileControllerKind.SteeringWheel);
    }

    public static void AssignTouch(TouchControls touch, GameObject layout)
    {
        var t = layout.transform;
        touch.gasButton = t.FindDeep("Gas")?.GetComponent<Button>();
        touch.brakeButton = t.FindDeep("Brake")?.GetComponent<Button>();
        touch.steerLeftButton = t.FindDeep("SteerLeft")?.GetComponent<Button>();
        touch.steerRightButton = t.FindDeep("SteerRight")?.GetComponent<Button>();
        touch.steeringWheel = t.FindDeep("SteeringWheel")?.GetComponent<SteeringWheel>();
    }

    static GameObject BuildPlaneControls(RectTransform parent, string name, out FlightButtons b)
    {
        var g = Ui.Group(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var stick = Ui.Group(g, "Stick", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(420, 420));
        b = new FlightButtons
        {
            up = Ui.IconButton(stick, "NoseDown", Icons.ArrowUp, Anchor.Top, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            down = Ui.IconButton(stick, "NoseUp", Icons.ArrowUp, Anchor.Bottom, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            left = Ui.IconButton(stick, "RollLeft", Icons.ArrowLeft, Anchor.Left, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            right = Ui.IconButton(stick, "RollRight", Icons.ArrowRight, Anchor.Right, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
        };
        var down = b.down.transform.FindDeep("Icon");
        if (down != null) { down.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f); down.localRotation = Rotation.Euler(0, 0, 180); }
        var thr = Ui.Group(g, "Throttle", Anchor.BottomRight, new Vector2(-40, 40), new Vector2(180, 420));
        b.faster = Ui.Button(thr, "Faster", Anchor.Top, Vector2.Zero, new Vector2(170, 190), "+", color: Palette.Leaf);
        b.slower = Ui.Button(thr, "Slower", Anchor.Bottom, Vector2.Zero, new Vector2(170, 190), "−", color: Palette.Brick);
        b.readout = Instruments(g);
        g.gameObject.SetActive(false);
        return g.gameObject;
    }

    /// <summary>Speed, height and throttle in a strip along the bottom, between the stick and the throttle.</summary>
    static FlightReadout Instruments(RectTransform parent)
    {
        var strip = Ui.Panel(parent, "Instruments", Anchor.Bottom, new Vector2(0, 40), new Vector2(980, 150), Palette.Ink.WithAlpha(0.78f), 36);
        var caption = Palette.Cream.WithAlpha(0.7f);
        Text Column(string name, string title, float x)
        {
            Ui.Label(strip.transform, name + "Caption", title, 28, Anchor.Center, new Vector2(x, 45), new Vector2(300, 40), caption);
            return Ui.Label(strip.transform, name, "0", 58, Anchor.Center, new Vector2(x, -8), new Vector2(300, 70), Color.white, bold: true);
        }
        var readout = strip.gameObject.AddComponent<FlightReadout>();
        readout.speedText = Column("Speed", "SPEED  km/h", -320f);
        readout.altitudeText = Column("Height", "HEIGHT  m", 0f);
        readout.throttleText = Column("Throttle", "THROTTLE  %", 320f);
        readout.throttleBar = Ui.Slider(strip.transform, "ThrottleBar", Anchor.Center, new Vector2(320, -56), new Vector2(230, 14), 0f, fill: Palette.Sun);
        readout.throttleBar.interactable = false;
        return readout;
    }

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
    static GameObject IntroCard(Transform root, string name, int level, string keys, out Typing1 typer, out Button start)
    {
        var holder = Ui.Group(root, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder, Palette.Ink.WithAlpha(0.45f));
        var card = Ui.Panel(holder, "Card", Anchor.Center, new Vector2(0, 30), new Vector2(1200, 700), Palette.Cream, 44);
        Ui.Panel(card.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(1200, 150), Palette.Orange, 44);
        Ui.Label(card.transform, "Level", $"LEVEL {level}", 90, Anchor.Top, new Vector2(0, -22), new Vector2(1100, 110), Color.white, bold: true);
        var text = Ui.Label(card.transform, "Mission", "", 50, Anchor.Center, new Vector2(0, 20), new Vector2(1080, 260), Palette.Ink, TextAnchor.MiddleCenter);
        text.bestFit = false;
        typer = text.gameObject.AddComponent<Typing1>(t => t.typingDelay = 0.02f);
        start = Ui.Button(card.transform, "Start", Anchor.Bottom, new Vector2(0, 100), new Vector2(460, 130), "START", Icons.Play, Palette.Leaf);
        Ui.Label(card.transform, "Keys", keys + "   ·   Enter to start", 30, Anchor.Bottom, new Vector2(0, 24), new Vector2(1140, 50), Palette.Ink.WithAlpha(0.6f));
        return holder.gameObject;
    }

    static GameObject PauseMenu(Transform root, HoodScript hood)
    {
        var holder = Ui.Group(root, "PauseMenu", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(holder);
        var card = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(820, 760), Palette.Cream, 44);
        Ui.Label(card.transform, "Title", "PAUSED", 100, Anchor.Top, new Vector2(0, -40), new Vector2(760, 130), Palette.Orange, bold: true);
        Ui.Button(card.transform, "Resume", Anchor.Top, new Vector2(0, -210), new Vector2(560, 130), "RESUME", Icons.Play, Palette.Leaf, hood.OnResumeFun);
        Ui.Button(card.transform, "Restart", Anchor.Top, new Vector2(0, -370), new Vector2(560, 130), "RESTART", Icons.Restart, Palette.Orange, hood.RestartFun);
        Ui.Button(card.transform, "Home", Anchor.Top, new Vector2(0, -530), new Vector2(560, 130), "HOME", Icons.Home, Palette.Sky, hood.MenuFun);
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}

static class TransformCast
{
    public static T As<T>(this Transform t) where T : Transform => (T)t;
}
