namespace Kerbside.Engine;

/// <summary>Turns a propeller about its own Z axis, from an idle tick-over to full revs with the thrust.</summary>
public sealed class PropellerSpin : Behaviour
{
    public FlightController? controller;
    /// <summary>Turns per second at idle and at full thrust (fast enough to blur, slow enough to see).</summary>
    public float idleTurns = 2f, fullTurns = 14f;

    float _angle;

    protected override void Update()
    {
        float level = controller != null && controller.isActiveAndEnabled ? controller.thrustLevel : 0f;
        _angle = (_angle + Mathf.Lerp(idleTurns, fullTurns, level) * 360f * Time.deltaTime) % 360f;
        transform.localRotation = Rotation.Euler(0, 0, _angle);
    }
}
