namespace Kerbside.Glue;

/// <summary>
/// Nothing drives while the HUD holds the level (intro card, pause menu, transfers, a failure running its
/// course, the loading screen of a restart): the bus brakes with its pedals ignored, and the aircraft's
/// pilot controls let go until the HUD lets the level run again.
/// </summary>
public sealed class HoldWhilePaused : Behaviour
{
    VehicleController? _bus;
    FlightUserControl? _pilot;
    bool _pilotHeld;

    protected override void Awake()
    {
        _bus = GetComponent<VehicleController>();
        _pilot = GetComponent<FlightUserControl>();
    }

    protected override void Update()
    {
        bool held = HoodScript.instance is { holdsLevel: true };
        if (_bus != null) _bus.controlsEnabled = !held;
        if (_pilot == null) return;
        if (held && _pilot.enabled)
        {
            _pilot.enabled = false;
            _pilotHeld = true;
        }
        else if (!held && _pilotHeld)
        {
            _pilotHeld = false;
            _pilot.enabled = true;
        }
    }
}
