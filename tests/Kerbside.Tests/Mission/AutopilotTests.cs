using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// The autopilot drives each bus level's route with a real bus: spawn to the pick-up bay, then on to
/// the drop-off bay, and must stop squarely on each bay with the clock to spare.
/// </summary>
public class AutopilotTests : EngineTest
{
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Every bus level with the first bus and with the longest, which needs the most room to stop square.</summary>
    public static IEnumerable<object[]> BusLevels =>
        Content.levels.Where(l => l.kind == "bus").SelectMany(l => new[] { new object[] { l.number, 1 }, new object[] { l.number, LongestBus } });

    [Theory]
    [MemberData(nameof(BusLevels))]
    public void Every_bus_level_can_be_driven_bay_to_bay_within_its_time(int level, int vehicle)
    {
        var l = Content.levels[level - 1];
        var floor = new GameObject("Road");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(1200, 1, 1200));
        var bus = BusModel.Build(Content.buses[vehicle - 1]);
        bus.transform.position = l.spawn.Position(0.3f);
        bus.transform.rotation = l.spawn.Rotation;
        var driver = bus.AddComponent<RouteDriver>();
        float length = bus.GetComponent<BoxCollider>()!.size.Z;
        host.frameTime = 1f / 30f;
        host.Step(20);

        float driving = 0f;
        foreach (var (from, to) in new[] { (l.spawn, l.pickup!), (l.pickup!, l.dropoff!) })
        {
            // Planned as the level's autopilot plans it for this bus: a long one takes its turns wide.
            driver.SetRoute(CityRoutes.Plan(from, to, length: length));
            float t0 = Time.time;
            Assert.True(host.StepUntil(() => driver.arrived, 30 * 240), $"level {level}, bus {vehicle}: never reached the bay at {to}");
            driving += Time.time - t0;
            var pos = bus.transform.position;
            float off = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(to.x, to.z));
            float angle = MathF.Abs(Mathf.DeltaAngle(bus.transform.eulerAngles.Y, to.yaw));
            Assert.True(off < 1.5f, $"level {level}, bus {vehicle}: stopped {off:0.0} m from the bay's middle");
            Assert.True(angle < 5f, $"level {level}, bus {vehicle}: stopped {angle:0.0} degrees off the bay");
        }
        // The clock also has to cover parking and the passengers; keep a third of it for them.
        Assert.True(driving < l.missionTime * 0.67f, $"level {level}, bus {vehicle}: driving took {driving:0} s of {l.missionTime} s");
    }

    /// <summary>
    /// A level at quality 0 on its own seed, past the intro's first seconds, in which the spawner has
    /// thinned the traffic down to <paramref name="cars"/>.
    /// </summary>
    (LevelHarness run, TrafficSpawner traffic) OpenWithTraffic(int level, int vehicle, int cars)
    {
        var run = LevelHarness.Open(host, level, vehicle: vehicle, quality: 0, seed: level);
        var traffic = run.traffic!;
        traffic.amount = cars;
        host.Step(120); // the intro waits; the spawner thins the traffic down
        return (run, traffic);
    }

    /// <summary>
    /// A corner of the ring road has no lights and its turns cross no other way, so holding the junction
    /// does not stop a car coming round it: the long bus turning left there sweeps across that car's
    /// path and must let it by first. Level 7 starts with that left turn; a car comes down to the corner
    /// as the bus reaches it.
    /// </summary>
    [Fact]
    public void The_long_bus_lets_a_car_round_a_corner_before_it_turns_across_it()
    {
        var (run, traffic) = OpenWithTraffic(7, LongestBus, cars: 1);
        var car = Assert.Single(traffic.cars);
        var corner = new Vector3(240f, 0f, -240f);
        // Southbound on the inner lane towards the corner, where it can only turn right, across the bus's sweep.
        var lane = traffic.graph!.streetLanes.Single(l => l.endDirection.Z < -0.9f
            && MathF.Abs(l.end.X - (corner.X - CityLayout.LaneOffset(0))) < 0.5f && Vector3.Distance(l.end with { Y = 0f }, corner) < 15f);
        var pilot = run.PlayItself();
        var bus = run.bus!.transform;
        Assert.True(host.StepUntil(() => bus.position.X > corner.X - 40f, 30 * 20), "the bus never came up to the corner");
        car.Place(lane, lane.length - 40f, startSpeed: 10f);

        bool boarded = host.StepUntil(() => pilot.phase == LevelAutopilot.Phase.Transfer || run.hud.failing || run.hud.gameOver, 30 * 40);
        Assert.False(run.hud.failing || run.hud.gameOver, "the bus hit the car coming round the corner");
        Assert.True(boarded, "the bus never reached the bay past the corner");
    }

    /// <summary>
    /// Level 4 starts west along the top road with a left turn down the stem of a T-junction. A car
    /// coming the other way stops at its line while the bus holds its turn across it; the bus, swinging
    /// into the turn, points its nose at that car beside its path. It must drive its turn past it rather
    /// than stand nose to nose with a car that waits for it, for ever.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_bus_turning_left_passes_a_car_that_waits_across_the_junction_for_it(int vehicle)
    {
        var (run, traffic) = OpenWithTraffic(4, vehicle, cars: 1);
        var car = Assert.Single(traffic.cars);
        var junction = new Vector3(0f, 0f, 240f);
        // Eastbound on the inner lane, the way opposite the bus's.
        var lane = traffic.graph!.streetLanes.Single(l => l.endDirection.X > 0.9f
            && MathF.Abs(l.end.Z - (junction.Z - CityLayout.LaneOffset(0))) < 0.5f && Vector3.Distance(l.end with { Y = 0f }, junction) < 15f);
        var pilot = run.PlayItself();
        var bus = run.bus!.transform;
        Assert.True(host.StepUntil(() => bus.position.X < junction.X + 30f, 30 * 30), "the bus never came up to the junction");
        car.Place(lane, lane.length - 30f, startSpeed: 9f);

        bool boarded = host.StepUntil(() => pilot.phase == LevelAutopilot.Phase.Transfer || run.hud.failing || run.hud.gameOver, 30 * 60);
        Assert.False(run.hud.failing || run.hud.gameOver, "the bus hit the car across the junction");
        Assert.True(boarded, $"the bus stood at {bus.position}, waiting for {pilot.driver!.waitingFor}, the car at {car.transform.position} waiting for {car.waiting}");
    }

    /// <summary>
    /// What the bus looks for ahead follows its turn, so a car that stands where the turn leads, just
    /// round the corner of level 4's first junction, stops it short; once the car is gone it drives on.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_car_standing_round_the_turn_stops_the_bus_short_of_it(int vehicle)
    {
        var (run, traffic) = OpenWithTraffic(4, vehicle, cars: 0);
        // A car that stands still, on the street the turn leads into, a few metres past the junction.
        var blocker = GameObject.Instantiate(traffic.templates[0]);
        blocker.GetComponent<TrafficCar>()!.enabled = false;
        blocker.layer = Layers.Traffic;
        var pilot = run.PlayItself();
        var bus = run.bus!.transform;
        Assert.True(host.StepUntil(() => pilot.driver is { points.Count: > 1 }, 30 * 5), "the autopilot never planned its way");
        // Where the planned path runs, 14 m past the junction's middle: on it whichever lane it takes.
        var path = pilot.driver!.points;
        int i = path.FindIndex(p => p.Z < 240f - 14f);
        var (a, b) = (path[i - 1], path[i]);
        var onPath = Vector3.Lerp(a, b, (a.Z - (240f - 14f)) / (a.Z - b.Z)) with { Y = 0f };
        blocker.transform.position = onPath;
        blocker.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        bool stopped = host.StepUntil(() => pilot.driver.waitingFor == RouteDriver.Wait.Obstacle && MathF.Abs(run.bus!.GetComponent<VehicleController>()!.speedKmh) < 0.5f
            || run.hud.failing || run.hud.gameOver, 30 * 40);
        Assert.False(run.hud.failing || run.hud.gameOver, "the bus drove into the car round the turn");
        Assert.True(stopped, $"the bus never stopped for the car round the turn: it stood at {bus.position}");
        host.Step(60);
        Assert.False(run.hud.failing || run.hud.gameOver, "the bus crept into the car round the turn");
        GameObject.Destroy(blocker);
        Assert.True(host.StepUntil(() => pilot.phase == LevelAutopilot.Phase.Transfer, 30 * 40), "the bus never went on to the bay");
    }

    /// <summary>
    /// Level 1's block lapped by the autopilot in full traffic for a quarter of an hour of game time, as
    /// the benchmarks lap it. Once in that time the bus takes the right turn at the block's south-east
    /// corner wide and stops with its nose by a car standing in the other lane, queued behind one that
    /// waits for the junction the bus's tail is still in: each waited on the other until a car coming
    /// round the corner ran into the bus's tail. The bus must back off and go on, and never crash.
    /// </summary>
    [Fact]
    public void The_bus_laps_level_1_for_a_quarter_of_an_hour_without_a_crash_or_a_standstill()
    {
        var run = LevelHarness.Open(host, 1, vehicle: 1, quality: 2, seed: 1, frameTime: 1f / 60f);
        run.DriveLaps(LevelHarness.Level1Block);
        run.StartMission();
        var body = run.bus!.GetComponent<Rigidbody>()!;
        float stood = 0f, longest = 0f;
        for (int i = 0; i < 60 * 1000 && !run.hud.failing && !run.hud.gameOver; i++)
        {
            run.KeepGoing();
            host.Step();
            stood = body.velocity.Length() < 0.3f ? stood + 1f / 60f : 0f;
            longest = MathF.Max(longest, stood);
        }
        Assert.False(run.hud.failing || run.hud.gameOver, $"the bus crashed at {run.bus.transform.position}");
        // The longest red light and the queue before it take well under a minute.
        Assert.True(longest < 60f, $"the bus stood still for {longest:0} s");
    }

    /// <summary>
    /// Passengers who run out of time bring up the offer (a video for more time, a new stop, give up),
    /// which holds the level. The autopilot takes the new stop, as a player without a video would, and
    /// drives back to the pick-up; left alone the offer held the level for ever.
    /// </summary>
    [Fact]
    public void Passengers_out_of_time_send_the_autopilot_back_to_the_stop()
    {
        var run = LevelHarness.Open(host, 1, vehicle: 1, quality: 0, seed: 1);
        var pilot = run.PlayItself();
        Assert.True(host.StepUntil(() => run.hud.picDone && !run.hud.isPause, 30 * 60), "the passengers never came aboard");
        run.hud.passengerTime = 0.5f;
        Assert.True(host.StepUntil(() => run.hud.TimeUpPanel is { activeSelf: true }, 30 * 10), "the passengers were never lost");
        var pickup = run.gm.parkingPoints[0].transform.GetChild(0);
        Assert.True(host.StepUntil(() => run.hud.TimeUpPanel is { activeSelf: false } && pilot.goal == pickup && !run.hud.isPause, 30 * 10),
            "the autopilot left the offer up");
        float left = run.hud.mytime;
        host.Step(30 * 3);
        Assert.True(run.hud.mytime < left, "the clock stood still after the new stop");
    }

    /// <summary>The longest bus in the garage: the hardest to park and to take round corners.</summary>
    static int LongestBus => Content.buses.Select((b, i) => (b.length, i)).Max().i + 1;

    /// <summary>
    /// Every level with the first bus, and the bus levels again with the longest one; and level 4 with the
    /// second bus, twelve metres long but not long enough to be laid out wide turns: taken at the short
    /// bus's pace its left turn out of the first light ran wide into a lamp post.
    /// </summary>
    public static IEnumerable<object[]> AllLevels =>
        Content.levels.Select(l => new object[] { l.number, 1 })
            .Concat(Content.levels.Where(l => l.kind == "bus").Select(l => new object[] { l.number, LongestBus }))
            .Append(new object[] { 4, 2 });

    /// <summary>
    /// The whole level, played by the level's own autopilot in the real scene among the city's traffic:
    /// START, the drive to the stop, parking square on the bay, the boarding, the ride, the drop-off, as
    /// many rounds as the cash target takes (or, flying, take-off to a stop on the landing place), until
    /// the result screen opens. Its times and targets are what a careful driver manages with stars to
    /// spare: two at least.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_wins_every_level_with_two_stars_or_more(int level, int vehicle)
    {
        var run = LevelHarness.Open(host, level, vehicle: vehicle, quality: 0, seed: level);
        run.PlayItself();
        var limit = (Content.levels[level - 1].missionTime + 120) * 30;
        bool over = host.StepUntil(() => SceneManager.activeScene.name == SceneNames.GameOver, limit);
        string outcome = PlayerPrefs.GetString(PrefKeys.GameOver);
        int left = PlayerPrefs.GetInt(PrefKeys.TimeForStar);
        Assert.True(over, $"level {level}, bus {vehicle}: still going after {limit / 30} s");
        Assert.Equal(Outcomes.LevelComplete, outcome);
        Assert.True(left >= 21 && left != 30, $"level {level}, bus {vehicle}: {left} s left is fewer than two stars");
    }
}
