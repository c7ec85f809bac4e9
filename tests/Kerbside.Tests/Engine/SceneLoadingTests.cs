namespace Kerbside.Tests.Engine;

public class SceneLoadingTests : EngineTest
{
    sealed class Marker : Behaviour
    {
        public static List<string> events = new();
        public string id = "";
        protected override void Awake() => events.Add(id + ":awake");
        protected override void OnDestroy() => events.Add(id + ":destroy");
    }

    /// <summary>A scene made of <paramref name="pieces"/> pieces of work, one object each.</summary>
    static Func<IEnumerable<float>> Builder(string id, int pieces) => () => Build(id, pieces);

    static IEnumerable<float> Build(string id, int pieces)
    {
        for (int i = 0; i < pieces; i++)
        {
            new GameObject($"{id}{i}").AddComponent<Marker>().id = $"{id}{i}";
            yield return (i + 1f) / pieces;
        }
    }

    public SceneLoadingTests()
    {
        Marker.events.Clear();
        SceneManager.Register("A", Builder("a", 1));
        SceneManager.Register("B", Builder("b", 4));
        SceneManager.Register("C", Builder("c", 2));
    }

    [Fact]
    public void Async_load_climbs_to_nine_tenths_holds_until_allowed_then_finishes()
    {
        SceneManager.LoadScene("A");
        host.Step();
        var op = SceneManager.LoadSceneAsync("B");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { host.Step(); seen.Add(MathF.Round(op.progress, 4)); }

        // four pieces of work, then the ready point on the fifth frame
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.891f, 0.9f, 0.9f, 0.9f, 0.9f }, seen);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.activeScene.name);
        Assert.DoesNotContain("b0:awake", Marker.events); // built but not woken while held

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.activeScene.name);
        Assert.Contains("a0:destroy", Marker.events);
        Assert.Contains("b3:awake", Marker.events);
    }

    [Fact]
    public void A_newer_request_replaces_the_pending_one()
    {
        var first = SceneManager.LoadSceneAsync("B");
        first.allowSceneActivation = false;
        host.Step(2);
        var second = SceneManager.LoadSceneAsync("C");
        second.allowSceneActivation = false;
        Assert.True(first.superseded);

        first.allowSceneActivation = true; // the stale handle activates nothing
        host.Step(5);
        Assert.NotEqual("B", SceneManager.activeScene.name);
        second.allowSceneActivation = true;
        host.Step();
        Assert.Equal("C", SceneManager.activeScene.name);
        Assert.DoesNotContain(Marker.events, e => e.StartsWith("b") && e.EndsWith("awake"));
    }

    [Fact]
    public void Objects_marked_to_survive_stay_across_loads()
    {
        SceneManager.LoadScene("A");
        host.Step();
        var keeper = new GameObject("music");
        GameObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("C");
        host.Step();
        Assert.Equal("C", SceneManager.activeScene.name);
        Assert.False(keeper.destroyed);
        Assert.True(keeper.activeInHierarchy);
        Assert.Same(keeper, GameObject.Find("music"));
        Assert.Null(GameObject.Find("a0"));
    }

    sealed class KeepsItself : Behaviour
    {
        protected override void OnEnable() => GameObject.DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void A_root_that_keeps_itself_as_it_wakes_does_not_stop_the_roots_after_it_waking()
    {
        // A music player made by its scene moves itself out of the scene while the scene wakes.
        SceneManager.Register("Kept", () => KeptScene());
        SceneManager.LoadScene("Kept");
        host.Step();
        Assert.Equal(new[] { "k1:awake", "k2:awake" }, Marker.events);
        Assert.True(GameObject.Find("player")!.activeInHierarchy);
    }

    static IEnumerable<float> KeptScene()
    {
        new GameObject("player").AddComponent<KeepsItself>();
        new GameObject("k1").AddComponent<Marker>().id = "k1";
        new GameObject("k2").AddComponent<Marker>().id = "k2";
        yield return 1f;
    }

    [Fact]
    public void Sync_load_switches_at_the_start_of_the_next_frame()
    {
        SceneManager.LoadScene("A");
        Assert.NotEqual("A", SceneManager.activeScene.name);
        host.Step();
        Assert.Equal("A", SceneManager.activeScene.name);
        Assert.Equal(new[] { "a0:awake" }, Marker.events);
    }

    [Fact]
    public void Unknown_scene_is_reported_not_thrown()
    {
        var op = SceneManager.LoadSceneAsync("Nowhere");
        host.Step();
        Assert.False(op.isDone);
        Assert.Contains(log, l => l.Contains("Nowhere"));
    }
}
