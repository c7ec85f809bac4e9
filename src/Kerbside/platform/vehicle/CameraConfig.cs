namespace Kerbside.Engine;

/// <summary>
/// The vehicle's camera configuration: how far behind and how high a chase camera should sit to frame
/// this vehicle, fitted to its body size.
/// </summary>
public class CameraConfig : Behaviour
{
    public float distance = 6f;
    public float height = 1.5f;
    public bool autoFit = true;

    protected override void Awake()
    {
        if (!autoFit) return;
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        var size = box.size * transform.lossyScale;
        (distance, height) = Fit(size);
    }

    /// <summary>Behind by the half length plus a margin that grows with size; above the roof.</summary>
    public static (float distance, float height) Fit(Vector3 size) =>
        (size.Z * 0.5f + 6f + size.Y * 0.8f, size.Y + 2.2f);
}
