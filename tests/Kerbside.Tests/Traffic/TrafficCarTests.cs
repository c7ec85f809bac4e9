using Kerbside.Scenes;

namespace Kerbside.Tests.Traffic;

public class TrafficCarTests : TrafficTest
{
    /// <summary>One crossing at the city's centre with a single way across: the street lanes where the city has them.</summary>
    static (TrafficGraph graph, TrafficLane from, TrafficLane to) OneWayAcross(TrafficTurn turn, int lane)
    {
        var g = new TrafficGraph();
        float back = CityLayout.RoadHalfWidth + TrafficSetup.StopLineSetback, off = CityLayout.LaneOffset(lane);
        var j = g.AddJunction(Vector3.Zero);
        var from = g.AddLane(new Vector3(off, 0, -70), new Vector3(off, 0, -back));
        var to = turn switch
        {
            TrafficTurn.Left => g.AddLane(new Vector3(-back, 0, off), new Vector3(-70, 0, off)),
            TrafficTurn.Right => g.AddLane(new Vector3(back, 0, -off), new Vector3(70, 0, -off)),
            _ => g.AddLane(new Vector3(off, 0, back), new Vector3(off, 0, 70)),
        };
        g.Connect(from, to, turn, j);
        g.Finish();
        return (g, from, to);
    }

    [Theory]
    [InlineData(TrafficTurn.Straight, 0, 0f, 1f)]
    [InlineData(TrafficTurn.Straight, 1, 0f, 1f)]
    [InlineData(TrafficTurn.Left, 0, -1f, 0f)]
    [InlineData(TrafficTurn.Right, 1, 1f, 0f)]
    public void Follows_its_lane_across_a_junction_staying_on_the_carriageway(TrafficTurn turn, int lane, float endX, float endZ)
    {
        var (graph, from, to) = OneWayAcross(turn, lane);
        var car = CarOn(from, 5f);
        float worstOffLane = 0f;
        for (int i = 0; i < 1500 && car.lane != to || car.distance < 20f; i++)
        {
            host.Step(1, Step);
            Assert.True(OnRoad(car), $"off the road at {car.transform.position}");
            car.lane!.Project(car.transform.position, out float off);
            worstOffLane = MathF.Max(worstOffLane, off);
        }
        Assert.Same(to, car.lane);
        Assert.True(worstOffLane < 0.05f, $"strayed {worstOffLane} m from its lane");
        Near(Vector3.Dot(car.transform.forward, new Vector3(endX, 0, endZ)), 1f, 0.01f);
        Assert.True(car.speed > 5f, "it should be back up to speed after the junction");
        Assert.Equal(0, graph.lanes.Sum(l => l.occupants)); // its claim on the way across has gone
    }

    [Theory]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.Player, true)]
    public void Stops_short_of_something_solid_on_its_lane_and_drives_on_when_it_goes(int layer, bool dynamicBody)
    {
        var (_, from, _) = OneWayAcross(TrafficTurn.Straight, 1);
        var car = CarOn(from, 5f);
        var block = new GameObject("block") { layer = layer, tag = dynamicBody ? "Player" : "Untagged" };
        block.transform.position = new Vector3(CityLayout.LaneOffset(1) + 0.6f, 1.2f, -30f); // a little off the lane's middle
        block.AddComponent<BoxCollider>(b => b.size = new Vector3(2.5f, 2.4f, 6f));
        if (dynamicBody) block.AddComponent<Rigidbody>(r => { r.mass = 12000f; r.useGravity = false; });

        Run(12f);
        float gap = block.transform.position.Z - 3f - (car.transform.position.Z + car.length * 0.5f);
        Assert.True(gap > 0.5f && gap < car.minGap + 1f, $"stopped {gap} m short");
        Assert.True(car.speed < 0.05f);
        Assert.Equal(TrafficWait.Obstacle, car.waiting);
        Near(block.transform.position.Z, -30f, 1e-3f); // nothing was pushed

        GameObject.Destroy(block);
        Run(8f);
        Assert.True(car.transform.position.Z > -20f, $"still at {car.transform.position.Z}");
    }

    [Fact]
    public void Keeps_its_distance_behind_a_slower_car_and_queues_behind_it()
    {
        var (_, from, _) = OneWayAcross(TrafficTurn.Straight, 0);
        var lead = CarOn(from, 22f);
        lead.cruiseSpeed = 3f;
        var follower = CarOn(from, 6f);
        float closest = float.MaxValue;
        for (int i = 0; i < 1000; i++)
        {
            host.Step(1, Step);
            if (lead.lane != from || follower.lane != from) break;
            closest = MathF.Min(closest, lead.distance - follower.distance - 4.4f);
        }
        Assert.True(closest > follower.minGap - 0.1f, $"came within {closest} m");
        Near(follower.speed, 3f, 0.3f);
    }

    [Fact]
    public void Waits_at_a_red_light_and_goes_on_green()
    {
        var graph = TrafficSetup.BuildGraph();
        var junction = graph.junctions.First(j => j.position == Vector3.Zero);
        var lane = graph.streetLanes.First(l => l.junction == junction && l.endDirection.Z > 0.9f && l.end.X > 0);
        var car = CarOn(lane, 20f);
        // Run to the start of the cross street's green: our phase is red for a whole green and amber.
        float half = junction.greenTime + junction.amberTime + junction.clearTime;
        float t = Mathf.Repeat(half - junction.offset, junction.cycleLength);
        host.Step((int)MathF.Round(t / Step), Step);
        Assert.Equal(TrafficLight.Red, junction.GetLight(0));
        car.Place(lane, 20f);

        Run(junction.greenTime);
        Assert.Same(lane, car.lane);
        Assert.Equal(TrafficWait.Junction, car.waiting);
        float front = car.distance + car.length * 0.5f;
        Assert.InRange(lane.length - front, 0f, 1f);

        host.StepUntil(() => junction.GetLight(0) == TrafficLight.Green, 1000);
        Run(4f);
        Assert.True(car.lane!.isConnector || car.lane != lane, "it should be across");
    }

    [Fact]
    public void Lights_never_give_both_phases_the_way_at_once()
    {
        var j = TrafficSetup.BuildGraph().junctions.First(x => x.hasLights);
        for (float t = 0f; t < j.cycleLength * 2f; t += 0.05f)
            Assert.True(j.GetLight(0, t) == TrafficLight.Red || j.GetLight(1, t) == TrafficLight.Red, $"both open at {t}");
    }

    static void Near(float actual, float expected, float tolerance) =>
        Assert.True(MathF.Abs(actual - expected) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
