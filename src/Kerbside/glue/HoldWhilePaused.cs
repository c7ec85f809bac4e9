namespace Kerbside.Glue;

/// <summary>The bus does not drive while the HUD holds the level (intro card, pause menu, transfers).</summary>
public sealed class HoldWhilePaused : Behaviour
{
    VehicleController? _v;
    protected override void Awake() => _v = GetComponent<VehicleController>();
    protected override void Update()
    {
        if (_v != null) _v.controlsEnabled = HoodScript.instance is not { isPause: true };
    }
}
