namespace Kerbside.Presentation;

/// <summary>
/// A stop's painted outline shows the player's alignment: its own paint while the vehicle is elsewhere or
/// turned off the bay, green once the vehicle stands on it within the parking angle.
/// </summary>
public class BayOutline : Behaviour
{
    public Transform? marker;
    public MeshRenderer? outline;
    public Color neutral = Color.white;
    public static readonly Color Aligned = Color.Hex(0x3BD16F);

    /// <summary>Whether the outline shows the vehicle aligned on this place.</summary>
    public bool lit { get; private set; }

    protected override void Awake()
    {
        if (outline?.material is { } m) neutral = m.color;
    }

    protected override void LateUpdate()
    {
        var rc = RayCastControllerScript.instance;
        bool on = rc != null && marker != null && ReferenceEquals(rc.markerBelow, marker) && rc.alignment < RayCastControllerScript.AlignedBelow;
        if (on == lit || outline?.material is not { } m) return;
        lit = on;
        m.color = on ? Aligned : neutral;
        m.emission = (on ? Aligned : neutral) * (on ? 0.6f : 0.25f);
    }
}
