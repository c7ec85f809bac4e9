namespace Kerbside.Tests.Mission;

/// <summary>The camera views of the level, cycled by C and by the HUD's camera button.</summary>
public class CameraViewTests : LevelTest
{
    [Fact]
    public void C_cycles_chase_high_parking_view_and_cab_and_the_button_does_the_same()
    {
        Open(4);
        run.StartMission();
        host.Step(30);
        var modes = GameObject.FindObjectOfType<CameraModes>()!;
        var cam = Camera.main!.transform;
        var bus = run.bus!.transform;
        Assert.Equal(CameraView.Chase, modes.view);

        host.PressKey(KeyCode.C);
        host.Step(2);
        Assert.Equal(CameraView.Parking, modes.view);
        Assert.InRange(cam.position.Y - bus.position.Y, 15f, 30f);
        Assert.True(Vector3.Dot(cam.forward, -Vector3.UnitY) > 0.8f, "the parking view does not look down on the bus");

        host.PressKey(KeyCode.C);
        host.Step(2);
        Assert.Equal(CameraView.Cab, modes.view);
        var inBus = bus.InverseTransformPoint(cam.position);
        var box = run.bus.GetComponent<BoxCollider>()!;
        Assert.True(MathF.Abs(inBus.X) < box.size.X / 2 && MathF.Abs(inBus.Z - box.center.Z) < box.size.Z / 2, $"the cab view is outside the bus at {inBus}");
        Assert.True(Vector3.Dot(cam.forward, bus.forward) > 0.9f);

        var button = GameObject.Find("Camera")!.GetComponent<Button>()!;
        host.ClickAt(((RectTransform)button.transform).ScreenCenter());
        Assert.Equal(CameraView.Chase, modes.view);
        Assert.True(GameObject.FindObjectOfType<SmoothFollowCSharp1>()!.enabled);
    }
}
