namespace Kerbside.Tests.Audio;

/// <summary>Measurements the audio tests share.</summary>
static class SignalChecks
{
    public static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>
    /// How sharply a loop bends where its end runs into its start (second differences across the seam), and the
    /// sharpest bend within <paramref name="window"/> samples either side. A smooth seam bends no more than the
    /// sound next to it; a click or a cut-off tail bends far more.
    /// </summary>
    public static (float seam, float near) SeamBend(ReadOnlySpan<float> s, int window = 256)
    {
        int n = s.Length;
        float At(int i, ReadOnlySpan<float> x) => x[((i % n) + n) % n];
        float Bend(int i, ReadOnlySpan<float> x) => MathF.Abs(At(i - 1, x) - 2f * At(i, x) + At(i + 1, x));
        float seam = MathF.Max(Bend(-1, s), Bend(0, s)), near = 0f;
        for (int i = 1; i < window; i++) near = MathF.Max(near, MathF.Max(Bend(i, s), Bend(-1 - i, s)));
        return (seam, near);
    }
}
