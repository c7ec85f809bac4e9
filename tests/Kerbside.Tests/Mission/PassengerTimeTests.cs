namespace Kerbside.Tests.Mission;

/// <summary>The passengers' clock in the real level: it counts down while they are aboard, and the offer when it runs out.</summary>
public class PassengerTimeTests : LevelTest
{
    Text timer => hud.passengerDropTime!;

    /// <summary>Level 3 under way with the passengers aboard and this many seconds of their time left.</summary>
    void Aboard(float seconds)
    {
        Open(3);
        run.StartMission();
        hud.picDone = true;
        hud.passengerTime = seconds;
        timer.gameObject.SetActive(true);
    }

    [Fact]
    public void The_timer_counts_down_and_turns_red_and_pulses_in_its_last_ten_seconds()
    {
        Aboard(12.5f);
        host.Run(1f);
        Assert.Equal("00:12 sec", timer.text);
        Assert.Equal(Color.white, timer.color);
        host.Run(2f);
        Assert.Equal("00:10 sec", timer.text);
        Assert.Equal(Color.red, timer.color);
        Assert.NotNull(timer.GetComponent<bubbleEffect>());
        hud.pauseFunction();
        float held = hud.passengerTime;
        host.Run(2f);
        Assert.Equal(held, hud.passengerTime); // the pause holds it too
    }

    /// <summary>Runs the passengers' time out: the lost panel, then the offer with the level held.</summary>
    void RunOut()
    {
        Aboard(1f);
        host.Run(1.2f);
        Assert.False(hud.picDone);
        Assert.Equal(Vector3.Zero, hud.passengerlost!.transform.localPosition);
        host.Run(2.1f);
        Assert.True(hud.TimeUpPanel!.activeSelf, "no offer");
        Assert.True(hud.isPause);
        Assert.True(hud.passengerlost.transform.localPosition.X < -500f, "the lost panel stayed");
    }

    [Fact]
    public void Giving_up_ends_the_level_as_failed()
    {
        RunOut();
        GameObject.FindObjectOfType<PassengerCountdown>()!.GiveUp();
        host.Step(2);
        Assert.True(ResultShown);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void A_new_stop_opens_the_pick_up_again_with_its_passengers_and_the_clock_running()
    {
        RunOut();
        Stop.GetChild(1).gameObject.SetActive(true); // the drop-off was open for the ride
        GameObject.FindObjectOfType<PassengerCountdown>()!.NewStop();
        Assert.False(hud.isPause || hud.TimeUpPanel!.activeSelf);
        Assert.True(Stop.GetChild(0).gameObject.activeSelf && Stop.GetChild(2).gameObject.activeSelf);
        Assert.False(Stop.GetChild(1).gameObject.activeSelf);
        Assert.Equal("00:00 sec", timer.text);
        host.Run(1.1f);
        Assert.Equal(Vector3.Zero, hud.passengermissed!.transform.localPosition);
        host.Run(3f);
        Assert.Equal(PanelSlides.OffScreen, hud.passengermissed.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void More_time_asks_for_a_video_and_puts_the_passengers_back_aboard_with_two_minutes(bool online)
    {
        RunOut();
        Application.forceOffline = !online;
        try { GameObject.FindObjectOfType<PassengerCountdown>()!.MoreTime(); }
        finally { Application.forceOffline = false; }
        if (!online)
        {
            Assert.Equal("No Internet Connection", Toast.message);
            Assert.True(hud.TimeUpPanel!.activeSelf && hud.isPause && !hud.picDone);
            return;
        }
        Assert.True(hud.picDone && !hud.isPause && !hud.TimeUpPanel!.activeSelf);
        Assert.Equal(MissionRules.PassengerTimeCap, hud.passengerTime);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        host.Run(1f);
        Assert.Equal(Color.white, timer.color);
    }

    [Theory]
    [InlineData("Wait")]
    [InlineData("WatchNotNow")]
    public void Wait_and_not_now_raise_the_failure(string button)
    {
        Open(3);
        run.StartMission();
        if (button == "Wait") hud.Wait(); else hud.WatchNotNow();
        host.Step(2);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }
}
