namespace Kerbside.Engine;

/// <summary>
/// Shakes the object it sits on (a camera under its follow rig) by offsetting its local pose.
/// Each shake rises over its fade-in, holds, then dies away over its fade-out; shakes add up.
/// Runs on real time so a shake plays out the same in slow motion.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    public static CameraShaker? Instance { get; private set; }

    /// <summary>How far one unit of magnitude moves and turns the camera.</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);
    public Vector3 rotationInfluence = new(1f, 1f, 1f);

    sealed class Shake
    {
        public float magnitude, roughness, fadeIn, fadeOut, age, seed;
    }

    readonly List<Shake> _shakes = new();
    Vector3 _appliedPos;
    Quaternion _appliedRot = Quaternion.Identity;

    public int activeShakes => _shakes.Count;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>One shake: amplitude <paramref name="magnitude"/>, jitter frequency <paramref name="roughness"/>.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        _shakes.Add(new Shake
        {
            magnitude = magnitude, roughness = roughness, fadeIn = MathF.Max(0f, fadeInTime),
            fadeOut = MathF.Max(0.0001f, fadeOutTime), seed = Random.Range(0f, 1000f),
        });

    /// <summary>Current strength of a shake between 0 and 1 at a given age.</summary>
    internal static float Envelope(float age, float fadeIn, float fadeOut)
    {
        if (age < fadeIn) return age / fadeIn;
        float t = (age - fadeIn) / fadeOut;
        return t >= 1f ? 0f : 1f - t;
    }

    protected override void LateUpdate()
    {
        // Take back last frame's offset so the followers' pose is the base.
        transform.localPosition -= _appliedPos;
        transform.localRotation = transform.localRotation * Quaternion.Inverse(_appliedRot);
        _appliedPos = Vector3.Zero;
        _appliedRot = Quaternion.Identity;
        if (_shakes.Count == 0) return;

        float dt = Time.unscaledDeltaTime;
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            s.age += dt;
            float env = Envelope(s.age, s.fadeIn, s.fadeOut);
            if (s.age > s.fadeIn && env <= 0f) { _shakes.RemoveAt(i); continue; }
            float k = s.age * s.roughness;
            var n = new Vector3(Noise(s.seed + k), Noise(s.seed + 31.7f + k), Noise(s.seed + 67.1f + k)) * (s.magnitude * env);
            pos += n;
            rot += n;
        }
        _appliedPos = pos * positionInfluence;
        _appliedRot = Rotation.Euler(rot * rotationInfluence);
        transform.localPosition += _appliedPos;
        transform.localRotation = transform.localRotation * _appliedRot;
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    static float Noise(float x)
    {
        float i = MathF.Floor(x), f = x - i;
        float a = Hash(i), b = Hash(i + 1f);
        float u = f * f * (3f - 2f * f);
        return a + (b - a) * u;
    }

    static float Hash(float n)
    {
        float s = MathF.Sin(n * 127.1f) * 43758.5453f;
        return (s - MathF.Floor(s)) * 2f - 1f;
    }
}
