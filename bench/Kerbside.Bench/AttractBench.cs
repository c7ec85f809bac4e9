using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kerbside.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// The game playing itself headless from a fresh install, as <c>--headless --autoplay</c> runs it: the
/// title card, the menus clicked through, and the first three levels (one an aircraft level) driven to
/// their results, at 60 frames a game second as fast as the machine allows. The wall time is what a
/// run of the end-to-end proof costs; the game time it covers is in the log line of each level.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class AttractBench
{
    [Benchmark]
    public int SplashThroughThreeLevels()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        string dir = Directory.CreateTempSubdirectory("kerbside-attract-bench-").FullName;
        try
        {
            Application.dataPath = AppContext.BaseDirectory;
            Application.persistentDataPath = dir;
            PlayerPrefs.Open(Path.Combine(dir, "prefs.db"));
            SceneRegistry.RegisterAll();
            Random.InitState(1);
            LevelAutopilot.requested = true;
            var host = new HeadlessHost { frameTime = 1f / 60f };
            var attract = AttractMode.Begin(fast: true);
            SceneManager.LoadScene(SceneNames.First);
            if (!host.StepUntil(() => attract.won.Count >= 3 || attract.ending != AttractMode.Ending.Running, 60_000) || attract.won.Count < 3)
                throw new InvalidOperationException(attract.problem ?? "three levels were not won");
            return Time.frameCount;
        }
        finally
        {
            LevelAutopilot.requested = false;
            GameLoop.Reset();
            PlayerPrefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
