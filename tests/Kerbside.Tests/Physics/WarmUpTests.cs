namespace Kerbside.Tests.Physics;

public class WarmUpTests : PhysicsTest
{
    // The warm-up runs while a level builds, beside a world that may be live: none of its boxes may
    // reach that world or a scene, and the world must go on as if it had never run.
    [Fact]
    public void Warming_up_leaves_nothing_in_the_running_world_or_scene()
    {
        Floor();
        var box = Body("box", new Vector3(0, 3, 0));
        Run(0.1f);

        var world = PhysicsWorld.Current;
        int objects = SceneManager.AllLiveObjects().Count(), bodies = world.jitter.RigidBodies.Count;

        PhysicsWorld.WarmUpNow();

        Assert.Same(world, PhysicsWorld.Current);
        Assert.Equal(2, world.colliders.Count);
        Assert.Equal(bodies, world.jitter.RigidBodies.Count);
        Assert.Equal(objects, SceneManager.AllLiveObjects().Count());
        // Where the throw-away boxes stood, off the floor: nothing to hit.
        Assert.False(Kerbside.Engine.Physics.Raycast(new Vector3(100f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Run(2f);
        Near(0.5f, box.transform.position.Y, 0.05f, "the box lands on the floor");
        Assert.True(Kerbside.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("box", hit.collider.gameObject.name);
    }
}
