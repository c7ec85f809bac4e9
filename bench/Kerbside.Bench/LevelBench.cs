using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Kerbside.Testing;

namespace Kerbside.Bench;

/// <summary>
/// Level 1 of "Game Play" as it is played: the whole city, the traffic of the graphics setting (twenty cars
/// at the highest) and the bus driven round a block by the autopilot, obeying the lights.
/// </summary>
internal sealed class LevelRun
{
    LevelHarness _level = null!;

    public bool crashed => _level.hud.gameOver;
    public LevelHarness level => _level;

    /// <summary>Loads the level at graphics setting <paramref name="quality"/> (shadows on above 0) and starts the clock.</summary>
    public void Open(int quality = 2)
    {
        _level = LevelHarness.OpenFresh(level: 1, vehicle: 1, quality: quality, seed: 1);
        _level.DriveLaps(LevelHarness.Level1Block);
        _level.StartMission();
    }

    /// <summary>
    /// Loads the level again in the engine of <paramref name="earlier"/>, as the game does for the next level
    /// or a retry: the city built for the earlier load is woken rather than built.
    /// </summary>
    public void OpenAgain(LevelRun earlier, int quality = 2)
    {
        _level = LevelHarness.Open(earlier._level.host, level: 1, vehicle: 1, quality: quality, seed: 1, frameTime: 1f / 60f);
        _level.DriveLaps(LevelHarness.Level1Block);
        _level.StartMission();
    }

    /// <summary>Opens the level and drives 40 s of game time with the clock topped up, so what follows is a level in full swing.</summary>
    public void OpenSettled(int quality = 2)
    {
        Open(quality);
        for (int i = 0; i < 60 * 40; i++) Frame();
        if (crashed) throw new InvalidOperationException("the bus crashed while the benchmark settled");
    }

    /// <summary>Keeps the run going: the lap starts again before the bus would stop, and the clock never runs out.</summary>
    public void KeepGoing() => _level.KeepGoing();

    /// <summary>One headless frame of game logic and physics.</summary>
    public void Frame()
    {
        // After a crash the level is over and its frames cost a fraction of a played one: a figure that
        // went on measuring them would be wrong, so the run stops instead.
        if (crashed) throw new InvalidOperationException("the bus crashed: the frames after it would measure a failed level");
        KeepGoing();
        GameLoop.Current.Frame(1f / 60f);
    }

    /// <summary>Drives laps until the clock runs out and the result screen is up; the game seconds it took.</summary>
    public float PlayToTheEnd()
    {
        float start = Time.time;
        for (int i = 0; i < 60 * 600 && SceneManager.activeScene.name != SceneNames.GameOver; i++)
        {
            _level.KeepLapping();
            GameLoop.Current.Frame(1f / 60f);
        }
        if (SceneManager.activeScene.name != SceneNames.GameOver) throw new InvalidOperationException("the level did not end");
        return Time.time - start;
    }

    public void Close()
    {
        if (crashed) Console.WriteLine("Note: the bus crashed during the run; later frames measured a failed level.");
        _level.Dispose();
    }
}

/// <summary>Logic and physics of one level frame, no drawing: the figure behind "well under a millisecond, nothing allocated".</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LevelBench
{
    /// <summary>
    /// A fixed number of frames (about twenty minutes of game time in all) rather than as many as the
    /// runner's pilot asks for: an hour of lapping meets traffic jams no level lasts long enough for.
    /// </summary>
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithInvocationCount(4096));
    }

    readonly LevelRun _run = new();

    [GlobalSetup]
    public void Setup() => _run.OpenSettled();

    [Benchmark]
    public void HeadlessFrame() => _run.Frame();

    [GlobalCleanup]
    public void Cleanup() => _run.Close();
}

/// <summary>
/// Level 1 played from its start to the result screen with no window, as fast as the machine goes: the
/// build of the level, then every frame of its mission time. "× real time" is the game time it covered
/// over the wall time it took.
/// </summary>
[Config(typeof(Config))]
public class HeadlessLevelBench
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(1).WithIterationCount(5));
            AddColumn(new FigureColumn("× real time", "gameSeconds", "0", static (seconds, s) => seconds / (s.Mean / 1e9)));
        }
    }

    [Benchmark]
    public float FullLevel()
    {
        var run = new LevelRun();
        run.Open(quality: 2);
        float seconds = run.PlayToTheEnd();
        run.Close();
        Figures.Record("gameSeconds", typeof(HeadlessLevelBench), nameof(FullLevel), "", seconds);
        return seconds;
    }

    readonly LevelRun _first = new();

    [GlobalSetup(Target = nameof(FullLevelAgain))]
    public void OpenFirst() => _first.Open(quality: 2);

    /// <summary>The level played again in the same process, from the result screen of the one before: the city is kept.</summary>
    [Benchmark]
    public float FullLevelAgain()
    {
        var run = new LevelRun();
        run.OpenAgain(_first, quality: 2);
        float seconds = run.PlayToTheEnd();
        Figures.Record("gameSeconds", typeof(HeadlessLevelBench), nameof(FullLevelAgain), "", seconds);
        return seconds;
    }

    [GlobalCleanup(Target = nameof(FullLevelAgain))]
    public void CloseFirst() => _first.Close();
}

/// <summary>
/// The same frame drawn at 1280×720 in a real window (run under Xvfb without a display), with the level
/// loaded at that graphics setting, against a bare raylib clear-and-swap frame in a window of its own.
/// "Peak MiB" is the benchmark process's peak resident memory when it ends (the benchmark runner's own
/// share included); the bare frame's figure shows that share.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class LevelRenderBench : AgainstBareFrame
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12));
            AddColumn(new FigureColumn("Peak MiB", "peak", "0"));
        }
    }

    /// <summary>Low (no shadows, short draw distance, 10 cars) and high (shadows, anti-aliasing, 20 cars).</summary>
    [Params(0, 2)]
    public int Quality;

    readonly LevelRun _run = new();
    bool _open;

    protected override string drawing => "level render";

    [GlobalSetup(Target = nameof(Level1Frame))]
    public void OpenLevel()
    {
        if (!HasDisplay()) return;
        _run.OpenSettled(Quality);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench", Width = 1280, Height = 720 });
        for (int i = 0; i < 5 && _open; i++) Level1Frame();
    }

    [Benchmark]
    public void Level1Frame()
    {
        if (!_open) return;
        _run.KeepGoing();
        WindowHost.RunFrame(1f / 60f);
    }

    protected override void BareClosing() =>
        Figures.Record("peak", typeof(LevelRenderBench), nameof(BareFrame), $"Quality={Quality}", Figures.PeakMiB());

    [GlobalCleanup(Target = nameof(Level1Frame))]
    public void CloseLevel()
    {
        Figures.Record("peak", typeof(LevelRenderBench), nameof(Level1Frame), $"Quality={Quality}", Figures.PeakMiB());
        if (_open) WindowHost.Close();
        _open = false;
        _run.Close();
    }
}

/// <summary>
/// One minute of driving level 1 in a window, each drawn frame timed on its own: the worst frame against the
/// median (a hitch the player feels), every frame kept, none dropped as an outlier. The frames run back to
/// back inside one invocation, as the game runs them: timed one invocation each, every frame came after the
/// runner's own work (a report line, and the full collections it forces between iterations), which the game
/// never does between two frames.
/// </summary>
[Config(typeof(Config))]
public class LevelDriveBench
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(0).WithIterationCount(1));
            AddColumn(new FigureColumn("Median frame ms", "median", "0.00"), new FigureColumn("Worst frame ms", "worst", "0.00"),
                new FigureColumn("Worst/median", "ratio", "0.00"));
        }
    }

    /// <summary>Frames drawn before the timing starts: the first ones after the window opens send the level up.</summary>
    const int WarmFrames = 30;
    /// <summary>A minute at 60 frames a second.</summary>
    const int Frames = 3600;

    [Params(0, 2)]
    public int Quality;

    readonly LevelRun _run = new();
    readonly long[] _ticks = new long[Frames];
    bool _open;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("No display: the drive benchmark draws nothing (run it under Xvfb).");
            return;
        }
        _run.Open(Quality);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench", Width = 1280, Height = 720 });
    }

    [Benchmark]
    public void DrivenMinute()
    {
        if (!_open) return;
        for (int i = 0; i < WarmFrames; i++) Frame();
        for (int i = 0; i < Frames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Frame();
            _ticks[i] = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        Array.Sort(_ticks);
        double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        double median = _ticks[Frames / 2] * ms, worst = _ticks[^1] * ms;
        string parameters = $"Quality={Quality}";
        Figures.Record("median", typeof(LevelDriveBench), nameof(DrivenMinute), parameters, median);
        Figures.Record("worst", typeof(LevelDriveBench), nameof(DrivenMinute), parameters, worst);
        Figures.Record("ratio", typeof(LevelDriveBench), nameof(DrivenMinute), parameters, worst / median);
    }

    void Frame()
    {
        _run.KeepGoing();
        WindowHost.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_open) WindowHost.Close();
        _open = false;
        _run.Close();
    }
}
