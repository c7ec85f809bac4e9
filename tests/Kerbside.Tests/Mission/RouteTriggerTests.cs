namespace Kerbside.Tests.Mission;

/// <summary>The route's triggers as the level places them: gates, the passengers' danger zones, assist objects.</summary>
public class RouteTriggerTests : LevelTest
{
    /// <summary>The level's route with the passengers aboard: the chain to the drop-off is the one that is live.</summary>
    RouteChain Aboard(int level)
    {
        Open(level);
        run.StartMission();
        hud.picDone = true;
        hud.passengerTime = MissionRules.PassengerTimeCap;
        host.Step(2);
        var chain = GameObject.FindObjectOfType<RouteChain>()!;
        Assert.Equal(RouteChain.Leg.ToDropoff, chain.leg);
        return chain;
    }

    [Fact]
    public void Driving_through_a_gate_moves_the_arrow_on_to_the_next_and_retires_the_gate()
    {
        var chain = Aboard(4);
        var gate = chain.toDropoff[0];
        var arrow = LookAtTransformScript.instance!;
        Assert.Same(gate.transform, arrow.target);
        var rb = run.bus!.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        run.bus.transform.SetPositionAndRotation(gate.transform.position + new Vector3(0, SpawnPoints.BusY, 0), gate.transform.rotation);
        host.Step(3);
        Assert.False(gate.activeSelf);
        Assert.True(chain.toDropoff[1].activeSelf);
        Assert.Same(chain.toDropoff[1].transform, arrow.target);
        Assert.Contains("Vibrate 100 ms", log);
    }

    [Fact]
    public void Ground_off_the_route_in_a_gate_shows_the_next_one_but_leaves_the_gate_and_the_arrow()
    {
        var chain = Aboard(4);
        var gate = chain.toDropoff[0];
        var verge = new GameObject("Verge") { tag = Tags.OffRoad };
        verge.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 2));
        verge.AddComponent<Rigidbody>(r => r.isKinematic = true);
        verge.transform.position = gate.transform.position + new Vector3(0, 1, 0);
        host.Step(3);
        Assert.True(gate.activeSelf);
        Assert.True(chain.toDropoff[1].activeSelf);
        Assert.Same(gate.transform, LookAtTransformScript.instance!.target);
    }

    [Fact]
    public void After_a_drop_off_the_arrow_leads_back_to_the_pick_up()
    {
        var chain = Aboard(4);
        var rb = run.bus!.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var drop = run.info.dropoff!;
        run.bus.transform.SetPositionAndRotation(drop.Position(SpawnPoints.BusY), drop.Rotation);
        hud.picDone = false; // dropped off: the stop opens again
        gm.RandomParkingFunction();
        host.Step(2);
        Assert.Equal(RouteChain.Leg.Back, chain.leg);
        Assert.Same(chain.back[0].transform, LookAtTransformScript.instance!.target);
    }

    [Fact]
    public void A_passenger_in_the_traffic_twice_within_three_seconds_fails_the_level_once()
    {
        Open(3);
        run.StartMission();
        var zone = Stop.GetChild(0).Find("Traffic Zone")!;
        var passenger = Stop.GetChild(2).GetChild(0);
        var home = passenger.position;
        var end = zone.GetComponent<End>()!;
        passenger.position = zone.position;
        host.Step(3);
        Assert.True(end.IsInvoking(nameof(End.gameover)));
        passenger.position = home;
        host.Run(1f);
        passenger.position = zone.position; // in again, a second after
        host.Step(3);
        Assert.Equal(Vector3.Zero.X, hud.gameFailed!.transform.localPosition.X, 0);
        Assert.Equal(End.Note, hud.gameFailedNote!.text);
        host.Run(2f);
        Assert.True(hud.gameOver, "the first call should have failed the level by now");
        Assert.False(end.IsInvoking(nameof(End.gameover)), "the first call cancels the second");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 0)]
    [InlineData(13, 1)]
    [InlineData(9, 2)]
    [InlineData(6, 3)]
    [InlineData(10, 4)]
    [InlineData(2, -1)]
    [InlineData(11, -1)]
    public void Each_level_switches_on_its_own_assist_object(int level, int entry)
    {
        Open(level);
        host.Step(2);
        var helpers = GameObject.FindObjectOfType<SecurityManage>()!.SecuritHelp;
        for (int i = 0; i < helpers.Length; i++) Assert.Equal(i == entry, helpers[i].activeSelf);
    }

    [Fact]
    public void The_bus_coming_up_to_its_assist_object_lights_the_way()
    {
        Open(1);
        run.StartMission();
        var helper = GameObject.FindObjectOfType<SecurityManage>()!.SecuritHelp[0];
        var on = helper.transform.Find("Help On")!.gameObject;
        Assert.False(on.activeSelf);
        var rb = run.bus!.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var zone = helper.transform.Find("Approach")!;
        run.bus.transform.SetPositionAndRotation(zone.position with { Y = SpawnPoints.BusY }, helper.transform.rotation);
        host.Step(3);
        Assert.True(on.activeSelf);
    }
}
