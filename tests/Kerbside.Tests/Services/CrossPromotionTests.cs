namespace Kerbside.Tests.Services;

/// <summary>
/// The menu's promotion card and the full-screen window, fed by a real HTTP server on 127.0.0.1 and
/// caching in a data folder of their own: what is downloaded, kept, replaced and shown.
/// </summary>
public class CrossPromotionTests : ServicesTest
{
    readonly PromoServer site = new();
    readonly List<string> opened = new();

    public CrossPromotionTests()
    {
        SelfCrossPromotionHandler._updatesChecked = false;
        FullscreenCrossPromotionHandler._updatesChecked = false;
        Application.urlOpener = u => { opened.Add(u); return true; };
        settings.selfCrossPromoUrl = site.listUrl;
        settings.fullscreenCrossPromoUrl = site.Url("full.json");
        settings.crossPromoLog = true;
    }

    public override void Dispose()
    {
        site.Dispose();
        base.Dispose();
    }

    static string Cache => SelfCrossPromoUtils.GetSettingsFilePath();
    static string Picture(int i) => SelfCrossPromoUtils.GetImagePath(i);

    /// <summary>The menu's card as the menu builds it; steps until its start-up work is over.</summary>
    SelfCrossPromotionHandler Menu()
    {
        var canvas = Ui.Root("Canvas");
        var h = CrossPromoPanel.Build(canvas.transform);
        Settle(h);
        return h;
    }

    /// <summary>Steps frames until the handler's downloads are answered (they run on real time, not on frames).</summary>
    void Settle(CrossPromotionHandler h)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (h.busy && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            if (h.busy) Thread.Sleep(1);
        }
        Assert.False(h.busy, "the promotion should finish its start-up work");
    }

    /// <summary>Puts a list and pictures in the cache as an earlier run left them.</summary>
    void Cached(string list, int pictures)
    {
        File.WriteAllText(Cache, list);
        for (int i = 0; i < pictures; i++) File.WriteAllBytes(Picture(i), PromoServer.Png);
    }

    (string id, string icon)[] Apps(int n, string format = "png")
    {
        var apps = new (string, string)[n];
        for (int i = 0; i < n; i++)
        {
            string path = $"pic{i}.{format}";
            site.Serve(path, format == "png" ? PromoServer.Png : PromoServer.Jpeg);
            apps[i] = ($"com.example.game{i}", site.Url(path));
        }
        return apps;
    }

    void PressPlay(CrossPromotionHandler h) => host.ClickAt(((RectTransform)h.PlayBtn!.transform).ScreenCenter());

    static bool ShowsDefault(CrossPromotionHandler h) => h.PromoImage!.sprite == CrossPromoArt.DefaultPicture;

    [Fact]
    public void A_first_start_downloads_the_list_once_keeps_it_with_every_picture_and_shows_one_app()
    {
        var apps = Apps(3, "jpg");
        string list = PromoServer.List(3, apps);
        site.ServeList(list);
        var h = Menu();

        Assert.Equal(1, site.Hits("list.json"));
        Assert.Equal(list, File.ReadAllText(Cache));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, site.Hits($"pic{i}.jpg"));
            Assert.Equal(PromoServer.Jpeg, File.ReadAllBytes(Picture(i)));
        }
        Assert.Contains(log, l => l.Contains("SelfCrossPromo: First time file load"));
        Assert.InRange(h.randomNumberofApps, 0, 2);
        Assert.Equal(apps[h.randomNumberofApps].id, h.id);
        var tex = h.PromoImage!.sprite!.texture;
        Assert.Equal((8, 6), (tex.width, tex.height)); // the decoded JPEG, blue all over
        Assert.True(tex.GetPixel(4, 3) is { b: > 0.6f, r: < 0.3f }, $"found {tex.GetPixel(4, 3)}");
        host.Step();
        var shown = h.PromoImage.rectTransform!.sizeDelta;
        Assert.Equal(8f / 6f, shown.X / shown.Y, 3); // the frame takes the picture's shape

        PressPlay(h);
        Assert.Equal(new[] { "https://kerbside.games/app/" + h.id }, opened);

        // Back to the menu in the same run: the cached list shows, the address is not asked again.
        GameObject.Destroy(h.gameObject);
        host.Step();
        var again = Menu();
        host.Step(10);
        Assert.Equal(1, site.Hits("list.json"));
        Assert.False(ShowsDefault(again));
    }

    [Fact]
    public void A_cached_list_shows_at_once_and_the_same_published_version_changes_nothing()
    {
        var apps = Apps(2);
        string cached = PromoServer.List(3, apps);
        Cached(cached, 2);
        site.ServeList(PromoServer.List(3, Apps(4)));

        var canvas = Ui.Root("Canvas");
        var h = CrossPromoPanel.Build(canvas.transform);
        Assert.False(ShowsDefault(h)); // before any answer came back
        Settle(h);

        Assert.Equal(1, site.Hits("list.json"));
        Assert.Equal(cached, File.ReadAllText(Cache));
        Assert.Equal(0, site.Hits("pic0.png") + site.Hits("pic1.png"));
        Assert.False(File.Exists(Picture(2)));
        Assert.Contains(log, l => l.Contains("SelfCrossPromo: Downloaded version is not new."));
        Assert.Contains(h.id, apps.Select(a => a.id));
    }

    [Fact]
    public void A_newer_list_with_fewer_apps_replaces_the_pictures_and_is_shown_in_the_same_run()
    {
        Cached(PromoServer.List(3, Apps(5)), 5);
        var fresh = new[] { ("org.new.a", site.Url("new0.png")), ("org.new.b", site.Url("new1.png")), ("org.new.c", site.Url("new2.png")) };
        for (int i = 0; i < 3; i++) site.Serve($"new{i}.png", PromoServer.Jpeg);
        string published = PromoServer.List(4, fresh);
        site.ServeList(published);

        var h = Menu();

        Assert.False(File.Exists(Picture(3)));
        Assert.False(File.Exists(Picture(4)));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, site.Hits($"new{i}.png")); // fetched again though a picture 0-2 was there
            Assert.Equal(PromoServer.Jpeg, File.ReadAllBytes(Picture(i)));
        }
        Assert.Equal(published, File.ReadAllText(Cache));
        Assert.Contains(h.id, fresh.Select(a => a.Item1));
        Assert.Equal(8, h.PromoImage!.sprite!.texture.width);

        // One action on the button, opening the new choice only.
        PressPlay(h);
        Assert.Equal(new[] { "https://kerbside.games/app/" + h.id }, opened);
    }

    [Fact]
    public void A_lower_published_version_never_replaces_the_cache()
    {
        string cached = PromoServer.List(5, Apps(2));
        Cached(cached, 2);
        site.ServeList(PromoServer.List(4, Apps(1)));
        Menu();
        Assert.Equal(cached, File.ReadAllText(Cache));
        Assert.True(File.Exists(Picture(1)));
        Assert.Equal(0, site.Hits("pic0.png"));
    }

    [Fact]
    public void A_cache_that_does_not_parse_shows_nothing_and_asks_for_nothing_while_it_stays()
    {
        File.WriteAllText(Cache, "{ \"Version\": 3, \"AppsList-Android\": [ ");
        site.ServeList(PromoServer.List(9, Apps(1)));
        var h = Menu();
        host.Step(30);

        Assert.Contains(log, l => l.Contains("SelfCrossPromo: Json parse error"));
        Assert.Contains(log, l => l.Contains("SelfCrossPromo: desciptor is NULL"));
        Assert.Equal(0, site.Hits("list.json"));
        Assert.True(ShowsDefault(h));
        Assert.Equal(-1, h.randomNumberofApps);

        // The scene's own offer still works: the developer's page of games.
        PressPlay(h);
        Assert.Equal(new[] { settings.otherAppsUrl }, opened);
    }

    [Theory]
    [InlineData("not json", "<html>oops</html>")]
    [InlineData("version in words", """{ "Version": "four", "AppsList-Android": [] }""")]
    [InlineData("list is an object", """{ "Version": 4, "AppsList-Android": { "Id": "x" } }""")]
    [InlineData("id is a number", """{ "Version": 4, "AppsList-Android": [ { "Id": 7, "IconUrl": "" } ] }""")]
    public void A_published_list_that_does_not_parse_leaves_the_cache_alone(string what, string published)
    {
        string cached = PromoServer.List(3, Apps(1));
        Cached(cached, 1);
        site.ServeList(published);
        var h = Menu();
        Assert.True(log.Any(l => l.Contains("SelfCrossPromo: Error parsing downloaded descriptor file")), what);
        Assert.Equal(cached, File.ReadAllText(Cache));
        Assert.Equal("com.example.game0", h.id);
    }

    [Fact]
    public void An_empty_list_shows_nothing_but_still_asks_for_a_newer_one()
    {
        Cached(PromoServer.List(1), 0);
        site.ServeList(PromoServer.List(2, Apps(1)));
        var h = Menu();
        Assert.Equal(1, site.Hits("list.json"));
        Assert.Equal("com.example.game0", h.id);
        Assert.False(ShowsDefault(h));
    }

    [Fact]
    public void Without_an_address_or_a_network_the_scene_default_stays_and_the_game_goes_on()
    {
        settings.selfCrossPromoUrl = "";
        var quiet = Menu();
        Assert.True(ShowsDefault(quiet));
        Assert.DoesNotContain(log, l => l.Contains("WWW error"));

        GameObject.Destroy(quiet.gameObject);
        SelfCrossPromotionHandler._updatesChecked = false;
        settings.selfCrossPromoUrl = "http://127.0.0.1:1/list.json"; // nothing listens there
        var offline = Menu();
        Assert.True(ShowsDefault(offline));
        Assert.Contains(log, l => l.Contains("SelfCrossPromo: WWW error: "));
        Assert.False(File.Exists(Cache));

        // "--offline": the address is not even asked.
        GameObject.Destroy(offline.gameObject);
        SelfCrossPromotionHandler._updatesChecked = false;
        settings.selfCrossPromoUrl = site.listUrl;
        site.ServeList(PromoServer.List(1, Apps(1)));
        Application.forceOffline = true;
        Assert.True(ShowsDefault(Menu()));
        Assert.Contains(log, l => l.Contains("SelfCrossPromo: WWW error: there is no network (offline)"));
        Assert.Equal(0, site.Hits("list.json"));
    }

    public static TheoryData<string, Action<PromoServer>, string, string> BadPictures => new()
    {
        { "missing", s => { }, "WWW error: the server answered 404", "Failded to load image" },
        { "too many bytes", s => s.Serve("bad.png", new byte[3 * 1024 * 1024]), "larger than", "Failded to load image" },
        { "not a picture", s => s.Serve("bad.png", "<html>moved</html>"), "neither a PNG nor a JPEG", "" },
        { "a cut-off PNG", s => s.Serve("bad.png", PromoServer.Png[..40]), "does not decode", "" },
        { "too many pixels", s => s.Serve("bad.png", Huge()), "more than the", "" },
        { "a JPEG of too many pixels", s => s.Serve("bad.png", HugeJpeg()), "65535x65535 pixels", "" },
    };

    /// <summary>The JPEG with its frame header claiming the largest size a JPEG can.</summary>
    static byte[] HugeJpeg()
    {
        var b = (byte[])PromoServer.Jpeg.Clone();
        int sof = Enumerable.Range(0, b.Length - 1).First(i => b[i] == 0xFF && b[i + 1] == 0xC0);
        for (int k = 5; k <= 8; k++) b[sof + k] = 0xFF;
        return b;
    }

    /// <summary>A PNG whose header claims 40000x40000 pixels (its checksum no longer matters: it is refused first).</summary>
    static byte[] Huge()
    {
        var b = (byte[])PromoServer.Png.Clone();
        b[16] = 0; b[17] = 0; b[18] = 0x9C; b[19] = 0x40;
        b[20] = 0; b[21] = 0; b[22] = 0x9C; b[23] = 0x40;
        return b;
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_fails_leaves_the_scene_picture_but_the_app_is_still_offered(string what, Action<PromoServer> serve, string line, string skipped)
    {
        serve(site);
        site.ServeList(PromoServer.List(1, ("com.example.broken", site.Url("bad.png"))));
        var h = Menu();

        Assert.True(ShowsDefault(h), what);
        Assert.Contains(log, l => l.Contains(line));
        if (skipped != "") Assert.Contains(log, l => l.Contains("SelfCrossPromo: " + skipped));
        Assert.Equal("com.example.broken", h.id);
        PressPlay(h);
        Assert.Equal(new[] { "https://kerbside.games/app/com.example.broken" }, opened);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/pic.png")]
    public void Only_web_addresses_are_fetched_for_pictures(string icon)
    {
        site.ServeList(PromoServer.List(1, ("com.example.a", icon)));
        var h = Menu();
        Assert.Contains(log, l => l.Contains("WWW error: only http and https"));
        Assert.False(File.Exists(Picture(0)));
        Assert.True(ShowsDefault(h));
    }

    [Theory]
    [InlineData("com.example.bus", "https://kerbside.games/app/com.example.bus")]
    [InlineData("a&b c/../?x=1#y", "https://kerbside.games/app/a%26b%20c%2F..%2F%3Fx%3D1%23y")]
    public void Play_opens_the_store_page_with_the_identifier_encoded(string id, string page)
    {
        site.ServeList(PromoServer.List(1, (id, Apps(1)[0].icon)));
        PressPlay(Menu());
        Assert.Equal(new[] { page }, opened);
    }

    [Fact]
    public void This_app_itself_is_never_pictured_but_play_still_opens_its_page()
    {
        site.ServeList(PromoServer.List(1, (Application.identifier, Apps(1)[0].icon)));
        var h = Menu();
        Assert.False(h.PromoImage!.gameObject.activeSelf);
        PressPlay(h);
        Assert.Equal(new[] { "https://kerbside.games/app/" + Application.identifier }, opened);
    }

    [Fact]
    public void The_ok_button_puts_the_card_away()
    {
        settings.selfCrossPromoUrl = "";
        var h = Menu();
        host.ClickAt(((RectTransform)h.OkBtn!.transform).ScreenCenter());
        Assert.False(h.PromoWindow!.activeSelf);
    }

    // ---- the full-screen window ----------------------------------------------------------------

    FullscreenCrossPromotionHandler Window()
    {
        settings.fullscreenCrossPromotion = true;
        ServicesRoot.Ensure();
        var h = GameObject.FindObjectOfType<FullscreenCrossPromotionHandler>();
        Assert.NotNull(h);
        Settle(h!);
        return h!;
    }

    [Fact]
    public void The_sequencer_opens_the_window_filled_from_its_own_files()
    {
        var apps = Apps(2);
        site.Serve("full.json", PromoServer.List(1, apps));
        var h = Window();

        Assert.True(File.Exists(Path.Combine(dataDir, FullscreenCrossPromoUtils.MORE_APPS_FILENAME)));
        Assert.True(File.Exists(Path.Combine(dataDir, "FullscreenCrossPromotion0.png")));
        Assert.True(File.Exists(Path.Combine(dataDir, "FullscreenCrossPromotion1.png")));
        Assert.False(File.Exists(Cache)); // the menu card's list is another
        Assert.DoesNotContain(log, l => l.Contains("First time file load")); // its download steps are not told

        Assert.False(h.open);
        AdsLoader.instance.ShowFullScreenCrosspromotional();
        Assert.True(h.open);
        Assert.False(ShowsDefault(h));
        PressPlay(h);
        Assert.Equal(new[] { "https://kerbside.games/app/" + h.id }, opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_closes_a_moment_after_its_button_or_Esc_even_over_a_paused_game(bool byMouse)
    {
        settings.fullscreenCrossPromoUrl = "";
        var h = Window();
        AdsLoader.instance.ShowFullScreenCrosspromotional();
        Time.timeScale = 0.001f; // the pause menu's time
        if (byMouse) host.ClickAt(((RectTransform)GameObject.Find("Close")!.transform).ScreenCenter());
        else host.PressKey(KeyCode.Escape);
        Assert.True(h.open); // the press shows first
        host.Run(FullscreenCrossPromotionHandler.CloseDelay + 0.1f);
        Assert.False(h.open);
    }

    [Fact]
    public void With_the_switch_off_there_is_no_window_and_the_sequencer_shows_nothing()
    {
        ServicesRoot.Ensure();
        Assert.Null(GameObject.FindObjectOfType<FullscreenCrossPromotionHandler>());
        AdsLoader.instance.ShowFullScreenCrosspromotional();
        Assert.DoesNotContain(log, l => l.Contains("cross-promotion object"));
    }
}
