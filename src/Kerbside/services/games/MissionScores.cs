namespace Kerbside.Services.Games;

/// <summary>
/// What a finished level is worth on the games service: the routes completed and the cash they paid go
/// to the two leaderboards, and the win and play counts move the five achievements on. The running
/// totals live in the preference store, so wins from before a sign-in still count once the player is in;
/// while signed out nothing is posted.
/// </summary>
public static class MissionScores
{
    /// <summary>
    /// Called once as a level ends. <paramref name="won"/>: completed; <paramref name="pay"/>: what the
    /// completion pays before any doubling video (0 on a failure). Every finished level, won or lost, is
    /// one played.
    /// </summary>
    public static void LevelFinished(bool won, int pay)
    {
        Raise(PrefKeys.LevelsPlayed, 1);
        int wins = won ? Raise(PrefKeys.LevelsWon, 1) : PlayerPrefs.GetInt(PrefKeys.LevelsWon);
        int earned = won ? Raise(PrefKeys.CashEarned, Math.Max(0, pay)) : PlayerPrefs.GetInt(PrefKeys.CashEarned);

        var board = LeaderBoard.instance;
        if (!board.IsLogin()) return;
        var ids = GameSettings.Current;
        Increment(board, ids.achievement_play_10_matches);
        Increment(board, ids.achievement_play_50_matches);
        if (!won) return;
        board.OnAddScoreToLeaderBorad(ids.leaderboard_total_matches_won, wins);
        board.OnAddScoreToLeaderBorad(ids.leaderboard_total__goal, earned);
        board.AchivementProgress(ids.achievement_first_match_won, 100f);
        Increment(board, ids.achievement_won_10_matches);
        Increment(board, ids.achievement_won_50_matches);
    }

    static void Increment(LeaderBoard board, string id)
    {
        if (!string.IsNullOrEmpty(id)) board.AchivementIncrement(id, 1);
    }

    /// <summary>Adds to a stored total, never past what an int holds.</summary>
    static int Raise(string key, int by)
    {
        long v = Math.Min(int.MaxValue, (long)PlayerPrefs.GetInt(key) + by);
        PlayerPrefs.SetInt(key, (int)v);
        return (int)v;
    }
}
