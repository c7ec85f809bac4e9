namespace Kerbside.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look: ambient light, fog and the gradient sky.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every face; faces turned up get a little more, from the sky.</summary>
    public static Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public static bool fog = true;
    public static Color fogColor = new(0.74f, 0.82f, 0.90f);
    public static FogMode fogMode = FogMode.Linear;
    public static float fogDensity = 0.01f;
    public static float fogStartDistance = 60f;
    public static float fogEndDistance = 400f;
    /// <summary>Sky straight up and at the horizon; the sky is a vertical gradient between them.</summary>
    public static Color skyboxTopColor = new(0.36f, 0.58f, 0.86f);
    public static Color skyboxBottomColor = new(0.74f, 0.82f, 0.90f);

    /// <summary>
    /// From a camera this many times its height above the ground the fog is complete, and no nearer (0: fog
    /// by distance alone). Fog that suits a street would hide the ground, the runway and the landing marker
    /// from an aircraft; a landing approach comes down a slope of about one in twelve, so from its start the
    /// landing place lies under a light haze. On the street (a camera a few metres up) nothing changes.
    /// </summary>
    public static float fogReachPerHeight = 22f;
    /// <summary>The fog and the draw distance reach at most this many times as far as on the ground.</summary>
    public const float MaxFogStretch = 12f;

    /// <summary>How many times further than on the ground fog and draw distance reach for a camera at <paramref name="height"/>.</summary>
    public static float FogStretchAt(float height)
    {
        float reach = height * fogReachPerHeight;
        // Where the ground fog leaves nothing to see (for exponential fog: under one step in eight bits).
        float ground = fogMode switch
        {
            FogMode.Linear => fogEndDistance,
            FogMode.Exponential => fogDensity > 0f ? 5.54f / fogDensity : float.MaxValue,
            _ => fogDensity > 0f ? 2.35f / fogDensity : float.MaxValue,
        };
        return !fog || reach <= 0f || ground <= 0f ? 1f : Mathf.Clamp(reach / ground, 1f, MaxFogStretch);
    }

    /// <summary>Back to the defaults (tests and scene changes that want a clean slate).</summary>
    public static void Reset()
    {
        ambientLight = new(0.45f, 0.47f, 0.52f);
        fog = true;
        fogColor = new(0.74f, 0.82f, 0.90f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 60f;
        fogEndDistance = 400f;
        skyboxTopColor = new(0.36f, 0.58f, 0.86f);
        skyboxBottomColor = new(0.74f, 0.82f, 0.90f);
        fogReachPerHeight = 22f;
    }
}

public enum ShadowQuality { Disable, All }

/// <summary>
/// Three quality levels: 0 low (no shadows, shorter draw distance), 1 medium, 2 high (larger, softer
/// shadow map, longest draw distance). Edge smoothing (<see cref="antiAliasing"/>) is chosen when the
/// window opens.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    static int _level = 2;

    /// <summary>Whether shadows may be drawn at all; they are only when the level allows them too.</summary>
    public static ShadowQuality shadows = ShadowQuality.All;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        int l = Mathf.Clamp(level, 0, names.Length - 1);
        if (l != level) Debug.LogWarning($"Quality level {level} does not exist; using {l}.");
        _level = l;
    }

    public static int GetQualityLevel() => _level;

    /// <summary>Nothing farther than this from the camera is drawn (a camera's far plane may cut nearer).</summary>
    public static float drawDistance => _level switch { 0 => 160f, 1 => 500f, _ => 900f };

    /// <summary>Small triangles of big meshes (window panes, sills, trim) are drawn only this near the camera.</summary>
    public static float detailDistance => _level switch { 0 => 90f, 1 => 140f, _ => 200f };

    /// <summary>An object that would span fewer pixels than this (across its box) is not drawn.</summary>
    public static float smallestPixels => _level switch { 0 => 3f, 1 => 2f, _ => 1.5f };

    /// <summary>How far from the camera shadows reach.</summary>
    public static float shadowDistance => _level switch { 0 => 0f, 1 => 60f, _ => 90f };

    public static int shadowMapSize => _level switch { 0 => 0, 1 => 1024, _ => 2048 };

    /// <summary>Shadow map lookups per pixel: four at high, one at medium (each blends four texels).</summary>
    internal static int shadowTaps => _level >= 2 ? 4 : 1;

    static int? _antiAliasing;

    /// <summary>
    /// Edge smoothing: 0 off, 1 a smoothing pass over the finished picture (cheap anywhere), 4 four samples a
    /// pixel, asked of the window when it opens (sharpest, but it multiplies the cost of every pixel). A
    /// setting of its own; until it is set it follows the level: off at 0, the smoothing pass above.
    /// </summary>
    public static int antiAliasing
    {
        get => _antiAliasing ?? (_level == 0 ? 0 : 1);
        set => _antiAliasing = value <= 0 ? 0 : value == 1 ? 1 : 4;
    }

    internal static bool shadowsOn => shadows == ShadowQuality.All && _level > 0;

    internal static void Reset() { _level = 2; shadows = ShadowQuality.All; _antiAliasing = null; }
}
