namespace Kerbside.Tests.Mission;

/// <summary>The rewind with the level's own bus: the record it keeps, and the path it carries the bus back along.</summary>
public class RewindTests : LevelTest
{
    [Fact]
    public void Three_hundred_steps_keep_the_last_two_hundred_and_fifty_one_poses_newest_first()
    {
        Open(4);
        run.StartMission();
        var body = TimeBody.instance!;
        Assert.Same(run.bus, body.gameObject);
        host.SetKey(KeyCode.UpArrow, true);
        float from = Time.fixedTime;
        host.StepUntil(() => Time.fixedTime - from >= 300 * Time.fixedDeltaTime - 1e-4f, 1000);
        Assert.InRange(body.count, 251, 251);
        Assert.True(Vector3.Distance(run.bus!.transform.position, body[0].position) < 0.5f, "the newest pose is not the bus's last one");
        // The oldest kept is five seconds behind the newest: earlier ones were dropped.
        Assert.True(Vector3.Distance(body[0].position, body[250].position) > 5f, "the bus did not move, or the record did not roll");
    }

    [Fact]
    public void Z_carries_the_bus_back_along_its_path_and_lets_go_when_released()
    {
        Open(4);
        run.StartMission();
        var bus = run.bus!;
        var rb = bus.GetComponent<Rigidbody>()!;
        host.SetKey(KeyCode.UpArrow, true);
        host.Run(4f);
        host.SetKey(KeyCode.UpArrow, false);
        var body = TimeBody.instance!;
        var twoSecondsAgo = body[100].position;
        host.SetKey(KeyCode.Z, true);
        host.Step(1);
        Assert.True(body.isRewinding && rb.isKinematic);
        host.Run(2f);
        Assert.True(Vector3.Distance(bus.transform.position, twoSecondsAgo) < 0.5f, $"at {bus.transform.position}, two seconds ago at {twoSecondsAgo}");
        host.SetKey(KeyCode.Z, false);
        host.Step(1);
        Assert.False(body.isRewinding || rb.isKinematic);
    }

    [Fact]
    public void A_rewind_with_an_empty_record_shows_the_controls_and_stops_within_a_step()
    {
        Open(4);
        run.StartMission();
        var body = TimeBody.instance!;
        var controls = hud.controls!.GetComponent<CanvasGroup>()!;
        host.Run(0.5f);
        body.StartRewind();
        Assert.True(host.StepUntil(() => !body.isRewinding, 60), "the rewind never ran out");
        Assert.Equal(0, body.count);
        // A second one straight after: nothing left, so it ends at once and puts the offer's ring back.
        controls.alpha = 0f; controls.blocksRaycasts = false;
        body.StartRewind();
        float at = Time.fixedTime;
        host.StepUntil(() => !body.isRewinding, 10);
        Assert.True(Time.fixedTime - at <= Time.fixedDeltaTime + 1e-4f);
        Assert.Equal((1f, true), (controls.alpha, controls.blocksRaycasts));
        Assert.Equal(0f, hud.savemeImage!.transform.GetChild(0).GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void Aircraft_levels_have_nothing_to_rewind()
    {
        Open(2);
        run.StartMission();
        host.SetKey(KeyCode.Z, true);
        host.Run(1f);
        Assert.Null(TimeBody.instance);
        Assert.Null(hud.savemeImage);
    }
}
