namespace Kerbside.Frontend.Fades;

/// <summary>Boarding, second panel: the passengers are aboard, the drop-off opens and the bus is handed back.</summary>
public class Fading1 : TransferFade
{
    protected override void Steps()
    {
        FadeCover(0f, timeforfadeOut);
        var h = hud;
        if (h == null) return;
        h.picDone = true;
        h.passengerTime = h.mytime > h.passengerTime ? MissionRules.PassengerTimeCap : h.mytime;
        h.passengerDropTime?.gameObject.SetActive(true);
        VehicleSolid();
        if (Stop is { childCount: > 1 } stop) stop.GetChild(1).gameObject.SetActive(true);
        ReleaseVehicle();
        ShowControls();
        SideView(false);
        Door(false);
        h.passengerpicPanel2?.gameObject.SetActive(false);
        FollowUp(1f, DisablePassengers);
        h.isPause = false;
    }

    public void DisablePassengers() => PassengerGroup?.gameObject.SetActive(false);
}
