using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Kerbside.Bench;

/// <summary>
/// Cold starts, each a fresh process from launch to exit after its first frame: a bare raylib window
/// (the anchor), the game to its first screen, and the game straight into level 1 (built, uploaded and
/// drawn once). The game runs at the highest graphics setting with a store of its own. Needs a display.
/// </summary>
[Config(typeof(Config))]
public class StartBench
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            // The processes are the work, so the benchmark itself runs in the runner's own process.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(12));
        }
    }

    string _dataDir = "";
    bool _display;

    [GlobalSetup]
    public void Setup()
    {
        _display = WindowHost.HasDisplay();
        if (!_display) Console.WriteLine("No display: the start benchmark measures nothing (run it under Xvfb).");
        _dataDir = GameProcess.SeededDataDir(quality: 2);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);

    [Benchmark(Baseline = true)]
    public int BareWindowStart() => _display ? GameProcess.Run(GameProcess.BenchExe, BareWindow.Switch) : 0;

    [Benchmark]
    public int FirstScreen() => _display ? GameProcess.Run(GameProcess.GameExe, "--data-dir", _dataDir, "--frames", "1") : 0;

    [Benchmark]
    public int StraightIntoLevel1() =>
        _display ? GameProcess.Run(GameProcess.GameExe, "--data-dir", _dataDir, "--scene", SceneNames.GamePlay, "--level", "1", "--frames", "1") : 0;
}

/// <summary>Starting the game's (or the anchor's) executable from the benchmarks' own output folder.</summary>
public static class GameProcess
{
    public static string GameExe => Exe("Kerbside");
    public static string BenchExe => Exe("Kerbside.Bench");

    static string Exe(string name)
    {
        var dir = AppContext.BaseDirectory;
        var path = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(path)) throw new FileNotFoundException($"{name} was not built beside the benchmarks", path);
        return path;
    }

    /// <summary>A fresh data folder whose store holds the given graphics setting (shadows on above 0).</summary>
    public static string SeededDataDir(int quality)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameLoop.Reset();
        PlayerPrefs.Open(Path.Combine(dir, "prefs.db"));
        PlayerPrefs.SetInt(PrefKeys.Graphics, quality);
        PlayerPrefs.SetInt(PrefKeys.Shadow, quality > 0 ? 1 : 0);
        PlayerPrefs.Save();
        PlayerPrefs.Close();
        GameLoop.Reset();
        return dir;
    }

    /// <summary>Runs the program to its end; its output is read and dropped. Returns its exit code.</summary>
    public static int Run(string exe, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}");
        return p.ExitCode;
    }
}
