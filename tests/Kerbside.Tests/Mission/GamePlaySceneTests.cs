using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>The real "Game Play" scene, built and run headless.</summary>
public class GamePlaySceneTests : EngineTest
{
    LevelHarness Load(int level, int vehicle = 1) => LevelHarness.Open(host, level, vehicle, quality: 0, seed: 1, frameTime: 1f / 60f);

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

    [Theory]
    [InlineData(2, "Jet")]
    [InlineData(5, "Prop")]
    public void An_aircraft_level_flies_only_once_the_intro_is_dismissed(int level, string plane)
    {
        Load(level);
        var gm = GameManager.instance!;
        Assert.Null(gm.Vehicle);
        var jet = level == 5 ? gm.jet2! : gm.jet!;
        Assert.Equal(plane, jet.name);
        Assert.True(jet.activeInHierarchy);
        Assert.False((level == 5 ? gm.jet : gm.jet2)!.activeInHierarchy);
        var spawn = GameContent.Load().levels[level - 1].spawn;
        Assert.True(Vector2.Distance(new(spawn.x, spawn.z), new(jet.transform.position.X, jet.transform.position.Z)) < 1f);
        var controller = jet.GetComponent<FlightController>()!;
        Assert.False(controller.enabled);
        Assert.True(HoodScript.instance!.isPause);

        if (level == 5) gm.OnPlaneOther(); else gm.OnPlane();
        Assert.True(controller.enabled && jet.GetComponent<FlightUserControl>()!.enabled);
        Assert.False(HoodScript.instance!.isPause);

        // The instruments on the HUD read this aircraft.
        host.SetKey(KeyCode.LeftShift, true);
        host.Run(3f);
        var readout = GameObject.FindObjectOfType<FlightReadout>()!;
        Assert.Same(controller, readout.controller);
        Assert.True(controller.speedKmh > 10f, "the throttle moved the aircraft");
        Assert.Equal(((int)MathF.Round(controller.speedKmh)).ToString(), readout.speedText!.text);
        Assert.Equal(((int)MathF.Round(controller.throttle * 100f)).ToString(), readout.throttleText!.text);
    }

    [Fact]
    public void Traffic_runs_on_bus_levels_with_crash_components_and_the_obstacles_crash_too()
    {
        Load(7);
        host.Step(30);
        var spawner = GameObject.FindObjectOfType<TrafficSpawner>()!;
        Assert.Equal(10, spawner.cars.Count); // quality 0 on a new store
        Assert.All(spawner.cars, c => Assert.NotNull(c.GetComponent<BlastScript>()));
        Assert.All(CityWorld.current!.obstacleList, o => Assert.NotNull(o.GetComponent<BlastScript>()));
    }

    [Theory]
    [InlineData(7)]  // bus level: the traffic's own lights
    [InlineData(2)]  // aircraft level: no traffic, the lights still cycle
    public void The_signals_show_the_junction_lights_and_never_green_both_ways(int level)
    {
        Load(level);
        var signals = CityWorld.current!.signals;
        var graph = level == 7 ? GameObject.FindObjectOfType<TrafficSpawner>()!.graph! : TrafficSetup.BuildGraph();
        var lit = graph.junctions.Where(j => j.hasLights).ToList();
        Assert.Equal(lit.Count * 2, signals.count);
        for (int t = 0; t < 40; t++)
        {
            host.Run(1f);
            foreach (var j in lit)
            {
                var shown = new[] { signals.Shown(j.position, 0), signals.Shown(j.position, 1) };
                Assert.Equal(j.GetLight(0), shown[0]);
                Assert.Equal(j.GetLight(1), shown[1]);
                Assert.False(shown[0] == TrafficLight.Green && shown[1] == TrafficLight.Green, $"{j} green both ways");
            }
        }
    }

    [Fact]
    public void Enter_starts_the_level_and_Esc_pauses_and_resumes_it()
    {
        Load(3);
        var hud = HoodScript.instance!;
        host.PressKey(KeyCode.Return);
        Assert.False(hud.isPause);
        host.PressKey(KeyCode.Escape);
        Assert.True(hud.pauseMenu!.activeSelf && hud.isPause);
        Assert.Equal(0.001f, Time.timeScale);
        host.PressKey(KeyCode.Escape);
        Assert.False(hud.pauseMenu.activeSelf || hud.isPause);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void On_a_night_level_the_light_button_and_L_light_the_bus_while_held()
    {
        var content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));
        Load(content.levels.First(l => l.night && l.Kind == LevelKind.Bus).number);
        var lights = GameManager.instance!.Vehicle!.GetComponentInChildren<BusCameraConfig>(true)!.lights!;
        GameManager.instance.ONBus();
        host.Step(2);
        Assert.False(lights.activeSelf);
        GameManager.instance.OnDown();
        host.Step(2);
        Assert.True(lights.activeSelf);
        GameManager.instance.OnUp();
        host.Step(2);
        Assert.False(lights.activeSelf);
        host.SetKey(KeyCode.L, true);
        host.Step(2);
        Assert.True(lights.activeSelf);
        host.SetKey(KeyCode.L, false);
        host.Step(2);
        Assert.False(lights.activeSelf);
    }

    [Fact]
    public void Steady_frames_of_a_driven_level_make_next_to_no_garbage()
    {
        // The whole city, twenty cars and the bus on its way to the stop: what a player's frame does.
        using var run = LevelHarness.Open(host, level: 1, quality: 2, frameTime: 1f / 60f);
        var driver = run.Autopilot();
        driver.SetRoute(CityRoutes.Plan(run.info.spawn, run.info.pickup!));
        run.StartMission();
        host.Step(120);
        long bytes = run.AllocatedOver(300);
        Assert.True(bytes < 1024, $"300 frames allocated {bytes} B");
    }

    [Fact]
    public void The_accelerator_under_the_intro_card_leaves_the_camera_shake_for_the_start()
    {
        Load(1);
        var shaker = Camera.main!.GetComponent<CameraShaker>()!;
        host.SetKey(KeyCode.UpArrow, true);
        host.Step(30);
        Assert.Equal((0, 0), (PlayerPrefs.GetInt(PrefKeys.Shaker), shaker.activeShakes));
        host.SetKey(KeyCode.UpArrow, false);
        host.PressKey(KeyCode.Return);
        host.SetKey(KeyCode.UpArrow, true);
        host.Step(5);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(PrefKeys.Shaker), shaker.activeShakes));
    }
}
