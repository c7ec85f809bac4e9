namespace Kerbside.Presentation;

/// <summary>The three ways to watch the bus, cycled by the camera key or button.</summary>
public enum CameraView { Chase, Parking, Cab }

/// <summary>
/// Moves the level's camera rig between the chase view (the chase follower's own), a high view over the
/// bus for parking, in which the bay's outline and the bus's alignment read at a glance, and the driver's
/// view from the cab.
/// </summary>
public class CameraModes : Behaviour
{
    public SmoothFollowCSharp1? chase;
    public Transform? bus;
    public CameraView view;
    /// <summary>The high view: this far above the bus and behind its middle.</summary>
    public float parkingHeight = 22f, parkingBack = 9f;
    /// <summary>The driver's eye, in the bus's frame; fitted to the bus's body when it is found.</summary>
    public Vector3 cab = new(-0.55f, 2.25f, 4f);

    /// <summary>Behind the windscreen on the driver's side (the left), at a seated eye height.</summary>
    public static Vector3 CabOf(BoxCollider body)
    {
        float front = body.center.Z + body.size.Z * 0.5f;
        float floor = body.center.Y - body.size.Y * 0.5f;
        return new Vector3(-body.size.X * 0.22f, MathF.Min(floor + 1.9f, body.center.Y + body.size.Y * 0.4f), front - 1.1f);
    }

    public void Next() => Show((CameraView)(((int)view + 1) % 3));

    public void Show(CameraView v)
    {
        view = v;
        if (chase != null) chase.enabled = v == CameraView.Chase;
        _snap = true;
    }

    bool _snap;
    float _yaw;

    protected override void LateUpdate()
    {
        if (bus == null || bus.destroyed)
        {
            bus = GameManager.instance?.Vehicle?.transform;
            if (bus?.gameObject.GetComponent<BoxCollider>() is { } body) cab = CabOf(body);
        }
        if (bus == null || view == CameraView.Chase) return;
        var t = transform;
        float busYaw = bus.eulerAngles.Y;
        if (view == CameraView.Cab)
        {
            t.SetPositionAndRotation(bus.TransformPoint(cab), bus.rotation * Rotation.Euler(8f, 0f, 0f));
            return;
        }
        // The high view turns with the bus, gently, so the bay stays still under a bus that wobbles.
        _yaw = _snap ? busYaw : Mathf.LerpAngle(_yaw, busYaw, Mathf.Clamp01(4f * Time.deltaTime));
        _snap = false;
        var turn = Rotation.Euler(0f, _yaw, 0f);
        var at = bus.position;
        t.position = at + new Vector3(0f, parkingHeight, 0f) - turn.Rotate(Vector3.UnitZ) * parkingBack;
        t.LookAt(at + turn.Rotate(Vector3.UnitZ) * 2f, turn.Rotate(Vector3.UnitZ));
    }
}
