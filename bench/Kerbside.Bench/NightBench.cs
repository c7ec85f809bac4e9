using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// Level 1 driven round its block and drawn at 1280×720, by day and by night with the bus's lamps on:
/// what the night's lamp pools, the stops' light and the headlamp beam cost a drawn frame. They are plain
/// see-through meshes merged per block, so night should cost about what day does. The objects drawn in a
/// frame are printed once the run has settled. Needs a display: run it under Xvfb.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class NightBench
{
    [Params(0, 2)]
    public int Quality;

    [Params(false, true)]
    public bool Night;

    readonly LevelRun _run = new();
    bool _open;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("No display: the night benchmark draws nothing (run it under Xvfb).");
            return;
        }
        _run.Open(Quality);
        CityWorld.ApplyDaylight(Night);
        var gm = GameManager.instance!;
        // Held on as with L; on a level that is not light-bound the manager leaves them as they are.
        if (Night) gm.OnDown();
        gm.Vehicle?.GetComponent<BusCameraConfig>()?.lights?.SetActive(Night);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench", Width = 1280, Height = 720 });
        for (int i = 0; i < 5 && _open; i++) RenderedFrame();
        if (_open) Console.WriteLine($"// {(Night ? "night" : "day")} at quality {Quality}: {SceneRenderer.drawnLastFrame} objects drawn");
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
