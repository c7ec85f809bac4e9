using Kerbside.Testing;

namespace Kerbside.Tests.Services;

/// <summary>
/// Levels finished in the real "Game Play" scene reach the games service the pause menu's leaderboard and
/// achievements screens show: wins and cash earned on the two boards, wins and plays on the achievements,
/// and nothing at all while the player is signed out.
/// </summary>
public class MissionScoresTests : ServicesTest
{
    public MissionScoresTests() => GamesService.Reset();

    public override void Dispose()
    {
        base.Dispose();
        GamesService.Reset();
    }

    /// <summary>Opens level 1 and ends it: completed with 45 s left, or out of time.</summary>
    void Finish(bool win)
    {
        using var level = LevelHarness.Open(host, 1, quality: 0);
        host.Step(2); // the sign-in's answer
        level.StartMission();
        host.Step(5);
        if (win) { level.hud.mytime = 45.5f; level.hud.endPosition = true; }
        else level.hud.mytime = 0.01f;
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == SceneNames.GameOver, 60 * 5), "the level never ended");
        host.Step(2); // the service's answers
    }

    long Best(string board) => GamesService.Scores(board).Select(s => s.Score).DefaultIfEmpty(-1).Max();
    AchievementView Achievement(string id) => GamesService.AchievementViews().Single(a => a.Achievement.Id == id);

    [Fact]
    public void Wins_and_plays_move_the_boards_and_achievements_on()
    {
        Finish(win: true);
        int firstPay = PlayerPrefs.GetInt(PrefKeys.CashEarned);
        // 45 s left: three stars, the time amount twice and the high table's base earning.
        int expected = 3 * GameOver.StarBonus + 2 * PlayerPrefs.GetInt(PrefKeys.Time) + PlayerPrefs.GetInt(PrefKeys.Earning);
        Assert.Equal(expected, firstPay);
        Assert.Equal(1, Best(settings.leaderboard_total_matches_won));
        Assert.Equal(firstPay, Best(settings.leaderboard_total__goal));
        Assert.True(Achievement(settings.achievement_first_match_won).Unlocked);
        Assert.Equal(1, Achievement(settings.achievement_won_10_matches).StepsDone);
        Assert.Equal(1, Achievement(settings.achievement_play_50_matches).StepsDone);
        Assert.Contains(log, l => l == "Update Score Success 1");

        Finish(win: false);
        Assert.Equal(2, Achievement(settings.achievement_play_10_matches).StepsDone);
        Assert.Equal(1, Achievement(settings.achievement_won_10_matches).StepsDone);
        Assert.Equal(1, Best(settings.leaderboard_total_matches_won));

        Finish(win: true);
        Assert.Equal(2, Best(settings.leaderboard_total_matches_won));
        Assert.True(Best(settings.leaderboard_total__goal) > firstPay, "the earnings board holds the running total");
        Assert.Equal(2, Achievement(settings.achievement_won_50_matches).StepsDone);
        Assert.Equal(3, Achievement(settings.achievement_play_50_matches).StepsDone);
    }

    [Fact]
    public void Signed_out_nothing_is_posted_but_the_wins_still_count_for_later()
    {
        settings.gamesSignIn = false;
        Finish(win: true);
        Finish(win: false);
        Assert.Equal(-1, Best(settings.leaderboard_total_matches_won));
        Assert.Equal(-1, Best(settings.leaderboard_total__goal));
        Assert.All(GamesService.AchievementViews(), a => Assert.Equal(0, a.StepsDone));
        Assert.DoesNotContain(log, l => l.StartsWith("Update Score"));
        Assert.False(File.Exists(DataFile(GamesService.FileName)));
        Assert.Equal((1, 2), (PlayerPrefs.GetInt(PrefKeys.LevelsWon), PlayerPrefs.GetInt(PrefKeys.LevelsPlayed)));

        // Signed in at last: the next win posts the whole record, the earlier one included.
        settings.gamesSignIn = true;
        GameLoop.Reset();
        PlayerPrefs.Open(prefsFile);
        GamesService.Reset();
        Finish(win: true);
        Assert.Equal(2, Best(settings.leaderboard_total_matches_won));
    }
}
