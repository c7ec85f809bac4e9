namespace Kerbside.Frontend.Fades;

/// <summary>Drop-off, second panel: the stop is put back and opened again, and the bus is handed back.</summary>
public class FadingDrop2 : TransferFade
{
    protected override void Steps()
    {
        VehicleSolid();
        Stop?.gameObject.SetActive(false);
        foreach (var p in Passengers())
        {
            if (p.GetComponent<SplineFollower>() is { } f) Destroy(f);
            Walking(p, false);
        }
        config?.splinesHolder?.SetActive(false);
        setup?.ResetPassengersPositions();
        setup?.RandomParkingFunction();
        ReleaseVehicle();
        ShowControls();
        SideView(false);
        // Closed again in the bus's own frame (turned to the world's north it would stick out of a bus facing
        // any other way).
        Door(false);
        FollowUp(2f, EnableSecondFadePanel);
        FadeCover(0f, timeforfadeOut);
        if (hud != null) hud.isPause = false;
        // The panel goes with its scene, so the next drop-off can show it again (and start it over).
        hud?.passengerdropPanel2?.gameObject.SetActive(false);
    }

    public void EnableSecondFadePanel() => setup?.MakeFadingLoadingsActive();
}
