using Kerbside.Scenes;

namespace Kerbside.Tests.Traffic;

/// <summary>The spawner on the real city graph with the real car kinds.</summary>
public class CityTrafficTests : TrafficTest
{
    static GameObject Player(Vector3 at)
    {
        var bus = new GameObject("bus") { tag = Tags.Player, layer = Layers.Player };
        bus.transform.position = at;
        return bus;
    }

    static float DistanceToPlayer(TrafficCar c, GameObject player) =>
        Vector2.Distance(new Vector2(c.transform.position.X, c.transform.position.Z), new Vector2(player.transform.position.X, player.transform.position.Z));

    [Fact]
    public void Twenty_cars_for_two_minutes_never_touch_and_never_leave_the_road()
    {
        Random.InitState(7);
        var spawner = TrafficSetup.Create(20);
        host.Step(1, Step);
        Assert.Equal(20, spawner.cars.Count);
        var start = spawner.cars.Select(c => c.transform.position).ToArray();
        float travelled = 0f;
        var last = start.ToArray();

        for (int frame = 0; frame < 6000; frame++)
        {
            host.Step(1, Step);
            if (frame % 5 != 0) continue;
            var cars = spawner.cars;
            var feet = cars.Select(c => Footprint(c, 0.02f)).ToArray();
            for (int a = 0; a < cars.Count; a++)
            {
                Assert.True(OnRoad(cars[a]), $"{cars[a].name} off the road at {cars[a].transform.position} (t = {frame * Step} s)");
                for (int b = a + 1; b < cars.Count; b++)
                    Assert.False(Overlap(feet[a], feet[b]), $"{cars[a].name} and {cars[b].name} touch at {cars[a].transform.position} (t = {frame * Step} s)");
                travelled += Vector3.Distance(last[a], cars[a].transform.position);
                last[a] = cars[a].transform.position;
            }
        }
        // They must not simply have jammed: on average a car should have covered a good few blocks.
        float perCar = travelled / 20f;
        Assert.True(perCar > 400f, $"cars covered only {perCar} m each");
        Assert.All(spawner.cars, c => Assert.NotNull(c.lane));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(20)]
    public void Fills_the_road_to_the_amount_away_from_the_player(int amount)
    {
        var player = Player(Vector3.Zero);
        var spawner = TrafficSetup.Create(amount);
        host.Step(1, Step);
        Assert.Equal(amount, spawner.cars.Count);
        Assert.All(spawner.cars, c => Assert.True(DistanceToPlayer(c, player) >= 40f, $"{c.name} too close to the player"));
        Assert.Equal(amount, spawner.gameObject.GetComponentsInChildren<TrafficCar>().Count);
    }

    [Theory]
    [InlineData(20, 20, 10, 20, 10)] // fewer wanted: down to ten
    [InlineData(10, 10, 20, 20, 20)] // more wanted and allowed
    [InlineData(10, 10, 20, 15, 15)] // more wanted, but capped by the total
    public void Follows_a_change_of_amount_a_car_at_a_time(int total, int amount, int newAmount, int newTotal, int expected)
    {
        var player = Player(new Vector3(-160f, 0f, -160f));
        var spawner = TrafficSetup.Create(amount);
        spawner.totalCars = total;
        host.Step(1, Step);
        var before = spawner.cars.ToList();
        spawner.amount = newAmount;
        spawner.totalCars = newTotal;

        host.Step(2, Step);
        Assert.InRange(spawner.cars.Count, Math.Min(amount, expected), Math.Max(amount, expected));
        Assert.True(Math.Abs(spawner.cars.Count - amount) <= 1, "changes come one car at a time");
        Run(6f);
        Assert.Equal(expected, spawner.cars.Count);
        if (expected < amount)
        {
            // The ones that went were the farthest from the player.
            var gone = before.Except(spawner.cars).ToList();
            float nearestGone = gone.Min(c => DistanceToPlayer(c, player));
            Assert.All(spawner.cars, c => Assert.True(DistanceToPlayer(c, player) <= nearestGone + 40f));
            Assert.All(gone, c => Assert.True(c.gameObject.destroyed));
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        Vector3[] Positions(int seed)
        {
            GameLoop.Reset();
            Random.InitState(seed);
            var spawner = TrafficSetup.Create(15);
            host.Step(1500, Step);
            return spawner.cars.Select(c => c.transform.position).ToArray();
        }
        var a = Positions(3);
        var b = Positions(3);
        var c = Positions(4);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}

/// <summary>The nearest-lane search the drivers use every step, on the real city's lanes.</summary>
public class NearestLaneTests
{
    [Theory]
    [InlineData(0f)]   // on the road
    [InlineData(1.2f)] // a bus's middle
    [InlineData(9f)]   // well above: every lane is far in height
    public void The_quick_search_finds_the_same_lane_as_a_search_of_every_lane(float height)
    {
        var graph = TrafficSetup.BuildGraph();
        var streets = graph.streetLanes;
        float minX = streets.Min(l => l.points.Min(p => p.X)) - 30f, maxX = streets.Max(l => l.points.Max(p => p.X)) + 30f;
        float minZ = streets.Min(l => l.points.Min(p => p.Z)) - 30f, maxZ = streets.Max(l => l.points.Max(p => p.Z)) + 30f;
        int checkedPoints = 0;
        // An odd step, so points fall on cell edges, lane ends and everywhere between.
        for (float x = minX; x <= maxX; x += 4.37f)
        for (float z = minZ; z <= maxZ; z += 4.37f)
        {
            var p = new Vector3(x, height, z);
            TrafficLane? want = null; float wantOff = float.PositiveInfinity, wantAlong = 0f;
            foreach (var l in streets)
            {
                float s = l.Project(p, out float off);
                if (off < wantOff) { wantOff = off; want = l; wantAlong = s; }
            }
            var got = graph.NearestStreetLane(p, out float along, out float gotOff);
            Assert.True(want == got, $"at {p}: {got} instead of {want}");
            Assert.Equal(wantOff, gotOff);
            Assert.Equal(wantAlong, along);
            checkedPoints++;
        }
        Assert.True(checkedPoints > 1000, "the city should span many sample points");
    }
}
