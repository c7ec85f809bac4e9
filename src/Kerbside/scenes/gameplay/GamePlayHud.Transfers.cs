namespace Kerbside.Scenes.GamePlay;

/// <summary>
/// The HUD's mission pieces: the four transfer panels with their covers, the passenger time, the parking
/// meter, the rewind offer, the camera button, and the offer when the passengers' time runs out.
/// </summary>
public static partial class GamePlayHud
{
    /// <summary>Boarding and drop-off panels, each a fade with its own full-screen cover and a caption.</summary>
    static void TransferPanels(HoodScript hood, Transform root)
    {
        hood.passengerpicPanel1 = TransferPanel<Fading>(root, "BoardingFade", "Passengers are boarding");
        hood.passengerpicPanel2 = TransferPanel<Fading1>(root, "BoardingFade2", "All aboard!");
        hood.passengerdropPanel1 = TransferPanel<FadingDrop1>(root, "DropOffFade", "Passengers are getting off");
        hood.passengerdropPanel2 = TransferPanel<FadingDrop2>(root, "DropOffFade2", "On your way!");
    }

    static Image TransferPanel<T>(Transform root, string name, string caption) where T : TransferFade, new()
    {
        var panel = Ui.Group(root, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var holder = panel.gameObject.AddComponent<Image>(i => { i.color = Color.clear; i.raycastTarget = false; });
        var cover = Ui.Panel(panel, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, 0f);
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        Ui.Picture(cover.transform, "Bus", Icons.SteeringWheel, Anchor.Center, Vector2.Zero, new Vector2(160, 160), Palette.Cream.WithAlpha(0.5f));
        cover.gameObject.SetActive(false);
        // The caption over the cover, so it reads on the dark screen too.
        var band = Ui.Panel(panel, "Caption", Anchor.Bottom, new Vector2(0, 60), new Vector2(900, 110), Palette.Ink.WithAlpha(0.75f), 40);
        band.raycastTarget = false;
        Ui.Label(band.transform, "Text", caption, 56, Anchor.Center, Vector2.Zero, new Vector2(860, 100), Color.white, bold: true);
        panel.gameObject.AddComponent<T>(f => f.splashImage = cover);
        panel.gameObject.SetActive(false);
        return holder;
    }

    /// <summary>The passengers' time under the clock (shown once they are aboard) and the parking meter.</summary>
    static void PassengerAndParking(HoodScript hood, Transform root)
    {
        hood.passengerDropTime = Ui.Label(root, "PassengerTime", "", 48, Anchor.Top, new Vector2(0, -160), new Vector2(400, 70), Color.white, bold: true);
        hood.passengerDropTime.outline = true;
        hood.passengerDropTime.transform.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f);
        hood.passengerDropTime.gameObject.SetActive(false);
        hood.parkingImage = Ui.Radial(root, "ParkingMeter", Anchor.Center, new Vector2(0, 180), 200, 0f, Palette.Leaf);
        var meter = hood.parkingImage.transform.parent!;
        Ui.Label(meter, "P", "P", 110, Anchor.Center, Vector2.Zero, new Vector2(150, 150), Color.white, bold: true).outline = true;
        Ui.Label(meter, "Hold", "PARKING", 34, Anchor.Bottom, new Vector2(0, -50), new Vector2(320, 50), Color.white, bold: true).outline = true;
        meter.gameObject.SetActive(false);
    }

    /// <summary>The rewind offer: hold it (or Z) to carry the bus back; its ring shows how much there is to rewind.</summary>
    static Button RewindOffer(HoodScript hood, Transform root)
    {
        var offer = Ui.Group(root, "Rewind", Anchor.Left, new Vector2(40, 140), new Vector2(150, 170));
        var ring = Ui.Picture(offer, "Fill", Icons.Ring, Anchor.Top, Vector2.Zero, new Vector2(150, 150), Palette.Sun);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0f;
        var button = Ui.IconButton(offer, "Button", Icons.Restart, Anchor.Top, new Vector2(0, -15), 120, Palette.Dusk);
        Ui.Label(offer, "Key", "REWIND", 28, Anchor.Bottom, Vector2.Zero, new Vector2(200, 40), Color.white, bold: true).outline = true;
        hood.savemeImage = offer.gameObject;
        return button;
    }

    /// <summary>What happens when the passengers' time runs out: a panel saying so, then the offer.</summary>
    static void PassengerOffer(HudParts p, Transform root)
    {
        var hood = p.hood;
        var card = Ui.Group(root, "TimeUpPanel", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Backdrop(card);
        var box = Ui.Panel(card, "Card", Anchor.Center, Vector2.Zero, new Vector2(1100, 620), Palette.Cream, 44);
        Ui.Panel(box.transform, "Band", Anchor.Top, Vector2.Zero, new Vector2(1100, 140), Palette.Orange, 44);
        Ui.Label(box.transform, "Title", "OUT OF PASSENGER TIME", 70, Anchor.Top, new Vector2(0, -22), new Vector2(1040, 100), Color.white, bold: true);
        Ui.Label(box.transform, "Message", "Your passengers are tired of waiting. Watch a video for two more minutes, or go back to the stop for new passengers.",
            44, Anchor.Center, new Vector2(0, 40), new Vector2(1000, 180), Palette.Ink);
        p.moreTime = Ui.Button(box.transform, "MoreTime", Anchor.Bottom, new Vector2(-350, 50), new Vector2(320, 130), "+2:00", Icons.VideoCamera, Palette.Leaf);
        p.newPassengers = Ui.Button(box.transform, "NewPassengers", Anchor.Bottom, new Vector2(0, 50), new Vector2(320, 130), "NEW STOP", Icons.Restart, Palette.Sky);
        p.giveUp = Ui.Button(box.transform, "GiveUp", Anchor.Bottom, new Vector2(350, 50), new Vector2(320, 130), "GIVE UP", Icons.Close, Palette.Brick);
        card.gameObject.SetActive(false);
        hood.TimeUpPanel = card.gameObject;
    }
}
