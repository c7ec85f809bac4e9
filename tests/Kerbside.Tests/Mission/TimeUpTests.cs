namespace Kerbside.Tests.Mission;

/// <summary>
/// The clock running out, in the real level: the player sees it happen (the clock at zero, the TIME UP
/// card, the bus held) before the result screen opens, and nothing raised in that moment changes the outcome.
/// </summary>
public class TimeUpTests : LevelTest
{
    GameObject Card => hud.timeUpCard!;
    static int MomentFrames => (int)MathF.Ceiling(MissionRules.TimeUpSeconds * 60f);

    /// <summary>The bus on the accelerator as the last fraction of a second runs out.</summary>
    Rigidbody RunOutOfTimeWhileDriving()
    {
        Open(1);
        run.StartMission();
        host.SetKey(KeyCode.UpArrow, true);
        host.Run(2f);
        hud.mytime = 0.05f;
        Assert.True(host.StepUntil(() => hud.timingOut, 10), "the clock did not run out");
        return run.bus!.GetComponent<Rigidbody>()!;
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("crash")]     // a car or a wall meets the held bus
    [InlineData("complete")]  // a drop-off's delayed completion arrives too late
    public void Time_up_shows_its_card_holds_the_bus_and_then_opens_the_result_as_time_up(string raisedMeanwhile)
    {
        var rb = RunOutOfTimeWhileDriving();
        Assert.True(Card.activeInHierarchy, "no TIME UP card");
        Assert.Equal(HoodScript.FormatClock(TimeSpan.Zero), hud.clockText);
        Assert.Equal(0f, hud.mytime);
        Assert.True(hud.holdsLevel);
        Assert.False(ResultShown);
        host.Step(2);
        Assert.False(hud.savemeImage!.activeSelf, "the rewind offer is still up: a rewind cannot give time back");

        host.Step(MomentFrames / 3);
        switch (raisedMeanwhile)
        {
            case "crash": hud.FailLevelAfter(MissionRules.CrashFailDelay, () => hud.gameOver = true, BlastScript.CrashNote); hud.gameOver = true; break;
            case "complete": hud.endPosition = true; break;
        }
        host.Step(MomentFrames / 3);
        Assert.False(ResultShown, "the moment was cut short");
        Assert.Equal(HoodScript.FormatClock(TimeSpan.Zero), hud.clockText);
        // Held: the pedal still down, yet the bus slows to a stop.
        Assert.True(rb.velocity.Length() < 1.5f, $"the bus drove on at {rb.velocity.Length():0.0} m/s");
        Assert.NotEqual(new Vector3(0, 0, 0), hud.gameFailed!.transform.localPosition); // no crash panel over the card

        Assert.True(host.StepUntil(() => ResultShown, MomentFrames), "the result never opened");
        Assert.Equal(Outcomes.TimeUp, PlayerPrefs.GetString(PrefKeys.GameOver));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TimeForStar));
    }

    [Fact]
    public void The_pause_menu_holds_the_moment_and_resuming_finishes_it()
    {
        RunOutOfTimeWhileDriving();
        host.Step(MomentFrames / 2);
        hud.pauseFunction();
        host.Run(5f);
        Assert.False(ResultShown, "the result opened under the pause menu");
        Assert.True(Card.activeSelf);
        hud.OnResumeFun();
        Assert.True(host.StepUntil(() => ResultShown, MomentFrames), "the result never opened after resuming");
        Assert.Equal(Outcomes.TimeUp, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void A_crash_already_failing_keeps_its_outcome_when_the_clock_runs_out()
    {
        Open(1);
        run.StartMission();
        host.Step(10);
        hud.mytime = 0.5f;
        hud.FailLevelAfter(MissionRules.CrashFailDelay, () => hud.gameOver = true, BlastScript.CrashNote);
        var card = Card;
        bool cardShown = false;
        Assert.True(host.StepUntil(() => { cardShown |= card.activeSelf; return ResultShown; }, 60 * 4), "the crash never ended the level");
        Assert.False(cardShown, "the TIME UP card came over a crash");
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void Restarting_during_the_moment_leaves_the_fresh_level_running()
    {
        RunOutOfTimeWhileDriving();
        host.SetKey(KeyCode.UpArrow, false);
        hud.pauseFunction();
        hud.RestartFun();
        var manager = LoadingManager.instance!;
        Assert.True(host.StepUntil(() => manager.LoadButton!.gameObject.activeInHierarchy, 600), "the loading screen never got ready");
        Assert.False(ResultShown);
        host.ClickAt(((RectTransform)manager.LoadButton!.transform).ScreenCenter());
        host.Step();
        var fresh = HoodScript.instance!;
        Assert.NotSame(hud, fresh);
        GameManager.instance!.ONBus();
        host.Run(MissionRules.TimeUpSeconds + 1f);
        Assert.False(fresh.timingOut || fresh.holdsLevel);
        Assert.False(fresh.timeUpCard!.activeSelf);
        Assert.Equal(SceneNames.GamePlay, SceneManager.activeScene.name);
    }
}
