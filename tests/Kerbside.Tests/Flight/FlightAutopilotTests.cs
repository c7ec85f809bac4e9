using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Flight;

/// <summary>
/// The flight autopilot flies every aircraft level of the real "Game Play" scene from its spawn: take
/// off, circuit, approach over the hills and the town, a gentle touchdown, and a stop on the landing
/// place, inside the airspace and within the mission's time.
/// </summary>
public class FlightAutopilotTests : EngineTest
{
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    public static IEnumerable<object[]> AircraftLevels =>
        Content.levels.Where(l => l.landing != null && l.pickup == null).Select(l => new object[] { l.number });

    [Theory]
    [MemberData(nameof(AircraftLevels))]
    public void Takes_off_flies_the_circuit_lands_gently_and_stops_on_the_landing_place(int level)
    {
        var run = LevelHarness.Open(host, level, frameTime: 0.02f);
        var plane = run.aircraft!;
        var air = plane.GetComponent<Airspace>()!;
        var gear = plane.GetComponent<LandingGear>()!;
        var pilot = run.FlightAutopilot();
        // The pilot alone: the level's own landing step would freeze the aircraft on the place before it stops.
        plane.GetComponentInChildren<RayCastControllerScript>()!.enabled = false;
        foreach (var zone in run.gm.parkingPoint!.GetComponentsInChildren<Planeland>(true)) zone.enabled = false;
        run.StartMission();

        bool left = false;
        host.StepUntil(() => { left |= air.outside; return pilot.stopped || run.hud.gameOver; }, 50 * run.info.missionTime);
        var p = plane.transform.position;
        Assert.False(run.hud.gameOver, $"level {level}: failed at {p} ({string.Join("; ", log.TakeLast(3))})");
        Assert.True(pilot.stopped, $"level {level}: still {pilot.stage} at {p}");
        Assert.False(left, $"level {level}: flew out of the airspace");

        // On the marked place (40 m wide, 60 m long), near its middle, with the clock still running.
        var place = run.info.landing!;
        var local = Vector3.Transform(p - place.Position(), Quaternion.Inverse(place.Rotation));
        Assert.True(MathF.Abs(local.X) < 3f && MathF.Abs(local.Z) < 10f, $"level {level}: stopped {local.X:0.0} m aside, {local.Z:0.0} m along");
        Assert.True(run.hud.mytime > 0f, $"level {level}: out of time");
        Assert.InRange(gear.lastTouchdown!.Value.sink, 0f, 3f);
        Console.WriteLine($"level {level}: stopped {local.Z:0.0} m along the place with {run.hud.mytime:0} s of {run.info.missionTime} s left, " +
                          $"touching down at {gear.lastTouchdown.Value.sink:0.0} m/s after a {pilot.glideAngle:0.0}° glide");
    }
}
