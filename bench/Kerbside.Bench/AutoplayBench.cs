using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Kerbside.Scenes;
using Kerbside.Testing;

namespace Kerbside.Bench;

/// <summary>
/// The level autopilot plays all fifteen levels headless, each from its intro card to its result screen,
/// stepping 60 frames to a game second as fast as the machine allows (what <c>--headless --autoplay</c>
/// does). The figure that matters is the wall time as a multiple of the game time played: the
/// "Wall ÷ game" column.
/// </summary>
[Config(typeof(Columns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class AutoplayBench
{
    [Benchmark]
    public double AllFifteenLevels()
    {
        double game = 0;
        for (int level = 1; level <= GameContent.ExpectedLevels; level++) game += Play(level);
        File.WriteAllText(GameSecondsFile, game.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return game;
    }

    /// <summary>One level to its result; the game seconds it took.</summary>
    static double Play(int level)
    {
        using var run = LevelHarness.OpenFresh(level, vehicle: 1, quality: 0, seed: level, frameTime: 1f / 60f);
        run.PlayItself();
        int limit = (run.info.missionTime + 120) * 60;
        if (!run.host.StepUntil(() => SceneManager.activeScene.name == SceneNames.GameOver, limit))
            throw new InvalidOperationException($"level {level} did not reach its result");
        return Time.time;
    }

    /// <summary>Where the benchmark's process leaves the game time it played, for the report's column.</summary>
    static string GameSecondsFile => Path.Combine(Path.GetTempPath(), "kerbside-autoplay-game-seconds.txt");

    sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new GameTime(false), new GameTime(true));
        }
    }

    /// <summary>The game seconds played, or the wall time as a multiple of them.</summary>
    sealed class GameTime(bool ratio) : IColumn
    {
        public string Id => ratio ? "WallPerGame" : "GameSeconds";
        public string ColumnName => ratio ? "Wall ÷ game" : "Game time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => ratio ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => ratio ? "Wall time divided by the game time played" : "Game seconds the autopilot played";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (!File.Exists(GameSecondsFile) || !double.TryParse(File.ReadAllText(GameSecondsFile), System.Globalization.CultureInfo.InvariantCulture, out double game) || game <= 0)
                return "?";
            if (!ratio) return $"{game:0} s";
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is { } ns ? $"{ns / 1e9 / game:0.0000}" : "?";
        }
    }
}

/// <summary>
/// Not a benchmark: plays chosen levels with chosen buses over several seeds and prints, per run, the
/// outcome, the seconds left, the stars and the level's pay, one tab-separated line each. Level times
/// are set from these figures: <c>--level-times [levels] [buses] [seeds] [fps]</c>, lists comma-separated
/// (default every bus level, buses 1 and 7, seeds 1-4; seed 0 is the level's number), then frames a second (60).
/// </summary>
public static class LevelTimes
{
    public const string Switch = "--level-times";

    public static int Run(string[] args)
    {
        var content = GameContent.Load();
        int[] List(int at, int[] fallback) => args.Length > at && args[at] != "-" ? args[at].Split(',').Select(int.Parse).ToArray() : fallback;
        var levels = List(1, content.levels.Where(l => l.kind == "bus").Select(l => l.number).ToArray());
        var buses = List(2, new[] { 1, 7 });
        var seeds = List(3, new[] { 1, 2, 3, 4 });
        // Frames to a game second: the game's 60, or the tests' 30.
        int fps = List(4, new[] { 60 })[0];
        Console.WriteLine("level\tbus\tseed\ttime\toutcome\tleft\tstars\tpay\tdrop-offs");
        foreach (int level in levels)
        foreach (int bus in buses)
        foreach (int seed0 in seeds)
        {
            // Seed 0 stands for the level's own number, as the tests seed it.
            int seed = seed0 == 0 ? level : seed0;
            using var run = LevelHarness.OpenFresh(level, vehicle: bus, quality: 0, seed: seed, frameTime: 1f / fps);
            run.PlayItself();
            int limit = (run.info.missionTime + 120) * fps;
            // Each drop-off's pay, as the level's earnings grow.
            var pays = new List<int>();
            int earned = 0, frame = 0;
            string where = "";
            bool over = run.host.StepUntil(() =>
            {
                if (SceneManager.activeScene.name == SceneNames.GameOver) return true;
                if (where == "" && (run.hud.failing || run.hud.gameOver) && run.bus != null) where = At(run);
                if (frame++ % fps == 0 && PlayerPrefs.GetInt(PrefKeys.Earning) is var e && e > earned) { pays.Add(e - earned); earned = e; }
                return false;
            }, limit);
            string outcome = over ? PlayerPrefs.GetString(PrefKeys.GameOver) : "Stuck";
            int left = PlayerPrefs.GetInt(PrefKeys.TimeForStar);
            bool won = outcome == Outcomes.LevelComplete;
            int stars = won ? GameOver.StarsFor(left) : 0;
            int pay = won ? GameOver.StarBonus * stars + 2 * PlayerPrefs.GetInt(PrefKeys.Time) + PlayerPrefs.GetInt(PrefKeys.Earning) : 0;
            Console.WriteLine($"{level}\t{bus}\t{seed}\t{run.info.missionTime}\t{outcome}\t{left}\t{stars}\t{pay}\t{string.Join(",", pays)}\t{where}");
        }
        return 0;
    }

    /// <summary>Where the bus was and what was near it when the level began to fail.</summary>
    static string At(LevelHarness run)
    {
        var t = run.bus!.transform;
        var near = run.traffic?.cars.OrderBy(c => Vector3.Distance(c.transform.position, t.position)).FirstOrDefault();
        string car = near == null ? "" : $" car {Vector3.Distance(near.transform.position, t.position):0.0} m at {near.transform.position.X:0},{near.transform.position.Z:0} {near.waiting}";
        var d = run.bus.GetComponent<RouteDriver>();
        return $"{Time.time:0} s at {t.position.X:0.0},{t.position.Z:0.0} yaw {t.eulerAngles.Y:0} {run.bus.GetComponent<VehicleController>()?.speedKmh:0} km/h {d?.waitingFor}{car}";
    }
}
