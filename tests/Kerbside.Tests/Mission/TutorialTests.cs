namespace Kerbside.Tests.Mission;

/// <summary>
/// The first level's hints in the real level: they wait for the intro card, follow what the player does
/// (driving, nearing the stop, standing on the bay), and once seen through or dismissed they are
/// remembered in the store and never come back; other levels never show them.
/// </summary>
public class TutorialTests : LevelTest
{
    DrivingTutorial? Tutorial => GameObject.FindObjectOfType<DrivingTutorial>();

    string Body(DrivingTutorial t) => t.body!.GetComponent<LocalizedText>()?.rendered ?? t.body!.text;

    [Fact]
    public void The_hints_follow_the_player_through_the_first_stop_and_are_remembered()
    {
        Open(1);
        var tut = Tutorial!;
        host.Step(30);
        Assert.False(tut.showing, "a hint over the intro card");
        run.StartMission();
        host.Step(2);
        Assert.True(tut.showing);
        Assert.Equal(DrivingTutorial.Step.Drive, tut.step);
        // The driving hint names the keys the player has now.
        Assert.Contains(KeyLabels.Keys(Control.Accelerate), Body(tut));
        Assert.Contains(KeyLabels.Keys(Control.SteerLeft), Body(tut));

        host.SetKey(KeyCode.UpArrow, true);
        Assert.True(host.StepUntil(() => tut.step == DrivingTutorial.Step.FindStop, 60 * 8), "driving did not move the hints on");
        host.SetKey(KeyCode.UpArrow, false);

        // The pause menu hides the card, resuming brings it back.
        hud.pauseFunction();
        host.Step(2);
        Assert.False(tut.showing);
        hud.OnResumeFun();
        host.Step(2);
        Assert.True(tut.showing);

        var bay = Stop.GetChild(0);
        PlaceBus(bay.position - bay.forward * 20f, bay.eulerAngles.Y, settleFrames: 5);
        Assert.True(host.StepUntil(() => tut.step == DrivingTutorial.Step.Park, 10), "nearing the stop did not bring the parking hint");
        PlaceBus(bay.position, bay.eulerAngles.Y, settleFrames: 5);
        Assert.True(host.StepUntil(() => tut.step == DrivingTutorial.Step.Meter, 10), "standing on the bay did not explain the meter");
        Assert.NotEqual(1, PlayerPrefs.GetInt(PrefKeys.TutorialDone));

        Assert.True(host.StepUntil(() => hud.picDone, 60 * 30), "the passengers never boarded");
        host.Step(2);
        Assert.Equal(DrivingTutorial.Step.Done, tut.step);
        Assert.False(tut.showing);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.TutorialDone));
    }

    [Fact]
    public void Dismissed_hints_stay_away_after_a_restart_of_the_store()
    {
        Open(1);
        run.StartMission();
        host.Step(2);
        var tut = Tutorial!;
        Assert.True(tut.showing);
        tut.transform.FindDeep("Hide")!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        Assert.False(tut.showing);

        // A new run of the game: the engine and the store start again from the file.
        GameLoop.Reset();
        PlayerPrefs.Close();
        PlayerPrefs.Open(prefsFile);
        Open(1);
        run.StartMission();
        host.Step(30);
        Assert.True(Tutorial is not { showing: true }, "the dismissed hints came back");
    }

    [Theory]
    [InlineData(2)]   // the first aircraft level
    [InlineData(3)]   // the next bus level
    public void Other_levels_show_no_hints(int level)
    {
        Open(level);
        run.StartMission();
        host.Step(30);
        Assert.True(Tutorial is not { showing: true });
        Assert.NotEqual(1, PlayerPrefs.GetInt(PrefKeys.TutorialDone));
    }
}
