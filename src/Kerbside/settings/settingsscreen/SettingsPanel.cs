namespace Kerbside.Settings;

/// <summary>What a settings panel builder made.</summary>
public sealed class SettingsPanelParts
{
    public GameObject root = null!;
    public SettingsScreen screen = null!;
    public SetLanguage language = null!;
    public KeyBindings keys = null!;
    public Tabs tabs = null!;
    public Button close = null!, save = null!, cancel = null!;
    /// <summary>The scheme cards (buttons, wheel, tilt) of the left-hand and the right-hand layout.</summary>
    public Button[] schemeLeft = Array.Empty<Button>(), schemeRight = Array.Empty<Button>();
    public Button[] languageButtons = Array.Empty<Button>();
    /// <summary>The cash total (plane levels only).</summary>
    public Text? cash;

    /// <summary>The back key on the panel: stops a key change first, else closes the panel. False when it was closed already.</summary>
    public bool Back()
    {
        if (!root.activeSelf) return false;
        if (keys.Back()) return true;
        close.onClick.Invoke();
        return true;
    }
}

/// <summary>
/// Builds the settings panel: tabs for controls, sound, graphics, language and keys over Save and Cancel,
/// and a close button that hands back to whoever opened it. The main menu calls <see cref="Build(Transform, Action)"/>;
/// the levels build their own screen kind with <see cref="Build{T}"/>. The panel is made hidden; showing it
/// opens the screen (it reads the store afresh each time).
/// </summary>
public static class SettingsPanel
{
    public const float Width = 1720f, Height = 1000f;
    static readonly string[] TabKeys = { "settings.tab.controls", "settings.tab.sound", "settings.tab.graphics", "settings.tab.language", "settings.tab.keys" };
    static readonly Sprite[] TabIcons = { Icons.SteeringWheel, Icons.Sound, Icons.Settings, Icons.Globe, Icons.Keyboard };
    static readonly string[] SchemeKeys = { "settings.scheme.buttons", "settings.scheme.wheel", "settings.scheme.tilt" };
    static readonly string[] GraphicsKeys = { "settings.graphics.low", "settings.graphics.medium", "settings.graphics.high" };

    /// <summary>The main menu's settings panel; <paramref name="onClose"/> is the menu's close (it hides the panel).</summary>
    public static SettingsPanelParts Build(Transform parent, Action onClose, string name = "Settings") =>
        Build<GameSettingsManager>(parent, onClose, name: name);

    public static SettingsPanelParts Build<T>(Transform parent, Action onClose, Action<T>? init = null, bool showCash = false, string name = "Settings")
        where T : SettingsScreen, new()
    {
        var p = new SettingsPanelParts();
        // The veil is the panel itself and the card its first child, as the menus' popups are (they bounce the card).
        var veil = Ui.Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Veil, 0f);
        var holder = (RectTransform)veil.transform;
        // Hidden while it is put together, so nothing in it wakes before its fields are set.
        holder.gameObject.SetActive(false);
        p.root = holder.gameObject;
        var cardImage = Ui.Panel(holder, "Card", Anchor.Center, Vector2.Zero, new Vector2(Width, Height), Palette.Cream, 44);
        cardImage.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        var card = cardImage.transform;
        Ui.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(Width, 130), Palette.Orange, 44);
        Ui.Picture(card, "TitleIcon", Icons.Settings, Anchor.TopLeft, new Vector2(44, -22), new Vector2(86, 86), Color.white);
        SettingsWidgets.Label(card, "Title", "settings.title", 76, Anchor.TopLeft, new Vector2(150, -12), new Vector2(900, 106), Color.white, TextAnchor.MiddleLeft, bold: true);
        p.close = Ui.IconButton(card, "Close", Icons.Close, Anchor.TopRight, new Vector2(-26, -12), 100, Palette.Brick, onClose);
        if (showCash)
        {
            var pill = Ui.Panel(card, "Cash", Anchor.TopRight, new Vector2(-160, -22), new Vector2(320, 86), Palette.Ink.WithAlpha(0.6f), 43);
            Ui.Picture(pill.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(10, 0), new Vector2(66, 66), Palette.Sun);
            p.cash = Ui.Label(pill.transform, "Amount", "0", 50, Anchor.Right, new Vector2(-22, 0), new Vector2(210, 76), Palette.Cream, TextAnchor.MiddleRight, bold: true);
        }

        // Tabs and their pages.
        var tabRow = Ui.Group(card, "Tabs", Anchor.Top, new Vector2(0, -150), new Vector2(Width - 80, 96));
        var tabs = new Button[TabKeys.Length];
        var pages = new GameObject[TabKeys.Length];
        float tabW = (Width - 80 - 4 * 16) / TabKeys.Length;
        for (int i = 0; i < TabKeys.Length; i++)
        {
            tabs[i] = SettingsWidgets.Button(tabRow, "Tab" + i, TabKeys[i], Anchor.Left, new Vector2(i * (tabW + 16), 0), new Vector2(tabW, 96), TabIcons[i], Palette.Dusk);
            pages[i] = Ui.Group(card, "Page" + i, Anchor.Top, new Vector2(0, -266), new Vector2(Width - 80, 570)).gameObject;
        }

        var click = holder.gameObject.AddComponent<AudioSource>(s => { s.clip = Sounds.Click; s.playOnAwake = false; });
        var screen = holder.gameObject.AddComponent<T>(s =>
        {
            s.ClickSoundAudioSource = click;
            s.GameMusicAudioSource = GameObject.FindObjectOfType<AudioController>()?.GetComponent<AudioSource>();
        });
        p.screen = screen;
        ControlsPage(p, pages[0].transform, screen);
        SoundPage(pages[1].transform, screen);
        GraphicsPage(pages[2].transform, screen);
        p.language = LanguagePage(p, pages[3].transform);
        p.keys = KeysPage(pages[4].transform);
        init?.Invoke(screen);

        p.tabs = holder.gameObject.AddComponent<Tabs>(t => { t.tabs = tabs; t.pages = pages; });

        p.cancel = SettingsWidgets.Button(card, "Cancel", "settings.cancel", Anchor.Bottom, new Vector2(-230, 28), new Vector2(400, 116), Icons.Restart, Palette.Brick, screen.CancelSettings);
        p.save = SettingsWidgets.Button(card, "Save", "settings.save", Anchor.Bottom, new Vector2(230, 28), new Vector2(400, 116), Icons.Check, Palette.Leaf, screen.SaveSettings);
        p.save.defaultFocus = true;
        return p;
    }

    // ---- controls ------------------------------------------------------------------------------

    static void ControlsPage(SettingsPanelParts p, Transform page, SettingsScreen s)
    {
        var scheme = SettingsWidgets.Section(page, "Scheme", "settings.scheme.title", Anchor.TopLeft, Vector2.Zero, new Vector2(1040, 570), Icons.SteeringWheel);
        s.leftsideControl = SchemeLayout(scheme, "LeftLayout", mirrored: false, s, out p.schemeLeft, out s.controlsGlowLeft);
        s.rightSideControl = SchemeLayout(scheme, "RightLayout", mirrored: true, s, out p.schemeRight, out s.controlsGlowRight);

        var side = SettingsWidgets.Section(page, "Side", "settings.side.title", Anchor.TopRight, Vector2.Zero, new Vector2(560, 275), Icons.SteerButtons);
        s.flipBTN = SettingsWidgets.SideSwitch(side, "Flip", Anchor.Top, new Vector2(0, -100), new Vector2(480, 96), "settings.side.left", "settings.side.right");
        s.flipBTN.onClick.AddListener(s.OnFlipControl);
        SettingsWidgets.Label(side, "Note", "settings.side.note", 28, Anchor.Bottom, new Vector2(0, 10), new Vector2(500, 44), Palette.Ink.WithAlpha(0.6f));

        var sens = SettingsWidgets.Section(page, "Sensitivity", "settings.sensitivity.title", Anchor.BottomRight, Vector2.Zero, new Vector2(560, 275), Icons.Tilt);
        var (slider, down, up) = Stepper(sens, "Steer", new Vector2(0, 34), 500, Palette.Sky);
        s.SteeringFill = slider;
        s.SteerLeft = down.gameObject;
        s.SteerRight = up.gameObject;
        Hold(down, s.SteerSensitivityLeftButton, s.SteerLeftDown, s.SteerLeftUp);
        Hold(up, s.SteerSensitivityRightButton, s.SteerRightDown, s.SteerRightUp);
        slider.onValueChanged.AddListener(_ => s.OnSliderSteerSensitivity());
        SettingsWidgets.Label(sens, "Note", "settings.sensitivity.note", 28, Anchor.Top, new Vector2(0, -86), new Vector2(500, 44), Palette.Ink.WithAlpha(0.6f));
    }

    /// <summary>The three scheme cards for one hand; each card's diagram puts the steering on that side.</summary>
    static GameObject SchemeLayout(RectTransform section, string name, bool mirrored, SettingsScreen s, out Button[] cards, out GameObject[] glows)
    {
        var lay = Ui.Group(section, name, Anchor.Bottom, new Vector2(0, 40), new Vector2(980, 440));
        cards = new Button[3];
        glows = new GameObject[3];
        Sprite[] icons = { Icons.SteerButtons, Icons.SteeringWheel, Icons.Tilt };
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2(-330 + i * 330, 0);
            var size = new Vector2(300, 420);
            glows[i] = SettingsWidgets.Glow(lay, "Glow" + i, Anchor.Center, at, size);
            int k = i;
            var card = Ui.Button(lay, "Scheme" + i, Anchor.Center, at, size, color: Palette.Paper, onClick: () => s.SetControls(k));
            var face = card.transform.GetChild(0);
            // A little screen: steering on the chosen hand's side, pedals on the other.
            var screen = Ui.Panel(face, "Screen", Anchor.Top, new Vector2(0, -26), new Vector2(256, 170), Palette.Sky.WithAlpha(0.35f), 18).transform;
            float sx = mirrored ? 1f : -1f;
            if (i == 2) Ui.Picture(screen, "Steer", icons[i], Anchor.Center, new Vector2(0, 6), new Vector2(110, 110), Palette.Ink);
            else Ui.Picture(screen, "Steer", icons[i], Anchor.Center, new Vector2(sx * 62, -10), new Vector2(100, 100), Palette.Ink);
            Ui.Picture(screen, "Pedals", Icons.GasPedal, Anchor.Center, new Vector2(-sx * 88, -18), new Vector2(58, 76), Palette.Leaf);
            Ui.Picture(screen, "Brake", Icons.BrakePedal, Anchor.Center, new Vector2(i == 2 ? sx * 88 : -sx * 40, -30), new Vector2(56, 44), Palette.Brick);
            Ui.Picture(face, "Icon", icons[i], Anchor.Center, new Vector2(0, -70), new Vector2(90, 90), Palette.Orange);
            SettingsWidgets.Label(face, "Label", SchemeKeys[i], 36, Anchor.Bottom, new Vector2(0, 20), new Vector2(280, 90), Palette.Ink, bold: true);
            cards[i] = card;
        }
        return lay.gameObject;
    }

    // ---- sound ---------------------------------------------------------------------------------

    static void SoundPage(Transform page, SettingsScreen s)
    {
        var clicks = SettingsWidgets.Section(page, "Clicks", "settings.sound.clicks", Anchor.Top, new Vector2(0, 0), new Vector2(1300, 280), Icons.Sound);
        var (cs, cd, cu) = Stepper(clicks, "Click", new Vector2(0, 40), 1200, Palette.Orange);
        s.soundFill = cs; s.leftSound = cd; s.rightSound = cu;
        Hold(cd, s.OnSoundLeft, s.OnLeftSoundDown, s.OnLeftSoundUp);
        Hold(cu, s.OnSoundRight, s.OnRightSoundDown, s.OnRightSoundUp);
        cs.onValueChanged.AddListener(_ => s.OnSliderSounds());

        var music = SettingsWidgets.Section(page, "Music", "settings.sound.music", Anchor.Bottom, new Vector2(0, 0), new Vector2(1300, 280), Icons.Music);
        var (ms, md, mu) = Stepper(music, "Music", new Vector2(0, 40), 1200, Palette.Leaf);
        s.musicFill = ms; s.leftMusic = md; s.rightMusic = mu;
        Hold(md, s.OnMusicLeft, s.OnLeftMusicDown, s.OnLeftMusicUp);
        Hold(mu, s.OnMusicRight, s.OnRightMusicDown, s.OnRightMusicUp);
        ms.onValueChanged.AddListener(_ => s.OnSliderMusic());
    }

    // ---- graphics ------------------------------------------------------------------------------

    static void GraphicsPage(Transform page, SettingsScreen s)
    {
        var gfx = SettingsWidgets.Section(page, "Quality", "settings.graphics.title", Anchor.Top, new Vector2(0, 0), new Vector2(1300, 300), Icons.Settings);
        s.leftGfxButton = SettingsWidgets.Arrow(gfx, "Down", Icons.ArrowLeft, Anchor.BottomLeft, new Vector2(40, 64), 110, s.SetGfxLeft);
        s.rightGfxButton = SettingsWidgets.Arrow(gfx, "Up", Icons.ArrowRight, Anchor.BottomRight, new Vector2(-40, 64), 110, s.SetGfxRight);
        s.gfxImg = Ui.Bar(gfx, "Bar", Anchor.Bottom, new Vector2(0, 92), new Vector2(900, 56), 0.07f, Palette.Sun);
        var name = Ui.Label(gfx, "Level", "", 44, Anchor.TopRight, new Vector2(-44, -18), new Vector2(560, 64), Palette.Ink, TextAnchor.MiddleRight, bold: true);
        name.gameObject.AddComponent<ChoiceLabel>(c => { c.value = () => (int)s.tempValueofGraphics; c.keys = GraphicsKeys; });
        SettingsWidgets.Label(gfx, "Note", "settings.graphics.note", 28, Anchor.Bottom, new Vector2(0, 16), new Vector2(1200, 44), Palette.Ink.WithAlpha(0.6f));

        var shadows = SettingsWidgets.Section(page, "Shadows", "settings.shadows.title", Anchor.Bottom, new Vector2(0, 0), new Vector2(1300, 260), Icons.LightBulb);
        // One switch, two faces: the lit one turns shadows off, the dark one turns them on.
        var on = SettingsWidgets.Button(shadows, "ShadowOff", "settings.shadows.on", Anchor.Bottom, new Vector2(0, 40), new Vector2(420, 116), Icons.Check, Palette.Leaf, s.ShadowOff);
        var off = SettingsWidgets.Button(shadows, "ShadowOn", "settings.shadows.off", Anchor.Bottom, new Vector2(0, 40), new Vector2(420, 116), Icons.Close, Palette.Dusk, s.ShadowOn);
        s.ShadowOffObj = on.gameObject;
        s.ShadowOnObj = off.gameObject;
    }

    // ---- language ------------------------------------------------------------------------------

    static SetLanguage LanguagePage(SettingsPanelParts p, Transform page)
    {
        var section = SettingsWidgets.Section(page, "Languages", "settings.language.title", Anchor.Top, Vector2.Zero, new Vector2(1300, 570), Icons.Globe);
        var names = Localization.languages.ToArray();
        var ticks = new GameObject[names.Length];
        var buttons = new Button[names.Length];
        // On the panel itself, so the picker is made when the panel first opens, whichever tab shows.
        var picker = p.root.AddComponent<SetLanguage>(l => { l.Languages = names; l.Ticks = ticks; });
        for (int i = 0; i < names.Length; i++)
        {
            int k = i, col = i % 3, row = i / 3;
            var at = new Vector2(-400 + col * 400, -130 - row * 170);
            var b = Ui.Button(section, "Language" + i, Anchor.Top, at, new Vector2(360, 140), color: Palette.Paper, onClick: () => picker.ChangeLanguage(k));
            var face = b.transform.GetChild(0);
            Ui.Label(face, "Name", Localization.NativeName(names[i]), 46, Anchor.Center, new Vector2(-20, 0), new Vector2(260, 100), Palette.Ink, bold: true).Verbatim();
            var tick = Ui.Panel(face, "Tick", Anchor.Right, new Vector2(-18, 0), new Vector2(64, 64), Palette.Leaf, 32);
            Ui.Picture(tick.transform, "Check", Icons.Check, Anchor.Center, Vector2.Zero, new Vector2(48, 48), Color.white);
            ticks[i] = tick.gameObject;
            buttons[i] = b;
        }
        p.languageButtons = buttons;
        SettingsWidgets.Label(section, "Note", "settings.language.note", 30, Anchor.Bottom, new Vector2(0, 24), new Vector2(1200, 50), Palette.Ink.WithAlpha(0.6f));
        return picker;
    }

    // ---- keys ----------------------------------------------------------------------------------

    static KeyBindings KeysPage(Transform page)
    {
        var kb = page.gameObject.AddComponent<KeyBindings>();
        var subTabs = new Button[2];
        var sub = new GameObject[2];
        var rows = new List<KeyBindings.Row>();
        string[] subKeys = { "keys.tab.drive", "keys.tab.fly" };
        Control[][] lists = { KeyLabels.DriveControls, KeyLabels.FlyControls };
        for (int t = 0; t < 2; t++)
        {
            subTabs[t] = SettingsWidgets.Button(page, "Sub" + t, subKeys[t], Anchor.TopLeft, new Vector2(t * 300, 0), new Vector2(280, 80), null, Palette.Dusk);
            var list = Ui.Group(page, "List" + t, Anchor.Top, new Vector2(0, -96), new Vector2(1640, 410));
            sub[t] = list.gameObject;
            var actions = lists[t];
            for (int i = 0; i < actions.Length; i++)
            {
                int col = i / 5, line = i % 5;
                rows.Add(KeyRow(list, kb, actions[i], new Vector2(col * 830, -line * 76)));
            }
        }
        page.gameObject.AddComponent<Tabs>(t => { t.tabs = subTabs; t.pages = sub; t.lit = Palette.Sky; });
        SettingsWidgets.Button(page, "Reset", "keys.reset", Anchor.TopRight, new Vector2(0, 0), new Vector2(420, 80), Icons.Restart, Palette.Orange, kb.ResetToDefaults);
        var msg = Ui.Panel(page, "Message", Anchor.Bottom, new Vector2(0, 0), new Vector2(1640, 84), Palette.Ink.WithAlpha(0.08f), 24);
        kb.message = Ui.Label(msg.transform, "Text", "", 32, Anchor.Center, Vector2.Zero, new Vector2(1580, 76), Palette.Ink);
        kb.rows = rows.ToArray();
        return kb;
    }

    static KeyBindings.Row KeyRow(Transform list, KeyBindings kb, Control action, Vector2 at)
    {
        var row = Ui.Panel(list, action.ToString(), Anchor.TopLeft, at, new Vector2(810, 68), Palette.Paper, 22).transform;
        SettingsWidgets.Label(row, "Action", KeyLabels.LabelKey(action), 32, Anchor.Left, new Vector2(22, 0), new Vector2(330, 64), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var r = new KeyBindings.Row { action = action, slots = new Button[ControlKeys.Slots], keyTexts = new Text[ControlKeys.Slots] };
        for (int s = 0; s < ControlKeys.Slots; s++)
        {
            int slot = s;
            var b = Ui.Button(row, "Key" + s, Anchor.Left, new Vector2(360 + s * 176, 3), new Vector2(164, 62), "", color: Palette.Cream, onClick: () => kb.Listen(action, slot));
            r.slots[s] = b;
            r.keyTexts[s] = Ui.Label(b.transform.GetChild(0), "Key", "", 34, Anchor.Stretch, Vector2.Zero, new Vector2(-12, -8), Palette.Ink, bold: true);
        }
        Ui.Label(row, "Pad", KeyLabels.Pad(action), 26, Anchor.Right, new Vector2(-14, 0), new Vector2(90, 60), Palette.Dusk).Verbatim();
        return r;
    }

    // ---- shared --------------------------------------------------------------------------------

    static (Slider slider, Button down, Button up) Stepper(RectTransform section, string name, Vector2 position, float width, Color fill)
    {
        var row = Ui.Group(section, name, Anchor.Bottom, position, new Vector2(width, 110));
        var down = SettingsWidgets.Arrow(row, "Down", Icons.ArrowLeft, Anchor.Left, Vector2.Zero, 104);
        var up = SettingsWidgets.Arrow(row, "Up", Icons.ArrowRight, Anchor.Right, Vector2.Zero, 104);
        var slider = Ui.Slider(row, "Slider", Anchor.Center, new Vector2(0, 4), new Vector2(width - 300, 34), 0f, fill: fill);
        return (slider, down, up);
    }

    /// <summary>An arrow that steps once per click and every frame while held.</summary>
    static void Hold(Button b, Action step, Action down, Action up)
    {
        b.onClick.AddListener(step);
        b.onDown.AddListener(down);
        b.onUp.AddListener(up);
    }

}
