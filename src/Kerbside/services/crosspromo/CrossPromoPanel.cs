namespace Kerbside.Services.CrossPromo;

/// <summary>
/// Builds the two cross-promotion windows: the small card a menu shows in a corner
/// (<see cref="Build"/>) and the full-screen window the ad sequencer opens (<see cref="BuildFullscreen"/>).
/// Both start with the game's own picture, whose play button opens the developer's page of games; a
/// downloaded app replaces the picture and the button's page.
/// </summary>
public static class CrossPromoPanel
{
    public const string PanelName = "CrossPromo", FullscreenName = "FullscreenCrossPromotion";
    /// <summary>Over the screens and the games-service screens, under a house ad.</summary>
    public const int FullscreenSortingOrder = 29500;

    public static readonly Vector2 CardSize = new(420, 560);

    /// <summary>
    /// The menu's promotion card, hung at <paramref name="anchor"/> of <paramref name="parent"/> (a canvas or
    /// one of its rectangles); by default the lower right corner. It fills itself when the menu starts.
    /// </summary>
    public static SelfCrossPromotionHandler Build(Transform parent, Anchor anchor = Anchor.BottomRight, Vector2? position = null)
    {
        var holder = Ui.Group(parent, PanelName, anchor, position ?? new Vector2(-56, 56), CardSize);
        var window = Ui.Group(holder, "Window", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject;

        var shadow = Ui.Panel(window.transform, "Shadow", Anchor.Stretch, new Vector2(0, -10), Vector2.Zero, Palette.Ink.WithAlpha(0.35f), 40f);
        shadow.raycastTarget = false;
        // The card catches the pointer, so a click on it never reaches the street behind.
        var card = Ui.Panel(window.transform, "Card", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Cream, 40f);
        Ui.Label(card.transform, "Heading", "MORE GAMES", 40, Anchor.Top, new Vector2(-20, -22), new Vector2(300, 56), Palette.Dusk, bold: true);

        var frame = Ui.Panel(card.transform, "Frame", Anchor.Top, new Vector2(0, -92), new Vector2(316, 316), Color.white, 28f);
        frame.raycastTarget = false;
        var picture = Ui.Picture(frame.transform, "Picture", CrossPromoArt.DefaultPicture, Anchor.Center, Vector2.Zero, new Vector2(292, 292));
        frame.gameObject.AddComponent<PictureFrame>(f => { f.picture = picture; f.largest = new Vector2(316, 316); f.border = 12f; });

        var play = Ui.Button(card.transform, "TryIt", Anchor.Bottom, new Vector2(0, 30), new Vector2(316, 112), "TRY IT", Icons.Play, Palette.Leaf);
        var ok = Ui.IconButton(card.transform, "Ok", Icons.Close, Anchor.TopRight, new Vector2(16, 16), 76f, Palette.Dusk, () => window.SetActive(false));

        var s = GameSettings.Current;
        return holder.gameObject.AddComponent<SelfCrossPromotionHandler>(h =>
        {
            h.configFileUrl = s.selfCrossPromoUrl;
            h.logOn = s.crossPromoLog;
            h.PromoImage = picture;
            h.PlayBtn = play;
            h.OkBtn = ok;
            h.PromoWindow = window;
            h.defaultPlay = () => Application.OpenURL(GameSettings.Current.otherAppsUrl);
        });
    }

    /// <summary>The full-screen window, hidden until opened; it outlives scene loads.</summary>
    public static FullscreenCrossPromotionHandler BuildFullscreen()
    {
        var canvas = Ui.Root(FullscreenName, FullscreenSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        var window = Ui.Group(root, "Window", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject;
        var w = window.transform;

        Ui.Backdrop(w, Palette.Ink.WithAlpha(0.92f));
        var tag = Ui.Panel(w, "Tag", Anchor.Top, new Vector2(0, -60), new Vector2(560, 64), Palette.Sun, 32f);
        tag.raycastTarget = false;
        Ui.Label(tag.transform, "Text", $"FROM THE MAKERS OF {Application.productName.ToUpperInvariant()}", 30, Anchor.Stretch, Vector2.Zero, new Vector2(-40, 0),
            Palette.Ink, bold: true);

        var frame = Ui.Panel(w, "Frame", Anchor.Center, new Vector2(0, 30), new Vector2(640, 640), Palette.Cream, 48f);
        frame.raycastTarget = false;
        var picture = Ui.Picture(frame.transform, "Picture", CrossPromoArt.DefaultPicture, Anchor.Center, Vector2.Zero, new Vector2(600, 600));
        frame.gameObject.AddComponent<PictureFrame>(f => { f.picture = picture; f.largest = new Vector2(1000, 640); f.border = 20f; });

        var play = Ui.Button(w, "PlayNow", Anchor.Bottom, new Vector2(0, 56), new Vector2(520, 140), "PLAY NOW", Icons.Play, Palette.Leaf);

        FullscreenCrossPromotionHandler handler = null!;
        Ui.IconButton(w, "Close", Icons.Close, Anchor.TopRight, new Vector2(-64, -48), 112f, Palette.Dusk, () => handler.CloseFullscreenCrosspormotion());
        window.SetActive(false);

        var s = GameSettings.Current;
        handler = canvas.gameObject.AddComponent<FullscreenCrossPromotionHandler>(h =>
        {
            h.configFileUrl = s.fullscreenCrossPromoUrl;
            h.logOn = s.crossPromoLog;
            h.PromoImage = picture;
            h.PlayBtn = play;
            h.PromoWindow = window;
            h.defaultPlay = () => Application.OpenURL(GameSettings.Current.otherAppsUrl);
        });
        return handler;
    }
}
