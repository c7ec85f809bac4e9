using System.Globalization;

namespace Kerbside.Services.Games;

/// <summary>
/// The games service's leaderboard and achievements screens, drawn in the game's style: a full-screen
/// card over whatever screen asked (the pause menu), closed by its button or Esc. The header names the
/// signed-in player and offers signing out. Everything moves on real time, so it works over a paused level.
/// </summary>
public sealed class GamesScreens : IGamesScreens
{
    public const int SortingOrder = 29000;
    public const int ShownScores = GamesService.KeptScores;
    static readonly Vector2 CardSize = new(1580, 920);
    const float HeaderHeight = 150f;

    public void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards)
    {
        var (screen, body) = Open("LeaderboardScreen", "LEADERBOARDS", "Your best scores, kept on this computer", GamesArt.Trophy, player, Palette.Sky);
        if (boards.Count == 0)
        {
            Empty(body, GamesArt.Trophy, "This game has no leaderboards yet.");
            return;
        }
        float width = (CardSize.X - 80f - 40f * (boards.Count - 1)) / boards.Count;
        for (int i = 0; i < boards.Count; i++)
            Board(body, boards[i], new Vector2(40f + i * (width + 40f), -24f), new Vector2(width, CardSize.Y - HeaderHeight - 60f));
        screen.content = string.Join(" | ", boards.Select(b => b.Board.Title + ": " + b.Entries.Count));
    }

    public void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements)
    {
        int unlocked = achievements.Count(a => a.Unlocked);
        var (screen, body) = Open("AchievementsScreen", "ACHIEVEMENTS", $"{unlocked} of {achievements.Count} unlocked", GamesArt.Medal, player, Palette.Dusk);
        if (achievements.Count == 0)
        {
            Empty(body, GamesArt.Medal, "This game has no achievements yet.");
            return;
        }

        const float gap = 14f;
        float avail = CardSize.Y - HeaderHeight - 60f;
        float row = MathF.Min(128f, (avail - gap * (achievements.Count - 1)) / achievements.Count);
        for (int i = 0; i < achievements.Count; i++)
            Achievement(body, achievements[i], new Vector2(40, -24 - i * (row + gap)), new Vector2(CardSize.X - 80, row));
        screen.content = $"{unlocked}/{achievements.Count} unlocked";
    }

    // ---- the frame both screens share ------------------------------------------------------------

    (GamesScreen screen, Transform body) Open(string name, string title, string subtitle, Sprite icon, string player, Color band)
    {
        GamesScreen.current?.Close();
        var canvas = Ui.Root(name, SortingOrder);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        Ui.Backdrop(root, Palette.Ink.WithAlpha(0.78f));

        var card = Ui.Group(root, "Card", Anchor.Center, Vector2.Zero, CardSize);
        card.pivot = new Vector2(0.5f, 0.5f);
        var shadow = Ui.Panel(card, "Shadow", Anchor.Stretch, new Vector2(0, -14), Vector2.Zero, Palette.Ink.WithAlpha(0.5f), 52f);
        shadow.raycastTarget = false;
        var face = Ui.Panel(card, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Paper, 52f);

        var header = Ui.Panel(face.transform, "Header", Anchor.Top, Vector2.Zero, new Vector2(CardSize.X, HeaderHeight), band, 52f);
        header.raycastTarget = false;
        // The band's lower corners are squared off where it meets the card.
        var foot = Ui.Panel(header.transform, "Foot", Anchor.Bottom, Vector2.Zero, new Vector2(CardSize.X, 52f), band, 0f);
        foot.raycastTarget = false;
        Ui.Picture(header.transform, "Icon", icon, Anchor.Left, new Vector2(44, 0), new Vector2(104, 104), Palette.Sun);
        var heading = Ui.Label(header.transform, "Title", title, 62, Anchor.Left, new Vector2(170, 18), new Vector2(620, 80), Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        heading.shadow = true;
        Ui.Label(header.transform, "Subtitle", subtitle, 30, Anchor.Left, new Vector2(172, -38), new Vector2(620, 40), Palette.Cream.WithAlpha(0.8f), TextAnchor.MiddleLeft);

        // The player, with the way to sign out.
        var who = Ui.Label(header.transform, "Player", player, 34, Anchor.Right, new Vector2(-470, 14), new Vector2(360, 44), Palette.Cream, TextAnchor.MiddleRight, bold: true);
        who.bestFit = true;
        Ui.Label(header.transform, "SignedIn", "SIGNED IN", 24, Anchor.Right, new Vector2(-470, -24), new Vector2(360, 32), Palette.Cream.WithAlpha(0.75f), TextAnchor.MiddleRight);

        var screen = canvas.gameObject.AddComponent<GamesScreen>(s => { s.group = group; s.card = card; s.title = title; });
        Ui.Button(header.transform, "SignOut", Anchor.Right, new Vector2(-170, 0), new Vector2(270, 86), "SIGN OUT", color: Palette.Brick, onClick: screen.SignOut);
        screen.closeButton = Ui.IconButton(face.transform, "Close", Icons.Close, Anchor.TopRight, new Vector2(-30, -22), 96f, Palette.Ink.WithAlpha(0.35f), screen.Close);

        var body = Ui.Group(face.transform, "Body", Anchor.Stretch, new Vector2(0, -HeaderHeight / 2f), new Vector2(0, -HeaderHeight));
        return (screen, body);
    }

    static void Empty(Transform body, Sprite icon, string message)
    {
        Ui.Picture(body, "EmptyIcon", icon, Anchor.Center, new Vector2(0, 60), new Vector2(180, 180), Palette.Ink.WithAlpha(0.18f));
        Ui.Label(body, "EmptyText", message, 40, Anchor.Center, new Vector2(0, -90), new Vector2(1000, 60), Palette.Dusk);
    }

    // ---- leaderboards ----------------------------------------------------------------------------

    static readonly Color Gold = Color.Hex(0xF2B822), Silver = Color.Hex(0xB8BCC6), Bronze = Color.Hex(0xC98A4B);

    static void Board(Transform body, LeaderboardView view, Vector2 at, Vector2 size)
    {
        var panel = Ui.Panel(body, "Board", Anchor.TopLeft, at, size, Palette.Cream, 34f);
        panel.raycastTarget = false;
        var t = panel.transform;
        Ui.Label(t, "Title", view.Board.Title.ToUpperInvariant(), 44, Anchor.Top, new Vector2(0, -22), new Vector2(size.X - 60, 56), Palette.Ink, bold: true);
        Ui.Label(t, "About", view.Board.Description, 28, Anchor.Top, new Vector2(0, -78), new Vector2(size.X - 60, 38), Palette.Dusk);

        var list = Ui.Group(t, "Scores", Anchor.Top, new Vector2(0, -132), new Vector2(size.X - 48, size.Y - 150));
        if (view.Entries.Count == 0)
        {
            Ui.Picture(list, "Empty", GamesArt.Trophy, Anchor.Center, new Vector2(0, 50), new Vector2(150, 150), Palette.Ink.WithAlpha(0.14f));
            Ui.Label(list, "None", "No scores posted yet", 36, Anchor.Center, new Vector2(0, -70), new Vector2(size.X - 80, 50), Palette.Dusk);
            return;
        }
        float rowH = (size.Y - 150) / ShownScores;
        for (int i = 0; i < view.Entries.Count && i < ShownScores; i++)
        {
            var e = view.Entries[i];
            var row = Ui.Panel(list, "Row" + e.Rank, Anchor.TopLeft, new Vector2(0, -i * rowH), new Vector2(size.X - 48, rowH - 6),
                i % 2 == 0 ? Palette.Paper : Palette.Cream, 14f);
            row.raycastTarget = false;
            var r = row.transform;
            float badge = rowH - 14;
            var medal = Ui.Panel(r, "Rank", Anchor.Left, new Vector2(10, 0), new Vector2(badge, badge),
                e.Rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => Palette.Ink.WithAlpha(0.15f) }, badge / 2);
            medal.raycastTarget = false;
            Ui.Label(medal.transform, "N", e.Rank.ToString(CultureInfo.InvariantCulture), (int)(badge * 0.55f), Anchor.Stretch, Vector2.Zero, Vector2.Zero,
                e.Rank <= 3 ? Color.white : Palette.Ink, bold: true);
            Ui.Label(r, "Player", e.Player, (int)(rowH * 0.5f), Anchor.Left, new Vector2(badge + 28, 0), new Vector2(260, rowH), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
            Ui.Label(r, "Date", Day(e.Date), (int)(rowH * 0.4f), Anchor.Center, new Vector2(40, 0), new Vector2(200, rowH), Palette.Dusk);
            Ui.Label(r, "Score", e.Score.ToString("N0", CultureInfo.InvariantCulture), (int)(rowH * 0.52f), Anchor.Right, new Vector2(-20, 0), new Vector2(220, rowH),
                Palette.Ink, TextAnchor.MiddleRight, bold: true);
        }
    }

    // ---- achievements ----------------------------------------------------------------------------

    static void Achievement(Transform body, AchievementView view, Vector2 at, Vector2 size)
    {
        var a = view.Achievement;
        var panel = Ui.Panel(body, "Achievement", Anchor.TopLeft, at, size, view.Unlocked ? Palette.Cream : Palette.Cream.WithAlpha(0.7f), 30f);
        panel.raycastTarget = false;
        var t = panel.transform;
        float disc = size.Y - 24;
        var circle = Ui.Panel(t, "Disc", Anchor.Left, new Vector2(16, 0), new Vector2(disc, disc), view.Unlocked ? Palette.Sun : Palette.Ink.WithAlpha(0.14f), disc / 2);
        circle.raycastTarget = false;
        Ui.Picture(circle.transform, "Medal", view.Unlocked ? GamesArt.Medal : Icons.Lock, Anchor.Center, Vector2.Zero, new Vector2(disc * 0.78f, disc * 0.78f),
            view.Unlocked ? Color.white : Palette.Ink.WithAlpha(0.45f));

        float textX = disc + 44;
        Ui.Label(t, "Title", a.Title, 42, Anchor.Left, new Vector2(textX, 20), new Vector2(700, 52), view.Unlocked ? Palette.Ink : Palette.Dusk, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(t, "About", a.Description, 30, Anchor.Left, new Vector2(textX, -26), new Vector2(700, 40), Palette.Dusk, TextAnchor.MiddleLeft);

        if (view.Unlocked)
        {
            var tick = Ui.Panel(t, "Done", Anchor.Right, new Vector2(-30, 14), new Vector2(64, 64), Palette.Leaf, 32f);
            tick.raycastTarget = false;
            Ui.Picture(tick.transform, "Check", Icons.Check, Anchor.Center, Vector2.Zero, new Vector2(48, 48));
            Ui.Label(t, "Status", "UNLOCKED", 30, Anchor.Right, new Vector2(-110, 14), new Vector2(260, 44), Palette.Leaf, TextAnchor.MiddleRight, bold: true);
            if (view.UnlockedAt is { } when)
                Ui.Label(t, "When", Day(when), 26, Anchor.Right, new Vector2(-30, -30), new Vector2(340, 36), Palette.Dusk, TextAnchor.MiddleRight);
            return;
        }
        string progress = a.incremental
            ? $"{view.StepsDone} / {a.Steps}"
            : view.Percent > 0 ? $"{Math.Floor(view.Percent).ToString(CultureInfo.InvariantCulture)}%" : "LOCKED";
        Ui.Label(t, "Status", progress, 32, Anchor.Right, new Vector2(-30, 20), new Vector2(300, 44), Palette.Dusk, TextAnchor.MiddleRight, bold: true);
        if (a.incremental || view.Percent > 0)
            Ui.Bar(t, "Progress", Anchor.Right, new Vector2(-30, -26), new Vector2(380, 26), (float)(view.Percent / 100.0), Palette.Orange);
    }

    /// <summary>A date in digits, year first: it reads the same in every language of the game.</summary>
    static string Day(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}

/// <summary>One open games-service screen: fades in, closes on its button or Esc, and goes with its scene.</summary>
public sealed class GamesScreen : Behaviour
{
    public const float FadeSeconds = 0.18f;

    static GamesScreen? _current;
    static int _closedOnFrame = -1;

    /// <summary>The screen on show, or null.</summary>
    public static GamesScreen? current => _current is { destroyed: false } s && !s.gameObject.destroyed ? s : null;

    /// <summary>
    /// Whether a screen is up. It counts as up through the frame it closed in, so a screen under it that
    /// also listens for Esc can tell that this Esc was already taken.
    /// </summary>
    public static bool open => current != null || _closedOnFrame == Time.frameCount;

    public CanvasGroup group = null!;
    public RectTransform card = null!;
    public Button closeButton = null!;
    /// <summary>Which screen it is ("LEADERBOARDS" or "ACHIEVEMENTS").</summary>
    public string title = "";
    /// <summary>A line saying what it shows (for tests and logs).</summary>
    public string content = "";
    float _age;

    protected override void Awake()
    {
        _current = this;
        // The screen under it (the pause menu) must not take the Esc that closes this one.
        Input.TakeBackKey(this);
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        Input.GiveBackKey(this);
    }

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        float k = Mathf.Clamp01(_age / FadeSeconds);
        group.alpha = k;
        float s = 0.94f + 0.06f * EaseCurve.Evaluate(Ease.OutBack, k);
        card.localScale = new Vector3(s, s, 1f);
        if (Input.BackPressedFor(this)) Close();
    }

    public void Close()
    {
        if (gameObject.destroyed) return;
        if (_current == this) _current = null;
        _closedOnFrame = Time.frameCount;
        Input.GiveBackKey(this);
        Destroy(gameObject);
    }

    public void SignOut()
    {
        LeaderBoard.instance.OnLogOut();
        Close();
    }
}
