using Kerbside.Scenes;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Models;

/// <summary>Every bus of the garage, built and checked for its parts and its driving on a flat floor.</summary>
public class BusModelTests : PhysicsTest
{
    static readonly IReadOnlyList<BusInfo> Buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;

    public static TheoryData<int> AllBuses()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Buses.Count; i++) d.Add(i);
        return d;
    }

    (GameObject bus, VehicleController vc, Rigidbody rb) Spawn(int index, float z = 0f)
    {
        Floor(0f, size: 3000f);
        var bus = BusModel.Build(Buses[index], null);
        bus.transform.position = new Vector3(0, 0.02f, z);
        Run(1f); // settle on the springs
        return (bus, bus.GetComponent<VehicleController>()!, bus.GetComponent<Rigidbody>()!);
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Has_its_parts_in_place(int index)
    {
        var info = Buses[index];
        var bus = BusModel.Build(info, null);
        var t = bus.transform;
        var lay = new BusLayout(info);

        foreach (var r in bus.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            Assert.Equal("Player", r.gameObject.tag);
            Assert.Equal(Layers.Player, r.gameObject.layer);
        }

        // The door hangs in the boarding doorway on the kerb side and swings outwards about its rear edge.
        var door = t.Find("Door")!;
        Assert.Equal(lay.hw, door.localPosition.X, 3);
        Assert.Equal(lay.Gate.z0, door.localPosition.Z, 3);
        var leaf = door.GetComponent<MeshFilter>()!.mesh!.bounds;
        Assert.Equal(lay.Gate.z1 - lay.Gate.z0, leaf.max.Z - leaf.min.Z, 1);
        var farEdge = new Vector3(0, 1, leaf.max.Z);
        door.localRotation = Rotation.Euler(0, BusModel.DoorOpenAngle, 0);
        Assert.True(t.InverseTransformPoint(door.TransformPoint(farEdge)).X > info.width * 0.5f + 0.8f, "door swings outwards");
        door.localRotation = Quaternion.Identity;

        var lights = t.Find("Lights")!;
        Assert.False(lights.gameObject.activeSelf);
        Assert.Contains(lights.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.material.emission.r > 0.5f);

        // The side camera stands on the door side and, with the bus in a bay, has the doorway and every
        // waiting passenger in the picture, in front of it and clear of the edges.
        var cam = t.Find("SideCamera")!;
        Assert.False(cam.gameObject.activeSelf);
        var camera = cam.GetComponent<Camera>()!;
        Assert.True(cam.localPosition.X > lay.hw + 2f, "side camera on the kerb side");
        var sights = new List<(string what, Vector3 at)> { ("doorway", lay.Doorway + new Vector3(0, 0.8f, 0)) };
        for (int k = 0; k < 3; k++) sights.Add(($"passenger {k + 1}", StopGroups.WaitingSpot(k) + new Vector3(0, 1f, 0)));
        foreach (var (what, at) in sights)
        {
            var p = camera.WorldToScreenPoint(t.TransformPoint(at));
            Assert.True(p.Z > 1f && p.X > 0.05f * Screen.width && p.X < 0.95f * Screen.width && p.Y > 0.05f * Screen.height && p.Y < 0.95f * Screen.height,
                $"{info.name}: the side camera does not see the {what} (at {p})");
        }

        Assert.Equal(new Vector3(0, 0.5f, 0), t.Find("Raycast")!.localPosition);

        var box = bus.GetComponent<BoxCollider>()!;
        Assert.Equal(BusModel.BodyClearance, box.center.Y - box.size.Y * 0.5f, 3);
        Assert.Equal(new Vector3(info.width, info.height - BusModel.BodyClearance, info.length), box.size);
        var rb = bus.GetComponent<Rigidbody>()!;
        Assert.Equal(info.mass, rb.mass);
        Assert.Equal(0.5f, rb.centerOfMass.Y, 3);

        var vc = bus.GetComponent<VehicleController>()!;
        Assert.Equal(lay.axles.Count * 2, vc.wheels.Count);
        Assert.Equal(0, vc.groundMask & (1 << Layers.Player));
        Assert.Equal(info.topSpeed, vc.topSpeedKmh);
        foreach (var w in vc.wheels)
        {
            Assert.NotNull(w.visual);
            Assert.NotSame(t, w.visual);
            Assert.Equal(w.mount.Z == lay.axles[0], w.steers);
            Assert.Equal(!w.steers, w.driven);
            Assert.InRange(MathF.Abs(w.mount.Z), 0f, info.length * 0.5f - lay.wheelR);
            Assert.InRange(MathF.Abs(w.mount.X), lay.hw * 0.5f, lay.hw);
        }
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void The_drawn_bus_is_the_size_its_figures_say_with_doorways_clear_of_the_wheels(int index)
    {
        var info = Buses[index];
        var bus = BusModel.Build(info, null);
        var lay = new BusLayout(info);
        // The body and everything on it, not the lamps' light thrown on the road.
        var drawn = bus.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.transform.parent == bus.transform && r.gameObject.name is not ("Door"))
            .Select(r => r.bounds).ToList();
        float Min(Func<Bounds, float> f) => drawn.Min(f);
        float Max(Func<Bounds, float> f) => drawn.Max(f);
        // Bumpers stay within the length; only mirrors and rear fittings stand a little proud.
        Assert.InRange(-Min(b => b.min.Z), info.length * 0.5f - 0.02f, info.length * 0.5f + 0.12f); // a ladder or lamps stand a little proud
        Assert.InRange(Max(b => b.max.Z), info.length * 0.5f - 0.02f, info.length * 0.5f + 0.35f);
        Near(info.width, Max(b => b.max.X) - Min(b => b.min.X), 0.5f, $"{info.name} width with its mirrors");
        Assert.InRange(Max(b => b.max.Y), info.height - 0.12f, info.height + 0.35f);
        Assert.InRange(Min(b => b.min.Y), -0.01f, 0.1f); // the tyres stand on the road

        var doors = lay.doors;
        Assert.Equal(Math.Clamp(info.doors, 1, 4), doors.Count);
        foreach (var (z0, z1) in doors)
        {
            Assert.InRange(z0, lay.rear + 0.2f, lay.front - 0.9f);
            Assert.InRange(z1, z0 + 0.8f, lay.front - 0.1f);
            foreach (float axle in lay.axles)
                Assert.True(z1 <= axle - lay.ArchRadius || z0 >= axle + lay.ArchRadius, $"{info.name}: a doorway ({z0:F2}..{z1:F2}) runs into the arch at {axle:F2}");
            foreach (var (o0, o1) in doors)
                if ((o0, o1) != (z0, z1)) Assert.True(z1 <= o0 || z0 >= o1, $"{info.name}: two doorways overlap");
        }
        // Passengers board by a door in the front half, where the stop's people wait.
        Assert.InRange(lay.GateMid, 0f, lay.front);
    }

    [Fact]
    public void The_garage_holds_ten_kinds_of_bus_whose_shapes_match_their_kind()
    {
        var lays = Buses.Select(b => new BusLayout(b)).ToList();
        Assert.Equal(Enum.GetValues<BusStyle>().Length, lays.Select(l => l.style).Distinct().Count());
        var by = lays.ToDictionary(l => l.style);
        Assert.Equal(BusStyle.Minibus, lays.MinBy(l => l.L)!.style);
        Assert.Equal(BusStyle.Articulated, lays.MaxBy(l => l.L)!.style);
        Assert.Equal(BusStyle.DoubleDecker, lays.MaxBy(l => l.H)!.style);
        Assert.False(float.IsNaN(by[BusStyle.Articulated].joint));
        Assert.All(lays.Where(l => l.style != BusStyle.Articulated), l => Assert.True(float.IsNaN(l.joint)));
        Assert.True(by[BusStyle.HighDeck].axles.Count == 3 && by[BusStyle.HighDeck].H > by[BusStyle.Coach].H);
        Assert.True(by[BusStyle.School].bonnet > 1f && by[BusStyle.Minibus].bonnet > 0f);
        Assert.Equal(BusStyle.Minibus, lays[0].style);
        Assert.Equal(0, Buses[0].price);
        for (int i = 1; i < Buses.Count; i++) Assert.True(Buses[i].price > Buses[i - 1].price, "the garage rises in price");
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Full_throttle_drives_straight_to_a_sane_speed(int index)
    {
        var (bus, vc, _) = Spawn(index, z: -1000f);
        float lowest = float.MaxValue;
        vc.throttle = 1f;
        for (int i = 0; i < 500; i++)
        {
            Run(Step);
            lowest = MathF.Min(lowest, bus.transform.position.Y);
        }
        var p = bus.transform.position;
        Assert.InRange(vc.speedKmh, 40f, 90.5f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.5f);
        Assert.True(bus.transform.up.Y > 0.995f, "stays upright");
        Assert.True(lowest > -0.05f, $"sank to {lowest}");
        Assert.All(vc.wheels, w => Assert.True(w.grounded));
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Steering_at_30_turns_and_leans_without_rolling_over(int index)
    {
        var (bus, vc, rb) = Spawn(index);
        rb.velocity = new Vector3(0, 0, 30f / 3.6f);
        Run(0.5f);
        float maxLean = 0f, minUp = 1f;
        vc.steer = 1f;
        for (int i = 0; i < 200; i++)
        {
            vc.throttle = vc.speedKmh < 30f ? 0.6f : 0f;
            Run(Step);
            maxLean = MathF.Max(maxLean, -vc.rollAngle); // a right turn leans the body to the left
            minUp = MathF.Min(minUp, bus.transform.up.Y);
        }
        float yaw = Rotation.ToEuler(bus.transform.rotation).Y;
        Assert.InRange(yaw, 90f, 300f);
        Assert.InRange(maxLean, 1f, 6f);
        Assert.True(minUp > 0.99f, "never close to tipping");
        Assert.All(vc.wheels, w => Assert.True(w.grounded));
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Brakes_from_50_within_25_m(int index)
    {
        var (bus, vc, rb) = Spawn(index);
        rb.velocity = new Vector3(0, 0, 50f / 3.6f);
        Run(Step);
        var start = bus.transform.position;
        vc.brake = 1f;
        Run(6f);
        Assert.InRange(vc.speed, 0f, 0.3f);
        Assert.InRange(Vector3.Distance(start, bus.transform.position), 8f, 25f);
    }

    [Fact]
    public void Buses_differ_as_their_figures_say()
    {
        var results = new List<(BusInfo info, float t50, float top)>();
        for (int i = 0; i < Buses.Count; i++)
        {
            GameLoop.Reset();
            var (_, vc, _) = Spawn(i, z: -1400f);
            vc.throttle = 1f;
            float t = 0f, t50 = -1f;
            while (t < 40f)
            {
                Run(Step); t += Step;
                if (t50 < 0 && vc.speedKmh >= 50f) t50 = t;
            }
            results.Add((Buses[i], t50, vc.speedKmh));
        }
        foreach (var a in results)
        {
            Assert.InRange(a.top, a.info.topSpeed - 3f, a.info.topSpeed + 1f);
            foreach (var b in results)
                if (a.info.acceleration >= b.info.acceleration + 0.5f)
                    Assert.True(a.t50 < b.t50, $"{a.info.name} ({a.t50:F1} s) should reach 50 before {b.info.name} ({b.t50:F1} s)");
        }
        Assert.True(results.Max(r => r.top) - results.Min(r => r.top) > 20f);
    }
}
