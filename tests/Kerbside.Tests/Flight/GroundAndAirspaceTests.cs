using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Flight;

/// <summary>
/// The aircraft where the player meets them, in the real "Game Play" scene: rolling out on the runway,
/// braking, touching down gently or too hard, and flying out of the airspace. One frame is one physics
/// step; the main runway runs north along x = 600 from z = −300 to 300.
/// </summary>
public class GroundAndAirspaceTests : EngineTest
{
    const float Step = 0.02f;
    const float RunwayEnd = 300f;

    /// <summary>Level 2 (the jet) or 5 (the propeller plane) under way, the aircraft's pilot in.</summary>
    (LevelHarness run, GameObject plane, FlightController fc, Rigidbody rb) Fly(bool jet)
    {
        var run = LevelHarness.Open(host, jet ? 2 : 5, frameTime: Step);
        run.StartMission();
        host.Step(10);
        var plane = run.aircraft!;
        return (run, plane, plane.GetComponent<FlightController>()!, plane.GetComponent<Rigidbody>()!);
    }

    /// <summary>Puts the aircraft somewhere heading north with a velocity, as if it had flown there.</summary>
    static void Place(Rigidbody rb, Vector3 at, Vector3 velocity, float pitch = 0f)
    {
        rb.position = at;
        rb.rotation = Rotation.Euler(-pitch, 0, 0);
        rb.velocity = velocity;
        rb.angularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(true, "key")]
    [InlineData(false, "button")]
    public void Rolling_out_it_slows_by_itself_and_the_brakes_stop_it_on_the_runway_and_hold_it(bool jet, string brakes)
    {
        var (run, plane, fc, rb) = Fly(jet);
        float landed = jet ? 57f : 33f;
        Place(rb, new Vector3(600, 0.05f, -240), new Vector3(0, 0, landed));
        fc.throttle = 0f;

        // Throttle closed: slower every second, and it stays on the ground.
        float highest = 0f, was = landed;
        for (int s = 0; s < 4; s++)
        {
            for (int i = 0; i < 50; i++) { host.Step(); highest = MathF.Max(highest, plane.transform.position.Y); }
            Assert.True(fc.airspeed < was - 0.3f, $"{fc.airspeed:0.0} m/s after {s + 1} s, {was:0.0} before");
            was = fc.airspeed;
        }
        Assert.True(fc.airspeed > 5f, "rolls on unbraked");
        Assert.InRange(highest, 0f, 0.5f);
        Assert.True(fc.spoilersOut);

        void Brakes(bool on)
        {
            if (brakes == "key") host.SetKey(KeyCode.B, on);
            else
            {
                var button = (jet ? run.gm.PlaneControl : run.gm.PlaneControl1)!.transform.FindDeep("WheelBrakes")!;
                host.SetPointer(((RectTransform)button).ScreenCenter(), on);
            }
        }
        Brakes(true);
        Assert.True(host.StepUntil(() => fc.airspeed < 0.1f, 50 * 30), "never stopped");
        Assert.True(plane.transform.position.Z < RunwayEnd - 20f, $"stopped at z = {plane.transform.position.Z:0}");
        Assert.Equal(1f, fc.brake);

        // Brakes on, full throttle: it stays put.
        var at = plane.transform.position;
        fc.throttle = 1f;
        host.Step(150);
        Assert.InRange(Vector3.Distance(at, plane.transform.position), 0f, 0.1f);
        Brakes(false);
        host.Step(100);
        Assert.True(Vector3.Distance(at, plane.transform.position) > 2f, "off it goes with the brakes off");
    }

    [Theory]
    // aircraft, speed m/s, sink m/s, what comes of it (null: a landing)
    [InlineData(true, 58f, 1.5f, null)]
    [InlineData(true, 62f, 3.2f, null)]   // firm but normal
    [InlineData(true, 60f, 6f, OnBlast.HardTouchdownNote)]
    [InlineData(true, 90f, 1.5f, OnBlast.FastTouchdownNote)]
    [InlineData(false, 33f, 1.2f, null)]
    [InlineData(false, 36f, 3.5f, null)]
    [InlineData(false, 35f, 7f, OnBlast.HardTouchdownNote)]
    [InlineData(false, 58f, 1.5f, OnBlast.FastTouchdownNote)]
    public void A_touchdown_too_hard_or_too_fast_is_a_crash_and_a_gentle_one_is_not(bool jet, float speed, float sink, string? crash)
    {
        var (run, plane, fc, rb) = Fly(jet);
        plane.GetComponent<FlightUserControl>()!.external = true;
        fc.throttle = 0f;
        // Flown down at the case's sink rate and speed until the wheels meet the runway.
        var gear = plane.GetComponent<LandingGear>()!;
        Place(rb, new Vector3(600, 3f, -200), new Vector3(0, -sink, speed), pitch: 3f);
        Assert.True(host.StepUntil(() =>
        {
            if (gear.grounded && plane.transform.position.Y < 1f) return true;
            rb.velocity = new Vector3(0, -sink, speed);
            rb.angularVelocity = Vector3.Zero;
            return false;
        }, 200), "never touched down");
        host.Step(50);
        var td = gear.lastTouchdown;
        Assert.NotNull(td);
        Assert.InRange(td!.Value.sink, sink * 0.8f, sink * 1.25f); // the case is the touchdown it says it is

        if (crash == null)
        {
            host.Step(150);
            Assert.False(run.hud.gameOver);
            Assert.True(plane.transform.Find("Body")!.gameObject.activeSelf);
            Assert.True(fc.grounded && plane.transform.up.Y > 0.98f, "on its wheels");
            return;
        }
        // Broken up like on a hill, the failed panel saying why, and the level fails two seconds on.
        Assert.Equal(crash, run.hud.gameFailed!.transform.FindDeep("Note")!.GetComponent<Text>()!.text);
        Assert.False(plane.transform.Find("Body")!.gameObject.activeSelf);
        Assert.NotNull(GameObject.Find("Wreck(Clone)"));
        Assert.Contains(log, l => l.StartsWith("Hard touchdown"));
        Assert.False(run.hud.gameOver);
        host.Step(100);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_back_stick_at_touchdown_settles_on_the_wheels_instead_of_bouncing_up(bool jet)
    {
        var (run, plane, fc, rb) = Fly(jet);
        plane.GetComponent<FlightUserControl>()!.external = true;
        fc.throttle = 0.2f;
        fc.pitch = 1f;
        Place(rb, new Vector3(600, 1f, -250), new Vector3(0, -2f, jet ? 60f : 35f), pitch: 3f);
        Assert.True(host.StepUntil(() => fc.grounded, 100), "never touched down");
        float highest = 0f;
        for (int i = 0; i < 300; i++) { host.Step(); highest = MathF.Max(highest, plane.transform.position.Y); }
        Assert.InRange(highest, 0f, 3f);
        Assert.True(fc.grounded);
        Assert.False(run.hud.gameOver);
    }

    [Theory]
    // where it flies out from, and how: east over the hills, or up through the ceiling
    [InlineData(1900f, 300f, 90f, 0f)]
    [InlineData(600f, 1150f, 60f, 30f)]
    public void Out_of_the_airspace_a_warning_counts_down_turning_back_clears_it_staying_out_fails(float x, float y, float east, float climb)
    {
        var (run, plane, fc, rb) = Fly(jet: true);
        var air = plane.GetComponent<Airspace>()!;
        var readout = run.gm.PlaneControl!.GetComponentInChildren<FlightReadout>(true)!;
        var band = readout.airspaceWarning!;
        plane.GetComponent<FlightUserControl>()!.external = true;
        fc.throttle = 0.6f;
        // Climbing out flies north and up; leaving sideways flies east.
        var velocity = climb > 0f ? new Vector3(0, climb, east) : new Vector3(east, 0, 0);

        void Head(float sign)
        {
            rb.position = new Vector3(x, y, 0);
            rb.rotation = Rotation.LookRotation(velocity * sign);
            rb.velocity = velocity * sign;
            rb.angularVelocity = Vector3.Zero;
        }

        Head(1f);
        Assert.True(host.StepUntil(() => air.outside, 150), "never left");
        host.Step(20);
        Assert.True(band.activeSelf);
        Assert.Equal(FlightReadout.TurnBackText(4), readout.airspaceText!.text);

        // Back inside before the count ends: the warning goes and nothing fails.
        Head(-1f);
        host.Step(60);
        Assert.False(air.outside);
        Assert.False(band.activeSelf);
        host.Step(200);
        Assert.False(run.hud.gameOver);

        // Out again and staying out: the flight fails with its own message.
        Head(1f);
        host.StepUntil(() => air.outside, 150);
        host.Step(50 * 4 + 10);
        Assert.True(air.expired);
        Assert.False(band.activeSelf);
        Assert.Equal(OnBlast.LeftAirspaceNote, run.hud.gameFailed!.transform.FindDeep("Note")!.GetComponent<Text>()!.text);
        Assert.Contains("Left the airspace", log);
        host.Step(110);
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }
}
