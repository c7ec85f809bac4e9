using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>What the preference store costs a frame: one changed setting, and nothing changed.</summary>
[MemoryDiagnoser, ShortRunJob]
public class PrefsBench
{
    const float FrameTime = 1f / 60f;
    string _dir = "";
    int _coins;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = static _ => { };
        _dir = Path.Combine(Path.GetTempPath(), "kerbside-prefs-bench-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        for (int i = 0; i < 50; i++) PlayerPrefs.SetInt("Stop" + i, i); // a store with some settings in it
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 0);
        GameLoop.Current.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Close();
        GameLoop.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void SetInt_then_end_of_frame_commit()
    {
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, ++_coins);
        GameLoop.Current.Frame(FrameTime);
    }

    [Benchmark(Baseline = true)]
    public void Frame_with_no_writes() => GameLoop.Current.Frame(FrameTime);
}
