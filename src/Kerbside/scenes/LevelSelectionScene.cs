namespace Kerbside.Scenes;

/// <summary>
/// "Level Selection": a map of the city with the fifteen stops of the game along one winding route,
/// the picked level's card (its mission typed out, its time and PLAY), and the top bar, with
/// <see cref="LevelSelection"/>.
/// </summary>
public static class LevelSelectionScene
{
    const float NodeSize = 128f;
    static readonly Vector2 MapSize = new(1200, 850);

    /// <summary>Where the stops sit on the map (from its top-left corner): three rows, snaking.</summary>
    static Vector2 NodeAt(int index)
    {
        int row = index / 5, col = index % 5;
        if (row == 1) col = 4 - col;
        float x = 150 + col * 225f;
        float y = 165 + row * 265f + (col % 2 == 0 ? -22f : 22f);
        return new Vector2(x, y);
    }

    public static IEnumerable<float> Build()
    {
        var content = GameContent.Load();
        int bus = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, content.BusCount);
        foreach (var p in Backdrop.Build(0f, 0.6f, content.buses[bus - 1])) yield return p;

        var canvas = Ui.Root("Canvas");
        var root = canvas.transform;
        // Created inactive and switched on once wired, so it marks the buttons the scene has given it.
        var holder = new GameObject("LevelSelection", root, new RectTransform());
        holder.SetActive(false);
        var selection = holder.AddComponent<LevelSelection>();
        selection.message = content.Messages;

        TopBar(root, selection);
        var map = Map(root);
        yield return 0.7f;
        var card = Card(root, selection, content, out var play);
        selection.levelsHolder = Enumerable.Range(0, content.LevelCount)
            .Select(i => LevelButton(map, i, content.KindOf(i + 1), () =>
            {
                // Pressing the picked level again plays it, as PLAY would.
                if (selection.levelNumber == i + 1 && play.IsInteractable()) { selection.OnPlay(); return; }
                card.pop.Restart();
                card.playGate.OnHide();
                selection.LoadLevel(i + 1);
            }))
            .ToArray();
        yield return 0.85f;

        selection.shopPanel = MenuKit.ShopPanel(root, selection.OnShopBack, selection.OnWatchVideo, out var shopCoin);
        selection.shopCoin = shopCoin;
        selection.privacyPolicyPanel = MenuKit.PrivacyPanel(root, selection.OnPrivacyAccept, () => selection.OnPrivacyLink(Links.PrivacyPolicy));
        // Built last, so the loading panel covers everything else on the canvas.
        selection.loading = LoadingScreen.Build(root);
        holder.SetActive(true);
        yield return 1f;
    }

    static void TopBar(Transform root, LevelSelection selection)
    {
        Ui.IconButton(root, "Back", Icons.ArrowLeft, Anchor.TopLeft, new Vector2(MenuKit.BarInset, -MenuKit.BarInset + 4), 112, Palette.Sky, selection.BackButton);
        var title = Ui.Label(root, "Title", "CHOOSE A ROUTE", 76, Anchor.TopLeft, new Vector2(180, -34), new Vector2(800, 110), Color.white, TextAnchor.MiddleLeft, bold: true);
        title.outline = true; title.outlineColor = Palette.Ink; title.outlineWidth = 5f;

        selection.totalCoin = MenuKit.CashPill(root, "Cash", Anchor.TopRight, new Vector2(-MenuKit.BarInset, -MenuKit.BarInset - 4));
        float x = -MenuKit.BarInset - 330 - 30;
        Ui.IconButton(root, "Privacy", Icons.Shield, Anchor.TopRight, new Vector2(x, -MenuKit.BarInset), 104, Palette.Sky, selection.OnPrivacy);
        x -= 130;
        Ui.IconButton(root, "Shop", Icons.Bag, Anchor.TopRight, new Vector2(x, -MenuKit.BarInset), 104, Palette.Orange, selection.OnShop);
        x -= 130;
        MenuKit.VideoButton(root, "FreeCash", Anchor.TopRight, new Vector2(x, -MenuKit.BarInset - 2), new Vector2(300, 110), "+100", selection.OnWatchVideo);
    }

    // ---- the map -------------------------------------------------------------------------------

    /// <summary>The city in flat colours: parks, blocks, the river with a bridge, the airfield, and the route.</summary>
    static Transform Map(Transform root)
    {
        var map = Ui.Panel(root, "Map", Anchor.TopLeft, new Vector2(40, -170), MapSize, Color.Hex(0xB9D99A), 40f);
        map.raycastTarget = false;
        var t = map.transform;
        void Patch(string name, float x, float y, float w, float h, Color c, float radius = 18f)
        {
            var p = Ui.Panel(t, name, Anchor.TopLeft, new Vector2(x, -y), new Vector2(w, h), c, radius);
            p.raycastTarget = false;
        }
        // The river runs down the map between the last two columns; the route bridges it.
        Patch("River", 905, 0, 74, MapSize.Y, Color.Hex(0x7CB7DA), 0f);
        Patch("Lake", 40, 560, 260, 170, Color.Hex(0x7CB7DA), 80f);
        Patch("Park", 420, 40, 250, 150, Color.Hex(0x8FC46F), 40f);
        Patch("Park2", 700, 560, 230, 190, Color.Hex(0x8FC46F), 40f);
        Patch("Airfield", 330, 330, 520, 80, Color.Hex(0xA4A7AE), 14f);
        for (int i = 0; i < 6; i++) Patch("Runway" + i, 360 + i * 82, 366, 44, 8, Color.Hex(0xF4F1E8), 3f);
        var rng = new System.Random(5);
        uint[] blocks = { 0xF2E3C6, 0xE8C39E, 0xD9A5B3, 0xC9CCD2 };
        for (int i = 0; i < 18; i++)
        {
            float w = 60 + rng.Next(0, 3) * 20, h = 44 + rng.Next(0, 3) * 16;
            float x = 30 + rng.Next(0, 23) * 50f, y = 30 + rng.Next(0, 16) * 50f;
            x = MathF.Min(x, MapSize.X - w - 30); y = MathF.Min(y, MapSize.Y - h - 30);
            if (y > 300 && y < 440 && x > 300 && x < 880) continue; // keep the airfield clear
            Patch("Block" + i, x, y, w, h, Color.Hex(blocks[i % blocks.Length]), 10f);
        }
        // The route: a road under dashes from stop to stop.
        for (int i = 0; i + 1 < 15; i++)
        {
            var a = NodeAt(i);
            var b = NodeAt(i + 1);
            Segment(t, "Road" + i, a, b, 34f, Color.Hex(0x6E727B));
            var d = b - a;
            float len = d.Length();
            for (float s = 30; s < len - 30; s += 44)
                Segment(t, $"Dash{i}.{s}", a + d * (s / len), a + d * ((s + 20) / len), 7f, Color.Hex(0xF4F1E8));
        }
        return t;
    }

    /// <summary>A straight bar from a to b (map coordinates, +y down).</summary>
    static void Segment(Transform map, string name, Vector2 a, Vector2 b, float width, Color c)
    {
        var mid = (a + b) * 0.5f;
        var d = b - a;
        var bar = Ui.Panel(map, name, Anchor.TopLeft, Vector2.Zero, new Vector2(d.Length() + width, width), c, width * 0.5f);
        bar.raycastTarget = false;
        var rt = bar.rectTransform!;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(mid.X, -mid.Y);
        bar.transform.localRotation = Rotation.Euler(0, 0, -MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// One level's stop on the map. Its children, in order: the face with the number, the kind badge, the
    /// newest mark, the completed mark, three stars (each with its filled star first), the lock and the
    /// highlight ring. It starts locked; the screen unlocks and marks it.
    /// </summary>
    static Button LevelButton(Transform map, int index, LevelKind kind, Action onPick)
    {
        var at = NodeAt(index);
        bool flight = kind != LevelKind.Bus;
        var color = flight ? Palette.Sky : Palette.Orange;
        var rt = Ui.Group(map, "Level" + (index + 1), Anchor.TopLeft, new Vector2(at.X, -at.Y), new Vector2(NodeSize, NodeSize + Ui.ButtonLip));
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(at.X, -at.Y);
        var lip = rt.gameObject.AddComponent<Image>();
        lip.color = Palette.Darker(color);
        lip.cornerRadius = NodeSize * 0.5f;

        // 0: the face and the number
        var face = Ui.Panel(rt, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, color, NodeSize * 0.5f);
        face.rectTransform!.offsetMin = new Vector2(0, Ui.ButtonLip);
        face.raycastTarget = false;
        var number = Ui.Label(face.transform, "Number", (index + 1).ToString(), 62, Anchor.Center, new Vector2(0, 4), new Vector2(110, 80), Color.white, bold: true);
        number.shadow = true;
        // 1: bus or aircraft
        var badge = Ui.Panel(rt, "Kind", Anchor.Bottom, new Vector2(0, -24), new Vector2(64, 46), Palette.Cream, 23f);
        badge.raycastTarget = false;
        Ui.Picture(badge.transform, "Icon", flight ? Icons.Plane : Icons.Bus, Anchor.Center, Vector2.Zero, new Vector2(36, 36), Palette.Ink);
        // 2: the newest level's mark
        var newest = Ui.Panel(rt, "Newest", Anchor.Top, new Vector2(0, 50), new Vector2(110, 48), Palette.Brick, 24f);
        newest.raycastTarget = false;
        Ui.Label(newest.transform, "Text", "NEW", 30, Anchor.Center, Vector2.Zero, new Vector2(100, 40), Color.white, bold: true);
        newest.gameObject.SetActive(false);
        // 3: completed
        var done = Ui.Panel(rt, "Completed", Anchor.TopRight, new Vector2(20, -6), new Vector2(54, 54), Palette.Leaf, 27f);
        done.raycastTarget = false;
        Ui.Picture(done.transform, "Check", Icons.Check, Anchor.Center, Vector2.Zero, new Vector2(40, 40), Color.white);
        done.gameObject.SetActive(false);
        // 4, 5, 6: the stars, filled ones on top
        for (int s = 0; s < 3; s++)
        {
            var star = Ui.Picture(rt, "Star" + (s + 1), Icons.Star, Anchor.Top, new Vector2((s - 1) * 42f, 46 + (s == 1 ? 8 : 0)), new Vector2(40, 40), Palette.Ink.WithAlpha(0.35f));
            var fill = Ui.Picture(star.transform, "Fill", Icons.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Sun);
            fill.gameObject.SetActive(false);
        }
        // 7: locked
        var lockMark = Ui.Panel(rt, "Lock", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Hex(0x8E9199), NodeSize * 0.5f);
        lockMark.raycastTarget = false;
        Ui.Picture(lockMark.transform, "Icon", Icons.Lock, Anchor.Center, new Vector2(0, 4), new Vector2(64, 64), Palette.Cream);
        // 8: the highlight round the pick
        var ring = Ui.Picture(rt, "Highlight", Icons.Ring, Anchor.Center, new Vector2(0, 4), new Vector2(NodeSize + 44, NodeSize + 44), Palette.Sun);
        ring.gameObject.SetActive(false);

        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.onClick.AddListener(onPick);
        b.enabled = false; // locked until the screen says otherwise
        rt.gameObject.AddComponent<BubbleFast>().enabled = false;
        return b;
    }

    // ---- the card ------------------------------------------------------------------------------

    sealed class CardParts
    {
        public UiMotions.PopIn pop = null!;
        public Temporary playGate = null!;
    }

    /// <summary>The picked level: number, kind and time, the typed mission, and PLAY.</summary>
    static CardParts Card(Transform root, LevelSelection selection, GameContent content, out Button play)
    {
        var card = Ui.Panel(root, "LevelCard", Anchor.TopRight, new Vector2(-40, -170), new Vector2(600, 850), Palette.Cream, 40f);
        card.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        card.rectTransform.anchoredPosition = new Vector2(-340, -595);
        var t = card.transform;
        var band = Ui.Panel(t, "Band", Anchor.Top, Vector2.Zero, new Vector2(600, 150), Palette.Orange, 40f);
        band.raycastTarget = false;
        var title = Ui.Label(t, "Level", "LEVEL 1", 84, Anchor.Top, new Vector2(0, -20), new Vector2(560, 110), Color.white, bold: true);
        title.shadow = true;
        var kindIcon = Ui.Picture(t, "KindIcon", Icons.Bus, Anchor.TopLeft, new Vector2(44, -178), new Vector2(56, 56), Palette.Ink);
        var kind = Ui.Label(t, "Kind", "BUS ROUTE", 38, Anchor.TopLeft, new Vector2(116, -178), new Vector2(440, 56), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Picture(t, "TimeIcon", Icons.Stopwatch, Anchor.TopLeft, new Vector2(46, -244), new Vector2(52, 52), Palette.Orange);
        var time = Ui.Label(t, "Time", "1:40", 38, Anchor.TopLeft, new Vector2(116, -244), new Vector2(440, 56), Palette.Orange, TextAnchor.MiddleLeft, bold: true);

        var mission = Ui.Label(t, "Description", "", 40, Anchor.Top, new Vector2(0, -326), new Vector2(520, 300), Palette.Ink, TextAnchor.UpperLeft);
        mission.bestFit = false;
        mission.lineSpacing = 1.1f;
        selection.description = mission.gameObject.AddComponent<Typing1>(ty => { ty.typingDelay = 0.015f; ty.completeOnInput = true; });

        var all = Ui.Label(t, "AllDone", "All fifteen routes done! Play any again.", 32, Anchor.Bottom, new Vector2(0, 196), new Vector2(540, 50), Palette.Leaf, bold: true);
        all.gameObject.SetActive(PlayerPrefs.GetInt(PrefKeys.UnlockedLevel) > content.LevelCount);

        play = Ui.Button(t, "Play", Anchor.Bottom, new Vector2(0, 40), new Vector2(520, 150), "PLAY", Icons.Play, Palette.Leaf, selection.OnPlay);
        play.defaultFocus = true;
        var gate = play.gameObject.AddComponent<Temporary>();
        // Picking a level pops the card; PLAY waits for the pop to end (its clip event) before it can be pressed.
        var pop = new UiMotions.PopIn { seconds = 0.3f, onEnd = gate.OnShow };
        pop.Restart();
        card.gameObject.AddComponent<Animator>(a => a.motion = pop);

        card.gameObject.AddComponent<LevelCard>(c =>
        {
            c.selection = selection;
            c.title = title; c.kind = kind; c.time = time; c.band = band; c.kindIcon = kindIcon;
            c.levels = content.levels.ToArray();
        });
        return new CardParts { pop = pop, playGate = gate };
    }
}
