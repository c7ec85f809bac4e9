using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Traffic;

/// <summary>
/// While passengers get off, the bus's body lets them walk through it; it still stands in the kerb lane,
/// and a car coming up that lane must stop behind it. One that drove into it was inside the bus when the
/// body turned solid again, and threw the bus into the air as it was handed back.
/// </summary>
public class TrafficAtTheStopTests : EngineTest
{
    [Theory]
    [InlineData(13, 1)]
    [InlineData(15, 7)]
    public void A_car_coming_up_the_lane_stops_behind_the_bus_at_the_drop_off(int level, int vehicle)
    {
        var run = LevelHarness.Open(host, level, vehicle: vehicle, quality: 0, seed: level);
        var traffic = run.traffic!;
        traffic.amount = 1;
        var pilot = run.PlayItself();
        var box = run.bus!.GetComponent<BoxCollider>()!;
        Assert.True(host.StepUntil(() => pilot.phase == LevelAutopilot.Phase.Transfer && box.isTrigger, 30 * 300), "the bus never stopped to let its passengers off");
        var bus = run.bus!.transform;
        var lane = traffic.graph!.NearestStreetLane(bus.position, out float along, out float off)!;
        Assert.True(off < 1.5f, $"the bus stands {off:0.0} m off the kerb lane");
        var car = Assert.Single(traffic.cars);
        car.Place(lane, MathF.Max(0f, along - 35f), startSpeed: 10f);

        host.Run(6f);
        Assert.True(box.isTrigger, "the drop-off ended before the car came up");
        Assert.False(Kerbside.Engine.Physics.CheckBox(bus.TransformPoint(box.center), box.size * 0.5f, bus.rotation, 1 << Layers.Traffic, false),
            "the car drove into the bus at the stop");
        Assert.True(car.speed < 0.5f, $"the car is still moving at {car.speed:0.0} m/s behind the bus");

        // And the bus drives off on its wheels once the passengers are off.
        Assert.True(host.StepUntil(() => pilot.phase == LevelAutopilot.Phase.Driving, 30 * 30), "the drop-off never ended");
        float highest = 0f;
        for (int i = 0; i < 60; i++) { host.Step(); highest = MathF.Max(highest, bus.position.Y); }
        Assert.True(highest < 0.5f, $"the bus rose {highest:0.0} m off the road as it drove off");
    }
}
