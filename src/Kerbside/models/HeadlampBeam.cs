namespace Kerbside.Models;

/// <summary>
/// Keeps the headlamps' light lying on the road ahead. The light is a long flat sheet; carried rigidly by
/// the bus, a degree of pitch under braking would tip its far end a metre into the road (where it vanishes)
/// or into the air. So each frame the sheet takes only the bus's heading and sits on the ground that the
/// front wheels stand on. It lives on the "Lights" object, so it works only while the lights are on.
/// </summary>
public sealed class HeadlampBeam : Behaviour
{
    /// <summary>The sheet that is kept level (a child of the lights).</summary>
    public Transform? sheet;
    /// <summary>Where the sheet's own origin sits along the bus, in the bus's space (its z is kept).</summary>
    public float originZ;

    VehicleController? _vehicle;
    Transform? _bus;
    float _groundY;
    bool _haveGround;

    protected override void Start()
    {
        _vehicle = GetComponentInParent<VehicleController>();
        _bus = _vehicle != null ? _vehicle.transform : transform.parent;
    }

    protected override void LateUpdate()
    {
        if (sheet == null || _bus == null) return;
        var bus = _bus;
        var fwd = bus.forward.WithY(0f);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);

        // The ground under the steering wheels; while they are off it, the last ground seen.
        float sum = 0f; int n = 0;
        var up = Vector3.Zero;
        if (_vehicle != null)
            foreach (var w in _vehicle.wheels)
                if (w.steers && w.grounded) { sum += w.contactPoint.Y; up += w.contactNormal; n++; }
        if (n > 0) { _groundY = sum / n; _groundUp = Vector3.Normalize(up); _haveGround = true; }
        else if (!_haveGround) _groundY = bus.position.Y;

        // Along the ground's slope in the heading, not along the body's pitch.
        var along = fwd - _groundUp * Vector3.Dot(fwd, _groundUp);
        if (along.LengthSquared() < 1e-6f) along = fwd;
        var at = bus.position + fwd * originZ;
        sheet.SetPositionAndRotation(at.WithY(_groundY), Rotation.LookRotation(Vector3.Normalize(along), _groundUp));
    }

    Vector3 _groundUp = Vector3.UnitY;
}
