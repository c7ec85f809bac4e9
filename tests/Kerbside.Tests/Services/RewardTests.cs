namespace Kerbside.Tests.Services;

public class RewardTests : SequencerTest
{
    AdsLoader WatchingVideos(bool complete = true)
    {
        var ads = Sequencer(debug: false);
        foreach (var n in nets) { n.completesVideos = complete; n.hasVideo = () => complete; }
        return ads;
    }

    static int Cash => PlayerPrefs.GetInt(PrefKeys.TotalEarning);

    [Theory]
    // flags written before the video ("key=value ..."), cash it pays, keys that read 1 after it
    [InlineData("", 100, "")]
    [InlineData("Earn1000=1", 1000, "")]
    [InlineData("DoubleDailyReward=1 dailyReward=250", 250, "")]
    [InlineData("bus2=1", 0, "Vehicle4")]
    [InlineData("bus6=1", 0, "Vehicle8")]
    [InlineData("Earn1000=1 bus2=1 DoubleDailyReward=1 dailyReward=40", 1040, "Vehicle4")]
    [InlineData("Earn1000=2", 0, "")]
    public void A_completed_video_grants_what_its_flags_asked_for(string flags, int pays, string owned)
    {
        var ads = WatchingVideos();
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 500);
        foreach (var kv in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            PlayerPrefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        ads.FreeCash();
        Assert.Equal(500 + pays, Cash);
        foreach (var key in new[] { PrefKeys.Earn1000, PrefKeys.DoubleDailyReward, PrefKeys.bus2, PrefKeys.bus6, PrefKeys.FreeCash })
            Assert.Equal(key == PrefKeys.Earn1000 && flags == "Earn1000=2" ? 2 : 0, PlayerPrefs.GetInt(key));
        foreach (int v in new[] { 4, 8 })
            Assert.Equal(owned == "Vehicle" + v ? 1 : 0, PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(v)));
        Assert.Equal(flags.Contains("bus2"), log.Contains("Free bus"));
    }

    [Fact]
    public void Vehicle_eight_by_video_then_a_plain_video_pays_one_hundred_again()
    {
        var ads = WatchingVideos();
        PlayerPrefs.SetInt(PrefKeys.bus6, 1);
        ads.FreeCash();
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(8)));
        Assert.Equal(0, Cash);
        ads.FreeCash();
        Assert.Equal(100, Cash);
    }

    [Fact]
    public void Two_videos_that_never_came_are_both_granted_by_the_next_one_that_does()
    {
        var ads = WatchingVideos(complete: false);
        PlayerPrefs.SetInt(PrefKeys.Earn1000, 1);
        ads.FreeCash();
        PlayerPrefs.SetInt(PrefKeys.bus6, 1);
        ads.FreeCash();
        Assert.Equal(0, Cash);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));

        foreach (var n in nets) { n.completesVideos = true; n.hasVideo = () => true; }
        ads.FreeCash(); // a plain request: its own +100 gives way to what was owed
        Assert.Equal(1000, Cash);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(8)));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        ads.FreeCash();
        Assert.Equal(1100, Cash);
    }

    [Fact]
    public void Nothing_is_granted_while_game_play_reward_is_set_or_no_free_cash_request_is_out()
    {
        var ads = WatchingVideos();
        PlayerPrefs.SetInt(PrefKeys.GamePlayReward, 1);
        PlayerPrefs.SetInt(PrefKeys.Earn1000, 1);
        ads.FreeCash();
        Assert.Equal(0, Cash);
        Assert.DoesNotContain("give reward call", log);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));

        // A video that ends for a restart placement, with no free-cash request on record.
        PlayerPrefs.SetInt(PrefKeys.GamePlayReward, 0);
        PlayerPrefs.SetInt(PrefKeys.FreeCash, 0);
        ads.Pause_RestartAds();
        Assert.Equal(0, Cash);
        Assert.Contains("give reward call", log);
        Assert.DoesNotContain("calfree", log);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Earn1000));
    }

    [Theory]
    [InlineData(PrefKeys.DoubleRewardOnGameOver)]
    [InlineData(PrefKeys.SkipMissionOnGameOver)]
    public void Result_screen_requests_left_behind_are_dropped_when_no_result_screen_is_open(string flag)
    {
        // The game was closed during the result screen's video; a later video elsewhere still pays as asked.
        var ads = WatchingVideos();
        PlayerPrefs.SetInt(flag, 1);
        PlayerPrefs.SetInt(PrefKeys.Level, 5);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 5);
        ads.FreeCash();
        Assert.Equal(100, Cash);
        Assert.Equal(0, PlayerPrefs.GetInt(flag));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.newFinal));
        Assert.Equal(5, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.DoesNotContain(log, l => l.StartsWith("Error:"));
    }

    [Fact]
    public void One_dispatcher_lives_through_every_scene()
    {
        Sequencer();
        var first = OnRewardedComplete.instance;
        Assert.NotNull(first);
        foreach (var name in new[] { "A", "B" })
        {
            SceneManager.Register(name, () => new[] { 1f });
            SceneManager.LoadScene(name);
            host.Step();
            Assert.Same(first, OnRewardedComplete.Ensure());
        }
        var stray = new GameObject("Stray").AddComponent<OnRewardedComplete>();
        host.Step();
        Assert.True(stray.gameObject.destroyed);
        Assert.Same(first, OnRewardedComplete.instance);
    }
}
