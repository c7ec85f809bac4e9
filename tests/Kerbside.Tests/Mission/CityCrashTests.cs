using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Mission;

/// <summary>The failure rules with the objects the city really places: its passengers, stops and hills.</summary>
public class CityCrashTests : LevelTest
{
    [Fact]
    public void Driving_into_a_waiting_passenger_of_the_city_fails_the_level()
    {
        Open(1);
        run.StartMission();
        // One of the stop's own passengers steps off the pavement into the bus's lane.
        var passenger = Stop.GetChild(2).GetChild(0);
        passenger.position = run.info.spawn.Position() + new Vector3(0, 0, 22f);
        host.Step(30);
        host.SetKey(KeyCode.UpArrow, true);

        Assert.True(host.StepUntil(() => Time.timeScale < 1f, 60 * 15), "the bus drove through the passenger");
        Assert.Equal(MissionRules.PassengerHitTimeScale, Time.timeScale);
        Assert.True(host.StepUntil(() => ResultShown, 60 * 6), "the hit never failed the level");
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }

    [Fact]
    public void Only_the_pick_up_place_is_open_when_the_level_starts()
    {
        Open(3);
        host.Step(5);
        string? TagUnder(Pose p) =>
            PhysicsApi.Raycast(p.Position(5f), -Vector3.UnitY, out var hit, 10f) ? hit.collider.tag : null;
        Assert.Equal(Tags.StartPoint, TagUnder(run.info.pickup!));
        Assert.NotEqual(Tags.EndPoint, TagUnder(run.info.dropoff!));
        Assert.False(Stop.GetChild(1).gameObject.activeSelf);
        // The drop-off's shelter still stands, for the player to see where the route leads.
        Assert.True(Stop.GetChild(3).gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(2)]  // the jet
    [InlineData(5)]  // the propeller plane
    public void An_aircraft_flying_into_a_hill_crashes_once_and_stops_flying(int level)
    {
        Open(level);
        var plane = run.aircraft!;
        run.StartMission();
        // Level at the hill's shoulder, 60 m out and heading for it at 50 m/s.
        var hill = CityWorld.current!.terrain.gameObject.GetComponentsInChildren<BoxCollider>(true)
            .Where(c => c.gameObject.CompareTag(Tags.Terrain) && c.size.Y > 20f)
            .MaxBy(c => c.size.X * c.size.Z)!;
        var top = hill.transform.position + new Vector3(0, hill.size.Y * 0.25f, 0);
        var from = top + new Vector3(-60f, 0, 0);
        plane.transform.SetPositionAndRotation(from, Rotation.Euler(0, 90f, 0));
        var rb = plane.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(50f, 0, 0);
        var blast = plane.GetComponent<OnBlast>()!;
        Assert.True(host.StepUntil(() => blast.crashed, 60 * 5), $"the aircraft never met the hill at {top}");
        host.Step(70); // the failed panel is up
        Assert.Equal(Vector3.Zero, hud.gameFailed!.transform.localPosition);

        Assert.Single(log, l => l == "terrr");
        Assert.Single(log, l => l.Contains("Vibrate 2200"));
        Assert.Single(SceneManager.activeScene.GetRootGameObjects(), g => g.name == "Wreck(Clone)");
        Assert.False(plane.GetComponent<FlightController>()!.enabled);
        Assert.False(plane.GetComponent<FlightUserControl>()!.enabled);
        Assert.Equal(OnBlast.TerrainNote, hud.gameFailedNote!.text);
        Assert.True(host.StepUntil(() => ResultShown, 60 * 2));
        Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
    }
}
