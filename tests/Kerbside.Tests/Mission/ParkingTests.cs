namespace Kerbside.Tests.Mission;

/// <summary>The parking meter and what a full one starts, with the level's own bus on the city's bays.</summary>
public class ParkingTests : LevelTest
{
    Image meter => hud.parkingImage!;
    bool meterShown => meter.transform.parent!.gameObject.activeSelf;

    /// <summary>Holds the bus still at a pose (kinematic, so nothing rolls), over the given place.</summary>
    void Stand(Pose place, float yawOff = 0f, Vector3 shift = default)
    {
        var rb = run.bus!.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var at = place.Position(SpawnPoints.BusY - 0.3f) + shift;
        run.bus.transform.SetPositionAndRotation(at, Rotation.Euler(0, place.yaw + yawOff, 0));
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, false)]
    [InlineData(-4.9f, true)]
    public void The_meter_fills_only_within_five_degrees_and_pauses_without_resetting(float angle, bool fills)
    {
        Open(3);
        run.StartMission();
        Stand(run.info.pickup!);
        host.Step(10);
        Assert.True(meterShown);
        Assert.Equal(0.3f, meter.fillAmount, 3);
        Stand(run.info.pickup!, angle);
        host.Step(10);
        Assert.True(meterShown);
        Assert.Equal(fills ? 0.6f : 0.3f, meter.fillAmount, 3);
    }

    [Fact]
    public void Leaving_the_bay_onto_the_road_resets_the_meter_and_where_nothing_is_below_it_keeps()
    {
        Open(3);
        run.StartMission();
        Stand(run.info.pickup!);
        host.Step(10);
        Stand(run.info.pickup!, shift: new Vector3(20000f, 0f, 0f)); // far off the edge of the world: the ray meets nothing
        host.Step(5);
        Assert.True(meterShown);
        Assert.Equal(0.3f, meter.fillAmount, 3);
        Stand(run.info.pickup!, shift: new Vector3(0f, 0f, -25f)); // the plain road behind the bay
        host.Step(1);
        Assert.False(meterShown);
        Assert.Equal(0f, meter.fillAmount);
    }

    [Fact]
    public void Parked_square_on_the_pick_up_the_bus_is_frozen_and_the_boarding_begins_on_the_34th_frame()
    {
        Open(3);
        run.StartMission();
        Stand(run.info.pickup!);
        var outline = Stop.GetChild(0).GetComponent<BayOutline>()!;
        host.Step(1);
        Assert.True(outline.lit, "the bay's outline did not light up under a square bus");
        host.Step(32);
        Assert.False(hud.passengerpicPanel1!.gameObject.activeSelf);
        host.Step(1);
        Assert.True(hud.passengerpicPanel1.gameObject.activeSelf);
        Assert.False(meterShown);
        Assert.False(Stop.GetChild(0).gameObject.activeSelf); // the pick-up marker is spent
        Assert.Equal(RigidbodyConstraints.FreezeAll, run.bus!.GetComponent<Rigidbody>()!.constraints);
        var controls = hud.controls!.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (controls.alpha, controls.blocksRaycasts));
    }

    [Fact]
    public void Parking_on_the_drop_off_before_boarding_does_nothing()
    {
        Open(3);
        run.StartMission();
        Stand(run.info.dropoff!);
        host.Step(60);
        Assert.False(meterShown);
        Assert.False(hud.passengerdropPanel1!.gameObject.activeSelf || hud.endPosition);
    }

    [Theory]
    // passenger seconds left, pay
    [InlineData(150f, 100)]
    [InlineData(80f, 100)]
    [InlineData(79.9f, 250)]
    [InlineData(60f, 250)]
    [InlineData(59.9f, 200)]
    [InlineData(40f, 200)]
    [InlineData(20f, 150)]
    [InlineData(19.9f, 100)]
    [InlineData(0f, 100)]
    public void A_drop_off_pays_by_the_passengers_time_left(float passengerTime, int pay)
    {
        Open(6); // a cash target of 300: one drop-off does not finish it
        hud.passengerTime = passengerTime;
        RayCastControllerScript.instance!.ActivitiesOnPassengerDrop();
        Assert.Equal(pay, PlayerPrefs.GetInt(PrefKeys.Earning));
    }

    [Theory]
    [InlineData(50, true)]   // 50 + 250 is the target exactly
    [InlineData(49, false)]
    public void A_drop_off_that_reaches_the_cash_target_completes_the_level(int earnedBefore, bool completes)
    {
        Open(6);
        run.StartMission();
        Assert.Equal(300, gm.missionAchivement[5]);
        PlayerPrefs.SetInt(PrefKeys.Earning, earnedBefore);
        hud.passengerTime = 70f;
        RayCastControllerScript.instance!.ActivitiesOnPassengerDrop();
        host.Run(1.6f);
        Assert.Equal(completes, hud.endPosition);
        Assert.Equal(completes ? Vector3.Zero : PanelSlides.OffScreen, hud.gameComplete!.transform.localPosition);
        if (!completes)
        {
            host.Run(2f); // the praise comes in three seconds after the pay
            Assert.Equal(Vector3.Zero, hud.goodJob!.transform.localPosition);
        }
    }
}
