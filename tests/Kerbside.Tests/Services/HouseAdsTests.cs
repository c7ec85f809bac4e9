namespace Kerbside.Tests.Services;

/// <summary>The four house networks and their cards, on a "screen", through the sequencer as the game asks.</summary>
public class HouseAdsTests : ServicesTest
{
    public HouseAdsTests() => HouseAdServer.display = true;

    public override void Dispose()
    {
        HouseAdServer.display = false;
        base.Dispose();
    }

    AdsLoader Start(string? remote = null)
    {
        if (remote != null) File.WriteAllText(DataFile(RemoteSettings.FileName), remote);
        RemoteSettings.Reset();
        var ads = AdsLoader.instance;
        host.Step(30, 1f / 30f); // a second: every network has loaded
        return ads;
    }

    AdCard Card => AdCard.current ?? throw new Xunit.Sdk.XunitException("no ad card is up");
    static int Cash => PlayerPrefs.GetInt(PrefKeys.TotalEarning);

    void Seconds(float s) => host.Step((int)MathF.Ceiling(s * 30f), 1f / 30f);

    void Press(Button b) => host.ClickAt(((RectTransform)b.transform).ScreenCenter());

    [Theory]
    [InlineData("Escape")]
    [InlineData("Return")]
    [InlineData("Space")]
    [InlineData("click")]
    public void An_interstitial_holds_the_game_and_closes_only_after_a_moment(string how)
    {
        var ads = Start();
        Time.timeScale = 0.001f; // as under the pause menu
        ads.MainMenu_Ads();
        var card = Card;
        Assert.Equal(HouseAdKind.Interstitial, card.kind);
        Assert.Equal(0, card.network);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);

        void Close()
        {
            if (how == "click") Press(card.closeButton);
            else host.PressKey(Enum.Parse<KeyCode>(how));
        }
        Close();
        Assert.True(AdCard.open, "closed too soon");
        Seconds(2.1f);
        Close();
        Assert.False(AdCard.open);
        Assert.Equal(0.001f, Time.timeScale);
        Assert.False(AudioListener.pause);

        // The network loaded its next one meanwhile; the next request starts one network on.
        ads.MainMenu_Ads();
        Assert.Equal(1, Card.network);
    }

    [Fact]
    public void The_game_under_a_card_stays_held_whatever_it_asks_for_meanwhile()
    {
        var ads = Start();
        ads.PauseMenuAds();
        Time.timeScale = 1f; // the screen underneath resumes (its own key handler saw the key too)
        host.Step();
        float before = Time.time;
        host.Step(10);
        Assert.Equal(before, Time.time);
        Seconds(2.1f);
        Card.Close();
        Assert.Equal(1f, Time.timeScale); // and gets its wish once the card has gone
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_rewarded_video_pays_when_it_has_run_and_nothing_if_closed_early()
    {
        var ads = Start();
        ads.FreeCash();
        var card = Card;
        Assert.Equal(HouseAdKind.RewardedVideo, card.kind);
        Seconds(2f);
        host.PressKey(KeyCode.Escape); // closing early is always allowed, and pays nothing
        Assert.False(AdCard.open);
        Assert.Equal(0, Cash);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));

        ads.FreeCash();
        Seconds(4.5f);
        Assert.Equal(0, Cash);
        Seconds(0.6f);
        Assert.Equal(100, Cash); // paid at the end of the clip, before the card closes
        Assert.True(Card.completed);
        Assert.NotNull(Card.continueButton);
        Seconds(3f);
        Assert.Equal(100, Cash);
        host.PressKey(KeyCode.Return);
        Assert.False(AdCard.open);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_network_pays_a_watched_video_once(int network)
    {
        var order = string.Join(",", Enumerable.Repeat("0,0,0,0", 7)) + $",{network},{network},{network},{network}";
        var ads = Start($$"""{ "AdsSequence": "{{order}}" }""");
        if (ads.networks![1] is Network1Ads n1) n1.online = () => true;
        ads.FreeCash();
        Assert.Equal(network, Card.network);
        Seconds(5.2f);
        Press(Card.continueButton!);
        Assert.Equal(100, Cash);
        Seconds(1f);
        ads.FreeCash(); // and the next one has loaded
        Assert.True(AdCard.open);
    }

    [Fact]
    public void Network_one_pays_only_while_the_internet_is_reachable()
    {
        var order = string.Join(",", Enumerable.Repeat("1,1,1,1", 8));
        var ads = Start($$"""{ "AdsSequence": "{{order}}" }""");
        ((Network1Ads)ads.networks![1]!).online = () => false;
        ads.FreeCash();
        Seconds(5.2f);
        host.PressKey(KeyCode.Return);
        Assert.Equal(0, Cash);
    }

    [Fact]
    public void A_network_without_fill_passes_the_request_on_and_none_at_all_is_no_ad()
    {
        settings.network0Interstitial = settings.network2Interstitial = settings.network3Interstitial = false;
        var ads = Start();
        ads.MainMenu_Ads(); // 0 has nothing, 1 shows
        Assert.Equal(1, Card.network);
        Seconds(2.1f);
        settings.network1Interstitial = false; // the next one it loads finds nothing either
        host.PressKey(KeyCode.Escape);
        Seconds(1f);
        log.Clear();
        ads.MainMenu_Ads();
        Assert.False(AdCard.open);
        Assert.Contains("No Ad", log);
    }

    [Fact]
    public void Network_two_without_a_game_id_does_not_start()
    {
        settings.network2GameId = "";
        settings.adsDebug = true;
        var ads = Start();
        Assert.Contains("Network 2: error: no game id is set; the network is not started", log);
        Assert.False(((Network2Ads)ads.networks![2]!).initialized);
        Assert.False(ads.RequestInterstitialAd(2));
        Assert.False(AdCard.open);
    }

    [Fact]
    public void Without_a_screen_nothing_loads_and_every_request_is_no_ad()
    {
        HouseAdServer.display = false;
        var ads = Start();
        ads.MainMenu_Ads();
        ads.FreeCash();
        Assert.False(AdCard.open);
        Assert.Equal(2, log.Count(l => l == "No Ad"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_banner_shows_where_asked_while_AdsAmount_allows(int amount, bool seen)
    {
        var ads = Start($$"""{ "AdsAmount": {{amount}} }""");
        Assert.False(ads.bannerVisible); // made hidden at the start
        ads.ShowBanner_TopLeft();
        Assert.Equal(seen, ads.bannerVisible);
        ads.HideBanner();
        Assert.False(ads.bannerVisible);
    }

    /// <summary>The level puts its banner at the top (bus) or top left (aircraft), where the HUD's top row is.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_top_row_of_the_level_steps_out_from_under_the_banner(int level)
    {
        var ads = Start("""{ "AdsAmount": 1 }""");
        using var run = Kerbside.Testing.LevelHarness.Open(host, level, quality: 0);
        run.StartMission();
        Seconds(1);
        Assert.True(ads.bannerVisible);
        var banner = ads.bannerScreenRect;
        var root = run.hud.transform;
        string[] row = { "Pause", "Cash", "Clock", "Horn", "Guide/MiniMap", "Guide/MapTab", "Guide/Distance" };
        RectTransform At(string path) => (RectTransform)path.Split('/').Aggregate(root, (t, name) => t.Find(name)!);
        var home = new Dictionary<string, Rect>();
        foreach (var name in row)
        {
            var r = At(name).ScreenRect();
            home[name] = r;
            Assert.False(r.Overlaps(banner), $"{name} at {r} lies under the banner at {banner}");
        }

        // Still a working pause button; pausing hides the banner and the row goes back up.
        Press(At("Pause").GetComponent<Button>()!);
        Assert.True(run.hud.isPause);
        host.Step(1);
        Assert.False(ads.bannerVisible);
        Assert.True(At("Clock").ScreenRect().yMin < home["Clock"].yMin);
    }

    [Fact]
    public void The_Esc_that_closes_the_pause_ad_leaves_the_level_paused()
    {
        Start();
        using var run = Kerbside.Testing.LevelHarness.Open(host, level: 1, quality: 0);
        run.StartMission();
        host.Step(5);
        host.PressKey(KeyCode.Escape); // pause: the pause placement puts a card over the menu
        Assert.True(run.hud.pauseMenu!.activeSelf);
        Assert.True(AdCard.open);
        Seconds(3);
        host.PressKey(KeyCode.Escape);
        Assert.False(AdCard.open);
        Assert.True(run.hud.pauseMenu.activeSelf, "the press that closed the card also resumed the level");
        Assert.True(run.hud.isPause);
    }

    [Fact]
    public void A_card_stays_up_across_a_scene_load()
    {
        var ads = Start();
        SceneManager.Register("Next", () => new[] { 1f });
        ads.GameOver_HomeAds();
        var card = Card;
        SceneManager.LoadScene("Next");
        host.Step();
        Assert.Same(card, AdCard.current);
    }

    [Fact]
    public void The_result_screen_doubles_its_pay_through_a_house_video()
    {
        Reachability.check = () => true;
        try
        {
            Start();
            SceneRegistry.RegisterAll();
            PlayerPrefs.SetString(PrefKeys.GameOver, Outcomes.LevelComplete);
            PlayerPrefs.SetInt(PrefKeys.Level, 2);
            PlayerPrefs.SetInt(PrefKeys.TimeForStar, 31);
            PlayerPrefs.SetInt(PrefKeys.Time, 200);
            PlayerPrefs.SetInt(PrefKeys.Earning, 500);
            SceneManager.LoadScene(SceneNames.GameOver);
            host.Step();
            var g = GameOver.instance!;
            Assert.True(host.StepUntil(() => g.doubleRewardPanel!.activeSelf, 600));
            Press(GameObject.Find("Double")!.GetComponent<Button>()!);
            Assert.Equal(HouseAdKind.RewardedVideo, Card.kind);
            Seconds(5.2f);
            Assert.Equal(2700, Cash);
            Press(Card.continueButton!);
            Assert.True(host.StepUntil(() => g.settled, 600));
            Assert.Equal("2700", g.HtotalNet!.text);
            Assert.Equal("2700", g.totalNet!.text);
        }
        finally { Reachability.check = null; }
    }
}
