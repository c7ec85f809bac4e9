namespace Kerbside.Engine;

/// <summary>How a tween's progress is shaped over its run. Every curve is 0 at the start and 1 at the end.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Springs past the end a little, swings back and settles on it.</summary>
    Spring,
}

/// <summary>What a looping tween does at the end of each run.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again (ping-pong).</summary>
    Yoyo,
}

/// <summary>How a rotation tween gets to its angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (a turn to 360 is no turn).</summary>
    Fast,
    /// <summary>Each Euler angle runs to its value, so 0 to 360 is a full turn.</summary>
    FastBeyond360,
}

public static class EaseCurve
{
    /// <summary>Eased progress for <paramref name="t"/> in 0..1; exactly 0 and 1 at the ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InBack: return 1f - OutBack(1f - t);
            case Ease.OutBack: return OutBack(t);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f - 0.5f * OutBounce(1f - 2f * t) : 0.5f + 0.5f * OutBounce(2f * t - 1f);
            case Ease.Spring: return Spring(t);
            default: return t;
        }
    }

    // A cubic that leaves the end by about a tenth and comes back to it with no speed.
    const float BackPull = 1.7f;

    static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + u * u * ((BackPull + 1f) * u + BackPull);
    }

    // A ball dropped from the top lands at the end, then bounces three times, each bounce taking half
    // the time of the one before (so a quarter of its height). In units of the drop's time the run is
    // 1 (drop) + 1 + 0.5 + 0.25.
    static float OutBounce(float t)
    {
        float x = t * 2.75f;
        if (x < 1f) return x * x;
        x -= 1f;
        float w = 1f;
        for (int i = 0; i < 2 && x >= w; i++) { x -= w; w *= 0.5f; }
        float h = x - 0.5f * w;
        return 1f - (0.25f * w * w - h * h);
    }

    // A damped spring released at the start: 1 - e^(-kt) cos(wt). The swing rate is chosen so the cosine
    // is zero at t = 1, which puts the curve on 1 there without any rescaling. It first reaches the end
    // at t = 0.2, overshoots by under a tenth near t = 0.3 and stays within a hundredth of it from t = 0.6.
    const float SpringDamping = 7f, SpringSwing = 2.5f * MathF.PI;

    static float Spring(float t) => 1f - MathF.Exp(-SpringDamping * t) * MathF.Cos(SpringSwing * t);
}
