using System.Text.Json;
using Kerbside.Testing;

namespace Kerbside.Tests.Services;

public class AnalyticsTests : SequencerTest
{
    List<JsonElement> Events() => File.Exists(Analytics.filePath)
        ? File.ReadAllLines(Analytics.filePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
        : new();

    string LastEvent() => Events()[^1].GetProperty("event").GetString()!;

    public static TheoryData<float, Action<AdsLoader>, string> Names => new()
    {
        // game seconds on the sequencer's clock, what the screen calls, the event's name
        { 0f, a => a.MissionResultEventLog(350, true), "MissionComplete_Score:350Mission Status: Successfull" },
        { 0f, a => a.MissionResultEventLog(0, false), "MissionComplete_Score:0Mission Status: Failed" },
        { 7384.9f, a => a.PauseEventLog(), "GamePaused_AtGameTime:2:3:4" },
        { 59.5f, a => a.BackToMenuFromPauseEventLog(), "BackToMenuFromPause_GameTime:0:0:59" },
        { 3725.9f, a => a.BackToMenuFromMissionResultEventLog(), "BackToMenuFromMission_GameTime:1:2:5" },
        { 61f, a => a.NextFromMissionResultEventLog(), "NextMissionFromGameOver_GameTime0:1:1" },
        { 12f, a => a.OpenShopEventLog(), "ShopOpened_GameTime:0:0:12" },
        { 12f, a => a.OpenGarageEventLog(), "GarageOpened_GamePlayTime:0:0:12" },
        { 90f, a => a.MissionOrLevelStartedEventLog(4), "MissionStarted_MissionNumber:4_GameTime0:1:30" },
        { 0f, a => a.ItemPurchaseEventLog("Double Decker", 12500), "ItemPurchased_Name:Double Decker_ItemPrice:12500" },
        { 36000f, a => a.GameQuitLogEvent(), "GameQuit_GameplayTime: 10:0:0" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_event_is_named_exactly_and_written_as_one_json_line(float seconds, Action<AdsLoader> send, string name)
    {
        Analytics.utcNow = () => new DateTime(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        try
        {
            var ads = Sequencer();
            ads.TotalGamePlayTime = seconds;
            send(ads);
            var e = Events();
            Assert.Equal(2, e.Count); // the game-start event, then this one
            Assert.Equal(Analytics.GameStartEvent, e[0].GetProperty("event").GetString());
            Assert.Equal("standard", e[0].GetProperty("kind").GetString());
            Assert.Equal(name, e[1].GetProperty("event").GetString());
            Assert.Equal("custom", e[1].GetProperty("kind").GetString());
            Assert.Equal("2025-03-04T05:06:07.890Z", e[1].GetProperty("utc").GetString());
        }
        finally { Analytics.utcNow = () => DateTime.UtcNow; }
    }

    [Fact]
    public void Quitting_sends_one_quit_event_on_the_sinks_own_clock()
    {
        var ads = Sequencer();
        host.Step(26, 0.125f); // both clocks at 3.25 s
        ads.TotalGamePlayTime = 500f; // the sequencer's clock is not the one that counts here
        try { Application.Quit(); }
        finally { Application.ResetQuit(); }
        Assert.Equal(new[] { Analytics.GameStartEvent, "GameQuit_GameplayTime: 0:0:3" }, Events().Select(e => e.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_line_and_the_game_goes_on()
    {
        var ads = Sequencer();
        File.Delete(Analytics.filePath);
        Directory.CreateDirectory(Analytics.filePath); // a folder where the file should be
        log.Clear();
        ads.PauseEventLog();
        ads.PauseEventLog();
        Assert.Single(log, l => l.StartsWith("Analytics: could not write"));
        Directory.Delete(Analytics.filePath);
        ads.PauseEventLog();
        Assert.Contains("Analytics: events are written again.", log);
        Assert.Single(Events());
    }

    [Fact]
    public void The_level_reports_its_pause_and_its_crash_but_not_a_time_up()
    {
        Sequencer();
        using var level = LevelHarness.Open(host, 1);
        level.StartMission();
        host.Step(20, 0.1f);
        level.hud.pauseFunction();
        Assert.StartsWith("GamePaused_AtGameTime:0:0:", LastEvent());
        level.hud.OnResumeFun();
        level.hud.gameOver = true;
        host.Step();
        Assert.Equal("MissionComplete_Score:0Mission Status: Failed", LastEvent());

        using var again = LevelHarness.Open(host, 1);
        again.StartMission();
        again.hud.mytime = 0.05f;
        int before = Events().Count;
        host.Step(3, 0.1f);
        Assert.Equal(Outcomes.TimeUp, PlayerPrefs.GetString(PrefKeys.GameOver));
        Assert.Equal(before, Events().Count);
    }
}
