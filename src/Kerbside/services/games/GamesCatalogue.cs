namespace Kerbside.Services.Games;

/// <summary>
/// The game's project on the games service: two leaderboards and five achievements. Their identifiers
/// are the service's, from the settings document (an empty one leaves that entry out); the titles,
/// descriptions and step counts are how the service presents them.
/// </summary>
public static class GamesCatalogue
{
    public static IEnumerable<LeaderboardDefinition> Leaderboards(GameSettings s) => new[]
    {
        new LeaderboardDefinition(s.leaderboard_total__goal, "Total Earnings", "Cash earned over every shift"),
        new LeaderboardDefinition(s.leaderboard_total_matches_won, "Routes Completed", "Routes driven to the last stop"),
    };

    public static IEnumerable<AchievementDefinition> Achievements(GameSettings s) => new[]
    {
        new AchievementDefinition(s.achievement_first_match_won, "First Fare", "Complete your first route"),
        new AchievementDefinition(s.achievement_play_10_matches, "On the Timetable", "Drive 10 routes", 10),
        new AchievementDefinition(s.achievement_won_10_matches, "Reliable Service", "Complete 10 routes", 10),
        new AchievementDefinition(s.achievement_play_50_matches, "Depot Regular", "Drive 50 routes", 50),
        new AchievementDefinition(s.achievement_won_50_matches, "Master Driver", "Complete 50 routes", 50),
    };

    /// <summary>Sets the service up for this game: its entries, its screens, the player's name and whether sign-in works.</summary>
    public static void Install(GameSettings s)
    {
        GamesService.Define(Leaderboards(s), Achievements(s));
        GamesService.screens = new GamesScreens();
        GamesService.signInAllowed = s.gamesSignIn;
        if (!string.IsNullOrWhiteSpace(s.gamesPlayerName)) GamesService.playerName = s.gamesPlayerName.Trim();
    }
}
