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

        foreach (var r in bus.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            Assert.Equal("Player", r.gameObject.tag);
            Assert.Equal(Layers.Player, r.gameObject.layer);
        }

        var door = t.Find("Door")!;
        Assert.True(door.localPosition.X > info.width * 0.4f && door.localPosition.Z > 0, "door on the right, at the front");
        // Turning the hinge by the open angle swings the leaf's far edge out to the right.
        var leaf = door.GetComponent<MeshFilter>()!.mesh!.bounds;
        var farEdge = new Vector3(0, 1, leaf.max.Z);
        door.localRotation = Rotation.Euler(0, BusModel.DoorOpenAngle, 0);
        Assert.True(t.InverseTransformPoint(door.TransformPoint(farEdge)).X > info.width * 0.5f + 0.8f, "door swings outwards");

        var lights = t.Find("Lights")!;
        Assert.False(lights.gameObject.activeSelf);
        Assert.Contains(lights.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.material.emission.r > 0.5f);

        var cam = t.Find("SideCamera")!;
        Assert.False(cam.gameObject.activeSelf);
        Assert.NotNull(cam.GetComponent<Camera>());
        var toDoor = Vector3.Normalize(door.localPosition + new Vector3(0, 1.5f, 0.6f) - cam.localPosition);
        Assert.True(Vector3.Dot(cam.forward, toDoor) > 0.95f, "side camera looks at the door");

        Assert.Equal(new Vector3(0, 0.5f, 0), t.Find("Raycast")!.localPosition);

        var box = bus.GetComponent<BoxCollider>()!;
        Assert.Equal(BusModel.BodyClearance, box.center.Y - box.size.Y * 0.5f, 3);
        Assert.Equal(info.length, box.size.Z, 3);
        var rb = bus.GetComponent<Rigidbody>()!;
        Assert.Equal(info.mass, rb.mass);
        Assert.Equal(0.5f, rb.centerOfMass.Y, 3);

        var vc = bus.GetComponent<VehicleController>()!;
        Assert.Equal(info.length > 13f ? 6 : 4, vc.wheels.Count);
        Assert.Equal(0, vc.groundMask & (1 << Layers.Player));
        Assert.Equal(info.topSpeed, vc.topSpeedKmh);
        foreach (var w in vc.wheels)
        {
            Assert.NotNull(w.visual);
            Assert.NotSame(t, w.visual);
            Assert.Equal(w.mount.Z > 0, w.steers);
            Assert.Equal(!w.steers, w.driven);
        }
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
