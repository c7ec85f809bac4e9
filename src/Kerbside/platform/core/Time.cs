namespace Kerbside.Engine;

/// <summary>Frame and physics-step clocks. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    /// <summary>Longest frame that game time will take in one go (a stall must not fire a burst of physics steps).</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float timeScale { get; set; } = 1f;
    static float _frameDelta;

    /// <summary>Game seconds of this frame; inside fixed-step callbacks, the fixed step.</summary>
    public static float deltaTime { get => inFixedTimeStep ? fixedDeltaTime : _frameDelta; internal set => _frameDelta = value; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>Real seconds since start-up as the frame loop has counted them (no wall-clock read).</summary>
    public static float realtimeSinceStartup => unscaledTime;
    /// <summary>True while fixed-step callbacks run: deltaTime then reads as the fixed step.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f; _frameDelta = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedDeltaTime = 0.02f; frameCount = 0; inFixedTimeStep = false;
    }
}
