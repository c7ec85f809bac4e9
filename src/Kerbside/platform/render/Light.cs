namespace Kerbside.Engine;

public enum LightType { Directional }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The first enabled directional light on an active object is the sun: it shines along its
/// object's +Z, lights faces by how squarely they meet it, and casts the shadows.
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> active = new();

    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 0.8f;
    public LightShadows shadows = LightShadows.Soft;
    /// <summary>How much of the sunlight a shadow takes away, 0..1.</summary>
    public float shadowStrength = 0.85f;

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            foreach (var l in active) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;
}
