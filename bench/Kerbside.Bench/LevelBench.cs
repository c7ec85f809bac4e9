using BenchmarkDotNet.Attributes;
using Kerbside.Scenes;
using Kerbside.Testing;

namespace Kerbside.Bench;

/// <summary>
/// Level 1 of "Game Play" as it is played: the whole city, twenty traffic cars (the highest graphics
/// setting) and the bus driven round a block by the autopilot, obeying the lights. The mission clock is
/// topped up so the level never ends. Settled for 40 s of game time before anything is measured.
/// </summary>
internal sealed class LevelRun
{
    static readonly Pose[] Block =
    {
        new(1.75f, -215f, 0f), new(40f, -158.25f, 90f), new(78.25f, -200f, 180f), new(40f, -241.75f, 270f),
    };

    readonly List<Vector3> _loop = new();
    LevelHarness _level = null!;
    RouteDriver _driver = null!;

    public bool crashed => _level.hud.gameOver;

    /// <summary>Loads the level at graphics setting <paramref name="quality"/> (shadows on above 0) and settles it.</summary>
    public void Open(int quality = 2)
    {
        _level = LevelHarness.OpenFresh(level: 1, vehicle: 1, quality: quality, seed: 1);
        _driver = _level.Autopilot();
        for (int i = 0; i < Block.Length; i++)
        {
            var leg = CityRoutes.Plan(Block[i], Block[(i + 1) % Block.Length]);
            _loop.AddRange(_loop.Count == 0 ? leg : leg.Skip(1));
        }
        _driver.SetRoute(_loop);
        _level.StartMission();
        for (int i = 0; i < 60 * 40; i++) Frame();
        if (crashed) throw new InvalidOperationException("the bus crashed while the benchmark settled");
    }

    /// <summary>One frame of game logic and physics; the lap starts again before the bus would stop.</summary>
    public void Frame()
    {
        if (_driver.remaining < 25f) _driver.SetRoute(_loop);
        if (_level.hud.mytime < 30f) _level.hud.mytime = 100f;
        GameLoop.Current.Frame(1f / 60f);
    }

    public void Close()
    {
        if (crashed) Console.WriteLine("Note: the bus crashed during the run; later frames measured a failed level.");
        _level.Dispose();
    }
}

/// <summary>Logic and physics of one level frame, no drawing: the figure behind "under 1 ms a frame, nothing allocated".</summary>
[MemoryDiagnoser]
public class LevelBench
{
    readonly LevelRun _run = new();

    [GlobalSetup]
    public void Setup() => _run.Open();

    [Benchmark]
    public void HeadlessFrame() => _run.Frame();

    [GlobalCleanup]
    public void Cleanup() => _run.Close();
}

/// <summary>
/// The same frame drawn at 1280×720 in a real window (run under Xvfb without a display), with the level
/// loaded at that graphics setting: 10 cars and no shadows at 0, 20 cars and shadows at 2.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class LevelRenderBench
{
    /// <summary>Low (no shadows, short draw distance) and high (shadow map, 4x multisampling, full distance).</summary>
    [Params(0, 2)]
    public int Quality;

    readonly LevelRun _run = new();
    bool _open;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("No display: the level render benchmark draws nothing (run it under Xvfb).");
            return;
        }
        _run.Open(Quality);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench", Width = 1280, Height = 720 });
        for (int i = 0; i < 5 && _open; i++) RenderedFrame();
    }

    [Benchmark]
    public void RenderedFrame()
    {
        if (!_open) return;
        _run.Frame();
        WindowHost.Draw(Screen.width, Screen.height);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_open) WindowHost.Close();
        _open = false;
        _run.Close();
    }
}
