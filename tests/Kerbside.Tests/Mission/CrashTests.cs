using Kerbside.Scenes;

namespace Kerbside.Tests.Mission;

public class CrashTests : MissionTest
{
    /// <summary>A plain box bus on four ray-cast wheels, enough to drive into things.</summary>
    internal static GameObject Bus(Vector3 at)
    {
        var bus = new GameObject("Bus") { tag = Tags.Player, layer = Layers.Player };
        bus.transform.position = at;
        bus.AddComponent<BoxCollider>(b => { b.size = new Vector3(2.5f, 2.4f, 10f); b.center = new Vector3(0, 1.7f, 0); });
        bus.AddComponent<Rigidbody>(r => { r.mass = 9000f; r.centerOfMass = new Vector3(0, 0.5f, 0); });
        var v = bus.AddComponent<VehicleController>(c => c.groundMask = Layers.AllBut(Layers.Player));
        foreach (var (x, z) in new[] { (-1.1f, 3.5f), (1.1f, 3.5f), (-1.1f, -3.2f), (1.1f, -3.2f) })
            v.wheels.Add(new Wheel { mount = new Vector3(x, 0.9f, z), radius = 0.5f, steers = z > 0, driven = z < 0 });
        return bus;
    }

    internal static GameObject Floor()
    {
        var f = new GameObject("Road");
        f.transform.position = new Vector3(0, -0.5f, 0);
        f.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
        return f;
    }

    [Fact]
    public void Driving_into_an_obstacle_fails_the_level_as_a_crash_two_seconds_later()
    {
        BlastScript? wall = null;
        extra = _ =>
        {
            Floor();
            var w = new GameObject("Wall");
            w.transform.position = new Vector3(0, 2, 30);
            w.AddComponent<BoxCollider>(b => b.size = new Vector3(10, 4, 1));
            wall = w.AddComponent<BlastScript>(b => b.blast = Explosion.Template);
        };
        StartLevel(1);
        var bus = Bus(new Vector3(0, 0.6f, 0));
        gm.ONBus();
        host.Step(30); // settle on the springs
        bus.GetComponent<VehicleController>()!.throttle = 1f;

        Assert.True(host.StepUntil(() => log.Any(l => l.StartsWith("Blast")), 60 * 15), "the bus never reached the wall");
        Assert.True(wall!.GetComponent<BoxCollider>()!.isTrigger); // the bus now passes through
        Assert.NotNull(GameObject.Find("Blast(Clone)"));
        host.Step(60); // the failed panel slides in
        Assert.Equal(Vector3.Zero, failedPanel.transform.localPosition);
        host.Step(54);
        Assert.False(hud.gameOver); // not yet: two seconds after the hit
        host.Step(10);
        Assert.True(GameOverShown);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    /// <summary>Level 1 under way with a bus 20 m behind a standing passenger, its collider on or off.</summary>
    GameObject BusBehindPassenger(bool colliderOn)
    {
        extra = _ =>
        {
            Floor();
            var p = new GameObject("Passenger") { tag = Tags.Passengers };
            p.transform.position = new Vector3(0, 0.9f, 20);
            p.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.6f, 1.8f, 0.6f); b.enabled = colliderOn; });
        };
        StartLevel(1);
        var bus = Bus(new Vector3(0, 0.6f, 0));
        bus.AddComponent<BusCameraConfig>();
        gm.ONBus();
        host.Step(30);
        return bus;
    }

    [Fact]
    public void Running_over_a_passenger_slows_time_then_fails_three_real_seconds_later()
    {
        var bus = BusBehindPassenger(colliderOn: true);
        bus.GetComponent<VehicleController>()!.throttle = 1f;

        Assert.True(host.StepUntil(() => Time.timeScale < 1f, 60 * 15), "the bus never reached the passenger");
        Assert.Equal(0.15f, Time.timeScale);
        Assert.Equal("You Killed Soldier", failedPanel.GetComponentInChildren<Text>()!.text);
        var controls = hud.controls!.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (controls.alpha, controls.blocksRaycasts));
        float hit = Time.unscaledTime;
        host.StepUntil(() => hud.gameOver, 60 * 10);
        Assert.InRange(Time.unscaledTime - hit, 2.9f, 3.2f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_passenger_whose_collider_is_off_is_not_hit()
    {
        var bus = BusBehindPassenger(colliderOn: false);
        bus.GetComponent<VehicleController>()!.throttle = 1f;
        host.Step(60 * 6);
        Assert.True(bus.transform.position.Z > 25f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.gameOver);
    }

    sealed class FollowCam : Behaviour, IFollowCamera { }

    [Theory]
    [InlineData("Terr")]
    [InlineData("water")]
    public void An_aircraft_hitting_terrain_or_water_fails_the_level(string tag)
    {
        GameObject ground = null!;
        extra = _ =>
        {
            ground = new GameObject("Ground") { tag = tag };
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(200, 1, 200));
        };
        StartLevel(2);
        var plane = new GameObject("Jet") { tag = Tags.Player };
        plane.transform.position = new Vector3(0, 6, 0);
        plane.AddComponent<BoxCollider>(b => b.size = new Vector3(8, 2, 10));
        plane.AddComponent<Rigidbody>(r => r.mass = 5000);
        var body = new GameObject("Body", plane.transform);
        var cam = new GameObject("Cam");
        var follow = cam.AddComponent<FollowCam>();
        var emit = new GameObject("Emit", plane.transform);
        var wreck = new Prefab("Wreck", _ => { var w = new GameObject("Wreck"); w.AddComponent<Rigidbody>(); w.AddComponent<BoxCollider>(); return w; });
        plane.AddComponent<OnBlast>(o => { o.jetPlane = body; o.cam = cam; o.emit_object = emit; o._object = wreck; o.blast = Explosion.Template; });
        hud.endPosition = true; // a crash clears a stale landing flag...

        Assert.True(host.StepUntil(() => !follow.enabled, 120), "the aircraft never touched down");
        Assert.Contains(log, l => l.StartsWith(tag == "Terr" ? "terrr" : "Blast"));
        Assert.Contains(log, l => l.Contains("Vibrate 2200"));
        if (tag == "Terr")
        {
            Assert.False(body.activeSelf);
            Assert.NotNull(GameObject.Find("Wreck(Clone)"));
        }
        else
        {
            host.Step();
            Assert.Null(ground.GetComponent<BoxCollider>()); // the water's collider goes: no second hit
        }
        host.Step(60 * 3);
        Assert.True(hud.gameOver && !hud.endPosition);
        Assert.False(GameOverShown); // ...and waits while the HUD is paused
        hud.isPause = false;
        host.Step(2);
        Assert.True(GameOverShown);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void The_gas_pedal_shakes_the_camera_once_per_level()
    {
        Button gas = null!;
        CameraShaker shaker = null!;
        extra = canvas =>
        {
            var cam = new GameObject("Main Camera");
            shaker = cam.AddComponent<CameraShaker>();
            gas = Ui.Button(canvas.transform, "Gas", Anchor.BottomRight, new Vector2(-40, 40), new Vector2(200, 250), "GAS");
            gas.gameObject.AddComponent<CameraShakerOnGas>();
        };
        for (int load = 0; load < 2; load++)
        {
            StartLevel(1);
            gm.ONBus();
            var at = ((RectTransform)gas.transform).ScreenCenter();
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Shaker));
            for (int press = 0; press < 3; press++)
            {
                host.SetPointer(at, true); host.Step(5);
                host.SetPointer(at, false); host.Step(5);
            }
            Assert.Equal(1, shaker.activeShakes);
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Shaker));
        }
    }
}
