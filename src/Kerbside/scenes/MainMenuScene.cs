namespace Kerbside.Scenes;

/// <summary>
/// "Main Menu": the street with the player's bus at the stop, the title, PLAY, the row of menu buttons
/// and the cash, with <see cref="MainManager"/> and its overlays.
/// </summary>
public static class MainMenuScene
{
    public static IEnumerable<float> Build()
    {
        var content = GameContent.Load();
        int bus = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, content.BusCount);
        foreach (var p in Backdrop.Build(0f, 0.7f, content.buses[bus - 1])) yield return p;

        var canvas = Ui.Root("Canvas");
        var menu = canvas.gameObject.AddComponent<MainManager>();
        var root = canvas.transform;

        var title = Ui.Label(root, "Title", Application.productName.ToUpperInvariant(), 190, Anchor.TopLeft, new Vector2(90, -60),
            new Vector2(1000, 220), Palette.Sun, TextAnchor.MiddleLeft, bold: true);
        title.outline = true; title.outlineColor = Palette.Ink; title.outlineWidth = 6f;
        var tagline = Ui.Label(root, "Tagline", "City bus driving · 15 routes · 10 buses", 46, Anchor.TopLeft, new Vector2(100, -270),
            new Vector2(1000, 64), Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        tagline.shadow = true;

        var play = Ui.Button(root, "Play", Anchor.Left, new Vector2(100, -20), new Vector2(620, 190), "PLAY", Icons.Play, Palette.Leaf);
        play.defaultFocus = true;
        play.gameObject.AddComponent<BubbleFast>();
        play.onClick.AddListener(menu.Onhand);
        play.onClick.AddListener(menu.OnPlay);

        var hand = Ui.Button(root, "Hand", Anchor.Left, new Vector2(740, -20), new Vector2(150, 150), icon: Icons.Hand, color: Palette.Cream.WithAlpha(0f), ink: Palette.Cream);
        hand.navigation = Navigation.None;
        hand.GetComponent<Image>()!.color = Color.clear;
        ((RectTransform)hand.transform).pivot = new Vector2(0.5f, 0.5f);
        hand.transform.localRotation = Rotation.Euler(0, 0, 90f); // pointing left, at PLAY
        hand.onClick.AddListener(menu.Onhand);
        hand.gameObject.AddComponent<Animator>(a => a.motion = new UiMotions.Bob { direction = new Vector2(1f, 0f) });

        // The row under PLAY: round buttons with a caption each, so each reads at a glance.
        var row = Ui.Group(root, "Buttons", Anchor.Left, new Vector2(100, -260), new Vector2(900, 200));
        void RoundButton(string name, string caption, Sprite icon, Color color, Action onClick, float x, Action<Button>? more = null)
        {
            var b = Ui.IconButton(row, name, icon, Anchor.TopLeft, new Vector2(x, 0), 124, color, onClick);
            var cap = Ui.Label(row, name + "Caption", caption, 30, Anchor.TopLeft, new Vector2(x - 28, -144), new Vector2(180, 44), Palette.Cream, bold: true);
            cap.shadow = true;
            more?.Invoke(b);
        }
        RoundButton("Shop", "SHOP", Icons.Bag, Palette.Orange, menu.OnShop, 0);
        RoundButton("Settings", "SETTINGS", Icons.Settings, Palette.Sky, menu.OnSetting, 170);
        RoundButton("RateUs", "RATE US", Icons.Star, Palette.Sun, menu.OnRateUs, 340, b =>
        {
            // It wiggles now and then, starting a little after the menu opens.
            b.gameObject.AddComponent<Animator>(a => { a.motion = new UiMotions.Wiggle(); a.enabled = false; });
            b.gameObject.AddComponent<AnimationScriptForRateUs>();
        });
        RoundButton("MoreGames", "MORE GAMES", Icons.Apps, Palette.Dusk, menu.OnMoreGame, 510);
        RoundButton("Privacy", "PRIVACY", Icons.Shield, Palette.Sky, menu.OnPrivacyPolicy, 680);

        var cash = MenuKit.CashPill(root, "Cash", Anchor.TopRight, new Vector2(-190, -MenuKit.BarInset));
        Ui.IconButton(root, "Quit", Icons.Exit, Anchor.TopRight, new Vector2(-MenuKit.BarInset, -MenuKit.BarInset + 4), 112, Palette.Brick, menu.OnExit);
        yield return 0.8f;

        // The developer's other games, in the corner: filled from the promotion list when one is set.
        CrossPromoPanel.Build(root);

        menu.totalCoin = cash;
        menu.hand = hand.gameObject;
        menu.settingPanel = SettingsPanel(root, menu);
        menu.privacyPolicyPanel = MenuKit.PrivacyPanel(root, menu.OnPrivacyPolicyAccept, () => Application.OpenURL(Links.PrivacyPolicy));
        menu.shopPanel = MenuKit.ShopPanel(root, menu.OnShopBack, menu.OnFreeCashPanel, out var shopCoin);
        menu.shopCoin = shopCoin;
        shopCoin.gameObject.AddComponent<CashText>();
        // The panel's button asks for the video itself; the menu then closes the panel when online.
        menu.freeCashPanel = MenuKit.FreeCashPanel(root, () =>
        {
            if (Application.internetReachability != NetworkReachability.NotReachable) AdsLoader.instance.FreeCash();
            menu.OnWatchVideo();
        }, menu.OnFreeCashBack);
        menu.exitpanel = MenuKit.ExitPanel(root, menu.OnExitYes, menu.OnExitNo);
        // Built last, so the loading panel covers everything else on the canvas.
        menu.loading = LoadingScreen.Build(root);
        // The menu clears out of the splash's cover; the cover lets clicks through as it goes.
        var cover = Ui.Panel(root, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, 0f);
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<FadeOut>(f => { f.splashImage = cover; f.time = 0.5f; });
        yield return 1f;
    }

    /// <summary>The settings panel of the menu: controls, sound, graphics, language and keys; its close button is OnSettingNo.</summary>
    public static GameObject SettingsPanel(Transform canvas, MainManager menu) =>
        Kerbside.Settings.SettingsPanel.Build(canvas, menu.OnSettingNo, name: "SettingPanel").root;
}
