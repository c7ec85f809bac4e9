namespace Kerbside.Frontend.Fades;

/// <summary>
/// Drop-off, first panel: the passengers step out of the bus and the drop-off is paid. After a landing
/// (an aircraft level, no bus and no passengers) it only covers the screen, and leaves the clock alone so
/// the HUD can end the level.
/// </summary>
public class FadingDrop1 : TransferFade
{
    protected override bool pausesClock => setup?.Vehicle != null;

    protected override void Steps()
    {
        if (setup?.Vehicle == null) return;
        PassengerGroup?.gameObject.SetActive(true);
        foreach (var p in Passengers())
        {
            if (p.GetComponent<SplineFollower>() is { } f) f.wrapMode = SplineWrapMode.PingPong;
            Walking(p, true);
        }
        RayCastControllerScript.instance?.ActivitiesOnPassengerDrop();
        SideView(true);
        Door(true);
        FollowUp(8f, EnableSecondFadePanel);
        FadeCover(0f, timeforfadeOut);
    }

    public void EnableSecondFadePanel()
    {
        hud?.passengerdropPanel1?.gameObject.SetActive(false);
        hud?.passengerdropPanel2?.gameObject.SetActive(true);
    }
}
