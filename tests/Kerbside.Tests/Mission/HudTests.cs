namespace Kerbside.Tests.Mission;

public class HudTests : MissionTest
{
    [Theory]
    [InlineData(125.0, " 2:05")]
    [InlineData(60.0, " 00 Sec")]
    [InlineData(60.5, " 1:00")]
    [InlineData(45.0, " 45 Sec")]
    [InlineData(9.25, " 09 Sec")]
    public void Clock_text_by_time_left(double seconds, string expected) =>
        Assert.Equal(expected, HoodScript.FormatClock(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_clock_waits_for_the_intro_then_counts_down_in_game_time()
    {
        StartLevel(3);
        Assert.True(hud.isPause);
        host.Step(60);
        Assert.Equal(103f, hud.mytime); // level 3's time, untouched while paused
        gm.ONBus();
        host.Step(60, 1f / 3f); // 20 s of game time
        Assert.InRange(hud.mytime, 82.9f, 83.1f);
        Assert.Equal(" 1:22", hud.clockText);
    }

    [Fact]
    public void The_shown_clock_matches_the_time_left_on_every_frame_down_to_time_up()
    {
        // The HUD reuses its clock texts; this runs the whole count, across the minute and past zero.
        StartLevel(1);
        gm.ONBus();
        hud.mytime = 61.2f;
        while (hud.mytime > 0f)
        {
            host.Step(1, 0.05f);
            Assert.Equal(HoodScript.FormatClock(TimeSpan.FromSeconds(hud.mytime)), hud.clockText);
        }
        Assert.Equal(Outcomes.TimeUp, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Theory]
    // seconds left, table, lowest and highest time amount
    [InlineData(31.5f, 'h', 250, 499)]
    [InlineData(30.9f, 'l', 100, 249)]
    [InlineData(25.0f, 'm', 150, 399)]
    [InlineData(20.2f, 'l', 100, 249)]
    [InlineData(15.0f, 'l', 150, 399)]
    [InlineData(10.0f, 'l', 100, 249)]
    [InlineData(3.0f, 'l', 100, 249)]
    public void Completion_pays_by_the_table_for_the_time_left(float left, char table, int min, int max)
    {
        var seen = new HashSet<int>();
        for (int run = 0; run < 40; run++)
        {
            GameLoop.Reset();
            PlayerPrefs.Open(prefsFile);
            Random.InitState(run);
            StartLevel(7);
            hud.isPause = false;
            hud.mytime = left + 0.01f; // one tiny frame of game time passes before the test
            hud.endPosition = true;
            host.Step(1, 0.001f);
            int[] earn = table switch { 'h' => hte, 'm' => mte, _ => lte };
            Assert.Equal(earn[7], PlayerPrefs.GetInt(PrefKeys.Earning));
            Assert.Equal((int)left, PlayerPrefs.GetInt(PrefKeys.TimeForStar));
            Assert.Equal(Outcomes.LevelComplete, PlayerPrefs.GetString(PrefKeys.GameOver));
            int t = PlayerPrefs.GetInt(PrefKeys.Time);
            Assert.InRange(t, min, max);
            seen.Add(t);
            Assert.True(hud.isPause);
            host.Step(3);
            Assert.True(GameOverShown);
        }
        Assert.True(seen.Count > 10, "the time amount should vary");
    }

    [Theory]
    [InlineData(Outcomes.TimeUp)]
    [InlineData(Outcomes.Crash)]
    public void A_failure_hands_over_its_keys_at_once_and_a_crash_opens_the_result_at_once(string outcome)
    {
        StartLevel(4);
        PlayerPrefs.SetInt(PrefKeys.Earning, 250);
        gm.ONBus();
        if (outcome == Outcomes.TimeUp) hud.mytime = 0.005f; else { hud.mytime = 42.7f; hud.gameOver = true; }
        host.Step(1, 0.01f);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Earning));
        Assert.InRange(PlayerPrefs.GetInt(PrefKeys.Time), 150, 249);
        Assert.Equal(outcome == "TimeUp" ? 0 : 42, PlayerPrefs.GetInt(PrefKeys.TimeForStar));
        Assert.Equal(outcome, PlayerPrefs.GetString(PrefKeys.GameOver));
        Assert.Equal(outcome == Outcomes.Crash, hud.isPause); // time-up does not pause
        host.Step();
        // Time-up first shows itself in the level for a moment of real time.
        Assert.Equal(outcome == Outcomes.Crash, GameOverShown);
        if (outcome == Outcomes.Crash) return;
        host.Step((int)(MissionRules.TimeUpSeconds / 0.1f) - 2, 0.1f);
        Assert.False(GameOverShown);
        host.Step(3, 0.1f);
        Assert.True(GameOverShown);
    }

    [Fact]
    public void Both_flags_raised_end_nothing()
    {
        StartLevel(1);
        gm.ONBus();
        hud.gameOver = hud.endPosition = true;
        host.Step(10);
        Assert.False(GameOverShown);
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void Pause_and_resume_move_time_scale_and_listener_volume()
    {
        StartLevel(1);
        gm.ONBus();
        hud.pauseFunction();
        Assert.Equal((0.001f, 0f, true), (Time.timeScale, AudioListener.volume, hud.isPause));
        float before = hud.mytime;
        host.Step(120);
        Assert.Equal(before, hud.mytime);
        hud.OnResumeFun();
        Assert.Equal((1f, 1f, false), (Time.timeScale, AudioListener.volume, hud.isPause));
    }

    [Fact]
    public void The_last_seconds_turn_the_clock_red_and_sound_the_warning()
    {
        extra = canvas =>
        {
            var t = Ui.Label(canvas.transform, "Time", "", 60, Anchor.Top, Vector2.Zero, new Vector2(300, 100));
            var w = new GameObject("Warn", canvas.transform);
            w.AddComponent<AudioSource>();
            w.SetActive(false);
            canvas.GetComponent<HoodScript>()!.timeText = t;
            canvas.GetComponent<HoodScript>()!.timeWarning = w.GetComponent<AudioSource>();
        };
        StartLevel(1);
        gm.ONBus();
        hud.mytime = 11.5f;
        host.Step(1, 0.1f);
        Assert.False(hud.timeWarning!.gameObject.activeSelf);
        host.Step(5, 0.1f);
        Assert.True(hud.timeWarning!.gameObject.activeSelf);
        Assert.Equal(Color.red, hud.timeText!.color);
    }

    [Fact]
    public void Video_offers_without_network_only_say_so()
    {
        StartLevel(1);
        Application.forceOffline = true;
        try
        {
            hud.OnWatchVideo();
            Assert.Equal("No Internet Connection", Toast.message);
            Assert.False(hud.picDone);
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        }
        finally { Application.forceOffline = false; }
    }
}
