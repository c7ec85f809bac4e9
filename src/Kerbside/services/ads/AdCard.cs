using System.Globalization;

namespace Kerbside.Services.Ads;

/// <summary>
/// The house ads' full-screen card, over everything and across scene loads. An interstitial promotes one
/// of the game's buses or levels and can be closed after a moment; a rewarded video plays a short clip
/// with a countdown and a progress bar, pays when it ends, and pays nothing if closed early. While a
/// card is up the game's time and sound stand still. Mouse or keys: Esc closes when closing is allowed,
/// Enter or Space presses the marked button.
/// </summary>
public sealed class AdCard : Behaviour
{
    public const int SortingOrder = 30000;
    const int DashCount = 9;
    const float DashSpacing = 140f, DashFrom = 20f;

    static AdCard? _current;
    static int _shown;

    /// <summary>The card on screen, or null.</summary>
    public static AdCard? current => _current is { destroyed: false } c && !c.gameObject.destroyed ? c : null;
    public static bool open => current != null;

    public HouseAdKind kind { get; private set; }
    public int network { get; private set; }
    /// <summary>Seconds before an interstitial may be closed, or a rewarded video runs.</summary>
    public float duration { get; private set; }
    public float elapsed { get; private set; }
    public bool completed { get; private set; }
    public bool closable => kind == HouseAdKind.RewardedVideo || elapsed >= duration;
    /// <summary>What the card promotes ("bus: ...", "level: ..." or "video: ...").</summary>
    public string creative { get; private set; } = "";

    public Button closeButton = null!;
    /// <summary>A rewarded card's button once it has paid; null before.</summary>
    public Button? continueButton;
    Image? _closeRing, _progress, _countRing;
    Text? _closeCount, _countText, _progressText;
    GameObject? _paidPanel, _hint;
    RectTransform? _clipBus;
    GameObject? _closeFocus, _continueFocus;
    RectTransform[] _dashes = Array.Empty<RectTransform>();
    Action? _onReward;
    Action<HouseAdResult>? _onClosed;
    float _savedTimeScale = 1f;
    bool _savedAudioPause, _closed;

    /// <summary>Opens a card; the previous one, if any, is closed first as skipped.</summary>
    public static AdCard Show(HouseAdKind kind, int network, Action? onReward = null, Action<HouseAdResult>? onClosed = null)
    {
        current?.Close();
        var canvas = Ui.Root("AdCard", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var card = canvas.gameObject.AddComponent<AdCard>(c =>
        {
            c.kind = kind;
            c.network = network;
            c._onReward = onReward;
            c._onClosed = onClosed;
            var s = GameSettings.Current;
            c.duration = MathF.Max(0.5f, kind == HouseAdKind.RewardedVideo ? s.rewardedVideoSeconds : s.interstitialCloseSeconds);
        });
        card.Build(canvas.transform, _shown++);
        _current = card;
        card._savedTimeScale = Time.timeScale;
        card._savedAudioPause = AudioListener.pause;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        Input.TakeBackKey(card);
        return card;
    }

    void Build(Transform root, int serial)
    {
        Ui.Backdrop(root, Palette.Ink);
        var tag = Ui.Panel(root, "AdTag", Anchor.TopLeft, new Vector2(48, -44), new Vector2(92, 54), Palette.Sun, 12f);
        Ui.Label(tag.transform, "Text", "AD", 34, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, bold: true);
        Ui.Label(root, "From", $"{Application.productName} house ads", 32, Anchor.TopLeft, new Vector2(160, -44), new Vector2(700, 54),
            Palette.Cream.WithAlpha(0.7f), TextAnchor.MiddleLeft);

        _closeFocus = FocusRing(root, Anchor.TopRight, new Vector2(-64, -48), new Vector2(112, 112 + Ui.ButtonLip), round: true);
        closeButton = Ui.IconButton(root, "Close", Icons.Close, Anchor.TopRight, new Vector2(-64, -48), 112f, Palette.Dusk, Close);
        if (kind == HouseAdKind.Interstitial)
        {
            // Until it may close, the button shows the seconds left on a ring and does nothing.
            closeButton.interactable = false;
            _closeRing = Ui.Radial(closeButton.transform, "Wait", Anchor.Center, new Vector2(0, Ui.ButtonLip / 2), 132f, 1f, Palette.Sun);
            _closeCount = Ui.Label(closeButton.transform, "Seconds", "", 48, Anchor.Center, new Vector2(0, Ui.ButtonLip / 2), new Vector2(100, 100), Palette.Cream, bold: true);
            closeButton.transform.GetChild(0).Find("Icon")?.gameObject.SetActive(false);
            var content = GameContent.Load();
            if (serial % 2 == 0) BusPromo(root, content.buses[Pick(Unowned(content), serial / 2)]);
            else LevelPromo(root, content.levels[Pick(AheadOfPlayer(content), serial / 2)], content);
        }
        else VideoClip(root, GameContent.Load(), serial);
        Refresh();
    }

    // ---- creatives -------------------------------------------------------------------------------

    /// <summary>The buses (by index) the player has yet to own; all of them once the garage is full.</summary>
    static List<int> Unowned(GameContent content)
    {
        var list = Enumerable.Range(0, content.buses.Count).Where(i => PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(i + 1)) == 0).ToList();
        return list.Count > 0 ? list : Enumerable.Range(0, content.buses.Count).ToList();
    }

    /// <summary>The levels (by index) from the newest unlocked one on; all of them once every level is open.</summary>
    static List<int> AheadOfPlayer(GameContent content)
    {
        int from = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.UnlockedLevel), 1, content.levels.Count) - 1;
        return Enumerable.Range(from, content.levels.Count - from).ToList();
    }

    static int Pick(List<int> candidates, int turn) => candidates[turn % candidates.Count];

    void BusPromo(Transform root, BusInfo bus)
    {
        creative = "bus: " + bus.name;
        var stage = Ui.Panel(root, "Stage", Anchor.Left, new Vector2(110, -20), new Vector2(900, 640), Palette.Cream, 48f);
        Ui.Panel(stage.transform, "Sky", Anchor.Top, Vector2.Zero, new Vector2(900, 420), Color.Hex(0xBFE0F0), 48f);
        Ui.Panel(stage.transform, "Road", Anchor.Bottom, new Vector2(0, 90), new Vector2(900, 150), Color.Hex(0x4A4E57), 0f);
        for (int i = 0; i < 5; i++)
            Ui.Panel(stage.transform, "Line" + i, Anchor.BottomLeft, new Vector2(40 + i * 180, 158), new Vector2(110, 12), Color.Hex(0xF4F1E8), 6f);
        Ui.Picture(stage.transform, "Bus", HouseArt.BusSide(bus), Anchor.Center, new Vector2(0, 40), new Vector2(840, 420));

        var side = Ui.Group(root, "Pitch", Anchor.Right, new Vector2(-110, -20), new Vector2(760, 640));
        Ui.Label(side, "Kicker", "NEW IN THE GARAGE", 44, Anchor.TopLeft, Vector2.Zero, new Vector2(760, 60), Palette.Orange, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(side, "Name", bus.name, 92, Anchor.TopLeft, new Vector2(0, -64), new Vector2(760, 120), Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(side, "Coin", Icons.Coin, Anchor.TopLeft, new Vector2(0, -200), new Vector2(64, 64), Palette.Sun);
        string price = bus.price == 0 ? "FREE" : bus.price.ToString("N0", CultureInfo.InvariantCulture);
        Ui.Label(side, "Price", price, 60, Anchor.TopLeft, new Vector2(84, -194), new Vector2(600, 76), Palette.Sun, TextAnchor.MiddleLeft, bold: true);
        var stats = new[] { ("Speed", bus.stats.speed), ("Acceleration", bus.stats.acceleration), ("Handling", bus.stats.handling), ("Braking", bus.stats.braking) };
        for (int i = 0; i < stats.Length; i++)
        {
            float y = -300 - i * 70;
            Ui.Label(side, stats[i].Item1, stats[i].Item1, 36, Anchor.TopLeft, new Vector2(0, y), new Vector2(280, 50), Palette.Paper, TextAnchor.MiddleLeft);
            Ui.Bar(side, stats[i].Item1 + "Bar", Anchor.TopLeft, new Vector2(290, y - 6), new Vector2(470, 38), Mathf.Clamp01(stats[i].Item2 / 100f), Palette.Leaf);
        }
        Ui.Label(side, "Call", "Earn the fare, then drive it home from the garage.", 34, Anchor.BottomLeft, Vector2.Zero, new Vector2(760, 50),
            Palette.Cream.WithAlpha(0.75f), TextAnchor.MiddleLeft);
    }

    void LevelPromo(Transform root, LevelInfo level, GameContent content)
    {
        creative = "level: " + level.number;
        bool flying = level.Kind != LevelKind.Bus;
        var stage = Ui.Panel(root, "Stage", Anchor.Left, new Vector2(110, -20), new Vector2(900, 640),
            level.night ? Color.Hex(0x2E2A4F) : Color.Hex(0xBFE0F0), 48f);
        for (int i = 0; i < 7; i++)
        {
            float h = 150 + (i * 97 % 5) * 45;
            Ui.Panel(stage.transform, "Block" + i, Anchor.BottomLeft, new Vector2(30 + i * 124, 200), new Vector2(104, h),
                level.night ? Color.Hex(0x1E1B36) : Color.Hex(0x9CB4CC), 10f);
        }
        Ui.Panel(stage.transform, "Road", Anchor.Bottom, new Vector2(0, 50), new Vector2(900, 150), Color.Hex(0x4A4E57), 0f);
        if (flying) Ui.Picture(stage.transform, "Jet", HouseArt.Jet, Anchor.Center, new Vector2(40, 120), new Vector2(640, 320), Color.white);
        else Ui.Picture(stage.transform, "Bus", HouseArt.BusSide(content.buses[(level.number - 1) % content.buses.Count]), Anchor.Bottom,
            new Vector2(0, 70), new Vector2(700, 350));
        var badge = Ui.Panel(stage.transform, "Badge", Anchor.TopLeft, new Vector2(36, -36), new Vector2(250, 96), Palette.Orange, 26f);
        Ui.Label(badge.transform, "Text", "LEVEL " + level.number, 48, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white, bold: true);

        var side = Ui.Group(root, "Pitch", Anchor.Right, new Vector2(-110, -20), new Vector2(760, 640));
        Ui.Label(side, "Kicker", flying ? "CLEARED FOR TAKE-OFF" : "CAN YOU BEAT THE CLOCK?", 44, Anchor.TopLeft, Vector2.Zero, new Vector2(760, 60),
            Palette.Orange, TextAnchor.MiddleLeft, bold: true);
        var text = Ui.Label(side, "Mission", level.message, 40, Anchor.TopLeft, new Vector2(0, -80), new Vector2(760, 260), Palette.Cream, TextAnchor.UpperLeft);
        text.minFontSize = 26;
        var t = TimeSpan.FromSeconds(level.missionTime);
        Ui.Label(side, "Time", $"Mission time {(int)t.TotalMinutes}:{t.Seconds:00}", 40, Anchor.TopLeft, new Vector2(0, -370), new Vector2(760, 60),
            Palette.Sun, TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < 3; i++)
            Ui.Picture(side, "Star" + i, Icons.Star, Anchor.TopLeft, new Vector2(i * 96, -450), new Vector2(86, 86), Palette.Sun);
        Ui.Label(side, "Stars", "Three stars for the quick.", 36, Anchor.TopLeft, new Vector2(310, -462), new Vector2(450, 60), Palette.Paper, TextAnchor.MiddleLeft);
        Ui.Label(side, "Call", $"Play it from the level map of {Application.productName}.", 34, Anchor.BottomLeft, Vector2.Zero, new Vector2(760, 50),
            Palette.Cream.WithAlpha(0.75f), TextAnchor.MiddleLeft);
    }

    void VideoClip(Transform root, GameContent content, int serial)
    {
        var bus = content.buses[serial % content.buses.Count];
        creative = "video: " + bus.name;
        Ui.Label(root, "Title", "REWARDED VIDEO", 64, Anchor.Top, new Vector2(0, -110), new Vector2(1000, 90), Palette.Cream, bold: true);
        var stage = Ui.Panel(root, "Stage", Anchor.Center, new Vector2(0, 10), new Vector2(1400, 560), Color.Hex(0xBFE0F0), 48f);
        for (int i = 0; i < 9; i++)
        {
            float h = 140 + (i * 61 % 4) * 50;
            Ui.Panel(stage.transform, "Block" + i, Anchor.BottomLeft, new Vector2(30 + i * 152, 190), new Vector2(130, h), Color.Hex(0x9CB4CC), 10f);
        }
        Ui.Panel(stage.transform, "Road", Anchor.Bottom, new Vector2(0, 40), new Vector2(1400, 160), Color.Hex(0x4A4E57), 0f);
        _dashes = new RectTransform[DashCount];
        for (int i = 0; i < _dashes.Length; i++)
            _dashes[i] = Ui.Panel(stage.transform, "Dash" + i, Anchor.BottomLeft, new Vector2(DashFrom + i * DashSpacing, 114), new Vector2(100, 12), Color.Hex(0xF4F1E8), 6f).rectTransform!;
        _clipBus = Ui.Picture(stage.transform, "Bus", HouseArt.BusSide(bus), Anchor.Bottom, new Vector2(0, 70), new Vector2(640, 320)).rectTransform;
        Ui.Label(stage.transform, "Name", bus.name, 52, Anchor.TopLeft, new Vector2(40, -30), new Vector2(900, 70), Palette.Ink, TextAnchor.MiddleLeft, bold: true);

        _countRing = Ui.Radial(stage.transform, "Countdown", Anchor.TopRight, new Vector2(-34, -28), 120f, 1f, Palette.Orange);
        _countText = Ui.Label(_countRing.transform, "Seconds", "", 52, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, bold: true);
        _progress = Ui.Bar(root, "Progress", Anchor.Bottom, new Vector2(0, 150), new Vector2(1400, 44), 0f, Palette.Sun);
        _progressText = Ui.Label(root, "ProgressText", "", 38, Anchor.Bottom, new Vector2(0, 204), new Vector2(1400, 60), Palette.Cream, TextAnchor.MiddleLeft);
        _hint = Ui.Label(root, "Hint", "Close it now and there is no reward.", 34, Anchor.Bottom, new Vector2(0, 70), new Vector2(1400, 60),
            Palette.Cream.WithAlpha(0.6f), TextAnchor.MiddleCenter).gameObject;

        var paid = Ui.Panel(stage.transform, "Paid", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink.WithAlpha(0.8f), 48f);
        var tick = Ui.Panel(paid.transform, "Tick", Anchor.Center, new Vector2(0, 120), new Vector2(170, 170), Palette.Leaf, 85f);
        Ui.Picture(tick.transform, "Check", Icons.Check, Anchor.Center, Vector2.Zero, new Vector2(130, 130));
        Ui.Label(paid.transform, "Text", "REWARD EARNED", 80, Anchor.Center, new Vector2(0, -40), new Vector2(1200, 110), Palette.Cream, bold: true);
        _continueFocus = FocusRing(paid.transform, Anchor.Center, new Vector2(0, -180), new Vector2(520, 130), round: false);
        continueButton = Ui.Button(paid.transform, "Continue", Anchor.Center, new Vector2(0, -180), new Vector2(520, 130), "CONTINUE", Icons.Play, Palette.Leaf, Close);
        _paidPanel = paid.gameObject;
        _paidPanel.SetActive(false);
    }

    // ---- running ---------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_closed) return;
        elapsed += Time.unscaledDeltaTime;
        if (kind == HouseAdKind.RewardedVideo && !completed && elapsed >= duration)
        {
            completed = true;
            _paidPanel?.SetActive(true);
            _hint?.SetActive(false);
            _onReward?.Invoke();
        }
        Refresh();
        if (Input.BackPressedFor(this) && closable) { Close(); return; }
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) && Focused() is { } b && b.IsInteractable()) b.onClick.Invoke();
    }

    /// <summary>
    /// Keeps the game held while the card is up: a screen under it that sets the time scale or sound
    /// again (a key meant for the card reaching the pause menu, say) gets its wish when the card closes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_closed) return;
        if (Time.timeScale != 0f) { _savedTimeScale = Time.timeScale; Time.timeScale = 0f; }
        if (!AudioListener.pause) { _savedAudioPause = false; AudioListener.pause = true; }
    }

    Button? Focused() => completed && continueButton != null ? continueButton : closable ? closeButton : null;

    void Refresh()
    {
        float left = MathF.Max(0f, duration - elapsed);
        string seconds = MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        if (kind == HouseAdKind.Interstitial)
        {
            bool can = closable;
            closeButton.interactable = can;
            if (_closeRing != null) { _closeRing.transform.parent!.gameObject.SetActive(!can); _closeRing.fillAmount = left / duration; }
            if (_closeCount != null) { _closeCount.gameObject.SetActive(!can); _closeCount.text = seconds; }
            closeButton.transform.GetChild(0).Find("Icon")?.gameObject.SetActive(can);
        }
        else
        {
            float k = Mathf.Clamp01(elapsed / duration);
            if (_progress != null) _progress.fillAmount = k;
            if (_countRing != null) _countRing.fillAmount = 1f - k;
            if (_countText != null) _countText.text = completed ? "" : seconds;
            if (_progressText != null) _progressText.text = completed ? "Reward earned" : $"Reward in {seconds} s";
            if (_clipBus != null) _clipBus.anchoredPosition = new Vector2(Mathf.Lerp(-420f, 420f, k), 70f + MathF.Sin(elapsed * 18f) * 2f);
            // The road's dashes run past the bus and wrap round inside the stage.
            const float span = DashCount * DashSpacing;
            for (int i = 0; i < _dashes.Length; i++)
                _dashes[i].anchoredPosition = new Vector2(DashFrom + ((i * DashSpacing - elapsed * 260f) % span + span) % span, 114f);
        }
        // The ring marks the button that Enter or Space would press.
        var focused = Focused();
        float pulse = 1f + MathF.Sin(elapsed * 5f) * 0.03f;
        foreach (var (ring, button) in new[] { (_closeFocus, (Button?)closeButton), (_continueFocus, continueButton) })
        {
            if (ring == null) continue;
            ring.SetActive(button != null && button == focused);
            ring.transform.localScale = new Vector3(pulse, pulse, 1f);
        }
    }

    /// <summary>A glowing outline laid under a button's rectangle (made before the button, so it draws beneath).</summary>
    static GameObject FocusRing(Transform parent, Anchor anchor, Vector2 position, Vector2 size, bool round)
    {
        var holder = Ui.Group(parent, "Focus", anchor, position, size);
        holder.pivot = new Vector2(0.5f, 0.5f);
        holder.anchoredPosition = position + (Ui.AnchorPoint(anchor) - new Vector2(0.5f, 0.5f)) * -size;
        if (round) Ui.Picture(holder, "Ring", Icons.Ring, Anchor.Center, Vector2.Zero, new Vector2(size.X + 52, size.X + 52), Palette.Sun);
        else Ui.Panel(holder, "Glow", Anchor.Stretch, Vector2.Zero, new Vector2(28, 28), Palette.Sun.WithAlpha(0.7f), size.Y * 0.42f).raycastTarget = false;
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>Closes the card: a rewarded video closed before its end is skipped and pays nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        if (_current == this) _current = null;
        Input.GiveBackKey(this);
        // Give back the time and sound as they were, or as the game asked for them meanwhile.
        if (Time.timeScale == 0f) Time.timeScale = _savedTimeScale;
        AudioListener.pause = _savedAudioPause;
        GameObject.Destroy(gameObject);
        var result = kind == HouseAdKind.Interstitial || completed ? HouseAdResult.Completed : HouseAdResult.Skipped;
        _onClosed?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        Input.GiveBackKey(this);
    }
}
