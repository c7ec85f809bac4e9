using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.World;

public class PassengerTests : EngineTest
{
    [Fact]
    public void A_passenger_walks_while_parked_is_set_stands_again_after_and_freezes_with_the_animator_off()
    {
        var p = Passenger.Create(new GameObject("Stop").transform, "Passenger", 0, new Material());
        var anim = p.GetComponent<Animator>()!;
        var arm = p.transform.FindDeep("Arm L")!;
        var leg = p.transform.FindDeep("Leg R")!;
        var shin = leg.Find("Shin")!;
        var model = p.transform.Find("Model")!;
        Assert.False(anim.GetBool(Tags.IsParked));

        host.Step(30);
        Assert.Equal(Quaternion.Identity, arm.localRotation);
        Assert.Equal(Quaternion.Identity, leg.localRotation);

        anim.SetBool(Tags.IsParked, true);
        float maxArm = 0, maxLeg = 0, maxKnee = 0, maxBob = 0;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            maxArm = MathF.Max(maxArm, Rotation.Angle(Quaternion.Identity, arm.localRotation));
            maxLeg = MathF.Max(maxLeg, Rotation.Angle(Quaternion.Identity, leg.localRotation));
            maxKnee = MathF.Max(maxKnee, Rotation.Angle(Quaternion.Identity, shin.localRotation));
            maxBob = MathF.Max(maxBob, model.localPosition.Y);
        }
        Assert.InRange(maxArm, 15f, 45f);
        Assert.InRange(maxLeg, 15f, 45f);
        Assert.InRange(maxKnee, 15f, 60f);
        Assert.InRange(maxBob, 0.01f, 0.08f);

        anim.enabled = false;
        var held = arm.localRotation;
        host.Step(20);
        Assert.Equal(held, arm.localRotation);

        anim.enabled = true;
        anim.SetBool(Tags.IsParked, false);
        host.Step(60);
        Assert.True(Rotation.Angle(Quaternion.Identity, arm.localRotation) < 0.01f);
        Assert.True(Rotation.Angle(Quaternion.Identity, shin.localRotation) < 0.01f);
        Assert.True(model.localPosition.Y < 1e-4f);
    }

    public static TheoryData<int> SomeFigures() => new() { 0, 1, 2, 3, 4, 5, 6, 7, 17, 33, 44 };

    [Theory]
    [MemberData(nameof(SomeFigures))]
    public void A_figure_stands_on_its_origin_as_tall_as_it_is_inside_a_solid_box(int outfit)
    {
        var look = Passenger.FigureOf(outfit);
        var p = Passenger.Create(new GameObject("Stop").transform, "Passenger", outfit, new Material());
        var bounds = p.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToList();
        Assert.InRange(bounds.Min(b => b.min.Y), -0.02f, 0.02f);
        Assert.InRange(bounds.Max(b => b.max.Y), look.height - 0.02f, look.height + 0.14f); // a hat or a bun on top
        Assert.InRange(look.height, 1.55f, 1.95f);

        // Solid while they stand, on a body the walking paths move and nothing pushes.
        Assert.Equal(Tags.Passengers, p.tag);
        var box = p.GetComponent<BoxCollider>()!;
        Assert.False(box.isTrigger);
        Assert.Equal(look.height, box.size.Y, 3);
        Assert.Equal(look.height * 0.5f, box.center.Y, 3);
        var body = p.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic && !body.useGravity);
    }

    [Fact]
    public void The_three_people_at_every_stop_look_different_from_each_other()
    {
        for (int level = 0; level < GameContent.ExpectedLevels; level++)
        {
            var three = Enumerable.Range(0, 3).Select(k => Passenger.FigureOf(level * 3 + k)).ToList();
            for (int a = 0; a < 3; a++)
                for (int b = a + 1; b < 3; b++)
                {
                    var (x, y) = (three[a], three[b]);
                    int differences = (x.top != y.top ? 1 : 0) + (x.clothes != y.clothes ? 1 : 0) + (x.style != y.style ? 1 : 0)
                        + (x.carry != y.carry ? 1 : 0) + (MathF.Abs(x.height - y.height) > 0.05f ? 1 : 0) + (x.skin != y.skin ? 1 : 0);
                    Assert.True(differences >= 4, $"level {level + 1}: passengers {a + 1} and {b + 1} look alike");
                }
        }
    }

    [Fact]
    public void In_the_level_a_bus_driven_at_a_waiting_passenger_runs_into_them()
    {
        var level = LevelHarness.Open(host, 1, 1, quality: 0, seed: 1, frameTime: 1f / 50f);
        level.StartMission();
        var bus = level.bus!;
        var waiting = level.gm.parkingPoint!.transform.GetChild(0).GetChild(2);
        var target = waiting.GetChild(0);
        // In the bay beside the first of them, turned to face them across the kerb (behind them on the
        // pavement the street's trees stand in the way).
        var stop = waiting.parent!.GetChild(0);
        var body = bus.GetComponent<Rigidbody>()!;
        body.position = stop.TransformPoint(new Vector3(-4f, 0.25f, target.localPosition.Z));
        body.rotation = stop.rotation * Rotation.Euler(0, 90f, 0);
        bus.GetComponent<VehicleInput>()!.enabled = false; // the test drives
        host.Step(10);
        bus.GetComponent<VehicleController>()!.throttle = 1f;
        Assert.True(host.StepUntil(() => Time.timeScale < 1f, 50 * 6), "the bus drove through the passenger");
        Assert.True(Vector3.Distance(target.position, waiting.TransformPoint(StopGroups.WaitingSpot(0))) < 0.01f, "nothing pushes a passenger");
    }
}
