using Kerbside.Scenes;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Flight;

/// <summary>Both aircraft flown headless over a long flat runway (one frame is one physics step).</summary>
public class FlightControllerTests : PhysicsTest
{
    (GameObject plane, FlightController fc, Rigidbody rb) Spawn(bool jet, float height = 0f, float speed = 0f)
    {
        Floor(0f, size: 6000f);
        var plane = jet ? AircraftModel.BuildJet() : AircraftModel.BuildProp();
        plane.transform.position = new Vector3(0, height + 0.02f, -2500f);
        plane.GetComponent<FlightUserControl>()!.enabled = false; // the tests hold the controls themselves
        var rb = plane.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(0, 0, speed);
        if (height == 0f) Run(1f);
        return (plane, plane.GetComponent<FlightController>()!, rb);
    }

    [Theory]
    [InlineData(true, 50f, 55f, 72f)]
    [InlineData(false, 28f, 30f, 42f)]
    public void Full_throttle_leaves_the_ground_with_runway_to_spare(bool jet, float rotateAt, float minLiftoff, float maxLiftoff)
    {
        var (plane, fc, _) = Spawn(jet);
        var start = plane.transform.position;
        fc.throttle = 1f;
        float liftoff = -1f, liftoffRun = -1f;
        for (int i = 0; i < 3000 && plane.transform.position.Y < 10f; i++)
        {
            fc.pitch = fc.airspeed > rotateAt ? 1f : 0f;
            Run(Step);
            if (liftoff < 0 && !fc.grounded) { liftoff = fc.airspeed; liftoffRun = Vector3.Distance(start, plane.transform.position); }
        }
        float run = Vector3.Distance(start, plane.transform.position);
        Console.WriteLine($"{(jet ? "jet" : "prop")}: off the ground after {liftoffRun:0} m at {liftoff:0} m/s, 10 m up after {run:0} m");
        Assert.True(plane.transform.position.Y >= 10f, "climbed away");
        Assert.InRange(run, 100f, 1500f);
        // The jet starts 570 m from the end of the main runway, the propeller plane 380 m from the end of the cross runway.
        Assert.InRange(liftoffRun, 50f, jet ? 420f : 250f);
        Assert.InRange(liftoff, minLiftoff, maxLiftoff);
        Assert.InRange(MathF.Abs(plane.transform.position.X), 0f, 1f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    public void Pitch_changes_altitude_against_hands_off(bool jet, float pitch)
    {
        float HeightAfter(float input)
        {
            GameLoop.Reset();
            var (plane, fc, _) = Spawn(jet, height: 400f, speed: jet ? 90f : 50f);
            fc.throttle = 0.7f;
            Run(2f);
            fc.pitch = input;
            Run(3f);
            fc.pitch = 0f;
            Run(3f);
            Assert.True(plane.transform.up.Y > 0.5f, "still the right way up");
            return plane.transform.position.Y;
        }
        float level = HeightAfter(0f), moved = HeightAfter(pitch);
        Assert.InRange(level, 390f, 410f); // hands off holds its height
        Assert.True((moved - level) * pitch > 30f, $"pitch {pitch} ended at {moved}, hands off at {level}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_throttle_glides_down(bool jet)
    {
        var (plane, fc, _) = Spawn(jet, height: 500f, speed: jet ? 85f : 50f);
        fc.throttle = 0f;
        float slowest = float.MaxValue, steepest = 0f;
        for (int i = 0; i < 2500; i++)
        {
            Run(Step);
            if (i > 250) slowest = MathF.Min(slowest, fc.airspeed);
            steepest = MathF.Min(steepest, fc.verticalSpeed);
        }
        Assert.True(plane.transform.position.Y < 450f, $"still at {plane.transform.position.Y}");
        Assert.True(slowest > fc.stallSpeed * 0.8f, $"slowed to {slowest}: a drop, not a glide");
        Assert.True(steepest > -15f, $"sank at {steepest} m/s");
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    public void Banking_turns_the_aircraft(bool jet, float roll)
    {
        var (plane, fc, _) = Spawn(jet, height: 400f, speed: jet ? 90f : 50f);
        fc.throttle = 0.7f;
        fc.roll = roll;
        Run(1f);
        Assert.True(fc.bankAngle * roll > 15f, $"banked {fc.bankAngle}");
        fc.roll = 0f;
        Run(6f);
        var heading = plane.transform.forward;
        float turned = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
        Assert.True(turned * roll > 8f, $"turned {turned}");
        Assert.InRange(MathF.Abs(fc.bankAngle), 0f, 8f); // the wings come back level
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_controller_does_nothing(bool jet)
    {
        var (plane, fc, _) = Spawn(jet);
        var at = plane.transform.position;
        fc.enabled = false;
        fc.throttle = 1f; fc.pitch = 1f; fc.roll = 1f; fc.yaw = 1f;
        Run(5f);
        Assert.InRange(Vector3.Distance(at, plane.transform.position), 0f, 0.05f);
        Assert.Equal(0f, fc.thrustLevel);
        Assert.True(fc.grounded);

        fc.enabled = true; // and it flies again once the pilot is in
        Run(3f);
        Assert.True(fc.airspeed > 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lands_and_stops_on_its_wheels(bool jet)
    {
        // A powered approach flown on the vertical speed, a flare near the ground, then idle and the brakes once down.
        var (plane, fc, _) = Spawn(jet, height: 60f, speed: jet ? 70f : 40f);
        fc.throttle = 0.2f;
        float lowest = float.MaxValue, sink = 0f;
        for (int i = 0; i < 5000 && !(fc.grounded && fc.airspeed < 0.5f); i++)
        {
            bool flare = plane.transform.position.Y < 4f;
            if (flare) fc.throttle = 0f;
            fc.pitch = fc.grounded ? 0f : Mathf.Clamp(((flare ? -1f : -3f) - fc.verticalSpeed) * 0.4f, -1f, 1f);
            fc.brake = fc.grounded ? 1f : 0f;
            if (!fc.grounded) sink = fc.verticalSpeed;
            Run(Step);
            lowest = MathF.Min(lowest, plane.transform.position.Y);
        }
        Assert.True(fc.grounded && fc.airspeed < 0.5f, $"still moving at {fc.airspeed}");
        Assert.InRange(sink, -5f, 0f);
        Assert.True(plane.transform.up.Y > 0.98f, "upright");
        Assert.True(lowest > -0.1f, $"sank to {lowest}");
        Assert.Equal(3, fc.gear!.groundedCount);
    }
}
