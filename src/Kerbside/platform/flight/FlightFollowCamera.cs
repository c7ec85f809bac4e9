namespace Kerbside.Engine;

/// <summary>
/// A chase camera behind and above an aircraft. It trails the aircraft's heading rather than its
/// every roll, with damping on place and aim, so turns read as turns and not as a spinning horizon.
/// It may sit under the aircraft: it sets its world pose itself each frame.
/// </summary>
public sealed class FlightFollowCamera : Behaviour, IFollowCamera
{
    /// <summary>What it follows; when unset, the object it hangs under.</summary>
    public Transform? target;
    public float distance = 22f;
    public float height = 6f;
    /// <summary>Aim this far ahead of the target, metres.</summary>
    public float lookAhead = 12f;
    /// <summary>How quickly place and aim catch up, per second.</summary>
    public float positionDamping = 3f, rotationDamping = 5f;
    /// <summary>0 keeps the horizon level, 1 rolls fully with the aircraft.</summary>
    public float rollFollow = 0.3f;

    Vector3 _pos;
    Quaternion _rot = Quaternion.Identity;
    bool _placed;

    Transform? Target => target ?? transform.parent;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var tg = Target;
        if (tg == null) return;
        var (pos, rot) = Wanted(tg);
        float dt = Time.deltaTime;
        if (!_placed)
        {
            _pos = pos; _rot = rot; _placed = true;
        }
        else
        {
            _pos = Vector3.Lerp(_pos, pos, 1f - MathF.Exp(-positionDamping * dt));
            _rot = Quaternion.Slerp(_rot, rot, 1f - MathF.Exp(-rotationDamping * dt));
        }
        transform.SetPositionAndRotation(_pos, _rot);
    }

    /// <summary>Where the camera would sit with no damping at all.</summary>
    public (Vector3 position, Quaternion rotation) Wanted(Transform tg)
    {
        var fwd = tg.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // Straight up or down: keep the last heading rather than spin.
        flat = flat.LengthSquared() < 1e-4f ? Vector3.Transform(Vector3.UnitZ, _rot) with { Y = 0 } : flat;
        flat = flat.SafeNormalize();
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        var heading = Vector3.Normalize(Vector3.Lerp(flat, fwd, 0.5f));
        var pos = tg.position - heading * distance + Vector3.UnitY * height;
        var aim = tg.position + fwd * lookAhead - pos;
        var up = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, tg.up, rollFollow));
        return (pos, Rotation.LookRotation(aim, up));
    }
}
