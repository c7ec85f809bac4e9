using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Models;

/// <summary>The passengers' walking paths of every bus: from where they wait at a stop, in through that bus's door.</summary>
public class WalkingPathTests : EngineTest
{
    static readonly IReadOnlyList<BusInfo> Buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;

    public static TheoryData<int> AllBuses()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Buses.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>Seconds the boarding gives the passengers to walk before the cover comes down again (vehicles 1, 5 and 6 get less).</summary>
    static float WalkWindow(int vehicle) => vehicle is 1 or 5 or 6 ? 8f : 12f;

    static bool InsideBody(BusLayout lay, Vector3 p) => MathF.Abs(p.X) < lay.hw - 0.02f && p.Z > lay.rear && p.Z < lay.nose;

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Each_path_runs_from_a_waiting_spot_past_the_stop_in_through_the_door(int index)
    {
        var info = Buses[index];
        var lay = new BusLayout(info);
        var bus = BusModel.Build(info);
        var holder = bus.transform.Find(WalkingPaths.HolderName)!;
        Assert.False(holder.gameObject.activeSelf);
        Assert.Equal(WalkingPaths.Count, holder.childCount);

        // The stop as the city builds it, lined up with the bus in the middle of its bay.
        var group = StopGroups.Build(new GameObject("Parking").transform, new[] { new LevelInfo { number = 1, pickup = new Pose(0, 0, 0), dropoff = new Pose(0, 40, 0) } })[0].transform;
        // The pick-up's own shelter and sign: the first of the group's two shelters.
        var furniture = group.Find("Shelters")!.GetChild(0);
        var shelter = furniture.FindDeep("Shelter Body")!.GetComponent<BoxCollider>()!;
        var pole = furniture.FindDeep("Sign Post")!.position;
        float speed = new SplineFollower().followSpeed;

        var ends = new List<Vector3>();
        for (int k = 0; k < WalkingPaths.Count; k++)
        {
            var path = holder.GetChild(k).GetComponent<SplinePath>()!;
            string who = $"{info.name}, passenger {k + 1}";
            Assert.True(Vector3.Distance(StopGroups.WaitingSpot(k), path.EvaluatePosition(0f)) < 1e-3f, $"{who} does not start where they wait");
            // Aboard with half a second to spare before the second panel starts to cover the view.
            Assert.True(path.length / speed <= WalkWindow(index + 1) - 0.5f, $"{who} needs {path.length / speed:F1} s to board");

            bool entered = false;
            const int n = 400;
            for (int i = 0; i <= n; i++)
            {
                var p = path.EvaluatePosition(i / (float)n);
                bool inside = InsideBody(lay, p);
                if (inside && !entered)
                {
                    // In through the boarding doorway and nowhere else.
                    Assert.InRange(p.X, lay.hw - 0.2f, lay.hw);
                    Assert.InRange(p.Z, lay.Gate.z0 + 0.1f, lay.Gate.z1 - 0.1f);
                    entered = true;
                }
                Assert.True(inside == entered, $"{who} leaves the bus again, or walks through its side, at {p}");
                if (!entered)
                {
                    var flat = new Vector2(p.X - pole.X, p.Z - pole.Z);
                    Assert.True(flat.Length() >= WalkingPaths.PoleClearance, $"{who} walks into the stop sign at {p}");
                    var s = shelter.transform.InverseTransformPoint(p) - shelter.center;
                    Assert.False(MathF.Abs(s.X) < shelter.size.X / 2 + 0.25f && MathF.Abs(s.Z) < shelter.size.Z / 2 + 0.25f, $"{who} walks into the shelter at {p}");
                }
            }
            Assert.True(entered, $"{who} never gets on");
            var end = path.EvaluatePosition(1f);
            Assert.Equal(lay.floor, end.Y, 2);
            foreach (var e in ends) Assert.True(Vector3.Distance(e, end) > 0.4f, $"{who} ends where another passenger stands");
            ends.Add(end);
        }
    }

    [Fact]
    public void In_the_level_every_bus_parked_in_the_bay_takes_its_three_passengers_aboard_in_time()
    {
        var level = LevelHarness.Open(host, 1, 1, quality: 0, seed: 1, frameTime: 1f / 50f);
        level.StartMission();
        var gm = level.gm;
        var bay = level.info.pickup!;
        var waiting = gm.parkingPoint!.transform.GetChild(0).GetChild(2);
        var standing = Enumerable.Range(0, 3).Select(k => waiting.GetChild(k).localPosition).ToArray();
        GameObject.Destroy(gm.Vehicle);

        for (int v = 1; v <= Buses.Count; v++)
        {
            var bus = GameObject.Instantiate(gm.vehicles[v - 1], bay.Position(0.05f), bay.Rotation);
            // The walk alone: the bus's own parking would start the level's boarding on this bay.
            bus.GetComponentInChildren<RayCastControllerScript>()!.enabled = false;
            var lay = new BusLayout(Buses[v - 1]);
            var body = bus.GetComponent<Rigidbody>()!;
            host.Step(25);
            Assert.Equal(1f, Time.timeScale); // nobody was run over
            body.constraints = RigidbodyConstraints.FreezeAll; // parked, as the stop does it
            var paths = bus.GetComponent<BusCameraConfig>()!.splinesHolder!;
            paths.SetActive(true);

            var walkers = new List<SplineFollower>();
            for (int k = 0; k < 3; k++)
            {
                var p = waiting.GetChild(k).gameObject;
                var path = paths.transform.GetChild(k).GetComponent<SplinePath>()!;
                Assert.True(Vector3.Distance(p.transform.position, path.EvaluatePosition(0f)) < 0.3f,
                    $"{bus.name}: passenger {k + 1} stands at {p.transform.position}, the path starts at {path.EvaluatePosition(0f)}");
                // What the boarding does to each passenger.
                p.GetComponent<BoxCollider>()!.enabled = false;
                var f = p.AddComponent<SplineFollower>();
                f.motion.applyRotation = RotationAxes.Y;
                f.spline = path;
                f.updateMethod = SplineUpdateMethod.FixedUpdate;
                f.physicsMode = FollowerPhysicsMode.Rigidbody;
                p.GetComponent<Animator>()!.SetBool(Tags.IsParked, true);
                walkers.Add(f);
            }
            float start = Time.time;

            Assert.True(host.StepUntil(() => walkers.All(w => w.percent >= 1f), 50 * 15), $"{bus.name}: the passengers never got there");
            Assert.True(Time.time - start <= WalkWindow(v), $"{bus.name}: boarding took {Time.time - start:F1} s");
            host.Step(2);
            foreach (var w in walkers)
            {
                var local = bus.transform.InverseTransformPoint(w.transform.position);
                Assert.True(InsideBody(lay, local) && MathF.Abs(local.Y - lay.floor) < 0.15f, $"{bus.name}: {w.name} stands at {local}, not inside");
                Assert.True(w.transform.up.Y > 0.999f, $"{bus.name}: {w.name} leans");
            }

            // Back to the stop for the next bus, as the drop-off does it: off the paths, put back, then solid again.
            foreach (var w in walkers)
            {
                GameObject.Destroy(w);
                w.GetComponent<Animator>()!.SetBool(Tags.IsParked, false);
            }
            GameObject.Destroy(bus);
            host.Step();
            for (int k = 0; k < 3; k++) waiting.GetChild(k).localPosition = standing[k];
            host.Step(2);
            foreach (var w in walkers) w.GetComponent<BoxCollider>()!.enabled = true;
        }
    }
}
