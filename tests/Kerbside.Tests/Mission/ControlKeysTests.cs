namespace Kerbside.Tests.Mission;

/// <summary>Every key of the game's key list does what the list says, in the real level.</summary>
public class ControlKeysTests : LevelTest
{
    static int NightLevel => GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).levels
        .First(l => l.night && l.Kind == LevelKind.Bus).number;

    /// <summary>Each key of each control, but full screen: the window host's own key, with no window here.</summary>
    public static IEnumerable<object[]> Keys =>
        ControlKeys.All.Where(b => b.control != Control.FullScreen)
            .SelectMany(b => b.keys.Select(k => new object[] { b.control, k }));

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_does_what_the_key_list_says(Control control, KeyCode key)
    {
        var group = ControlKeys.Of(control).group;
        Open(group == ControlGroup.Flying ? 2 : NightLevel); // on a night level the lights work too
        if (control != Control.StartLevel) run.StartMission();
        host.Step(control == Control.Rewind ? 120 : 30); // a rewind needs a path behind it
        var bus = run.bus?.GetComponent<VehicleController>();
        var plane = run.aircraft?.GetComponent<FlightController>();
        if (control == Control.ThrottleDown) plane!.throttle = 0.5f;

        host.SetKey(key, true);
        host.Run(control == Control.Accelerate || control == Control.BrakeReverse ? 1.5f : 0.5f);
        switch (control)
        {
            case Control.Accelerate: Assert.True(bus!.speedKmh > 3f, $"{bus.speedKmh} km/h"); break;
            case Control.BrakeReverse: Assert.True(bus!.speedKmh < -1f, $"{bus.speedKmh} km/h"); break;
            case Control.SteerLeft: Assert.Equal(-1f, bus!.steer); break;
            case Control.SteerRight: Assert.Equal(1f, bus!.steer); break;
            case Control.Handbrake: Assert.True(bus!.handbrake); break;
            case Control.Horn: Assert.True(hud.source!.isPlaying, "no horn"); break;
            case Control.Lights: Assert.True(bus!.GetComponent<BusCameraConfig>()!.lights!.activeSelf); break;
            case Control.NoseDown: Assert.True(plane!.pitch < -0.9f, $"pitch {plane.pitch}"); break;
            case Control.NoseUp: Assert.True(plane!.pitch > 0.9f, $"pitch {plane.pitch}"); break;
            case Control.RollLeft: Assert.True(plane!.roll < -0.9f, $"roll {plane.roll}"); break;
            case Control.RollRight: Assert.True(plane!.roll > 0.9f, $"roll {plane.roll}"); break;
            case Control.YawLeft: Assert.True(plane!.yaw < -0.9f, $"yaw {plane.yaw}"); break;
            case Control.YawRight: Assert.True(plane!.yaw > 0.9f, $"yaw {plane.yaw}"); break;
            case Control.ThrottleUp: Assert.True(plane!.throttle > 0.2f, $"throttle {plane.throttle}"); break;
            case Control.ThrottleDown: Assert.True(plane!.throttle < 0.3f, $"throttle {plane.throttle}"); break;
            case Control.WheelBrake: Assert.Equal(1f, plane!.brake); break;
            case Control.Camera: Assert.Equal(CameraView.Parking, GameObject.FindObjectOfType<CameraModes>()!.view); break;
            case Control.Rewind: Assert.True(TimeBody.instance!.isRewinding); break;
            case Control.StartLevel: Assert.False(hud.isPause); Assert.False(gm.busObject!.activeSelf); break;
            case Control.Pause: Assert.True(hud.pauseMenu!.activeSelf && hud.isPause); break;
            default: Assert.Fail($"{control} has no check: say here what it does"); break;
        }
    }

    [Fact]
    public void The_intro_cards_print_their_keys_from_the_key_list()
    {
        Open(NightLevel); // its card lists the lights too
        string Keys(GameObject card) => card.transform.FindDeep("Keys")!.GetComponent<Text>()!.text;
        var busKeys = Keys(gm.busObject!);
        foreach (var c in new[] { Control.Accelerate, Control.BrakeReverse, Control.SteerLeft, Control.SteerRight, Control.Handbrake, Control.Horn, Control.Lights, Control.Pause, Control.StartLevel })
            foreach (var k in ControlKeys.KeysOf(c))
                Assert.Contains(ControlKeys.Name(k), busKeys);
        Assert.Contains("Horn H", busKeys);
        Assert.Contains("Pitch", Keys(gm.planeObject!));
        Assert.Contains("Throttle Shift / Ctrl", Keys(gm.planeObject!));
        Assert.Contains("Brakes B", Keys(gm.planeObject!));
    }
}
