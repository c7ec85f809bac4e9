using BenchmarkDotNet.Attributes;
using RL = Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The interface of level 1 alone, as it is while driving (clock, cash, map, controls and the first
/// hint), drawn over a cleared 1280×720 window with no 3D scene, against a bare raylib clear-and-swap
/// frame: the interface's own share of the drawn frame, apart from the city's. Needs a display (Xvfb).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MemoryDiagnoser]
public class HudRenderBench : AgainstBareFrame
{
    readonly LevelRun _run = new();
    bool _open;

    protected override string drawing => "interface render";

    [GlobalSetup(Target = nameof(HudFrame))]
    public void OpenLevel()
    {
        if (!HasDisplay()) return;
        _run.OpenSettled(quality: 0);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench", Width = 1280, Height = 720 });
        for (int i = 0; i < 5 && _open; i++) HudFrame();
    }

    /// <summary>The level's frame of logic, then only the interface drawn and the buffers swapped.</summary>
    [Benchmark]
    public void HudFrame()
    {
        if (!_open) return;
        _run.Frame();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(40, 60, 90, 255));
        UiDraw.Render(1280, 720);
        RL.Raylib.EndDrawing();
    }

    [GlobalCleanup(Target = nameof(HudFrame))]
    public void CloseLevel()
    {
        if (_open) WindowHost.Close();
        _open = false;
        _run.Close();
    }
}
