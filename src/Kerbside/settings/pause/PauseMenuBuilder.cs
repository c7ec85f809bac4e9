namespace Kerbside.Settings;

/// <summary>What the pause menu builder made, for tests and for the HUD's keys.</summary>
public sealed class PauseMenuParts
{
    public GameObject menu = null!;
    public PauseSettings settings = null!;
    public RateUs rateUs = null!;
    public SettingsPanelParts full = null!;
    public Button resume = null!, restart = null!, home = null!, freeCash = null!, shop = null!;
    public Button schemePrevious = null!, schemeNext = null!, leftHand = null!, rightHand = null!;
    public Button steerDown = null!, steerUp = null!, soundDown = null!, soundUp = null!;
    public Button allSettings = null!, rate = null!, leaderboard = null!, achievements = null!, moreGames = null!, privacy = null!;
    public Button shopThousand = null!, shopHundred = null!, shopMoreGames = null!, shopClose = null!;
    public Button privacyAccept = null!, privacyRead = null!;
    public Button[] stars = Array.Empty<Button>();
    public Button rateSubmit = null!, rateThanks = null!, rateClose = null!, rateHand = null!;

    /// <summary>The parts of a pause menu this builder made, from its panel.</summary>
    public static PauseMenuParts Of(GameObject menu) =>
        menu.GetComponent<Handle>()?.parts ?? throw new ArgumentException($"'{menu.name}' is not a pause menu made by the builder");

    internal sealed class Handle : Component { public PauseMenuParts parts = null!; }

    /// <summary>
    /// The back key inside the pause menu: it closes the topmost panel over the menu (a key change first).
    /// False when only the menu itself is open, so the back key resumes the level.
    /// </summary>
    public bool Back()
    {
        if (rateUs.isOpen) { rateUs.Close(); return true; }
        if (full.Back()) return true;
        if (settings.PrivacyPolicy is { activeSelf: true }) { settings.PrivacyPolicy.SetActive(false); return true; }
        if (settings.ShopPanel is { activeSelf: true }) { settings.ShopClose(); return true; }
        return false;
    }
}

/// <summary>
/// Builds a level's pause menu over its HUD: resume, restart and home; the compact settings; free cash and
/// the shop; rate us, the games service, more games and privacy; and the full settings screen of the level's
/// kind. The menu is made hidden; the HUD shows and hides it.
/// </summary>
public static class PauseMenuBuilder
{
    public static GameObject Build(Transform root, HoodScript hood) => BuildParts(root, hood).menu;

    public static PauseMenuParts BuildParts(Transform root, HoodScript hood)
    {
        var p = new PauseMenuParts();
        int level = PlayerPrefs.GetInt(PrefKeys.Level);
        var kind = GameContent.Load().KindOf(level);
        var hud = HudControls.Find(root);
        hud.PrepareTouch();

        var holder = Ui.Group(root, "PauseMenu", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        holder.gameObject.SetActive(false);
        p.menu = holder.gameObject;
        holder.gameObject.AddComponent<PauseMenuParts.Handle>(h => h.parts = p);
        Ui.Backdrop(holder);
        var card = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(1640, 960), Palette.Cream, 44).transform;
        Ui.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(1640, 130), Palette.Orange, 44);
        Ui.Picture(card, "TitleIcon", Icons.Pause, Anchor.TopLeft, new Vector2(44, -22), new Vector2(86, 86), Color.white);
        SettingsWidgets.Label(card, "Title", "pause.title", 80, Anchor.TopLeft, new Vector2(150, -12), new Vector2(800, 106), Color.white, TextAnchor.MiddleLeft, bold: true);
        var pill = Ui.Panel(card, "Cash", Anchor.TopRight, new Vector2(-30, -20), new Vector2(340, 90), Palette.Ink.WithAlpha(0.6f), 45);
        Ui.Picture(pill.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(10, 0), new Vector2(70, 70), Palette.Sun);
        hood.pauseCoin = Ui.Label(pill.transform, "Amount", "0", 52, Anchor.Right, new Vector2(-24, 0), new Vector2(220, 80), Palette.Cream, TextAnchor.MiddleRight, bold: true);

        // The object that carries the menu's controller stays active, so its check runs when the level starts.
        var controller = Ui.Group(root, "PauseSettings", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject;

        var column = Ui.Group(card, "Main", Anchor.TopLeft, new Vector2(50, -170), new Vector2(500, 740));
        p.resume = SettingsWidgets.Button(column, "Resume", "pause.resume", Anchor.Top, new Vector2(0, 0), new Vector2(480, 124), Icons.Play, Palette.Leaf, hood.OnResumeFun);
        p.restart = SettingsWidgets.Button(column, "Restart", "pause.restart", Anchor.Top, new Vector2(0, -144), new Vector2(480, 124), Icons.Restart, Palette.Orange, hood.RestartFun);
        p.home = SettingsWidgets.Button(column, "Home", "pause.home", Anchor.Top, new Vector2(0, -288), new Vector2(480, 124), Icons.Home, Palette.Sky, hood.MenuFun);
        p.freeCash = SettingsWidgets.Button(column, "FreeCash", "pause.freeCash", Anchor.Top, new Vector2(0, -460), new Vector2(480, 124), Icons.VideoCamera, Palette.Sun);
        p.shop = SettingsWidgets.Button(column, "Shop", "pause.shop", Anchor.Top, new Vector2(0, -604), new Vector2(480, 124), Icons.Bag, Palette.Dusk);

        var quick = SettingsWidgets.Section(card, "Quick", "pause.quick", Anchor.TopRight, new Vector2(-50, -170), new Vector2(1000, 560), Icons.Settings);
        var links = Ui.Group(card, "Links", Anchor.TopRight, new Vector2(-50, -750), new Vector2(1000, 180));

        var shopPanel = ShopPanel(holder, out p.shopThousand, out p.shopHundred, out p.shopMoreGames, out p.shopClose);
        var privacy = PrivacyPanel(holder, out p.privacyAccept, out p.privacyRead);
        p.full = kind == LevelKind.Bus ? FullBus(holder, hud) : FullPlane(holder, hud, kind);
        p.rateUs = RateDialog(root, p);

        var ps = controller.AddComponent<PauseSettings>(s =>
        {
            s.LeftSidePanel = hud.left;
            s.RightSidePanel = hud.right;
            s.MobileButtons = hud.touch;
            s.leftSteering = hud.leftWheel;
            s.RightSteering = hud.rightWheel;
            s.LeftSideButtons = hud.leftButtons;
            s.RightSideButtons = hud.rightButtons;
            s.GameMusicSource = hood.source;
            s.PrivacyPolicy = privacy;
            s.ShopPanel = shopPanel;
        });
        p.settings = ps;
        ps.onBack = p.Back;
        QuickSettings(quick, ps, p);
        LinkButtons(links, ps, p);
        p.freeCash.onClick.AddListener(ps.FreeCashAd);
        p.shop.onClick.AddListener(ps.ShopShow);
        p.shopThousand.onClick.AddListener(ps.FreeCashAdCompleteThousand);
        p.shopHundred.onClick.AddListener(ps.FreeCashAdComplete);
        p.shopMoreGames.onClick.AddListener(ps.MoreApp);
        p.shopClose.onClick.AddListener(ps.ShopClose);
        p.privacyAccept.onClick.AddListener(ps.AcceptFunc);
        p.privacyRead.onClick.AddListener(() => ps.PrivacyPolicyOpenLink(Links.PrivacyPolicy));
        return p;
    }

    // ---- the compact settings ------------------------------------------------------------------

    static void QuickSettings(RectTransform quick, PauseSettings s, PauseMenuParts p)
    {
        Text RowTitle(string name, string key, float y) =>
            SettingsWidgets.Label(quick, name, key, 36, Anchor.TopLeft, new Vector2(40, y), new Vector2(340, 100), Palette.Ink, TextAnchor.MiddleLeft, bold: true);

        RowTitle("SchemeTitle", "pause.controls", -100);
        p.schemePrevious = SettingsWidgets.SelectorArrow(quick, "SchemePrevious", Icons.ArrowLeft, Anchor.TopLeft, new Vector2(390, -96), 100, s.SetControlLeft);
        p.schemeNext = SettingsWidgets.SelectorArrow(quick, "SchemeNext", Icons.ArrowRight, Anchor.TopRight, new Vector2(-40, -96), 100, s.SetControlRight);
        s.LeftControlButton = p.schemePrevious;
        s.RightControlButton = p.schemeNext;
        var plate = Ui.Panel(quick, "Scheme", Anchor.TopLeft, new Vector2(510, -100), new Vector2(330, 100), Palette.Paper, 30).transform;
        Sprite[] marks = { Icons.SteerButtons, Icons.SteeringWheel, Icons.Tilt };
        s.controlsButtons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            s.controlsButtons[i] = Ui.Picture(plate, "Mark" + i, marks[i], Anchor.Left, new Vector2(16, 0), new Vector2(72, 72), Palette.Orange).gameObject;
            s.controlsButtons[i].SetActive(false);
        }
        s.cntrlText = Ui.Label(plate, "Label", "", 38, Anchor.Right, new Vector2(-14, 0), new Vector2(220, 90), Palette.Ink, bold: true);

        RowTitle("HandTitle", "pause.hand", -220);
        p.leftHand = HandButton(quick, "LeftHand", "pause.leftHand", new Vector2(390, -216), out var leftOn, out var leftOff);
        p.rightHand = HandButton(quick, "RightHand", "pause.rightHand", new Vector2(680, -216), out var rightOn, out var rightOff);
        p.leftHand.onClick.AddListener(s.LeftSideSelect);
        p.rightHand.onClick.AddListener(s.RightSideSelect);
        s.LeftHandButton = p.leftHand.gameObject;
        s.RightHandButton = p.rightHand.gameObject;
        (s.LeftHandOn, s.LeftHandOff, s.RightHandOn, s.RightHandOff) = (leftOn, leftOff, rightOn, rightOff);

        RowTitle("SteerTitle", "pause.sensitivity", -340);
        p.steerDown = SettingsWidgets.Arrow(quick, "SteerDown", Icons.ArrowLeft, Anchor.TopLeft, new Vector2(390, -336), 100, s.SteerSensitivityLeftButton, s.SteerLeftDown, s.SteerLeftUp);
        p.steerUp = SettingsWidgets.Arrow(quick, "SteerUp", Icons.ArrowRight, Anchor.TopRight, new Vector2(-40, -336), 100, s.SteerSensitivityRightButton, s.SteerRightDown, s.SteerRightUp);
        // The bar starts at its floor, so its down arrow starts switched off.
        p.steerDown.interactable = false;
        s.SteerLeft = p.steerDown.gameObject;
        s.SteerRight = p.steerUp.gameObject;
        s.SteeringFill = Ui.Bar(quick, "SteerBar", Anchor.TopLeft, new Vector2(510, -364), new Vector2(330, 44), 0.2f, Palette.Sky);

        RowTitle("SoundTitle", "pause.sound", -460);
        p.soundDown = SettingsWidgets.Arrow(quick, "SoundDown", Icons.ArrowLeft, Anchor.TopLeft, new Vector2(390, -456), 100, s.OnSoundLeft, s.OnLeftSoundDown, s.OnLeftSoundUp);
        p.soundUp = SettingsWidgets.Arrow(quick, "SoundUp", Icons.ArrowRight, Anchor.TopRight, new Vector2(-40, -456), 100, s.OnSoundRight, s.OnRightSoundDown, s.OnRightSoundUp);
        s.leftSound = p.soundDown;
        s.rightSound = p.soundUp;
        s.soundFill = Ui.Bar(quick, "SoundBar", Anchor.TopLeft, new Vector2(510, -484), new Vector2(330, 44), 0.5f, Palette.Orange);
    }

    /// <summary>A side choice: its first child (the lit face) shows while chosen; the on and off labels lie over it.</summary>
    static Button HandButton(Transform parent, string name, string key, Vector2 at, out GameObject on, out GameObject off)
    {
        var b = Ui.Button(parent, name, Anchor.TopLeft, at, new Vector2(270, 108), color: Palette.Orange);
        if (b.GetComponent<Image>() is { } lip) lip.color = Palette.Paper;
        on = SettingsWidgets.Label(b.transform, "On", key, 36, Anchor.Stretch, new Vector2(0, 5), new Vector2(-20, -14), Color.white, bold: true).gameObject;
        off = SettingsWidgets.Label(b.transform, "Off", key, 36, Anchor.Stretch, new Vector2(0, 5), new Vector2(-20, -14), Palette.Ink.WithAlpha(0.55f), bold: true).gameObject;
        return b;
    }

    static void LinkButtons(RectTransform links, PauseSettings s, PauseMenuParts p)
    {
        Button Link(int i, string name, string key, Sprite icon, Color color, Action onClick)
        {
            float x = -420 + i * 168;
            var b = Ui.IconButton(links, name, icon, Anchor.Top, new Vector2(x, 0), 112, color, onClick);
            SettingsWidgets.Label(links, name + "Caption", key, 22, Anchor.Top, new Vector2(x, -128), new Vector2(156, 48), Palette.Ink, bold: true);
            return b;
        }
        p.allSettings = Link(0, "AllSettings", "pause.allSettings", Icons.Settings, Palette.Orange, () => p.full.root.SetActive(true));
        p.rate = Link(1, "Rate", "pause.rate", Icons.Star, Palette.Sun, s.RateUsDialoge);
        p.leaderboard = Link(2, "Leaderboard", "pause.leaderboard", Icons.Trophy, Palette.Sky, s.ShowLeaderBoard);
        p.achievements = Link(3, "Achievements", "pause.achievements", Icons.Medal, Palette.Sky, s.ShowAchievement);
        p.moreGames = Link(4, "MoreGames", "pause.moreGames", Icons.Apps, Palette.Leaf, s.OnMoreGame);
        p.privacy = Link(5, "Privacy", "pause.privacy", Icons.Shield, Palette.Dusk, s.PrivacyPolicyOpen);
    }

    // ---- panels over the menu ------------------------------------------------------------------

    static GameObject ShopPanel(Transform holder, out Button thousand, out Button hundred, out Button more, out Button close)
    {
        var h = Popup(holder, "ShopPanel", "shop.title", Icons.Bag, new Vector2(1100, 720), out var card, out close);
        SettingsWidgets.Label(card, "Note", "shop.note", 40, Anchor.Top, new Vector2(0, -160), new Vector2(1000, 80), Palette.Ink);
        thousand = Offer(card, "Thousand", 1000, new Vector2(-250, -270));
        hundred = Offer(card, "Hundred", 100, new Vector2(250, -270));
        more = SettingsWidgets.Button(card, "MoreGames", "pause.moreGames", Anchor.Bottom, new Vector2(0, 40), new Vector2(460, 110), Icons.Apps, Palette.Leaf);
        return h;
    }

    static Button Offer(RectTransform card, string name, int amount, Vector2 at)
    {
        var b = Ui.Button(card, name, Anchor.Top, at, new Vector2(440, 250), color: Palette.Sun);
        var face = b.transform.GetChild(0);
        Ui.Picture(face, "Coin", Icons.Coin, Anchor.Top, new Vector2(0, -18), new Vector2(96, 96), Palette.Orange);
        Ui.Label(face, "Amount", "", 46, Anchor.Center, new Vector2(0, -20), new Vector2(400, 64), Palette.Ink, bold: true).Localize("shop.cash", amount);
        Ui.Picture(face, "Video", Icons.VideoCamera, Anchor.Bottom, new Vector2(-150, 14), new Vector2(52, 52), Palette.Ink);
        SettingsWidgets.Label(face, "Watch", "shop.watch", 30, Anchor.Bottom, new Vector2(30, 14), new Vector2(320, 52), Palette.Ink);
        return b;
    }

    static GameObject PrivacyPanel(Transform holder, out Button accept, out Button read)
    {
        var h = Popup(holder, "PrivacyPolicy", "privacy.title", Icons.Shield, new Vector2(1200, 660), out var card, out var close);
        close.onClick.AddListener(() => h.SetActive(false));
        var body = SettingsWidgets.Label(card, "Body", "privacy.body", 42, Anchor.Top, new Vector2(0, -160), new Vector2(1060, 300), Palette.Ink, TextAnchor.UpperLeft);
        body.bestFit = true;
        read = SettingsWidgets.Button(card, "Read", "privacy.read", Anchor.Bottom, new Vector2(-250, 40), new Vector2(440, 116), Icons.Shield, Palette.Sky);
        accept = SettingsWidgets.Button(card, "Accept", "privacy.accept", Anchor.Bottom, new Vector2(250, 40), new Vector2(440, 116), Icons.Check, Palette.Leaf);
        return h;
    }

    /// <summary>A card over a veil with a title band and a close button; made hidden.</summary>
    static GameObject Popup(Transform holder, string name, string titleKey, Sprite icon, Vector2 size, out RectTransform card, out Button close)
    {
        var h = Ui.Group(holder, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(h);
        card = (RectTransform)Ui.Panel(h, "Card", Anchor.Center, Vector2.Zero, size, Palette.Cream, 44).transform;
        Ui.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(size.X, 120), Palette.Dusk, 44);
        Ui.Picture(card, "TitleIcon", icon, Anchor.TopLeft, new Vector2(40, -20), new Vector2(80, 80), Color.white);
        SettingsWidgets.Label(card, "Title", titleKey, 64, Anchor.TopLeft, new Vector2(140, -10), new Vector2(size.X - 300, 100), Color.white, TextAnchor.MiddleLeft, bold: true);
        close = Ui.IconButton(card, "Close", Icons.Close, Anchor.TopRight, new Vector2(-24, -12), 96, Palette.Brick);
        h.gameObject.SetActive(false);
        return h.gameObject;
    }

    // ---- rate us -------------------------------------------------------------------------------

    static RateUs RateDialog(Transform root, PauseMenuParts p)
    {
        var holder = Ui.Group(root, "RateUs", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var panel = Ui.Group(holder, "MainPanel", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(panel);
        var card = Ui.Panel(panel, "Card", Anchor.Center, Vector2.Zero, new Vector2(1100, 700), Palette.Cream, 44).transform;
        Ui.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(1100, 120), Palette.Sun, 44);
        SettingsWidgets.Label(card, "Title", "rate.title", 62, Anchor.Top, new Vector2(0, -10), new Vector2(860, 100), Palette.Ink, bold: true);
        p.rateClose = Ui.IconButton(card, "Close", Icons.Close, Anchor.TopRight, new Vector2(-24, -12), 96, Palette.Brick);
        SettingsWidgets.Label(card, "Prompt", "rate.prompt", 42, Anchor.Top, new Vector2(0, -150), new Vector2(1000, 70), Palette.Ink);
        p.stars = new Button[5];
        for (int k = 0; k < 5; k++)
        {
            var b = Ui.Button(card, "Star" + k, Anchor.Top, new Vector2(-380 + k * 190, -250), new Vector2(170, 170), color: Palette.Paper);
            Ui.Picture(b.transform.GetChild(0), "Icon", Icons.Star, Anchor.Center, new Vector2(0, 0), new Vector2(140, 140), Palette.Sun);
            p.stars[k] = b;
        }
        p.rateSubmit = SettingsWidgets.Button(card, "Submit", "rate.submit", Anchor.Bottom, new Vector2(0, 44), new Vector2(660, 120), Icons.Star, Palette.Leaf);
        p.rateThanks = SettingsWidgets.Button(card, "Thanks", "rate.thanks", Anchor.Bottom, new Vector2(0, 44), new Vector2(560, 120), Icons.Check, Palette.Sky);
        var hand = Ui.Button(card, "Hand", Anchor.Top, new Vector2(380, -440), new Vector2(260, 90), color: Palette.Ink.WithAlpha(0.8f));
        var handFace = hand.transform.GetChild(0);
        Ui.Picture(handFace, "Pointer", Icons.Hand, Anchor.Left, new Vector2(12, 0), new Vector2(56, 56), Palette.Sun);
        SettingsWidgets.Label(handFace, "Tap", "rate.tap", 28, Anchor.Right, new Vector2(-10, 0), new Vector2(180, 70), Color.white, bold: true);
        p.rateHand = hand;

        var rate = holder.gameObject.AddComponent<RateUs>(r =>
        {
            r.star = Icons.StarOutline;
            r.FilledStar = Icons.Star;
            r.Stars = p.stars;
            r.ThanksButton = p.rateThanks.gameObject;
            r.SubmitButton = p.rateSubmit.gameObject;
            r.MainPanel = panel.gameObject;
            r.hand = hand.gameObject;
        });
        for (int k = 0; k < 5; k++)
        {
            int value = k + 1;
            p.stars[k].onClick.AddListener(() => rate.Rate(value));
        }
        p.rateSubmit.onClick.AddListener(rate.Submit);
        p.rateThanks.onClick.AddListener(rate.Thanks);
        p.rateClose.onClick.AddListener(rate.Close);
        hand.onClick.AddListener(rate.OnHand);
        panel.gameObject.SetActive(false);
        return rate;
    }

    // ---- the level's full settings screen ------------------------------------------------------

    static SettingsPanelParts FullBus(Transform holder, HudControls hud)
    {
        SettingsPanelParts? parts = null;
        parts = SettingsPanel.Build<PauseSettingComplete>(holder, () => parts!.root.SetActive(false), s =>
        {
            s.LeftSidePanel = hud.left;
            s.RightSidePanel = hud.right;
            s.MobileButtons = hud.touch;
            s.leftSteering = hud.leftWheel;
            s.RightSteering = hud.rightWheel;
            s.LeftSideButtons = hud.leftButtons;
            s.RightSideButtons = hud.rightButtons;
        });
        return parts;
    }

    static SettingsPanelParts FullPlane(Transform holder, HudControls hud, LevelKind kind)
    {
        var panel = kind == LevelKind.SecondAircraft ? hud.plane2 : hud.plane;
        var sets = panel != null ? PlaneSets(panel) : Array.Empty<GameObject>();
        SettingsPanelParts? parts = null;
        parts = SettingsPanel.Build<PlaneSettingManager>(holder, () => parts!.root.SetActive(false), s =>
        {
            s.LeftSidePanel = panel;
            s.leftButtonSteak = sets;
        }, showCash: true);
        ((PlaneSettingManager)parts.screen).pauseSetting = parts.cash;
        return parts;
    }

    /// <summary>The plane's three control sets in its panel: the stick buttons there already, a yoke, and tilt.</summary>
    static GameObject[] PlaneSets(GameObject panel)
    {
        var stick = panel.transform.Find("Stick")?.gameObject;
        if (stick == null) return Array.Empty<GameObject>();
        var yokeSet = Ui.Group(panel.transform, "Yoke", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(560, 420));
        var wheel = Ui.Picture(yokeSet, "Wheel", Icons.SteeringWheel, Anchor.Left, new Vector2(0, 0), new Vector2(340, 340), Palette.Cream);
        wheel.raycastTarget = true;
        ((RectTransform)wheel.transform).pivot = new Vector2(0.5f, 0.5f);
        ((RectTransform)wheel.transform).anchoredPosition = new Vector2(170, 0);
        var yoke = wheel.gameObject.AddComponent<SteeringWheel>();
        var (yokeUp, yokeDown) = PitchPair(yokeSet, new Vector2(0, 0));
        var tiltSet = Ui.Group(panel.transform, "TiltSet", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(560, 420));
        Ui.Picture(tiltSet, "Tilt", Icons.Tilt, Anchor.Left, new Vector2(40, 0), new Vector2(200, 200), Palette.Cream.WithAlpha(0.8f));
        var (tiltUp, tiltDown) = PitchPair(tiltSet, new Vector2(0, 0));
        yokeSet.gameObject.SetActive(false);
        tiltSet.gameObject.SetActive(false);
        panel.AddComponent<PlaneControlSets>(c =>
        {
            c.sets = new[] { stick, yokeSet.gameObject, tiltSet.gameObject };
            c.yoke = yoke;
            c.pitchDown = new[] { yokeDown, tiltDown };
            c.pitchUp = new[] { yokeUp, tiltUp };
        });
        return new[] { stick, yokeSet.gameObject, tiltSet.gameObject };
    }

    /// <summary>Nose-down (top) and nose-up (bottom) buttons at the right of a set.</summary>
    static (Button up, Button down) PitchPair(RectTransform set, Vector2 offset)
    {
        var down = Ui.IconButton(set, "NoseDown", Icons.ArrowUp, Anchor.TopRight, offset, 140, Palette.Ink.WithAlpha(0.75f));
        var up = Ui.IconButton(set, "NoseUp", Icons.ArrowUp, Anchor.BottomRight, offset, 140, Palette.Ink.WithAlpha(0.75f));
        if (up.transform.FindDeep("Icon") is RectTransform icon) { icon.pivot = new Vector2(0.5f, 0.5f); icon.localRotation = Rotation.Euler(0, 0, 180); }
        return (up, down);
    }
}
