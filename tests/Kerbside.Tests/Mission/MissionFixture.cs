using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// A bare "Game Play": the HUD and level set-up with just the objects a test needs, and a
/// "Game Over" scene that only records that it opened.
/// </summary>
public abstract class MissionTest : EngineTest
{
    /// <summary>The levels as shipped: their kinds and night flags are the game's.</summary>
    protected static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    protected HoodScript hud = null!;
    protected GameManager gm = null!;
    protected GameObject failedPanel = null!;
    protected Action<GameObject>? extra;
    protected readonly int[] times = Enumerable.Range(1, 15).Select(n => 100 + n).ToArray();
    protected readonly int[] hte = Enumerable.Range(0, 16).Select(n => 1000 + n).ToArray();
    protected readonly int[] mte = Enumerable.Range(0, 16).Select(n => 2000 + n).ToArray();
    protected readonly int[] lte = Enumerable.Range(0, 16).Select(n => 3000 + n).ToArray();

    protected void StartLevel(int level, int vehicle = 1, Prefab[]? vehicles = null)
    {
        PlayerPrefs.SetInt(PrefKeys.Level, level);
        PlayerPrefs.SetInt(PrefKeys.Vehicle, vehicle);
        SceneManager.Register(SceneNames.GamePlay, () => Scene(vehicles));
        SceneManager.Register(SceneNames.GameOver, () => new[] { 1f });
        SceneManager.LoadScene(SceneNames.GamePlay);
        host.Step();
    }

    IEnumerable<float> Scene(Prefab[]? vehicles)
    {
        var canvas = Ui.Root("HUD");
        failedPanel = Ui.Panel(canvas.transform, "GameFailed", Anchor.Center, new Vector2(-2000, 0), new Vector2(800, 400)).gameObject;
        var note = Ui.Label(failedPanel.transform, "Note", "Crashed", 40, Anchor.Center, Vector2.Zero, new Vector2(700, 100));
        var controls = Ui.Group(canvas.transform, "Controls", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        controls.gameObject.AddComponent<CanvasGroup>();
        var spawn = new GameObject("Spawns");
        for (int i = 0; i < 15; i++)
        {
            var s = new GameObject($"Spawn{i + 1}", spawn.transform);
            s.transform.position = new Vector3(i * 20f, 1f, -i * 5f);
            s.transform.rotation = Rotation.Euler(0, i * 24f, 0);
        }
        var clock = Ui.Label(canvas.transform, "Clock", "", 60, Anchor.Top, Vector2.Zero, new Vector2(300, 100));
        hud = canvas.gameObject.AddComponent<HoodScript>(h =>
        {
            h.timeText = clock;
            h.missionTimes = times; h.hte = hte; h.mte = mte; h.lte = lte;
            h.gameFailed = failedPanel; h.gameFailedNote = note; h.controls = controls.gameObject;
        });
        gm = new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.spawnPoint = spawn;
            g.vehicles = vehicles ?? Array.Empty<Prefab>();
            g.message = Enumerable.Range(1, 15).Select(n => $"Mission {n}").ToArray();
            g.levelKinds = Content.Kinds;
            g.lightBoundLevels = Content.LightBound;
        });
        extra?.Invoke(canvas.gameObject);
        yield return 1f;
    }

    protected bool GameOverShown => SceneManager.activeScene.name == SceneNames.GameOver;
}
