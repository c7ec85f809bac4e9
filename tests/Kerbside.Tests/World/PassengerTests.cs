using Kerbside.Scenes;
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
        var model = p.transform.Find("Model")!;
        Assert.False(anim.GetBool(Tags.IsParked));

        host.Step(30);
        Assert.Equal(Quaternion.Identity, arm.localRotation);

        anim.SetBool(Tags.IsParked, true);
        float maxArm = 0, maxBob = 0;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            maxArm = MathF.Max(maxArm, Rotation.Angle(Quaternion.Identity, arm.localRotation));
            maxBob = MathF.Max(maxBob, model.localPosition.Y);
        }
        Assert.InRange(maxArm, 15f, 45f);
        Assert.InRange(maxBob, 0.01f, 0.08f);
        Assert.True(Rotation.Angle(Quaternion.Identity, leg.localRotation) > 1f || Rotation.Angle(Quaternion.Identity, arm.localRotation) > 1f);

        anim.enabled = false;
        var held = arm.localRotation;
        host.Step(20);
        Assert.Equal(held, arm.localRotation);

        anim.enabled = true;
        anim.SetBool(Tags.IsParked, false);
        host.Step(60);
        Assert.True(Rotation.Angle(Quaternion.Identity, arm.localRotation) < 0.01f);
        Assert.True(model.localPosition.Y < 1e-4f);
    }

    [Fact]
    public void A_figure_stands_about_one_and_three_quarter_metres_tall_on_its_origin()
    {
        var p = Passenger.Create(new GameObject("Stop").transform, "Passenger", 4, new Material());
        var bounds = p.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToList();
        float bottom = bounds.Min(b => b.min.Y), top = bounds.Max(b => b.max.Y);
        Assert.InRange(bottom, -0.02f, 0.02f);
        Assert.InRange(top, 1.65f, 1.85f);
        var box = p.GetComponent<BoxCollider>()!;
        Assert.Equal("Passengers", p.tag);
        Assert.InRange(box.size.Y, 1.6f, 1.9f);
    }
}
