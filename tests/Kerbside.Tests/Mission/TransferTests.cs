namespace Kerbside.Tests.Mission;

/// <summary>The boarding and drop-off cut-scenes with the level's own bus, passengers and walking paths.</summary>
public class TransferTests : LevelTest
{
    /// <summary>Puts the bus square on a place and waits for the meter to fill; returns the time it did.</summary>
    float ParkOn(Pose place)
    {
        var rb = run.bus!.GetComponent<Rigidbody>()!;
        run.bus.transform.SetPositionAndRotation(place.Position(SpawnPoints.BusY - 0.3f), place.Rotation);
        rb.velocity = Vector3.Zero;
        Assert.True(host.StepUntil(() => rb.constraints == RigidbodyConstraints.FreezeAll, 120), "the meter never filled");
        return Time.time;
    }

    /// <summary>Steps until the condition holds; the seconds of game time that took from <paramref name="since"/>.</summary>
    float Until(Func<bool> condition, float since, string what)
    {
        Assert.True(host.StepUntil(condition, 60 * 30), $"never: {what}");
        return Time.time - since;
    }

    IEnumerable<GameObject> Passengers => Enumerable.Range(0, 3).Select(k => Stop.GetChild(2).GetChild(k).gameObject);

    [Theory]
    [InlineData(5, 8f)]
    [InlineData(2, 12f)]
    public void Boarding_walks_the_passengers_to_the_door_and_hands_the_bus_back(int vehicle, float walk)
    {
        Open(3, vehicle);
        run.StartMission();
        host.Step(5);
        float t0 = ParkOn(run.info.pickup!);
        var config = run.bus!.GetComponent<BusCameraConfig>()!;
        var rb = run.bus.GetComponent<Rigidbody>()!;
        Assert.True(hud.isPause, "the clock runs through the boarding");

        Assert.InRange(Until(() => Passengers.All(p => p.GetComponent<SplineFollower>() != null), t0, "the walk"), 2.45f, 2.6f);
        Assert.All(Passengers, p =>
        {
            Assert.False(p.GetComponent<BoxCollider>()!.enabled);
            Assert.True(p.GetComponent<Animator>()!.GetBool(Tags.IsParked));
        });
        Assert.True(config.sideCamera!.activeSelf && !hud.mainCamera!.enabled);
        Assert.True(config.gate!.GetComponent<HorizontalRotation>()!.enabled);

        Assert.InRange(Until(() => hud.passengerpicPanel2!.gameObject.activeSelf, t0, "the second panel"), 2.5f + walk - 0.05f, 2.5f + walk + 0.1f);
        Assert.False(hud.passengerpicPanel1!.gameObject.activeSelf);
        // Every passenger reached the door of this bus on its path.
        Assert.All(Passengers, p => Assert.Equal(1f, p.GetComponent<SplineFollower>()!.percent));

        float t2 = Time.time;
        Assert.InRange(Until(() => hud.picDone, t2, "aboard"), 2.45f, 2.6f);
        Assert.Equal(MissionRules.PassengerTimeCap, hud.passengerTime); // the clock had more than the cap left
        Assert.True(Stop.GetChild(1).gameObject.activeSelf, "the drop-off did not open");
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        Assert.False(hud.isPause);
        Assert.True(hud.mainCamera!.enabled && !config.sideCamera.activeSelf);
        Assert.Equal(Quaternion.Identity, config.gate.transform.localRotation);
        Assert.InRange(Until(() => !Stop.GetChild(2).gameObject.activeSelf, t2, "the passengers gone in"), 3.45f, 3.6f);
    }

    [Fact]
    public void A_drop_off_lets_the_passengers_off_pays_and_opens_the_stop_again()
    {
        Open(6); // a cash target of 300: one drop-off pays, and the level goes on
        run.StartMission();
        host.Step(5);
        ParkOn(run.info.pickup!);
        Assert.True(host.StepUntil(() => hud.picDone && !hud.isPause, 60 * 30));
        host.Run(45f); // the ride: 75 s of passenger time left pays 250
        float t0 = ParkOn(run.info.dropoff!);
        Assert.False(hud.picDone);
        Assert.True(run.bus!.GetComponent<BoxCollider>()!.isTrigger, "the walkers would bump into the bus");
        Assert.InRange(Until(() => PlayerPrefs.GetInt(PrefKeys.Earning) > 0, t0, "the pay"), 2.45f, 2.6f);
        Assert.Equal(250, PlayerPrefs.GetInt(PrefKeys.Earning));
        Assert.True(Stop.GetChild(2).gameObject.activeSelf, "the passengers did not come out");
        Assert.All(Passengers, p => Assert.Equal(SplineWrapMode.PingPong, p.GetComponent<SplineFollower>()!.wrapMode));

        Assert.InRange(Until(() => !hud.isPause, t0, "the bus handed back"), 12.9f, 13.15f);
        Assert.False(hud.endPosition);
        Assert.True(Stop.GetChild(0).gameObject.activeSelf && !Stop.GetChild(1).gameObject.activeSelf, "the stop did not open again");
        Assert.All(Passengers, p =>
        {
            Assert.Null(p.GetComponent<SplineFollower>());
            Assert.True(p.GetComponent<BoxCollider>()!.enabled, "a passenger waiting again is not solid");
        });
        Assert.Equal(RigidbodyConstraints.None, run.bus.GetComponent<Rigidbody>()!.constraints);
        Assert.False(run.bus.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(Quaternion.Identity, run.bus.GetComponent<BusCameraConfig>()!.gate!.transform.localRotation);
    }

    [Fact]
    public void A_panel_shown_a_second_time_starts_its_fade_over()
    {
        Open(3);
        run.StartMission();
        var panel = hud.passengerpicPanel2!.gameObject;
        var cover = panel.GetComponent<Fading1>()!.splashImage!.GetComponent<CanvasGroup>()!;
        panel.SetActive(true);
        host.Run(1.5f);
        Assert.True(cover.alpha > 0.9f);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, cover.alpha);
        host.Run(1.5f); // 3 s after the first showing: its steps would have run by now
        Assert.False(hud.picDone);
        host.Run(1.1f);
        Assert.True(hud.picDone);
    }
}
