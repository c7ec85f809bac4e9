using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>
/// The game playing itself headless from the title card, in the real scenes: it must get through the
/// menus, popups included, with pointer clicks alone, let the autopilot win the levels, and leave the
/// store and the analytics log as a player's run would. When it cannot go on it says where, and stops.
/// </summary>
public class AttractModeTests : MenuTest
{
    readonly string _data = Directory.CreateTempSubdirectory("kerbside-attract-").FullName;

    public AttractModeTests()
    {
        Application.persistentDataPath = _data; // an analytics log of its own
        LevelAutopilot.requested = true;
    }

    public override void Dispose()
    {
        LevelAutopilot.requested = false;
        base.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    AttractMode Begin(string scene = SceneNames.First)
    {
        var attract = AttractMode.Begin(fast: true);
        SceneManager.LoadScene(scene);
        host.Step();
        return attract;
    }

    List<string> Events() => File.ReadLines(Analytics.filePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();

    [Fact]
    public void From_the_splash_it_plays_three_levels_through_the_buttons_and_the_store_keeps_the_run()
    {
        // Each time a level loads: what the store says was chosen, and what the level really built.
        var loads = new List<(int vehicle, int level, int levelBuilt, string busBuilt)>();
        var buses = GameContent.Load().buses;
        var attract = Begin();
        Assert.Equal(SceneNames.Splash, SceneManager.activeScene.name);

        string scene = "";
        bool done = host.StepUntil(() =>
        {
            if (SceneManager.activeScene.name != scene)
            {
                scene = SceneManager.activeScene.name;
                if (scene == SceneNames.GamePlay && GameManager.instance is { } gm)
                    loads.Add((PlayerPrefs.GetInt(PrefKeys.Vehicle), PlayerPrefs.GetInt(PrefKeys.Level), gm.levelpref, gm.Vehicle?.name ?? gm.kind.ToString()));
            }
            return attract.won.Count >= 3 || attract.ending != AttractMode.Ending.Running;
        }, 60_000);
        Assert.True(done, $"after {string.Join(" > ", attract.clicks)}");
        Assert.True(attract.ending == AttractMode.Ending.Running, attract.problem);
        Assert.Equal(new[] { 1, 2, 3 }, attract.won);

        // The first way in is the whole front end, by its buttons, the day's reward taken on the way.
        var first = attract.clicks.TakeWhile(c => !c.StartsWith(SceneNames.GameOver)).ToList();
        Assert.Equal(new[]
        {
            "Splash: the title card",
            "Main Menu: Play", "Main Menu: Loading/Continue",
            "Vehicle Selection: DailyPanel/Claim", "Vehicle Selection: DailyPanel/Close", "Vehicle Selection: Continue", "Vehicle Selection: Loading/Continue",
            "Level Selection: LevelCard/Play", "Level Selection: Loading/Continue",
            "Game Play: BusIntro/Start",
        }, first);
        // The aircraft level too is begun by its own card's START, not by a call.
        Assert.Contains("Game Play: PlaneIntro/Start", attract.clicks);

        // Every level started with the bus and level the store held, and was built with them.
        Assert.Equal(3, loads.Count);
        Assert.Equal(new[] { 1, 2, 3 }, loads.Select(l => l.level));
        foreach (var l in loads)
        {
            Assert.Equal(l.level, l.levelBuilt);
            if (GameContent.Load().KindOf(l.level) == LevelKind.Bus) Assert.Equal(buses[l.vehicle - 1].name + "(Clone)", l.busBuilt);
            Assert.True(CarChange.Owned(l.vehicle - 1), $"bus {l.vehicle} driven but not owned");
        }
        Assert.Equal(LevelKind.FirstAircraft, GameContent.Load().KindOf(2));

        // The store: three levels done, the day's reward and the levels' pay in the cash (less any bus bought).
        Assert.Equal(4, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal((3, loads[^1].vehicle), (PlayerPrefs.GetInt(PrefKeys.Level), PlayerPrefs.GetInt(PrefKeys.Vehicle)));
        Assert.Equal(DailyRewardCalendar.Rewards[0], PlayerPrefs.GetInt(PrefKeys.dailyReward));
        int spent = Enumerable.Range(2, 9).Where(n => CarChange.Owned(n - 1)).Sum(n => buses[n - 1].price);
        Assert.True(PlayerPrefs.GetInt(PrefKeys.TotalEarning) + spent > DailyRewardCalendar.Rewards[0] + 3 * 1000,
            $"cash {PlayerPrefs.GetInt(PrefKeys.TotalEarning)}, spent {spent}");

        // The analytics log: three successful missions, and a way on from each of the first two results.
        var events = Events();
        Assert.Equal(3, events.Count(e => e.StartsWith("MissionComplete_Score:") && e.EndsWith("Mission Status: Successfull")));
        Assert.DoesNotContain(events, e => e.EndsWith("Mission Status: Failed"));
        Assert.Equal(2, events.Count(e => e.StartsWith("NextMissionFromGameOver_GameTime") || e.StartsWith("BackToMenuFromMission_GameTime:")));
    }

    [Theory]
    [InlineData("Shop", "ShopPanel/Close")]
    [InlineData("Settings", "SettingPanel/Close")]
    [InlineData("Privacy", "PrivacyPolicyPanel/Close")]
    [InlineData("Quit", "ExitPanel/No")]                               // STAY, never QUIT
    [InlineData("FreeCash", "FreeCashPanel/Close,ShopPanel/Close")]    // the free-cash panel, then the shop under it
    [InlineData("Ad", "AdCard/Close")]                                 // a house ad's card, once it may be closed
    public void A_popup_over_the_menu_is_closed_by_its_own_button_and_the_run_goes_on(string popup, string closes)
    {
        var attract = Begin(SceneNames.MainMenu);
        host.Run(0.3f);
        var menu = GameObject.FindObjectOfType<MainManager>()!;
        switch (popup)
        {
            case "FreeCash": Click("Canvas/Shop"); Click("ShopPanel/FreeCash"); break;
            case "Ad": AdCard.Show(HouseAdKind.Interstitial, 0); break;
            default: Click("Canvas/" + popup); break;
        }
        Assert.Null(UiReach.Find("Play"));

        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == SceneNames.VehicleSelection, 1500),
            $"{attract.problem} after {string.Join(" > ", attract.clicks)}");
        Assert.Equal(AttractMode.Ending.Running, attract.ending);
        Assert.False(AdCard.open);
        var expected = closes.Split(',').Select(c => "Main Menu: " + c).Concat(new[] { "Main Menu: Play", "Main Menu: Loading/Continue" });
        Assert.Equal(expected, attract.clicks);
    }

    /// <summary>
    /// The result screen as each outcome leaves it: what the attract player presses on it, in order, and
    /// where that leads ("end" when the run is over).
    /// </summary>
    [Theory]
    [InlineData(Outcomes.LevelComplete, 1, 0, 0, "DoubleReward/Collect,Buttons/Next", SceneNames.GamePlay)]
    [InlineData(Outcomes.LevelComplete, 3, 0, 1, "RateUs/Later,DoubleReward/Collect,Buttons/Next", SceneNames.GamePlay)] // the rating prompt first
    [InlineData(Outcomes.LevelComplete, 4, 1500, 0, "DoubleReward/Collect,Buttons/Home", SceneNames.VehicleSelection)] // a bus to buy: via the garage
    [InlineData(Outcomes.TimeUp, 4, 0, 0, "Buttons/Restart", SceneNames.GamePlay)]
    [InlineData(Outcomes.Crash, 4, 0, 0, "Buttons/Restart", SceneNames.GamePlay)]                  // NEXT shows after a crash, but the level is not won
    [InlineData(Outcomes.LevelComplete, 15, 0, 0, "DoubleReward/Collect", "end")]
    public void On_the_result_screen_it_collects_and_goes_on_as_the_outcome_allows(string outcome, int level, int cash, int rate, string presses, string next)
    {
        PlayerPrefs.SetString(PrefKeys.GameOver, outcome);
        PlayerPrefs.SetInt(PrefKeys.Level, level);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, level);
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, 40);
        PlayerPrefs.SetInt(PrefKeys.Time, 200);
        PlayerPrefs.SetInt(PrefKeys.Earning, 500);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, cash);
        PlayerPrefs.SetInt(PrefKeys.RateStatus, rate);
        var attract = Begin(SceneNames.GameOver);

        // Up to the press that leaves: past it the loading screen's CONTINUE (and a level) would follow.
        bool left = host.StepUntil(() => attract.ending != AttractMode.Ending.Running || LoadingManager.instance?.operation != null, 3000);
        Assert.True(left, $"{attract.problem} after {string.Join(" > ", attract.clicks)}");
        Assert.Equal(presses.Split(',').Select(p => SceneNames.GameOver + ": " + p), attract.clicks);
        if (next == "end")
        {
            Assert.Equal(AttractMode.Ending.AllLevelsWon, attract.ending);
            Assert.Equal(1350, PlayerPrefs.GetInt(PrefKeys.TotalEarning)); // 450 for three stars, 400 for the time, 500 earned
            Assert.True(Application.quitRequested);
            Assert.Contains("Attract mode: every level won (1 in this run).", log);
            return;
        }
        Assert.Equal(AttractMode.Ending.Running, attract.ending);
        Assert.Equal(outcome == Outcomes.LevelComplete ? new[] { level } : Array.Empty<int>(), attract.won);
        Assert.Equal(next == SceneNames.GamePlay && outcome == Outcomes.LevelComplete ? level + 1 : level, PlayerPrefs.GetInt(PrefKeys.Level));
        Assert.Equal(next, LoadingManager.instance!.operation!.sceneName);
    }

    [Fact]
    public void A_level_that_keeps_failing_ends_the_run_with_one_line()
    {
        PlayerPrefs.SetString(PrefKeys.GameOver, Outcomes.Crash);
        PlayerPrefs.SetInt(PrefKeys.Level, 6);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 6);
        var attract = AttractMode.Begin(fast: true);
        attract.triesPerLevel = 1;
        Open(SceneNames.GameOver);
        host.Step(60);
        Assert.Equal(AttractMode.Ending.Stuck, attract.ending);
        Assert.Equal("Attract mode stuck on \"Game Over\": gave up on level 6 after 1 failed try.", Assert.Single(log, l => l.StartsWith("Attract mode stuck")));
        Assert.Empty(attract.clicks);
    }

    [Fact]
    public void The_switch_alone_starts_the_run_at_the_title_card_and_a_frame_budget_ends_it_cleanly()
    {
        PlayerPrefs.Close();
        var dir = Directory.CreateTempSubdirectory("kerbside-attract-run-").FullName;
        try
        {
            var (code, output) = Kerbside.Tests.Mission.GameProcess.Run("--headless", "--autoplay", "--frames", "1500", "--seed", "5", "--data-dir", dir);
            Assert.True(code == 0, $"the game exited with {code}: {output}");
            // Not the single-level run: that one reports its result and quits; this one was still driving.
            Assert.DoesNotContain("Autoplay: level", output);
            Assert.DoesNotContain("Attract mode stuck", output);
            PlayerPrefs.Open(Path.Combine(dir, "prefs.db"));
            // Through the garage (the day's reward claimed there) and the level selection into level 1.
            Assert.Equal((DailyRewardCalendar.Rewards[0], 1, 1),
                (PlayerPrefs.GetInt(PrefKeys.dailyReward), PlayerPrefs.GetInt(PrefKeys.Level), PlayerPrefs.GetInt(PrefKeys.Vehicle)));
        }
        finally
        {
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void When_the_way_on_cannot_be_reached_it_says_where_and_what_it_looked_for_and_stops()
    {
        var attract = Begin(SceneNames.MainMenu);
        attract.patience = 3f;
        host.Run(0.3f);
        B("Canvas/Play").interactable = false; // nothing in the way to close: PLAY simply cannot be pressed

        Assert.True(host.StepUntil(() => attract.ending != AttractMode.Ending.Running, 600));
        Assert.Equal(AttractMode.Ending.Stuck, attract.ending);
        Assert.True(AttractMode.failed);
        Assert.True(Application.quitRequested);
        var line = Assert.Single(log, l => l.StartsWith("Attract mode"));
        Assert.StartsWith("Attract mode stuck on \"Main Menu\": looked for PLAY for 3 s; could press ", line);
        Assert.Contains("Shop", line);
        // It lets go of the pointer: nothing is held down or pressed after it stopped.
        Assert.Null(Input.virtualPointer);
        int clicks = attract.clicks.Count;
        host.Run(1f);
        Assert.Equal(clicks, attract.clicks.Count);
    }
}
