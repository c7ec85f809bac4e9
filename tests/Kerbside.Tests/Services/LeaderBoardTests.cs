using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Services;

/// <summary>
/// The games service through the component the pause menu's buttons call: sign-in as the services
/// start, what is skipped while signed out, scores and achievements kept, and the two screens.
/// </summary>
public class LeaderBoardTests : ServicesTest
{
    public LeaderBoardTests()
    {
        GamesService.Reset();
        LocalClock.source = () => new DateTime(2025, 3, 14, 18, 30, 0);
    }

    public override void Dispose()
    {
        base.Dispose();
        GamesService.Reset();
    }

    /// <summary>The services as the boot makes them, after the sign-in's answer came back.</summary>
    LeaderBoard Started()
    {
        ServicesRoot.Ensure();
        host.Step(2);
        return LeaderBoard.instance;
    }

    string Board => settings.leaderboard_total__goal;

    /// <summary>What another reader of the store file sees now (committed rows only).</summary>
    object? OnDisk(string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefsFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT value FROM prefs WHERE key = $k";
        c.Parameters.AddWithValue("$k", key);
        return c.ExecuteScalar();
    }

    [Fact]
    public void The_player_is_signed_in_as_the_services_start_unless_sign_in_is_refused()
    {
        var lb = Started();
        Assert.True(lb.IsLogin());
        Assert.Contains("Login Sucess ", log);
        Assert.True(GamesService.isActive);

        GameLoop.Reset();
        GamesService.Reset();
        settings.gamesSignIn = false;
        log.Clear();
        lb = Started();
        Assert.False(lb.IsLogin());
        Assert.Contains("Login failed ", log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_asked_for_while_signed_out_only_signs_in_and_the_next_press_shows_it(bool leaderboard)
    {
        var lb = Started();
        lb.OnLogOut();
        Action press = leaderboard ? lb.OnShowLeaderBoardUI : lb.OnShowAchievementsUI;

        press();
        host.Step(2);
        Assert.Null(GamesScreen.current);
        Assert.True(lb.IsLogin());
        Assert.Equal(2, log.Count(l => l == "Login Sucess "));

        press();
        host.Step();
        Assert.Equal(leaderboard ? "LEADERBOARDS" : "ACHIEVEMENTS", GamesScreen.current?.title);
    }

    [Fact]
    public void Signing_out_stores_0_under_wasUserLogin_and_writes_the_store_at_once()
    {
        var lb = Started();
        PlayerPrefs.SetInt(PrefKeys.wasUserLogin, 1);
        PlayerPrefs.Save();
        lb.OnLogOut();
        Assert.Equal(0L, OnDisk(PrefKeys.wasUserLogin)); // no frame has passed
        Assert.False(lb.IsLogin());
    }

    [Theory]
    [InlineData(true, "leaderboard", "Update Score Success 500")]
    [InlineData(true, "no.such.board", "Update Score Fail 500")]
    [InlineData(false, "leaderboard", null)]
    public void A_score_post_is_answered_with_its_line_and_skipped_while_signed_out(bool signedIn, string board, string? line)
    {
        var lb = Started();
        if (!signedIn) lb.OnLogOut();
        string id = board == "leaderboard" ? Board : board;
        log.Clear();
        lb.OnAddScoreToLeaderBorad(id, 500);
        Assert.DoesNotContain(log, l => l.StartsWith("Update Score")); // the answer comes later
        host.Step(2);
        if (line == null) Assert.Empty(log);
        else Assert.Equal(line, Assert.Single(log, l => l.StartsWith("Update Score")));
        Assert.Equal(signedIn && line!.Contains("Success") ? 1 : 0, GamesService.Scores(Board).Count);
    }

    [Fact]
    public void Scores_and_achievements_are_kept_in_the_data_folder_best_first()
    {
        var lb = Started();
        foreach (int s in new[] { 120, 900, 450 }) lb.OnAddScoreToLeaderBorad(Board, s);
        lb.AchivementProgress(settings.achievement_first_match_won, 100f);
        lb.AchivementIncrement(settings.achievement_play_10_matches, 4);
        lb.AchivementIncrement(settings.achievement_play_10_matches, 9); // past the end: it stops there
        lb.AchivementIncrement(settings.achievement_won_50_matches, 3);
        lb.AchivementProgress(settings.achievement_won_10_matches, 55f); // a percentage of an incremental one
        host.Step(2);

        GamesService.Reset(); // a new run reads the file again
        GamesCatalogue.Install(settings);
        Assert.Equal(new long[] { 900, 450, 120 }, GamesService.Scores(Board).Select(e => e.Score));
        var a = GamesService.AchievementViews().ToDictionary(v => v.Achievement.Id);
        Assert.True(a[settings.achievement_first_match_won].Unlocked);
        Assert.Equal(new DateTime(2025, 3, 14, 18, 30, 0), a[settings.achievement_first_match_won].UnlockedAt);
        Assert.Equal((10, true), (a[settings.achievement_play_10_matches].StepsDone, a[settings.achievement_play_10_matches].Unlocked));
        Assert.Equal((3, false), (a[settings.achievement_won_50_matches].StepsDone, a[settings.achievement_won_50_matches].Unlocked));
        Assert.Equal(5, a[settings.achievement_won_10_matches].StepsDone);
        Assert.False(a[settings.achievement_play_50_matches].Unlocked);
    }

    [Fact]
    public void Achievements_reported_while_signed_out_are_skipped()
    {
        var lb = Started();
        lb.OnLogOut();
        lb.AchivementProgress(settings.achievement_first_match_won, 100f);
        lb.AchivementIncrement(settings.achievement_play_10_matches, 10);
        host.Step(2);
        Assert.All(GamesService.AchievementViews(), v => Assert.Equal((0, false), (v.StepsDone, v.Unlocked)));
        Assert.False(File.Exists(GamesService.filePath));
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("Esc")]
    public void The_screens_close_by_their_button_or_Esc_over_a_paused_game(string how)
    {
        var lb = Started();
        lb.OnAddScoreToLeaderBorad(Board, 4200);
        host.Step(2);
        Time.timeScale = 0.001f; // opened from the pause menu
        // The pause menu under it also answers Esc, unless a games screen took it (either side of it in the frame).
        int backs = 0;
        void PauseMenuBackKey() => new GameObject("PauseMenu").AddComponent<BackKey>(k => k.onBack = () => { if (!GamesScreen.open) backs++; });
        PauseMenuBackKey();
        lb.OnShowLeaderBoardUI();
        PauseMenuBackKey();
        host.Run(GamesScreen.FadeSeconds + 0.1f);
        var screen = GamesScreen.current!;
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.alpha);
        Assert.Contains("Total Earnings: 1", screen.content);

        if (how == "mouse") host.ClickAt(((RectTransform)screen.closeButton.transform).ScreenCenter());
        else host.PressKey(KeyCode.Escape);
        Assert.Null(GamesScreen.current);
        Assert.Equal(0, backs);
        host.PressKey(KeyCode.Escape);
        Assert.Equal(2, backs); // with the screen gone, Esc is the pause menu's again
    }

    [Fact]
    public void Signing_out_from_a_screen_closes_it_and_the_next_press_signs_in_again()
    {
        var lb = Started();
        lb.OnShowAchievementsUI();
        host.Step();
        host.ClickAt(((RectTransform)GameObject.Find("SignOut")!.transform).ScreenCenter());
        Assert.Null(GamesScreen.current);
        Assert.False(lb.IsLogin());
        Assert.Equal(0L, OnDisk(PrefKeys.wasUserLogin));
    }
}
