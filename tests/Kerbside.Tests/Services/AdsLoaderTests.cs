namespace Kerbside.Tests.Services;

public class AdsLoaderTests : SequencerTest
{
    [Fact]
    public void Successive_main_menu_requests_start_one_network_further_round()
    {
        var ads = Sequencer();
        for (int i = 0; i < 5; i++) ads.MainMenu_Ads();
        Assert.Equal(new[] { "0 interstitial", "1 interstitial", "2 interstitial", "3 interstitial", "0 interstitial" }, asked);
        Assert.Equal(new[] { "MainMenu_Ads counter: 0", "MainMenu_Ads counter: 1", "MainMenu_Ads counter: 2", "MainMenu_Ads counter: 3", "MainMenu_Ads counter: 0" },
            log.Where(l => l.StartsWith("MainMenu_Ads counter")));
        Assert.Equal(1, ads.MainMenu_Ads_Counter);
    }

    [Fact]
    public void The_fourth_request_walks_videos_backwards_and_interstitials_round()
    {
        // With nothing to show, each request asks all four; the fourth shows the order at counter 3.
        var ads = Sequencer();
        foreach (var n in nets) { n.hasInterstitial = () => false; n.hasVideo = () => false; }
        for (int i = 0; i < 4; i++) { asked.Clear(); ads.FreeCash(); }
        Assert.Equal(new[] { "3 video", "2 video", "1 video", "0 video" }, asked); // free cash 0,1,2,3: entries 4, 3, 2, 1
        for (int i = 0; i < 4; i++) { asked.Clear(); ads.PauseMenuAds(); }
        Assert.Equal(new[] { "3 interstitial", "0 interstitial", "2 interstitial", "1 interstitial" }, asked); // pause 0,2,1,3: entries 4, 1, 2, 3
        Assert.Equal(8, log.Count(l => l == "No Ad"));
    }

    [Fact]
    public void When_only_the_second_network_of_the_walk_has_an_ad_it_shows_and_the_counter_moves_one()
    {
        var ads = Sequencer();
        nets[0].hasInterstitial = () => false; // main menu's walk from 0 asks 0, then 1
        nets[2].hasInterstitial = () => false;
        nets[3].hasInterstitial = () => false;
        ads.MainMenu_Ads();
        Assert.Equal(new[] { "0 interstitial", "1 interstitial" }, asked);
        Assert.Equal(1, ads.MainMenu_Ads_Counter);
        Assert.DoesNotContain("No Ad", log);
    }

    public static TheoryData<string, string, string> Placements => new()
    {
        // placement, what it asks for first with the default orders, and its counter
        { "MainMenu_Ads", "0 interstitial", nameof(AdsLoader.MainMenu_Ads_Counter) },
        { "PauseMenuAds", "0 interstitial", nameof(AdsLoader.PauseMenuAds_Counter) },
        { "Pause_RestartAds", "1 video", nameof(AdsLoader.Pause_RestartAds_Counter) },
        { "Pause_HomeAds", "0 interstitial", nameof(AdsLoader.Pause_HomeAds_Counter) },
        { "GameOver_HomeAds", "1 interstitial", nameof(AdsLoader.GameOver_HomeAds_Counter) },
        { "GameOver_NextAds", "2 interstitial", nameof(AdsLoader.GameOver_NextAds_Counter) },
        { "GameOver_RestartAds", "0 video", nameof(AdsLoader.GameOver_RestartAds_Counter) },
        { "FreeCash", "0 video", nameof(AdsLoader.FreeCash_Counter) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_asks_on_its_own_path_and_moves_only_its_own_counter(string placement, string first, string counter)
    {
        var ads = Sequencer();
        typeof(AdsLoader).GetMethod(placement)!.Invoke(ads, null);
        Assert.Equal(new[] { first }, asked);
        foreach (var f in typeof(AdsLoader).GetFields().Where(f => f.Name.EndsWith("_Counter")))
            Assert.Equal(f.Name == counter ? 1 : 0, (int)f.GetValue(ads)!);
    }

    [Fact]
    public void Free_cash_marks_the_request_and_tells_the_player_when_no_video_comes()
    {
        var ads = Sequencer();
        foreach (var n in nets) n.hasVideo = () => false;
        ads.FreeCash();
        Assert.Contains("freecash", log);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        Assert.Equal("Yes", PlayerPrefs.GetString(PrefKeys.IsFreeCash));
        Assert.Contains("No Ad", log);
        Assert.Equal(AdsLoader.NoVideo, Toast.message);
    }

    public static TheoryData<string, string[], bool> Sequences => new()
    {
        // "AdsSequence", the eight orders after parsing, whether the eight order lines are printed
        { "3,3,3,3", new[] { "3333", "0000", "0000", "0000", "0000", "0000", "0000", "0000" }, true },
        { string.Join(",", Enumerable.Range(0, 40).Select(i => i == 0 ? "7" : (i % 4).ToString())),
          new[] { "7123", "0123", "0123", "0123", "0123", "0123", "0123", "0123" }, true },
        { "", new[] { "0000", "0000", "0000", "0000", "0000", "0000", "0000", "0000" }, false },
        { "1,2,x,3," + AdsLoader.DefaultAdsSequenceTemplete, new[] { "1200", "0000", "0000", "0000", "0000", "0000", "0000", "0000" }, false },
        { " 2, +1,-0 ,3", new[] { "2103", "0000", "0000", "0000", "0000", "0000", "0000", "0000" }, true },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_remote_order_string_is_dealt_out_four_codes_a_placement(string remote, string[] orders, bool printed)
    {
        var ads = Sequencer($$"""{ "AdsSequence": {{System.Text.Json.JsonSerializer.Serialize(remote)}} }""");
        var got = new[] { ads.MainMenuSequence, ads.PauseMenuSequence, ads.PauseRestartSequence, ads.PauseHomeSequence,
            ads.GameOverHomeSequence, ads.GameOverNextSequence, ads.GameOverRestartSequence, ads.FreeCashSequence };
        Assert.Equal(orders, got.Select(s => string.Concat(s)));
        Assert.Equal(printed ? 8 : 0, log.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^[A-Za-z]+Sequence: (-?\d+ ){4}$")));
        Assert.Equal(!printed, log.Any(l => l.StartsWith("AdsSequence: piece") && l.Contains("is not a number")));
    }

    [Fact]
    public void Without_a_remote_value_the_built_in_orders_are_used_and_printed()
    {
        Sequencer();
        Assert.Contains("MainMenuSequence: 0 1 2 3 ", log);
        Assert.Contains("FreeCashSequence: 0 1 2 3 ", log);
    }

    [Fact]
    public void A_code_that_names_no_network_is_skipped_as_no_ad()
    {
        var ads = Sequencer("""{ "AdsSequence": "7,1,2,3" }""");
        ads.MainMenu_Ads();
        Assert.Equal(new[] { "1 interstitial" }, asked);
        Assert.Contains("Network 7 interstitial: none", log);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Banners_show_only_while_AdsAmount_is_not_zero(int? amount, bool shows)
    {
        var ads = Sequencer(amount is { } a ? $$"""{ "AdsAmount": {{a}} }""" : null);
        ads.ShowBanner_Top();
        ads.ShowBanner_BottomRight();
        ads.HideBanner();
        ads.ShowBanner();
        ads.DestroyBanners();
        var expected = shows ? new[] { "show Top", "show BottomRight", "hide", "show here", "destroy" } : new[] { "destroy" };
        Assert.Equal(expected, nets[0].bannerCalls);
        Assert.Empty(nets[1].bannerCalls);
    }

    [Fact]
    public void With_the_house_networks_off_the_desktop_shows_counts_and_logs_nothing()
    {
        settings.houseAds = false;
        var ads = Sequencer("""{ "AdsAmount": 1 }""");
        log.Clear();
        ads.MainMenu_Ads();
        ads.GameOver_RestartAds();
        ads.FreeCash();
        ads.ShowBanner_Top();
        ads.ShowNetwork0Interstitial();
        ads.DestroyBanners();
        Assert.Empty(asked);
        Assert.Equal(0, ads.MainMenu_Ads_Counter + ads.GameOver_RestartAds_Counter + ads.FreeCash_Counter);
        Assert.DoesNotContain("No Ad", log);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash)); // the request is still on record
        Assert.Equal(new[] { "destroy" }, nets[0].bannerCalls);
    }

    [Fact]
    public void A_network_that_fails_inside_a_request_costs_a_line_not_the_button()
    {
        var ads = Sequencer();
        nets[0].throws = true;
        ads.MainMenu_Ads();
        ads.FreeCash();
        Assert.Equal(2, log.Count(l => l == "network 0 broke"));
    }

    [Fact]
    public void Network_three_direct_operations_fall_back_as_they_should()
    {
        var ads = Sequencer();
        nets[3].hasInterstitial = () => false;
        nets[3].hasVideo = () => false;
        ads.ShowNetwork3Interstitial();
        Assert.Equal(new[] { "3 load", "2 interstitial" }, asked);

        PlayerPrefs.SetString(PrefKeys.IsFreeCash, "Yes");
        ads.ShowNetwork3RewardedVideo();
        Assert.Equal(AdsLoader.NoVideo, Toast.message);
        ads.ShowNetwork0Interstitial();
        Assert.DoesNotContain("Ad not available", log);
        nets[0].hasInterstitial = () => false;
        ads.ShowNetwork0Interstitial();
        Assert.Contains("Ad not available", log);
    }

    [Fact]
    public void The_game_time_clock_follows_the_time_scale()
    {
        var ads = Sequencer();
        host.Step(60, 0.1f);      // 6 s
        Time.timeScale = 0f;
        host.Step(60, 0.1f);      // stands still
        Time.timeScale = 0.001f;
        host.Step(10, 0.1f);      // a thousandth of a second
        Assert.InRange(ads.TotalGamePlayTime, 6.0f, 6.01f);
    }

    [Fact]
    public void Cross_promotion_finds_nothing_until_its_handlers_exist()
    {
        var ads = Sequencer();
        Assert.False(ads.FindFullscreenCrosspromo()); // switched off: not even looked for
        ads.EnableFullscreenCrossPromotion = true;
        Assert.False(ads.FindFullscreenCrosspromo());
        Assert.Contains(log, l => l.StartsWith("Error: Full-screen cross-promotion is on"));
        ads.ShowFullScreenCrosspromotional();

        var window = new GameObject("Promo").AddComponent<FakePromotion>();
        ads.ShowFullScreenCrosspromotional();
        Assert.Equal(1, window.opened);
    }

    sealed class FakePromotion : Behaviour, IFullscreenCrossPromotion
    {
        public int opened;
        public void OpenPromotion() => opened++;
    }
}
