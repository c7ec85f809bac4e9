using Kerbside.Testing;
using Kerbside.Tests.Services;

namespace Kerbside.Tests.Result;

/// <summary>The real "Game Over" scene, opened on the store keys a level leaves, pressed through its buttons.</summary>
public class GameOverTests : SequencerTest
{
    public GameOverTests()
    {
        Reachability.check = () => true;
        SceneRegistry.RegisterAll();
    }

    public override void Dispose()
    {
        Reachability.check = null;
        base.Dispose();
    }

    GameOver screen => GameOver.instance!;

    /// <summary>Writes what the HUD writes at a level's end, then opens the result screen.</summary>
    GameOver Open(string outcome, int level = 7, int secondsLeft = 40, int time = 200, int earning = 500, int cash = 1000, int unlocked = 7)
    {
        Sequencer(debug: false);
        foreach (var n in nets) n.completesVideos = true;
        PlayerPrefs.SetString(PrefKeys.GameOver, outcome);
        PlayerPrefs.SetInt(PrefKeys.Level, level);
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, secondsLeft);
        PlayerPrefs.SetInt(PrefKeys.Time, time);
        PlayerPrefs.SetInt(PrefKeys.Earning, earning);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, cash);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, unlocked);
        SceneManager.LoadScene(SceneNames.GameOver);
        host.Step();
        return GameOver.instance!;
    }

    void Press(string button)
    {
        var go = GameObject.Find(button);
        Assert.True(go != null, $"no button {button} on screen");
        var b = go!.GetComponent<Button>()!;
        Assert.True(b.IsInteractable(), $"{button} cannot be pressed");
        host.ClickAt(((RectTransform)go.transform).ScreenCenter());
    }

    void Until(Func<bool> condition, string what) => Assert.True(host.StepUntil(condition, 3000), what);

    static int Cash => PlayerPrefs.GetInt(PrefKeys.TotalEarning);

    [Theory]
    [InlineData(30, 1)]
    [InlineData(31, 3)]
    [InlineData(25, 2)]
    [InlineData(20, 1)]
    public void Stars_and_their_bonus_follow_the_seconds_left(int secondsLeft, int stars)
    {
        var g = Open(Outcomes.LevelComplete, secondsLeft: secondsLeft);
        Until(() => g.doubleRewardPanel!.activeSelf, "the double-reward offer");
        Assert.Equal(stars, g.stars);
        Assert.Equal(stars, g.starDisplay!.filledStars);
        Assert.Equal((150 * stars).ToString(), g.earningTxt!.text);
        Assert.Equal("400", g.timeTxt!.text);
        Assert.Equal("500", g.fareTxt!.text);
        Assert.Equal((150 * stars + 900).ToString(), g.totalNet!.text);
    }

    [Theory]
    [InlineData("Collect", 1350)]
    [InlineData("Double", 2700)]
    public void The_level_total_is_collected_once_or_doubled_by_a_video(string choice, int credited)
    {
        var g = Open(Outcomes.LevelComplete);
        Assert.Equal(8, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Until(() => g.doubleRewardPanel!.activeSelf, "the double-reward offer");
        Assert.Equal(1350, g.levelTotal);
        Assert.Equal("1350", g.collectTxt!.text);
        Assert.Equal("2700", g.doubleTxt!.text);
        Assert.Equal(1000, Cash); // nothing is in the balance before the choice
        Assert.False(g.buttons!.activeSelf);

        Press(choice);
        Until(() => g.settled, "the balance count");
        Assert.Equal(1000 + credited, Cash);
        Assert.Equal((1000 + credited).ToString(), g.HtotalNet!.text);
        Assert.Equal((1000 + credited).ToString(), g.shoptotalNet!.text);
        Assert.Equal(credited.ToString(), g.totalNet!.text);
        Assert.False(g.doubleRewardPanel!.activeSelf); // the offer went with the choice
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.newFinal));
        Assert.Equal(choice == "Double" ? 1 : 0, PlayerPrefs.GetInt(PrefKeys.DoubleRewardOnGameOver));
        Assert.True(g.buttons.activeSelf);
        Assert.True(GameObject.Find("Next")!.GetComponent<Button>()!.IsInteractable());
    }

    [Theory]
    [InlineData(Outcomes.TimeUp)]
    [InlineData(Outcomes.Crash)]
    public void A_failure_pays_its_consolation_amount_without_a_button(string outcome)
    {
        var g = Open(outcome, secondsLeft: 0, time: 180, earning: 0);
        Until(() => g.settled, "the failure counts");
        Assert.Equal(1180, Cash);
        Assert.Equal("Consolation pay", g.timeLabel!.text);
        Assert.Equal("180", g.timeTxt!.text);
        Assert.Equal("1180", g.HtotalNet!.text);
        Assert.False(g.starRow!.activeSelf);
        Assert.False(g.fareRow!.activeSelf);
        Assert.False(g.LevelCompleteThings!.activeSelf);
        Assert.True(g.skipMission!.activeSelf);
        Assert.Equal(outcome == Outcomes.Crash, g.nextButton!.activeSelf);
        Assert.False(g.nextButton.GetComponent<Button>()!.IsInteractable());
        Assert.Equal(7, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        host.Step(300);
        Assert.Equal(1180, Cash); // and only once

        Press("FreeCash"); // a plain video from the screen's own offer
        host.Step();
        Assert.Equal(1280, Cash);
        Assert.Equal("1280", g.HtotalNet.text);
        Assert.Equal("1280", g.shoptotalNet!.text);
    }

    /// <summary>The failure's note talks about what the level was: a bus with passengers, or a flight.</summary>
    [Theory]
    [InlineData(Outcomes.TimeUp, 7, "passengers")]
    [InlineData(Outcomes.TimeUp, 8, "touched down")]
    [InlineData(Outcomes.Crash, 7, "traffic")]
    [InlineData(Outcomes.Crash, 14, "flight")]
    public void A_failures_note_fits_the_levels_vehicle(string outcome, int level, string said)
    {
        var g = Open(outcome, level: level, secondsLeft: 0, time: 180, earning: 0);
        var band = outcome == Outcomes.Crash ? g.crash! : g.timeUp!;
        Until(() => band.activeSelf, "the failure's band");
        var note = band.transform.Find("Message")!.GetComponent<Text>()!.text;
        Assert.Contains(said, note);
    }

    [Fact]
    public void Completing_the_last_level_offers_no_next_level()
    {
        var g = Open(Outcomes.LevelComplete, level: 15, unlocked: 15);
        Assert.Equal(16, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Until(() => g.doubleRewardPanel!.activeSelf, "the offer");
        Press("Collect");
        Until(() => g.settled, "the balance count");
        Assert.False(g.nextButton!.activeSelf);
        g.NextButton();
        Assert.Equal(15, PlayerPrefs.GetInt(PrefKeys.Level));
        Assert.Null(LoadingManager.instance!.operation);
    }

    public static TheoryData<string, string, string?, string> Leaving => new()
    {
        // button, what it asks the networks first, its event (null: none), the scene it loads
        { "Next", "2 interstitial", "NextMissionFromGameOver_GameTime", SceneNames.GamePlay },
        { "Restart", "0 video", null, SceneNames.GamePlay },
        { "Home", "1 interstitial", "BackToMenuFromMission_GameTime:", SceneNames.VehicleSelection },
        { "Levels", "1 interstitial", null, SceneNames.LevelSelection },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Each_way_on_shows_its_ad_and_sends_its_event(string button, string ad, string? eventName, string scene)
    {
        var g = Open(Outcomes.LevelComplete);
        Until(() => g.doubleRewardPanel!.activeSelf, "the offer");
        Press("Collect");
        Until(() => g.settled, "the balance count");
        asked.Clear();
        Press(button);
        Assert.Equal(ad, asked.FirstOrDefault());
        var last = File.ReadLines(Analytics.filePath).Last();
        Assert.Equal(eventName != null, last.Contains(eventName ?? "\"custom\""));
        Assert.Equal(scene, LoadingManager.instance!.operation!.sceneName);
        Assert.True(g.loading!.activeSelf);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(button == "Next" ? 8 : 7, PlayerPrefs.GetInt(PrefKeys.Level));
    }

    [Theory]
    [InlineData("Next", SceneNames.GamePlay)]
    [InlineData("Restart", SceneNames.GamePlay)]
    [InlineData("Home", SceneNames.VehicleSelection)]
    [InlineData("Levels", SceneNames.LevelSelection)]
    public void Leaving_after_a_double_reward_video_clears_both_requests_and_shows_no_ad(string button, string scene)
    {
        var g = Open(Outcomes.LevelComplete);
        Until(() => g.doubleRewardPanel!.activeSelf, "the offer");
        Press("Double");
        Until(() => g.settled, "the doubled count");
        Assert.Equal(3700, Cash);
        asked.Clear();
        int events = File.ReadLines(Analytics.filePath).Count();
        Press(button);
        Assert.Empty(asked);
        Assert.Equal(events, File.ReadLines(Analytics.filePath).Count());
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.DoubleRewardOnGameOver));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.SkipMissionOnGameOver));
        Assert.Equal(scene, LoadingManager.instance!.operation!.sceneName);
    }

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(3, 5, 5)]
    public void Skipping_a_failed_mission_opens_the_way_on(int level, int unlocked, int unlockedAfter)
    {
        var g = Open(Outcomes.TimeUp, level: level, unlocked: unlocked, secondsLeft: 0, time: 160, earning: 0);
        Until(() => g.settled, "the failure counts");
        Assert.False(g.nextButton!.activeSelf);
        Press("Skip");
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.SkipMissionOnGameOver));
        Assert.True(g.skipMissionTXT!.activeSelf);
        Assert.False(g.timeUp!.activeSelf);
        Assert.False(g.skipMission!.activeSelf);
        Assert.False(g.figures!.activeSelf);
        Assert.Equal(1, g.starDisplay!.starCount);
        Assert.Equal(1160, Cash); // the consolation pay only: the video paid the skip
        host.Step();
        Press("Next");
        Assert.Equal(level + 1, PlayerPrefs.GetInt(PrefKeys.Level));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.SkipMissionOnGameOver));
        Assert.DoesNotContain(asked, a => a.EndsWith("interstitial"));
    }

    [Fact]
    public void The_video_offers_ask_for_nothing_without_internet()
    {
        var g = Open(Outcomes.LevelComplete);
        Reachability.check = () => false;
        Until(() => g.doubleRewardPanel!.activeSelf, "the offer");
        asked.Clear();
        Press("Double");
        Assert.Equal("No Internet", Toast.message);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.DoubleRewardOnGameOver));
        Assert.Empty(asked);
        Press("Collect"); // the offer is still there to collect
        Until(() => g.settled, "the balance count");
        Assert.Equal(2350, Cash);
    }

    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(3, 0, false)]
    [InlineData(4, 1, false)]
    public void The_rating_prompt_comes_two_seconds_in_on_every_third_level_once_asked_for(int level, int rateStatus, bool shown)
    {
        PlayerPrefs.SetInt(PrefKeys.RateStatus, rateStatus);
        var g = Open(Outcomes.LevelComplete, level: level, unlocked: level);
        host.Run(1.9f);
        Assert.False(g.rateUsPanel!.activeSelf);
        host.Run(0.2f);
        Assert.Equal(shown, g.rateUsPanel.activeSelf);
        if (!shown) return;
        var opened = new List<string>();
        var saved = Application.urlOpener;
        Application.urlOpener = u => { opened.Add(u); return true; };
        try { Press("RateNow"); }
        finally { Application.urlOpener = saved; }
        Assert.Equal(new[] { GameSettings.Current.storePageUrl }, opened);
        Assert.False(g.rateUsPanel.activeSelf);
    }

    [Fact]
    public void The_settings_float_volumes_leave_the_screens_sounds_on_and_more_games_opens_the_other_apps()
    {
        PlayerPrefs.SetFloat(PrefKeys.ClickSound, 1f); // read as a whole number it is 0, so it switches nothing off
        PlayerPrefs.SetFloat(PrefKeys.GameSound, 1f);
        var g = Open(Outcomes.Crash);
        host.Step();
        Assert.True(g.ClickSound!.enabled);
        Assert.True(g.gameplaySounds!.enabled);
        var opened = new List<string>();
        var saved = Application.urlOpener;
        Application.urlOpener = u => { opened.Add(u); return true; };
        try { Press("MoreGames"); }
        finally { Application.urlOpener = saved; }
        Assert.Equal(new[] { GameSettings.Current.otherAppsUrl }, opened);
    }

    [Fact]
    public void A_level_won_in_play_lands_here_and_pays_what_the_hud_handed_over()
    {
        Sequencer(debug: false);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 0);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 1);
        var level = LevelHarness.Open(host, 1);
        level.StartMission();
        level.hud.mytime = 45.5f; // finished with 45 s to spare
        level.hud.endPosition = true;
        Until(() => SceneManager.activeScene.name == SceneNames.GameOver && GameOver.instance != null, "the result screen");
        var g = GameOver.instance!;
        int time = PlayerPrefs.GetInt(PrefKeys.Time), earning = PlayerPrefs.GetInt(PrefKeys.Earning);
        Assert.Equal(45, PlayerPrefs.GetInt(PrefKeys.TimeForStar));
        Assert.Equal(level.content.hte[1], earning);
        Assert.Equal(3, g.stars);
        Assert.Equal(450 + 2 * time + earning, g.levelTotal);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Until(() => g.doubleRewardPanel!.activeSelf, "the offer");
        Press("Collect");
        Until(() => g.settled, "the balance count");
        Assert.Equal(g.levelTotal, Cash);
    }
}
