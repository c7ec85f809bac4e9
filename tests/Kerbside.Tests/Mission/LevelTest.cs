using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// Tests in the real "Game Play" scene, as the city builds it: the lowest graphics level (fewest
/// cars, no shadows) and sixty frames a second, so a second of play is sixty steps.
/// </summary>
public abstract class LevelTest : EngineTest
{
    protected LevelHarness run = null!;
    protected HoodScript hud => run.hud;
    protected GameManager gm => run.gm;

    protected LevelHarness Open(int level, int vehicle = 1, int seed = 1)
    {
        run = LevelHarness.Open(host, level, vehicle, quality: 0, seed: seed, frameTime: 1f / 60f);
        return run;
    }

    /// <summary>The current stop group of the level.</summary>
    protected Transform Stop => gm.parkingPoint!.transform.GetChild(run.level - 1);

    /// <summary>Puts the bus at rest at a point, facing a yaw, and lets it settle on its springs.</summary>
    protected void PlaceBus(Vector3 at, float yaw, int settleFrames = 30)
    {
        var bus = run.bus!;
        var rb = bus.GetComponent<Rigidbody>()!;
        bus.transform.SetPositionAndRotation(at + new Vector3(0, SpawnPoints.BusY, 0), Rotation.Euler(0, yaw, 0));
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        host.Step(settleFrames);
    }

    protected bool ResultShown => SceneManager.activeScene.name == SceneNames.GameOver;
}
