using System.Globalization;

namespace Kerbside.Scenes;

/// <summary>
/// "Vehicle Selection", the garage: the depot yard with its turntable and the ten buses on it (one shown
/// at a time), the bus's card with its stats, the buttons of its status, and the overlays (shop, daily
/// reward, privacy, exit), with <see cref="CarChange"/>.
/// </summary>
public static class VehicleSelectionScene
{
    /// <summary>The middle of the turntable's deck, where the buses stand.</summary>
    static readonly Vector3 Stand = new(0, 0.42f, 0);
    /// <summary>What the camera looks at: left of the stand, so the bus sits clear of the stats card.</summary>
    static readonly Vector3 LookAt = new(-2.4f, 1.7f, 2.6f);

    public static IEnumerable<float> Build()
    {
        var content = GameContent.Load();
        var buses = content.buses;

        Yard();
        yield return 0.1f;
        var deck = Turntable();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.fieldOfView = 42f);
        yield return 0.2f;

        var models = new GameObject[buses.Count];
        var spots = new Transform[buses.Count];
        for (int i = 0; i < buses.Count; i++)
        {
            var spot = new GameObject("Spot" + (i + 1), deck);
            spot.transform.localPosition = Stand;
            spots[i] = spot.transform;
            models[i] = Backdrop.DisplayBus(buses[i], deck);
            models[i].SetActive(i == 0);
            yield return 0.2f + 0.5f * (i + 1) / buses.Count;
        }

        var canvas = Ui.Root("Canvas");
        var root = canvas.transform;
        var garage = canvas.gameObject.AddComponent<CarChange>();
        garage.carList = models;
        garage.spawnPoint = spots;
        garage.busNameStrg = buses.Select(b => b.name).ToArray();
        garage.vehiclesPrices = buses.Select(b => b.price).ToArray();
        // Figures out of ten; the bars show the same share.
        garage.speedValue = buses.Select(b => b.stats.speed / 10f).ToArray();
        garage.handlingValue = buses.Select(b => b.stats.handling / 10f).ToArray();
        garage.acceValue = buses.Select(b => b.stats.acceleration / 10f).ToArray();
        garage.gripValue = buses.Select(b => b.grip * 10f).ToArray();
        garage.spedFill = garage.speedValue.Select(v => Mathf.Clamp01(v / 10f)).ToArray();
        garage.handlingFill = garage.handlingValue.Select(v => Mathf.Clamp01(v / 10f)).ToArray();
        garage.accFill = garage.acceValue.Select(v => Mathf.Clamp01(v / 10f)).ToArray();
        garage.gripFill = garage.gripValue.Select(v => Mathf.Clamp01(v / 10f)).ToArray();

        var dailyButton = TopBar(root, garage);
        var (counter, nameText) = StatsCard(root, garage);
        Browse(root, garage);
        Actions(root, garage);
        yield return 0.8f;

        garage.shopPanel = MenuKit.ShopPanel(root, garage.OnShopBack, garage.OnWatchVideo, out var shopCoin);
        garage.shopCoin = shopCoin;
        garage.privacyPolicyPanel = MenuKit.PrivacyPanel(root, garage.OnPrivacyAccept, () => garage.OnPrivacyLink(Links.PrivacyPolicy));
        var calendar = DailyPanel(root, garage);
        dailyButton.onClick.AddListener(calendar.Open);
        garage.exitPanel = MenuKit.ExitPanel(root, garage.OnQuit, garage.OnExitOFF);
        // Built last, so the loading panel covers everything else on the canvas.
        garage.loading = LoadingScreen.Build(root);

        canvas.gameObject.AddComponent<GarageView>(v =>
        {
            v.garage = garage;
            v.cameraRig = cam.transform;
            v.lookAt = LookAt;
            v.lengths = buses.Select(b => b.length).ToArray();
            v.counter = counter;
            v.nameText = nameText;
        });
        // The back key closes the overlay on top, or asks whether to leave.
        canvas.gameObject.AddComponent<BackKey>(b => b.onBack = () =>
        {
            if (garage.loading is { activeSelf: true }) return;
            if (garage.exitPanel is { activeSelf: true }) garage.OnExitOFF();
            else if (calendar.isOpen) calendar.Close();
            else if (garage.privacyPolicyPanel is { activeSelf: true }) garage.OnPrivacyAccept();
            else if (garage.shopPanel is { activeSelf: true }) garage.OnShopBack();
            else garage.onExit();
        });
        yield return 1f;
    }

    // ---- the yard ------------------------------------------------------------------------------

    static void Yard()
    {
        RenderSettings.Reset();
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 320f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(48, -35, 0);
        sun.AddComponent<Light>(l => l.intensity = 0.85f);

        var g = new MeshBuilder();
        g.Plane(Vector3.Zero, new Vector2(500, 500), Color.Hex(0x7FB069));
        g.Box(new Vector3(0, 0.02f, 4), new Vector3(90, 0.04f, 70), Color.Hex(0x5A5E66));
        // Parking bays along the yard's sides.
        for (int i = 0; i < 9; i++)
        {
            g.Box(new Vector3(-40 + i * 10f, 0.05f, -22), new Vector3(0.25f, 0.02f, 9), Color.Hex(0xF4F1E8));
            g.Box(new Vector3(-40 + i * 10f, 0.05f, -26.4f), new Vector3(10, 0.02f, 0.25f), Color.Hex(0xF2C230));
        }
        Show("Yard", g);

        // The depot behind: a long shed with three bays, one open, and a band of colour under the roof.
        var d = new MeshBuilder();
        var wall = Color.Hex(0xF2E3C6);
        d.Box(new Vector3(0, 6, 30), new Vector3(60, 12, 16), wall);
        d.Box(new Vector3(0, 12.4f, 30), new Vector3(61, 0.8f, 17), Color.Hex(0x6B4E3D));
        d.Box(new Vector3(0, 10.3f, 21.95f), new Vector3(60, 2.2f, 0.1f), Color.Hex(0xF28C28));
        for (int i = -1; i <= 1; i++)
        {
            float x = i * 18f;
            d.Box(new Vector3(x, 4.2f, 21.96f), new Vector3(13, 8.4f, 0.1f), i == 0 ? Color.Hex(0x26282E) : Color.Hex(0xB9BCC2));
            if (i != 0)
                for (int k = 1; k < 14; k++) d.Box(new Vector3(x, k * 0.6f, 21.9f), new Vector3(12.6f, 0.06f, 0.05f), Color.Hex(0x9EA2A9));
            d.Box(new Vector3(x, 8.6f, 21.9f), new Vector3(13.6f, 0.4f, 0.2f), Color.Hex(0x3B4452));
        }
        Show("Depot", d);

        var t = new MeshBuilder();
        for (int i = 0; i < 16; i++)
        {
            float x = -75 + i * 10f;
            if (MathF.Abs(x) < 32) continue;
            t.Cylinder(new Vector3(x, 1.4f, 26 + (i % 3) * 4), 0.3f, 2.8f, 6, Color.Hex(0x7A5230));
            t.Cone(new Vector3(x, 2.4f, 26 + (i % 3) * 4), 2.4f, 6f, 8, Color.Hex(0x3E8E41));
        }
        // A fence along the front of the yard.
        for (int i = -22; i <= 22; i++) t.Box(new Vector3(i * 2f, 0.6f, -31), new Vector3(0.12f, 1.2f, 0.12f), Color.Hex(0x3B4452));
        t.Box(new Vector3(0, 1.1f, -31), new Vector3(88, 0.1f, 0.08f), Color.Hex(0x3B4452));
        Show("Trees", t);
    }

    /// <summary>The stand: a plinth with a yellow rim and the deck that slowly turns; returns the deck.</summary>
    static Transform Turntable()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.15f, 0), 11.8f, 0.3f, 40, Color.Hex(0x3B3F47));
        b.Cylinder(new Vector3(0, 0.17f, 0), 11.2f, 0.34f, 40, Color.Hex(0xF2C230));
        Show("Plinth", b);

        var deck = new GameObject("Deck");
        var m = new MeshBuilder();
        m.Cylinder(new Vector3(0, 0.2f, 0), 10.8f, 0.4f, 40, Color.Hex(0xC9CCD2));
        for (int i = 0; i < 12; i++) // the plates' seams, so the turning shows
            m.Box(new Vector3(0, 0.405f, 0), new Vector3(0.08f, 0.01f, 21.4f), Color.Hex(0xA9ADB5), Rotation.Euler(0, i * 15f, 0));
        Show("Plates", m, deck.transform);
        deck.AddComponent<ObjectRotation>(r => { r.y = true; r.speed = 7f; });
        return deck.transform;
    }

    static void Show(string name, MeshBuilder b, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>();
    }

    // ---- the screen ----------------------------------------------------------------------------

    /// <summary>Exit and the title on the left; cash, privacy, shop, the daily reward and free cash on the right. Returns the daily button.</summary>
    static Button TopBar(Transform root, CarChange garage)
    {
        Ui.IconButton(root, "Exit", Icons.Exit, Anchor.TopLeft, new Vector2(MenuKit.BarInset, -MenuKit.BarInset + 4), 112, Palette.Brick, garage.onExit);
        var title = Ui.Label(root, "Title", "GARAGE", 84, Anchor.TopLeft, new Vector2(180, -34), new Vector2(520, 110), Color.white, TextAnchor.MiddleLeft, bold: true);
        title.outline = true; title.outlineColor = Palette.Ink; title.outlineWidth = 5f;

        garage.totalCoin = MenuKit.CashPill(root, "Cash", Anchor.TopRight, new Vector2(-MenuKit.BarInset, -MenuKit.BarInset - 4));
        float x = -MenuKit.BarInset - 330 - 30;
        Ui.IconButton(root, "Privacy", Icons.Shield, Anchor.TopRight, new Vector2(x, -MenuKit.BarInset), 104, Palette.Sky, garage.OnPrivacy);
        x -= 130;
        Ui.IconButton(root, "Shop", Icons.Bag, Anchor.TopRight, new Vector2(x, -MenuKit.BarInset), 104, Palette.Orange, garage.OnShop);
        x -= 130;
        var daily = Ui.IconButton(root, "Daily", Icons.Gift, Anchor.TopRight, new Vector2(x, -MenuKit.BarInset), 104, Palette.Brick);
        x -= 130;
        MenuKit.VideoButton(root, "FreeCash", Anchor.TopRight, new Vector2(x, -MenuKit.BarInset - 2), new Vector2(300, 110), "+100", garage.OnWatchVideo);
        return daily;
    }

    /// <summary>The bus's card: which bus, its name typed out, four stats with bars and figures. Returns the counter and name texts.</summary>
    static (Text counter, Text name) StatsCard(Transform root, CarChange garage)
    {
        var card = Ui.Panel(root, "BusCard", Anchor.Left, new Vector2(50, -40), new Vector2(640, 700), Palette.Cream.WithAlpha(0.95f), 40f);
        var t = card.transform;
        var counter = Ui.Label(t, "Counter", "BUS 1 OF 10", 34, Anchor.Top, new Vector2(0, -34), new Vector2(560, 46), Palette.Sky, bold: true);
        var name = Ui.Label(t, "Name", "", 62, Anchor.Top, new Vector2(0, -86), new Vector2(580, 84), Palette.Ink, bold: true);
        name.bestFit = false;
        name.wordWrap = false;
        garage.busNamesTXT = name.gameObject.AddComponent<Typing1>(ty => ty.typingDelay = 0.03f);

        (Image bar, Text figure) Row(string label, Sprite icon, Color color, int k)
        {
            float y = -210 - k * 118;
            Ui.Picture(t, label + "Icon", icon, Anchor.TopLeft, new Vector2(40, y - 2), new Vector2(50, 50), color);
            Ui.Label(t, label + "Label", label, 34, Anchor.TopLeft, new Vector2(104, y), new Vector2(340, 50), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
            var fig = Ui.Label(t, label + "Figure", "0.00", 40, Anchor.TopRight, new Vector2(-40, y), new Vector2(180, 50), color, TextAnchor.MiddleRight, bold: true);
            var bar = Ui.Bar(t, label + "Bar", Anchor.TopLeft, new Vector2(40, y - 62), new Vector2(560, 30), 0f, color);
            return (bar, fig);
        }
        (garage.speed, garage.speedTXT) = Row("SPEED", Icons.Stopwatch, Palette.Orange, 0);
        (garage.handling, garage.handlingTXT) = Row("HANDLING", Icons.SteeringWheel, Palette.Sky, 1);
        (garage.acce, garage.acceTXT) = Row("ACCELERATION", Icons.GasPedal, Palette.Leaf, 2);
        (garage.grip, garage.gripTXT) = Row("GRIP", Icons.BrakePedal, Palette.Dusk, 3);
        return (counter, name);
    }

    static void Browse(Transform root, CarChange garage)
    {
        garage.leftButton = Ui.IconButton(root, "Left", Icons.ArrowLeft, Anchor.Left, new Vector2(740, -20), 130, Palette.Sky, garage.LeftFun);
        garage.rightButton = Ui.IconButton(root, "Right", Icons.ArrowRight, Anchor.Right, new Vector2(-50, -20), 130, Palette.Sky, garage.RightFun);

        // Over a bus the player does not own: a lock in a dark disc.
        var lockMark = Ui.Panel(root, "Lock", Anchor.Center, new Vector2(330, 300), new Vector2(150, 150), Palette.Ink.WithAlpha(0.7f), 75f);
        lockMark.raycastTarget = false;
        Ui.Picture(lockMark.transform, "Icon", Icons.Lock, Anchor.Center, Vector2.Zero, new Vector2(96, 96), Palette.Cream);
        garage.lockimage = lockMark.gameObject;
    }

    /// <summary>CONTINUE, BUY (with the price) or UNLOCK (by a video), in one place; the status shows one of them.</summary>
    static void Actions(Transform root, CarChange garage)
    {
        var at = new Vector2(-50, 46);
        var size = new Vector2(560, 160);
        var play = Ui.Button(root, "Continue", Anchor.BottomRight, at, size, "CONTINUE", Icons.Play, Palette.Leaf, garage.NextBtnFun);
        play.defaultFocus = true;
        garage.playBtn = play.gameObject;

        var buy = Ui.Button(root, "Buy", Anchor.BottomRight, at, size, "0", Icons.Coin, Palette.Orange, garage.UnlockBus);
        buy.defaultFocus = true;
        buy.transform.GetChild(0).Find("Icon")!.GetComponent<Image>()!.color = Palette.Sun;
        garage.busPriceTXT = buy.transform.GetChild(0).Find("Label")!.GetComponent<Text>();
        Caption(buy.transform, "BUY FOR");
        garage.buybtn = buy.gameObject;

        var watch = MenuKit.VideoButton(root, "WatchToUnlock", Anchor.BottomRight, at, size, "UNLOCK", garage.OnWatchToUnlockBus);
        watch.defaultFocus = true;
        Caption(watch.transform, "FREE WITH A VIDEO");
        garage.watchtoUnlock = watch.gameObject;
    }

    static void Caption(Transform button, string text)
    {
        var c = Ui.Label(button, "Caption", text, 34, Anchor.Top, new Vector2(0, 56), new Vector2(560, 48), Color.white, bold: true);
        c.outline = true; c.outlineColor = Palette.Ink; c.outlineWidth = 3f;
    }

    /// <summary>The week of daily rewards, with the claim and double-it buttons.</summary>
    static DailyRewardCalendar DailyPanel(Transform root, CarChange garage)
    {
        var calendar = root.gameObject.AddComponent<DailyRewardCalendar>();
        var panel = MenuKit.Popup(root, "DailyPanel", "DAILY REWARD", new Vector2(1560, 780), Palette.Brick, calendar.Close, out var card);
        int days = DailyRewardCalendar.Days;
        var claimed = new GameObject[days];
        var rings = new GameObject[days];
        var labels = new Text[days];
        for (int d = 0; d < days; d++)
        {
            bool big = d == days - 1;
            var size = big ? new Vector2(210, 270) : new Vector2(170, 240);
            var pos = new Vector2(-600 + d * 196 + (big ? 14 : 0), 40);
            var ring = Ui.Panel(card, "Today" + (d + 1), Anchor.Center, pos, size + new Vector2(24, 24), Palette.Sun, 36f);
            ring.raycastTarget = false;
            ring.gameObject.AddComponent<BubbleFast>();
            rings[d] = ring.gameObject;
            var cell = Ui.Panel(card, "Day" + (d + 1), Anchor.Center, pos, size, big ? Palette.Sun.WithAlpha(0.35f) : Palette.Paper, 28f);
            cell.raycastTarget = false;
            labels[d] = Ui.Label(cell.transform, "Label", $"DAY {d + 1}", 28, Anchor.Top, new Vector2(0, -16), new Vector2(size.X - 16, 40), Palette.Ink, bold: true);
            Ui.Picture(cell.transform, "Coin", big ? Icons.Gift : Icons.Coin, Anchor.Center, new Vector2(0, 10), new Vector2(84, 84), big ? Palette.Brick : Palette.Sun);
            Ui.Label(cell.transform, "Amount", DailyRewardCalendar.Rewards[d].ToString("N0", CultureInfo.InvariantCulture), 42, Anchor.Bottom,
                new Vector2(0, 18), new Vector2(size.X - 16, 56), Palette.Orange, bold: true);
            var done = Ui.Panel(cell.transform, "Claimed", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Leaf.WithAlpha(0.82f), 28f);
            done.raycastTarget = false;
            Ui.Picture(done.transform, "Check", Icons.Check, Anchor.Center, Vector2.Zero, new Vector2(110, 110), Color.white);
            claimed[d] = done.gameObject;
        }
        var status = MenuKit.Note(card, "", -520, 60, 38);
        // One button in the same place: CLAIM while today's reward waits, then DOUBLE IT with a video.
        var claim = Ui.Button(card, "Claim", Anchor.Bottom, new Vector2(0, 44), new Vector2(600, 140), "CLAIM", Icons.Gift, Palette.Leaf, calendar.Claim);
        claim.defaultFocus = true;
        var twice = MenuKit.VideoButton(card, "DoubleIt", Anchor.Bottom, new Vector2(0, 44), new Vector2(600, 140), "DOUBLE IT", garage.OnDoubleReward);
        twice.defaultFocus = true;
        // It pops in once the reward is taken, then hands over to a wiggle on its face now and then.
        var face = twice.transform.GetChild(0);
        var wiggle = face.gameObject.AddComponent<Animator>(a => { a.motion = new UiMotions.Wiggle { degrees = 5f }; a.enabled = false; });
        var handOver = twice.gameObject.AddComponent<AnimationEvent>(e => e.otherAnim = wiggle);
        var rt = (RectTransform)twice.transform;
        rt.pivot = new Vector2(0.5f, 0.5f); // grows from its middle
        rt.anchoredPosition = new Vector2(0, 44 + 70);
        twice.gameObject.AddComponent<Animator>(a => a.motion = new UiMotions.PopIn { onEnd = handOver.XDoubleReward });

        calendar.panel = panel;
        calendar.claimedMarks = claimed;
        calendar.todayMarks = rings;
        calendar.dayLabels = labels;
        calendar.claimButton = claim;
        calendar.claimLabel = claim.transform.GetChild(0).Find("Label")!.GetComponent<Text>();
        calendar.doubleButton = twice.gameObject;
        calendar.status = status;
        return calendar;
    }
}
