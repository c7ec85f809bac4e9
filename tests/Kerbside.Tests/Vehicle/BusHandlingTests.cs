using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Vehicle;

/// <summary>
/// How the bus answers the player in the real "Game Play" scene, driven through the keys: it holds still
/// with no pedal, pulls away without rolling back, brakes in a way a bay can be judged by, shows its
/// speed and gear on the HUD, and the chase camera looks back while it reverses.
/// One frame is one physics step.
/// </summary>
public class BusHandlingTests : EngineTest
{
    const float Step = 0.02f;
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Level 1 under way with bus <paramref name="vehicle"/>, settled on its springs.</summary>
    (LevelHarness run, GameObject bus, VehicleController vc) Drive(int vehicle = 1)
    {
        var run = LevelHarness.Open(host, 1, vehicle, frameTime: Step);
        run.StartMission();
        host.Step(50);
        var bus = run.bus!;
        return (run, bus, bus.GetComponent<VehicleController>()!);
    }

    /// <summary>A ramp of the grade under the bus, which stands on it facing uphill.</summary>
    static void Uphill(GameObject bus, float gradePercent)
    {
        float angle = MathF.Atan(gradePercent / 100f) * Mathf.Rad2Deg;
        var at = bus.transform.position + new Vector3(0, 3f, 0);
        var ramp = new GameObject("Ramp");
        ramp.transform.rotation = Rotation.Euler(-angle, 0, 0);
        ramp.transform.position = at - ramp.transform.up * 0.5f;
        ramp.AddComponent<BoxCollider>(b => b.size = new Vector3(12, 1, 80));
        var rb = bus.GetComponent<Rigidbody>()!;
        rb.position = at + ramp.transform.up * 0.1f;
        rb.rotation = ramp.transform.rotation;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    float Along(GameObject bus, Vector3 from) => Vector3.Dot(bus.transform.position - from, bus.transform.forward);

    void Hold(KeyCode key, int frames, Action? each = null)
    {
        host.SetKey(key, true);
        for (int i = 0; i < frames; i++) { host.Step(); each?.Invoke(); }
        host.SetKey(key, false);
    }

    [Theory]
    [InlineData(0f)]  // the city's streets are flat
    [InlineData(10f)] // steeper than any street a bus route climbs
    [InlineData(20f)]
    public void With_no_pedal_it_holds_still_and_the_accelerator_pulls_away_without_rolling_back(float grade)
    {
        var (_, bus, vc) = Drive();
        if (grade > 0f) Uphill(bus, grade);
        host.Step(100);
        Assert.True(vc.holding, "held on its brakes");
        Assert.Equal(VehicleGear.Neutral, vc.gear);

        var at = bus.transform.position;
        host.Step(500); // ten seconds
        Assert.InRange(Vector3.Distance(at, bus.transform.position), 0f, 0.02f);

        float back = 0f;
        Hold(KeyCode.UpArrow, 100, () => back = MathF.Min(back, Along(bus, at)));
        Assert.InRange(back, -0.05f, 0f);
        Assert.True(Along(bus, at) > 1f, $"moved {Along(bus, at):0.00} m in 2 s");
        Assert.Equal(VehicleGear.Drive, vc.gear);
    }

    public static TheoryData<int> StarterAndHeaviest() => new()
    {
        1,
        Content.buses.Select((b, i) => (b.mass, i)).Max().i + 1,
    };

    [Theory]
    [MemberData(nameof(StarterAndHeaviest))]
    public void The_brake_key_tapped_slows_gently_and_held_stops_well_inside_a_bay_length(int vehicle)
    {
        var (_, bus, vc) = Drive(vehicle);
        host.SetKey(KeyCode.UpArrow, true);
        Assert.True(host.StepUntil(() => vc.speedKmh >= 30f, 50 * 20), "never reached 30 km/h");
        host.SetKey(KeyCode.UpArrow, false);

        // A tap takes a few km/h off, no more: the pedal goes down over a few tenths of a second.
        float before = vc.speedKmh;
        Hold(KeyCode.DownArrow, 10);
        host.Step(15);
        float drop = before - vc.speedKmh;
        Assert.InRange(drop, 1f, 8f);

        // Held, it stops in a few metres and stays stopped a moment before the key would reverse it.
        host.SetKey(KeyCode.UpArrow, true);
        host.StepUntil(() => vc.speedKmh >= 30f, 50 * 20);
        host.SetKey(KeyCode.UpArrow, false);
        var from = bus.transform.position;
        host.SetKey(KeyCode.DownArrow, true);
        Assert.True(host.StepUntil(() => vc.speed < 0.5f, 50 * 5), "never stopped");
        float stop = Along(bus, from);
        host.Step(25);
        Assert.InRange(vc.speedKmh, -1f, 1f);
        host.SetKey(KeyCode.DownArrow, false);
        Assert.InRange(stop, 4f, 10f);
    }

    [Fact]
    public void The_speedometer_shows_the_speed_and_gear_as_the_bus_drives_stops_and_reverses()
    {
        var (_, _, vc) = Drive();
        var meter = GameObject.FindObjectOfType<Speedometer>()!;
        Assert.Same(vc, meter.vehicle);
        (string speed, string gear, bool hold) Shown() => (meter.speedText!.text, meter.gearText!.text, meter.holdText!.gameObject.activeSelf);

        Assert.Equal(("0", "N", true), Shown());
        Hold(KeyCode.UpArrow, 150);
        Assert.True(vc.speedKmh > 15f);
        Assert.Equal((FlightReadout.Number((int)MathF.Round(vc.speed)), "D", false), Shown());

        host.SetKey(KeyCode.DownArrow, true);
        host.StepUntil(() => vc.holding, 50 * 5);
        host.Step();
        Assert.Equal(("0", "D", true), Shown()); // braking with the pedal: still in drive, held
        host.StepUntil(() => vc.speedKmh < -3f, 50 * 5);
        host.Step();
        Assert.True(vc.speedKmh < 0f, "reverses once held a moment");
        Assert.Equal((FlightReadout.Number((int)MathF.Round(vc.speed)), "R", false), Shown());
        host.SetKey(KeyCode.DownArrow, false);

        host.StepUntil(() => vc.holding, 50 * 5);
        host.Step();
        Assert.Equal(("0", "N", true), Shown());
    }

    [Fact]
    public void The_chase_camera_swings_round_to_look_back_while_reversing_and_ahead_again_driving_forward()
    {
        var (_, bus, _) = Drive();
        var cam = GameObject.FindObjectOfType<SmoothFollowCSharp1>()!;
        float Ahead() => Vector3.Dot(Vector3.Normalize(cam.transform.position - bus.transform.position), bus.transform.forward);
        Assert.True(Ahead() < -0.7f, "starts behind the bus");

        // Swings round smoothly: never more than a few degrees of the circle in one frame.
        float last = cam.lookBack, biggest = 0f;
        void Watch() { biggest = MathF.Max(biggest, MathF.Abs(cam.lookBack - last)); last = cam.lookBack; }
        Hold(KeyCode.DownArrow, 200, Watch);
        Assert.True(Ahead() > 0.7f, $"looks back over the bus ({Ahead():0.00})");
        Hold(KeyCode.UpArrow, 250, Watch);
        Assert.True(Ahead() < -0.7f, $"behind it again ({Ahead():0.00})");
        Assert.InRange(biggest, 0.001f, 0.03f);
    }
}
