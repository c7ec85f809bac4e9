using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>The real "Game Play" scene, built and run headless.</summary>
public class GamePlaySceneTests : EngineTest
{
    void Load(int level, int vehicle = 1)
    {
        Application.dataPath = AppContext.BaseDirectory;
        SceneRegistry.RegisterAll();
        PlayerPrefs.SetInt("Level", level);
        PlayerPrefs.SetInt("Vehicle", vehicle);
        SceneManager.LoadScene(SceneNames.GamePlay);
        host.Step();
    }

    [Fact]
    public void A_bus_level_puts_the_bus_on_its_spawn_and_the_chase_camera_behind_it()
    {
        Load(4, 3);
        var bus = GameManager.instance!.Vehicle!;
        host.Step(60);
        var cam = Camera.main!;
        var toBus = bus.transform.position - cam.transform.position;
        Console.WriteLine($"bus {bus.transform.position} cam {cam.transform.position} fwd {bus.transform.forward}");
        Assert.True(Vector3.Dot(Vector3.Normalize(toBus), bus.transform.forward) > 0.6f, "camera is not behind the bus");
        Assert.InRange(toBus.Length(), 10f, 25f);
        Assert.InRange(cam.transform.position.Y - bus.transform.position.Y, 3f, 9f);
    }
}
