using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>How the client talks to the games service; the defaults are all this game needs.</summary>
public sealed class GamesClientConfiguration
{
    public static GamesClientConfiguration Default => new();
}

/// <summary>A leaderboard of the game's project on the service; higher scores rank first.</summary>
public sealed record LeaderboardDefinition(string Id, string Title, string Description);

/// <summary>An achievement of the game's project: <see cref="Steps"/> above 1 makes it incremental.</summary>
public sealed record AchievementDefinition(string Id, string Title, string Description, int Steps = 1)
{
    public bool incremental => Steps > 1;
}

/// <summary>One posted score as a leaderboard screen shows it.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score, DateTime Date);

public sealed record LeaderboardView(LeaderboardDefinition Board, IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>An achievement as the achievements screen shows it: steps done of <c>Board.Steps</c>, or a percentage.</summary>
public sealed record AchievementView(AchievementDefinition Achievement, int StepsDone, double Percent, bool Unlocked, DateTime? UnlockedAt);

/// <summary>Draws the service's own screens; the game gives one (the engine has no UI style of its own).</summary>
public interface IGamesScreens
{
    void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards);
    void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements);
}

/// <summary>
/// The games service on this machine: a local player who signs in (at once, unless
/// <see cref="signInAllowed"/> says no), the game's leaderboards and achievements, and the player's scores
/// and progress kept in <see cref="FileName"/> in the data folder. As with an online service, every
/// answer arrives later, at the start of the next frame, through the caller's completion callback.
/// </summary>
public static class GamesService
{
    public const string FileName = "games.json";
    /// <summary>How many of the player's best scores each leaderboard keeps.</summary>
    public const int KeptScores = 10;
    const string Who = "Games service";

    /// <summary>Extra console lines about what the service does.</summary>
    public static bool debugLogEnabled { get; set; }

    /// <summary>Whether signing in works; false plays a refused sign-in.</summary>
    public static bool signInAllowed { get; set; } = true;

    /// <summary>The local player's name on the screens.</summary>
    public static string playerName { get; set; } = DefaultPlayerName();

    /// <summary>Who draws the leaderboard and achievements screens.</summary>
    public static IGamesScreens? screens { get; set; }

    static bool _initialized, _active, _authenticated;
    static GameLoop? _sessionLoop;

    /// <summary>Set-up and sign-in belong to one run of the engine: a reset engine starts signed out.</summary>
    static void Session()
    {
        if (_sessionLoop == GameLoop.Current) return;
        _sessionLoop = GameLoop.Current;
        _initialized = _active = _authenticated = false;
    }

    public static bool initialized { get { Session(); return _initialized; } }
    /// <summary>Whether this service is the active games platform (each caller makes it so before it asks).</summary>
    public static bool isActive { get { Session(); return _active; } }
    public static bool isAuthenticated { get { Session(); return _authenticated; } }

    static readonly List<LeaderboardDefinition> _boards = new();
    static readonly List<AchievementDefinition> _achievements = new();

    public static IReadOnlyList<LeaderboardDefinition> leaderboards => _boards;
    public static IReadOnlyList<AchievementDefinition> achievements => _achievements;

    /// <summary>The game's project on the service: its leaderboards and achievements. Entries without an identifier are left out.</summary>
    public static void Define(IEnumerable<LeaderboardDefinition> boards, IEnumerable<AchievementDefinition> list)
    {
        _boards.Clear();
        _achievements.Clear();
        _boards.AddRange(boards.Where(b => !string.IsNullOrEmpty(b.Id)).DistinctBy(b => b.Id));
        _achievements.AddRange(list.Where(a => !string.IsNullOrEmpty(a.Id)).DistinctBy(a => a.Id));
    }

    public static void InitializeInstance(GamesClientConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Session();
        _initialized = true;
        Say("ready");
    }

    public static void Activate()
    {
        Session();
        _active = true;
    }

    /// <summary>Signs the local player in; the callback hears whether it worked.</summary>
    public static void Authenticate(Action<bool>? done)
    {
        bool ok = initialized && signInAllowed;
        Later(() =>
        {
            _authenticated = ok;
            Say(ok ? "signed in as " + playerName : initialized ? "sign-in refused" : "sign-in before the service was set up");
            done?.Invoke(ok);
        });
    }

    public static void SignOut()
    {
        Session();
        _authenticated = false;
        Say("signed out");
    }

    public static void ShowLeaderboardUI()
    {
        if (!isAuthenticated) { Say("the leaderboards need a signed-in player"); return; }
        var data = Data;
        var views = _boards.Select(b => new LeaderboardView(b, Ranked(data, b.Id))).ToList();
        if (screens == null) { Say("no screen to show the leaderboards on"); return; }
        screens.ShowLeaderboards(playerName, views);
    }

    public static void ShowAchievementsUI()
    {
        if (!isAuthenticated) { Say("the achievements need a signed-in player"); return; }
        var views = AchievementViews();
        if (screens == null) { Say("no screen to show the achievements on"); return; }
        screens.ShowAchievements(playerName, views);
    }

    /// <summary>Every achievement of the project with the player's progress.</summary>
    public static IReadOnlyList<AchievementView> AchievementViews()
    {
        var data = Data;
        return _achievements.Select(a =>
        {
            data.Achievements.TryGetValue(a.Id, out var p);
            p ??= new Progress();
            double percent = a.incremental ? 100.0 * p.Steps / a.Steps : p.Percent;
            return new AchievementView(a, p.Steps, Math.Clamp(percent, 0, 100), p.Unlocked, p.UnlockedAt);
        }).ToList();
    }

    /// <summary>The player's kept scores on one leaderboard, best first.</summary>
    public static IReadOnlyList<LeaderboardEntry> Scores(string leaderboardId) => Ranked(Data, leaderboardId);

    public static void ReportScore(long score, string leaderboardId, Action<bool>? done)
    {
        bool ok = isAuthenticated && _boards.Any(b => b.Id == leaderboardId) && score >= 0;
        if (ok)
        {
            var list = Data.Scores.TryGetValue(leaderboardId, out var l) ? l : Data.Scores[leaderboardId] = new List<Score>();
            list.Add(new Score { Value = score, Date = LocalClock.now });
            list.Sort(static (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Date.CompareTo(b.Date));
            if (list.Count > KeptScores) list.RemoveRange(KeptScores, list.Count - KeptScores);
            Save();
        }
        Say(ok ? $"score {score} posted to {leaderboardId}" : $"score {score} refused by {leaderboardId}");
        Later(() => done?.Invoke(ok));
    }

    /// <summary>Moves an achievement on to <paramref name="progress"/> percent (progress never goes back); 100 unlocks it.</summary>
    public static void ReportProgress(string achievementId, double progress, Action<bool>? done)
    {
        var a = _achievements.FirstOrDefault(x => x.Id == achievementId);
        bool ok = isAuthenticated && a != null && double.IsFinite(progress);
        if (ok)
        {
            var p = ProgressOf(a!.Id);
            double pc = Math.Clamp(progress, 0, 100);
            if (a.incremental) p.Steps = Math.Max(p.Steps, (int)Math.Floor(pc / 100.0 * a.Steps + 1e-9));
            else p.Percent = Math.Max(p.Percent, pc);
            Settle(a, p);
            Save();
        }
        Later(() => done?.Invoke(ok));
    }

    /// <summary>Adds steps to an incremental achievement; the last step unlocks it.</summary>
    public static void IncrementAchievement(string achievementId, int steps, Action<bool>? done)
    {
        var a = _achievements.FirstOrDefault(x => x.Id == achievementId);
        bool ok = isAuthenticated && a is { incremental: true } && steps > 0;
        if (ok)
        {
            var p = ProgressOf(a!.Id);
            p.Steps = (int)Math.Min(a.Steps, (long)p.Steps + steps);
            Settle(a, p);
            Save();
        }
        Later(() => done?.Invoke(ok));
    }

    static void Settle(AchievementDefinition a, Progress p)
    {
        bool done = a.incremental ? p.Steps >= a.Steps : p.Percent >= 100;
        if (!done || p.Unlocked) return;
        p.Unlocked = true;
        p.UnlockedAt = LocalClock.now;
        if (!a.incremental) p.Percent = 100;
        Say("achievement unlocked: " + a.Title);
    }

    static Progress ProgressOf(string id) =>
        Data.Achievements.TryGetValue(id, out var p) ? p : Data.Achievements[id] = new Progress();

    static List<LeaderboardEntry> Ranked(Document data, string id)
    {
        var result = new List<LeaderboardEntry>();
        if (!data.Scores.TryGetValue(id, out var list)) return result;
        for (int i = 0; i < list.Count; i++) result.Add(new LeaderboardEntry(i + 1, playerName, list[i].Value, list[i].Date));
        return result;
    }

    static void Say(string what)
    {
        if (debugLogEnabled) Debug.Log($"{Who}: {what}");
    }

    static string DefaultPlayerName()
    {
        string n = Environment.UserName;
        return string.IsNullOrWhiteSpace(n) || n == "root" ? "Player" : char.ToUpperInvariant(n[0]) + n[1..];
    }

    // ---- answers arrive later --------------------------------------------------------------------

    static void Later(Action a) => GameLoop.System(() => new Pump()).queue.Add(a);

    sealed class Pump : IFrameSystem
    {
        public readonly List<Action> queue = new();

        void IFrameSystem.BeginFrame()
        {
            if (queue.Count == 0) return;
            var now = queue.ToArray();
            queue.Clear();
            foreach (var a in now)
            {
                try { a(); }
                catch (Exception e) { Debug.LogError($"{Who}: a completion callback failed: {e}"); }
            }
        }

        void IFrameSystem.Shutdown() => queue.Clear();
    }

    // ---- the file ----------------------------------------------------------------------------------

    sealed class Score
    {
        public long Value { get; set; }
        public DateTime Date { get; set; }
    }

    sealed class Progress
    {
        public int Steps { get; set; }
        public double Percent { get; set; }
        public bool Unlocked { get; set; }
        public DateTime? UnlockedAt { get; set; }
    }

    sealed class Document
    {
        public Dictionary<string, List<Score>> Scores { get; set; } = new();
        public Dictionary<string, Progress> Achievements { get; set; } = new();
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static Document? _data;
    static string? _loadedFrom;

    public static string filePath => DataFiles.PathOf(FileName);

    static Document Data
    {
        get
        {
            string dir = Application.persistentDataPath;
            if (_data == null || _loadedFrom != dir)
            {
                _loadedFrom = dir;
                _data = Load();
            }
            return _data;
        }
    }

    static Document Load()
    {
        string? text = DataFiles.ReadText(filePath, Who);
        if (text == null) return new Document();
        try
        {
            var d = JsonSerializer.Deserialize<Document>(text, Json) ?? new Document();
            d.Scores ??= new();
            d.Achievements ??= new();
            foreach (var k in d.Scores.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList()) d.Scores.Remove(k);
            foreach (var k in d.Achievements.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList()) d.Achievements.Remove(k);
            return d;
        }
        catch (JsonException e)
        {
            // Kept aside rather than overwritten: the player's progress may still be read out of it by hand.
            string aside = filePath + ".damaged";
            try { File.Copy(filePath, aside, overwrite: true); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            Debug.Log($"{Who}: {filePath} is damaged ({e.Message}); kept as {Path.GetFileName(aside)}, starting afresh.");
            return new Document();
        }
    }

    static void Save() => DataFiles.WriteAtomic(filePath, JsonSerializer.Serialize(Data, Json), Who);

    /// <summary>Back to a service nobody has set up or signed in to; the file is read again on next use.</summary>
    public static void Reset()
    {
        _initialized = _active = _authenticated = false;
        _sessionLoop = null;
        debugLogEnabled = false;
        signInAllowed = true;
        screens = null;
        playerName = DefaultPlayerName();
        _boards.Clear();
        _achievements.Clear();
        _data = null;
        _loadedFrom = null;
    }
}
