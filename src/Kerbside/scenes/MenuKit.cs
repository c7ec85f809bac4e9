namespace Kerbside.Scenes;

/// <summary>
/// Pieces the menus share: the cash pill, popups (a veil whose first child is the card, so the card is
/// what bounces), the exit question, the privacy notice, the shop and the free-cash offer, and the
/// blinking video button.
/// </summary>
public static class MenuKit
{
    public const float BarInset = 36f;

    /// <summary>The coin and the balance in a dark pill; returns the balance text.</summary>
    public static Text CashPill(Transform parent, string name, Anchor anchor, Vector2 position, float width = 330f)
    {
        var pill = Ui.Panel(parent, name, anchor, position, new Vector2(width, 96), Palette.Ink.WithAlpha(0.72f), 48f);
        pill.raycastTarget = false;
        Ui.Picture(pill.transform, "Coin", Icons.Coin, Anchor.Left, new Vector2(14, 0), new Vector2(72, 72), Palette.Sun);
        var t = Ui.Label(pill.transform, "Amount", "0", 52, Anchor.Right, new Vector2(-30, 0), new Vector2(width - 120, 80), Palette.Cream,
            TextAnchor.MiddleRight, bold: true);
        return t;
    }

    /// <summary>
    /// A popup: a veil over the screen that holds the card as its first child, a title band, and (with
    /// <paramref name="onClose"/>) a round close button on the card's corner. Hidden until shown.
    /// </summary>
    public static GameObject Popup(Transform canvas, string name, string title, Vector2 size, Color band, Action? onClose, out RectTransform card)
    {
        var holder = Ui.Panel(canvas, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Veil, 0f);
        var c = Ui.Panel(holder.transform, "Card", Anchor.Center, Vector2.Zero, size, Palette.Cream, 44f);
        c.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        Ui.Panel(c.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(size.X, 140), band, 44f).raycastTarget = false;
        Ui.Label(c.transform, "Title", title, 76, Anchor.Top, new Vector2(0, -18), new Vector2(size.X - 220, 104), Color.white, bold: true)
            .shadow = true;
        if (onClose != null)
            Ui.IconButton(c.transform, "Close", Icons.Close, Anchor.TopRight, new Vector2(36, 36), 104, Palette.Brick, onClose);
        card = c.rectTransform!;
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>A body text for a popup's card, under its band.</summary>
    public static Text Note(RectTransform card, string text, float y, float height, int size = 44) =>
        Ui.Label(card, "Note", text, size, Anchor.Top, new Vector2(0, y), new Vector2(card.sizeDelta.X - 140, height), Palette.Ink);

    /// <summary>"Leave Kerbside?" with YES and NO; NO has the keyboard focus, so a stray Enter stays in the game.</summary>
    public static GameObject ExitPanel(Transform canvas, Action yes, Action no)
    {
        var panel = Popup(canvas, "ExitPanel", "LEAVE THE GAME?", new Vector2(980, 560), Palette.Brick, null, out var card);
        Note(card, "Your buses, cash and levels are saved.\nSee you on the next shift!", -190, 150);
        Ui.Button(card, "Yes", Anchor.Bottom, new Vector2(-220, 50), new Vector2(380, 130), "QUIT", Icons.Exit, Palette.Brick, yes);
        var stay = Ui.Button(card, "No", Anchor.Bottom, new Vector2(220, 50), new Vector2(380, 130), "STAY", Icons.Play, Palette.Leaf, no);
        stay.defaultFocus = true;
        return panel;
    }

    /// <summary>What the game keeps and sends, a link to the full policy, and ACCEPT.</summary>
    public static GameObject PrivacyPanel(Transform canvas, Action accept, Action openPolicy)
    {
        var panel = Popup(canvas, "PrivacyPolicyPanel", "PRIVACY", new Vector2(1240, 760), Palette.Sky, accept, out var card);
        Ui.Picture(card, "Shield", Icons.Shield, Anchor.Top, new Vector2(0, -170), new Vector2(120, 120), Palette.Sky);
        Note(card,
            "Your progress and settings stay on this computer. The game keeps a short log of which screens you " +
            "open, also on this computer. Ads and videos are the game's own and see nothing about you.",
            -310, 220, 40);
        Ui.Button(card, "ReadPolicy", Anchor.Bottom, new Vector2(-250, 50), new Vector2(460, 130), "READ POLICY", Icons.Shield, Palette.Sky, openPolicy);
        var ok = Ui.Button(card, "Accept", Anchor.Bottom, new Vector2(250, 50), new Vector2(460, 130), "ACCEPT", Icons.Check, Palette.Leaf, accept);
        ok.defaultFocus = true;
        return panel;
    }

    /// <summary>
    /// The shop: the balance, how cash is earned, and the free-cash offer (its button is the menu's own:
    /// the main menu opens its free-cash panel, the other screens ask for the video at once).
    /// </summary>
    public static GameObject ShopPanel(Transform canvas, Action back, Action freeCash, out Text shopCoin)
    {
        var panel = Popup(canvas, "ShopPanel", "SHOP", new Vector2(1320, 820), Palette.Orange, back, out var card);
        shopCoin = CashPill(card, "ShopCash", Anchor.Top, new Vector2(0, -166), 420);

        var offer = Ui.Panel(card, "FreeCashOffer", Anchor.Bottom, new Vector2(-320, 60), new Vector2(560, 460), Palette.Paper, 36f);
        offer.raycastTarget = false;
        Ui.Picture(offer.transform, "Coins", Icons.Coin, Anchor.Top, new Vector2(0, -26), new Vector2(120, 120), Palette.Sun);
        Ui.Label(offer.transform, "Amount", "+100", 70, Anchor.Top, new Vector2(0, -150), new Vector2(500, 84), Palette.Orange, bold: true);
        Ui.Label(offer.transform, "What", "for a short video", 36, Anchor.Top, new Vector2(0, -226), new Vector2(500, 50), Palette.Ink);
        var watch = VideoButton(offer.transform, "FreeCash", Anchor.Bottom, new Vector2(0, 28), new Vector2(380, 110), "FREE", freeCash);
        watch.defaultFocus = true;

        var ways = Ui.Panel(card, "Earn", Anchor.Bottom, new Vector2(320, 60), new Vector2(560, 460), Palette.Paper, 36f);
        ways.raycastTarget = false;
        Ui.Label(ways.transform, "Title", "MORE CASH", 44, Anchor.Top, new Vector2(0, -24), new Vector2(500, 60), Palette.Orange, bold: true);
        Ui.Label(ways.transform, "Lines",
            "Win a level: up to 2,700\nEvery star: +150\nThe daily reward: up to 1,500\nDouble a level's pay with a video",
            36, Anchor.Top, new Vector2(0, -100), new Vector2(500, 330), Palette.Ink, TextAnchor.UpperLeft);
        return panel;
    }

    /// <summary>The main menu's free-cash panel: +100 for a video.</summary>
    public static GameObject FreeCashPanel(Transform canvas, Action watch, Action back)
    {
        var panel = Popup(canvas, "FreeCashPanel", "FREE CASH", new Vector2(900, 780), Palette.Leaf, back, out var card);
        var ring = Ui.Radial(card, "Ring", Anchor.Top, new Vector2(0, -170), 220, 0f, Palette.Sun);
        ring.gameObject.AddComponent<DoFillAmount>();
        Ui.Picture(card, "Coin", Icons.Coin, Anchor.Top, new Vector2(0, -205), new Vector2(150, 150), Palette.Sun);
        Ui.Label(card, "Amount", "+100", 76, Anchor.Top, new Vector2(0, -400), new Vector2(600, 90), Palette.Orange, bold: true);
        Ui.Label(card, "What", "Watch a short video to earn 100 cash.", 38, Anchor.Top, new Vector2(0, -486), new Vector2(800, 56), Palette.Ink);
        var b = Ui.Button(card, "Watch", Anchor.Bottom, new Vector2(0, 44), new Vector2(460, 130), "WATCH", Icons.VideoCamera, Palette.Leaf, watch);
        b.defaultFocus = true;
        return panel;
    }

    /// <summary>A button for a rewarded video whose face blinks between a video camera and "+100".</summary>
    public static Button VideoButton(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, string label, Action onClick)
    {
        var b = Ui.Button(parent, name, anchor, position, size, label, Icons.VideoCamera, Palette.Leaf, onClick);
        var face = b.transform.GetChild(0);
        var icon = face.Find("Icon")!.gameObject;
        float s = (size.Y - Ui.ButtonLip) * 0.58f;
        var coin = Ui.Picture(face, "Coin", Icons.Coin, Anchor.Left, new Vector2(MathF.Min((size.Y - Ui.ButtonLip) * 0.18f, 28f) * 1.4f, 0f),
            new Vector2(s, s), Palette.Sun).gameObject;
        coin.SetActive(false);
        b.gameObject.AddComponent<ButtonEffect>(e => { e.B1 = icon; e.B2 = coin; });
        return b;
    }

    /// <summary>Asks for the free-cash video, or says there is no connection.</summary>
    public static void RequestFreeCash()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) Toast.Show("No Internet Connection");
        else AdsLoader.instance.FreeCash();
    }
}
