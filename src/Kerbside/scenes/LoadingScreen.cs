namespace Kerbside.Scenes;

/// <summary>The loading panel every leaving screen carries, with its <see cref="LoadingManager"/>.</summary>
public static class LoadingScreen
{
    /// <summary>
    /// Builds the manager (always active, so its timers run) and the panel (hidden until a caller shows
    /// it). Returns the panel that callers activate before asking for a load.
    /// </summary>
    public static GameObject Build(Transform canvas, string name = "Loading")
    {
        var holder = Ui.Group(canvas, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var manager = holder.gameObject.AddComponent<LoadingManager>();

        var panel = Ui.Panel(holder, "LoadingPanel", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Dusk, 0f);
        Ui.Label(panel.transform, "Title", Application.productName, 120, Anchor.Center, new Vector2(0, 250), new Vector2(1200, 160), Palette.Cream, bold: true);
        Ui.Label(panel.transform, "Hint", "Park squarely on the painted bay and hold still to let passengers on.", 40,
            Anchor.Center, new Vector2(0, 130), new Vector2(1500, 70), Palette.Paper);

        // A row of stops that light up one by one.
        var row = Ui.Group(panel.transform, "Images", Anchor.Center, new Vector2(0, -10), new Vector2(640, 120));
        var images = new Image[4];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = Ui.Picture(row, "Stop" + i, Icons.Star, Anchor.Left, new Vector2(i * 170f + 20f, 0), new Vector2(110, 110), Palette.Sun);
            images[i].gameObject.SetActive(false);
        }

        var barFill = Ui.Slider(panel.transform, "Bar", Anchor.Center, new Vector2(0, -150), new Vector2(1100, 44), 0f, fill: Palette.Sun);
        barFill.interactable = false;
        var percent = Ui.Label(panel.transform, "Percent", "0 %", 48, Anchor.Center, new Vector2(0, -230), new Vector2(400, 70), Palette.Cream, bold: true);

        var busy = Ui.Picture(panel.transform, "Busy", Icons.SteeringWheel, Anchor.Center, new Vector2(0, -360), new Vector2(120, 120), Palette.Cream);
        busy.gameObject.AddComponent<ObjectRotation>(r => { r.z = true; r.speed = -240f; });

        var go = Ui.Button(panel.transform, "Continue", Anchor.Center, new Vector2(0, -360), new Vector2(460, 130), "CONTINUE",
            Icons.Play, Palette.Leaf, manager.SwitchScene);
        go.gameObject.SetActive(false);

        manager.loadingImages = images;
        manager.loadingBar = barFill;
        manager.loadingText = percent;
        manager.LoadButton = go;
        manager.loadtiktok = busy.gameObject;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>Shows the panel and asks the scene's loading manager for the scene.</summary>
    public static void Go(GameObject panel, string scene)
    {
        panel.SetActive(true);
        LoadingManager.instance?.LoadLevel(scene);
    }
}
