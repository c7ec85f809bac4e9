namespace Kerbside.Glue;

/// <summary>
/// Whether the aircraft has flown yet: a landing counts only once it has been in the air, so the take-off
/// roll along a runway through the landing place is not taken for a landing.
/// </summary>
public sealed class FlightRecord : Behaviour
{
    /// <summary>Seconds in the air that make a flight.</summary>
    public float flightSeconds = 3f;
    public float airborne { get; private set; }
    FlightController? _fc;

    public bool hasFlown => airborne >= flightSeconds;

    /// <summary>Down on its wheels after a flight: what a landing place waits for.</summary>
    public bool landed => hasFlown && (_fc ??= GetComponent<FlightController>()) is { grounded: true };

    protected override void FixedUpdate()
    {
        _fc ??= GetComponent<FlightController>();
        if (_fc != null && !_fc.grounded && _fc.isActiveAndEnabled) airborne += Time.fixedDeltaTime;
    }
}
