using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Kerbside.Tests.Engine;
using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Monkey;

/// <summary>
/// Every screen, played by hand and by a monkey. By hand: from each screen as it opens, a player with
/// only a mouse and one with only a keyboard each find a way on. The monkey: seeded random clicks, holds,
/// drags and keys over every screen, with nothing thrown, the store readable throughout (and whole in
/// prefs.db alone after a quit), and, every so often, those two players set down wherever the monkey left
/// the game, to show it never leaves a player stuck.
///
/// CI runs it with a fixed seed. By hand: KERBSIDE_MONKEY_SEED=random (or a number) and
/// KERBSIDE_MONKEY_EVENTS=N; the seed is printed, and a failure names it with the last events.
/// </summary>
public class MonkeyTests : EngineTest
{
    const int FixedSeed = 1224, DefaultEvents = 100_000;
    /// <summary>Events the monkey may spend on a screen it reached before it goes back to the one under test.</summary>
    const int Visit = 20;
    /// <summary>Arrivals at another screen within one screen's turn before loads of it are cut short.</summary>
    const int ArrivalsEach = 4;
    /// <summary>Events between two players set down to find the way on.</summary>
    const int ProbeEvery = 400;
    /// <summary>Events between two looks at the store file (it is also read at every change of screen).</summary>
    const int StoreCheckEvery = 500;

    readonly List<string> _opened = new();

    void Start(string scene)
    {
        // The game's own builders, whatever stand-ins other tests registered.
        WayOn.Register();
        Application.dataPath = AppContext.BaseDirectory;
        Application.urlOpener = url => { _opened.Add(url); return true; };
        host.frameTime = 1f / 30f;
        Load(scene);
    }

    /// <summary>
    /// Opens a screen afresh. The game's own ways out of a level set the clock back to normal speed; this
    /// jump is not one of them, so it does that itself.
    /// </summary>
    void Load(string scene)
    {
        Input.Next.Clear();
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
        host.Step();
    }

    public static TheoryData<string, string> ScreensAndHands()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in WayOn.All())
            foreach (var hands in new[] { "mouse", "keyboard" })
                data.Add(scene, hands);
        return data;
    }

    [Theory, MemberData(nameof(ScreensAndHands))]
    public void Every_screen_as_it_opens_has_a_way_on_by_mouse_alone_and_by_keyboard_alone(string scene, string hands)
    {
        Start(scene);
        var row = WayOn.For(scene);
        var player = new Player(host);
        bool found = hands == "mouse" ? player.ByMouse(row, scene) : player.ByKeyboard(row, scene);
        if (hands == "keyboard" && row.keyboardGap != null)
        {
            Assert.False(found, $"\"{scene}\" has a keyboard way on now ({string.Join(", ", player.trail)}): drop its keyboardGap from the table");
            Console.WriteLine($"\"{scene}\": no keyboard way on yet: {row.keyboardGap}");
            return;
        }
        Assert.True(found, $"\"{scene}\": no way on by {hands} alone; tried {string.Join(", ", player.trail)}; now on \"{SceneManager.activeScene.name}\"");
        AssertNoErrors();
    }

    [Fact]
    public void A_seeded_monkey_over_every_screen_breaks_nothing_and_never_leaves_a_player_stuck()
    {
        int seed = Seed(), total = EventCount();
        Console.WriteLine($"Monkey: seed {seed}, {total} events (KERBSIDE_MONKEY_SEED, KERBSIDE_MONKEY_EVENTS)");
        var clock = Stopwatch.StartNew();
        int frames0 = Time.frameCount;
        var scenes = WayOn.All();
        var monkey = new Monkey(host, seed);
        var player = new Player(host);
        var visits = new Dictionary<string, int>();
        int probes = 0, quits = 0, per = Math.Max(1, total / scenes.Count);

        string Where() => $"seed {seed}, event {monkey.events}, on \"{SceneManager.activeScene.name}\"; last events:\n{monkey.Recent}";

        foreach (var scene in scenes)
        {
            Start(scene);
            int start = monkey.events, away = 0;
            string last = scene;
            var arrivals = new Dictionary<string, int>();
            // Time goes to the screen under test: short visits elsewhere, and a load of a slow-to-build
            // screen that this turn has already reached a few times is cut short rather than built again.
            bool Reached() => LoadingManager.instance?.operation is { isDone: false, superseded: false } op
                && op.sceneName != scene && WayOn.For(op.sceneName).slowToBuild
                && arrivals.GetValueOrDefault(op.sceneName) >= ArrivalsEach;
            monkey.stopEarly = Reached;
            while (monkey.events - start < per)
            {
                try { monkey.Next(); }
                catch (Exception e) { Assert.Fail($"the frame loop threw ({Where()}): {e}"); }
                AssertNoErrors(Where);

                if (Application.quitRequested)
                {
                    quits++;
                    StoreIsWholeAfterQuit(Where);
                    Application.ResetQuit();
                    Load(scene);
                    last = scene;
                    continue;
                }
                string now = SceneManager.activeScene.name;
                bool changed = now != last;
                if (changed)
                {
                    visits[now] = visits.GetValueOrDefault(now) + 1;
                    if (now != scene) arrivals[now] = arrivals.GetValueOrDefault(now) + 1;
                    last = now;
                }
                if (changed || monkey.events % StoreCheckEvery == 0) StoreIsReadable(Where);
                if (Reached() || now != scene && ++away > Visit) { Load(scene); away = 0; last = scene; }

                if ((monkey.events - start) % ProbeEvery == 0)
                {
                    monkey.Release();
                    string here = SceneManager.activeScene.name;
                    var row = WayOn.For(here);
                    bool byMouse = probes++ % 2 == 0 || row.keyboardGap != null;
                    bool found = byMouse ? player.ByMouse(row, here) : player.ByKeyboard(row, here);
                    Assert.True(found, $"a player with only a {(byMouse ? "mouse" : "keyboard")} is stuck on \"{here}\"; tried {string.Join(", ", player.trail)} ({Where()})");
                    AssertNoErrors(Where);
                    Load(scene);
                    away = 0;
                    last = scene;
                }
            }
        }

        Application.Quit();
        StoreIsWholeAfterQuit(Where);
        Application.ResetQuit();
        Console.WriteLine($"Monkey: {monkey.events} events, {Time.frameCount - frames0} frames, {probes} players set down, {quits} quits, " +
                          $"{_opened.Count} addresses opened, in {clock.Elapsed.TotalSeconds:0} s; screens reached: " +
                          string.Join(", ", visits.OrderBy(v => v.Key).Select(v => $"{v.Key} ×{v.Value}")));
    }

    static int Seed() => Environment.GetEnvironmentVariable("KERBSIDE_MONKEY_SEED") switch
    {
        null or "" => FixedSeed,
        "random" => System.Random.Shared.Next(),
        var s => int.Parse(s, CultureInfo.InvariantCulture),
    };

    static int EventCount() =>
        Environment.GetEnvironmentVariable("KERBSIDE_MONKEY_EVENTS") is { Length: > 0 } s ? int.Parse(s, CultureInfo.InvariantCulture) : DefaultEvents;

    /// <summary>Nothing was thrown inside a component, a sequence or a listener (each ends as an error line).</summary>
    void AssertNoErrors(Func<string>? where = null)
    {
        var errors = log.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"{errors.FirstOrDefault()}\n({where?.Invoke()})");
        log.Clear();
    }

    /// <summary>The file as another program sees it now: a sound database whose every row reads.</summary>
    static void StoreIsReadable(Func<string> where)
    {
        string path = PlayerPrefs.filePath ?? throw new InvalidOperationException("no store open");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            Assert.True(check.ExecuteScalar() as string == "ok", $"the store fails its check ({where()})");
        }
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read()) _ = (r.GetString(0), r.GetInt64(1), r.GetValue(2));
    }

    /// <summary>
    /// After a quit, prefs.db copied on its own holds every key the game holds. The game's run ends as the
    /// app ends it: the last frame done, the store closed (a write in the quitting frame itself, after the
    /// quit folded the log in, reopened it); the monkey then plays on with the same file.
    /// </summary>
    void StoreIsWholeAfterQuit(Func<string> where)
    {
        var mine = Keys.Select(key => (PlayerPrefs.GetInt(key, -9), PlayerPrefs.GetFloat(key, -9f), PlayerPrefs.GetString(key, "-"))).ToArray();
        string path = PlayerPrefs.filePath ?? throw new InvalidOperationException("no store open");
        PlayerPrefs.Close();
        string copy = Path.Combine(Path.GetTempPath(), $"kerbside-monkey-{Guid.NewGuid():N}.db");
        try
        {
            File.Copy(path, copy);
            using var alone = PrefsStore.Open(copy);
            for (int i = 0; i < Keys.Length; i++)
            {
                var key = Keys[i];
                var theirs = (alone.GetInt(key, -9), alone.GetFloat(key, -9f), alone.GetString(key, "-"));
                Assert.True(mine[i] == theirs, $"\"{key}\" is {mine[i]} in the game but {theirs} in prefs.db alone after a quit ({where()})");
            }
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(copy) + "*")) File.Delete(f);
            PlayerPrefs.Open(path);
        }
    }

    static readonly string[] Keys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!)
        .Concat(Enumerable.Range(1, GameContent.ExpectedBuses).Select(PrefKeys.OwnedVehicle)).ToArray();
}
