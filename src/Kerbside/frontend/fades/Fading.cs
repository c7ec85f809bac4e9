namespace Kerbside.Frontend.Fades;

/// <summary>Boarding, first panel: the passengers walk from the stop to the bus's door while the side camera watches.</summary>
public class Fading : TransferFade
{
    protected override bool pausesClock => true;

    protected override void Steps()
    {
        var cfg = config;
        cfg?.splinesHolder?.SetActive(true);
        int k = 0;
        foreach (var p in Passengers())
        {
            if (p.GetComponent<BoxCollider>() is { } box) box.enabled = false;
            var f = p.GetComponent<SplineFollower>() ?? p.AddComponent<SplineFollower>();
            f.motion.applyRotation = RotationAxes.Y;
            f.spline = PathOf(cfg, k++);
            f.updateMethod = SplineUpdateMethod.FixedUpdate;
            f.physicsMode = FollowerPhysicsMode.Rigidbody;
            Walking(p, true);
        }
        SideView(true);
        Door(true);
        FollowUp(MissionRules.BoardingSeconds(PlayerPrefs.GetInt(PrefKeys.Vehicle)), EnableSecondFadePanel);
        FadeCover(0f, timeforfadeOut);
    }

    public void EnableSecondFadePanel()
    {
        hud?.passengerpicPanel1?.gameObject.SetActive(false);
        hud?.passengerpicPanel2?.gameObject.SetActive(true);
    }
}
