using Kerbside.Testing;
using Kerbside.Tests.Mission;

namespace Kerbside.Tests.World;

/// <summary>
/// The city is built once and kept for the next level: in the real "Game Play" scene, a level loaded after
/// another plays in the same city objects, tidied back to exactly how they were built.
/// </summary>
public class KeptCityTests : LevelTest
{
    /// <summary>What a level could notice of the city: every collider's place and kind, and what the meshes hold.</summary>
    static List<string> Picture(CityWorld w)
    {
        var lines = new List<string>();
        foreach (var c in w.root.GetComponentsInChildren<Collider>(true))
        {
            var t = c.transform;
            lines.Add($"{t.gameObject.name} {t.position} {t.rotation} trigger={c.isTrigger} on={c.enabled && c.gameObject.activeInHierarchy} body={c.GetComponent<Rigidbody>() != null}");
        }
        foreach (var f in w.root.GetComponentsInChildren<MeshFilter>(true))
        {
            var m = f.mesh;
            if (m == null) continue;
            // A knocked item put back keeps its own mesh hidden, ready for the next knock: only what is drawn counts.
            if (f.GetComponent<MeshRenderer>() is not { enabled: true } || !f.gameObject.activeInHierarchy) continue;
            int hash = 17;
            foreach (var v in m.vertices) hash = hash * 31 + v.GetHashCode();
            lines.Add($"{f.gameObject.name} {m.vertexCount} {hash}");
        }
        return lines;
    }

    /// <summary>Knocks a bin loose and lets it fly, and leaves a lamp post as a crash leaves it (the bus passes through).</summary>
    void Mess(CityWorld w)
    {
        run.StartMission();
        var bin = w.furniture.First(f => f.gameObject.name == "Bin");
        bin.KnockAside(run.bus!.GetComponent<Rigidbody>()!);
        w.obstacleList.First(o => o.name == "Lamp Post").GetComponent<BoxCollider>()!.isTrigger = true;
        host.Step(30);
        Assert.True(bin.knocked);
    }

    /// <summary>By way of the result screen, as the next level and a retry go, or restarted from the pause menu.</summary>
    [Theory]
    [InlineData("result screen")]
    [InlineData("pause menu")]
    public void The_next_level_plays_in_the_same_city_tidied_to_how_it_was_built(string way)
    {
        Open(1);
        var world = CityWorld.current!;
        var built = Picture(world);
        Mess(world);
        Assert.NotEqual(built, Picture(world));

        if (way == "result screen")
        {
            SceneManager.LoadScene(SceneNames.GameOver);
            host.Step(3);
            Assert.True(SceneManager.IsShelved(world.root), "the city did not go to sleep behind the result screen");
            Assert.Null(GameObject.Find("City World"));
            Open(4);
        }
        else
        {
            var oldBus = run.bus!;
            hud.pauseFunction();
            hud.RestartFun();
            // Behind the loading panel the old level sleeps, and its city is free for the new one at once.
            Assert.True(SceneManager.IsShelved(world.root), "the restarted level built a second city beside the first");
            Assert.False(oldBus.activeInHierarchy, "the old level drove on behind the loading panel");
            Assert.True(hud.loadingtoGP!.activeInHierarchy);
            var manager = LoadingManager.instance!;
            Assert.True(host.StepUntil(() => manager.LoadButton!.gameObject.activeInHierarchy, 600), "the loading screen never got ready");
            host.ClickAt(((RectTransform)manager.LoadButton!.transform).ScreenCenter());
            host.Step();
            run.Rejoin();
            Assert.NotSame(oldBus, run.bus);
        }

        Assert.Same(world, CityWorld.current);
        Assert.Single(SceneManager.activeScene.GetRootGameObjects(), g => g.name == "City World");
        Assert.Same(world.root, SceneManager.activeScene.GetRootGameObjects()[0]);
        Assert.Equal(built, Picture(world));
        Assert.All(world.furniture, f => Assert.False(f.knocked));
        // Its obstacles crash this level, not the last one.
        Assert.All(world.obstacleList, o =>
        {
            var click = o.GetComponent<BlastScript>()!.blastclick!;
            Assert.False(click.destroyed);
            Assert.Same(SceneManager.activeScene, click.gameObject.scene);
        });
        Assert.Single(world.obstacleList[0].GetComponents<BlastScript>());
        // The traffic drives the city's own lane graph again, holding this level's cars and no one else's.
        var traffic = run.traffic!;
        Assert.Same(world.LaneGraph(), traffic.graph);
        var onLanes = traffic.graph!.lanes.SelectMany(l => l.carsOnLane).ToList();
        Assert.All(onLanes, c => Assert.Contains(c, traffic.cars));
        Assert.Equal(traffic.cars.Count, onLanes.Count);

        // The bin put back comes loose again, solid and drawn by itself.
        run.StartMission();
        var bin = world.furniture.First(f => f.gameObject.name == "Bin");
        bin.KnockAside(run.bus!.GetComponent<Rigidbody>()!);
        host.Step(5);
        Assert.True(bin.GetComponent<Rigidbody>() is { isKinematic: false }, "the bin did not come loose a second time");
        Assert.False(bin.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(bin.GetComponent<MeshRenderer>()!.enabled);
        Assert.Single(bin.gameObject.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void Another_graphics_level_builds_a_new_city_and_an_engine_reset_drops_the_kept_one()
    {
        Open(1);
        var low = CityWorld.current!;
        run = LevelHarness.Open(host, 1, quality: 2, seed: 1, frameTime: 1f / 60f);
        var high = CityWorld.current!;
        Assert.NotSame(low, high);
        Assert.True(low.root.destroyed, "the city of the old graphics level lingers");
        Assert.Equal(2, high.quality);
        Assert.Single(SceneManager.activeScene.GetRootGameObjects(), g => g.name == "City World");

        GameLoop.Reset();
        Assert.True(high.root.destroyed);
        Assert.Null(CityWorld.kept);
        Assert.Null(CityWorld.current);
    }
}
