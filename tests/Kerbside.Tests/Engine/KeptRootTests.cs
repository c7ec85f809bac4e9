using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine;

/// <summary>A root kept across scene loads sleeps between them and wakes in the scene that takes it back.</summary>
public class KeptRootTests : EngineTest
{
    sealed class Counter : Behaviour
    {
        public int enables, updates, destroys;
        protected override void OnEnable() => enables++;
        protected override void Update() => updates++;
        protected override void OnDestroy() => destroys++;
    }

    GameObject? _kept;
    Counter _counter = null!;

    /// <summary>"Kept" makes the kept root the first time and takes it back later; "Other" is any other screen.</summary>
    public KeptRootTests()
    {
        SceneManager.Register("Kept", () => BuildKept());
        SceneManager.Register("Other", () => BuildOther());
    }

    IEnumerable<float> BuildKept()
    {
        if (_kept == null || !SceneManager.Reclaim(_kept))
        {
            _kept = new GameObject("Wall");
            _kept.AddComponent<BoxCollider>(c => c.size = new Vector3(10, 10, 1));
            _counter = _kept.AddComponent<Counter>();
            SceneManager.KeepOnUnload(_kept);
        }
        new GameObject("Per load");
        yield return 1f;
    }

    static IEnumerable<float> BuildOther()
    {
        new GameObject("Menu");
        yield return 1f;
    }

    static bool WallHit() => PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f);

    [Fact]
    public void A_kept_root_sleeps_behind_another_scene_and_wakes_once_in_the_next_load()
    {
        SceneManager.LoadScene("Kept");
        host.Step(2);
        var wall = _kept!;
        Assert.True(WallHit());

        SceneManager.LoadScene("Other");
        host.Step(3);
        Assert.True(SceneManager.IsShelved(wall));
        Assert.False(wall.activeInHierarchy);
        Assert.False(WallHit(), "a sleeping root's collider is still in the physics world");
        int updates = _counter.updates;
        host.Step(3);
        Assert.Equal(updates, _counter.updates);

        SceneManager.LoadScene("Kept");
        host.Step();
        Assert.Same(wall, _kept);
        Assert.False(SceneManager.IsShelved(wall));
        Assert.Same(SceneManager.activeScene, wall.scene);
        Assert.Same(wall, SceneManager.activeScene.GetRootGameObjects()[0]);
        Assert.True(WallHit());
        Assert.Equal(2, _counter.enables);
        Assert.Equal(0, _counter.destroys);
    }

    [Fact]
    public void A_superseded_load_puts_the_root_back_to_sleep_and_a_reset_destroys_it()
    {
        SceneManager.LoadScene("Kept");
        host.Step();
        SceneManager.LoadScene("Other");
        host.Step();
        var wall = _kept!;

        // Taken into a build that is given up for another screen: asleep again, not lost.
        var op = SceneManager.LoadSceneAsync("Kept");
        op.allowSceneActivation = false;
        host.Step(3);
        Assert.False(SceneManager.IsShelved(wall));
        SceneManager.LoadSceneAsync("Other");
        Assert.True(SceneManager.IsShelved(wall));
        Assert.False(wall.destroyed);

        GameLoop.Reset();
        Assert.True(wall.destroyed);
        Assert.Equal(1, _counter.destroys);
    }

    [Fact]
    public void A_root_no_longer_kept_goes_with_its_scene()
    {
        SceneManager.LoadScene("Kept");
        host.Step();
        var wall = _kept!;
        SceneManager.StopKeeping(wall);
        SceneManager.LoadScene("Other");
        host.Step();
        Assert.True(wall.destroyed);
        Assert.False(WallHit());
    }
}
