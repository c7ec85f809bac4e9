namespace Kerbside.Engine;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Just enough synthesis to make the game's sounds: oscillators, envelopes, one-pole filters, mixing and
/// joining. Signals are plain float arrays at <see cref="SampleRate"/>. Makers return a new array; shapers
/// change the array in place and return it, so calls chain: <c>Synth.Tone(...).Adsr(...).LowPass(...)</c>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    /// <summary>Pitch of a note number: 69 is A4 at 440 Hz, 60 is middle C.</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    // ---- makers --------------------------------------------------------------------------------

    /// <summary>A steady tone. <see cref="Wave.Noise"/> ignores the pitch and gives white noise.</summary>
    public static float[] Tone(Wave wave, float hz, float seconds, float amplitude = 1f) =>
        Sweep(wave, hz, hz, seconds, amplitude);

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>, evenly in octaves.</summary>
    public static float[] Sweep(Wave wave, float fromHz, float toHz, float seconds, float amplitude = 1f)
    {
        var s = new float[Samples(seconds)];
        return wave switch
        {
            Wave.Sine => Run<SineShape>(s, fromHz, toHz, amplitude),
            Wave.Square => Run<SquareShape>(s, fromHz, toHz, amplitude),
            Wave.Saw => Run<SawShape>(s, fromHz, toHz, amplitude),
            Wave.Triangle => Run<TriangleShape>(s, fromHz, toHz, amplitude),
            _ => FillNoise(s, amplitude, 1),
        };
    }

    // One loop per waveform (the shape is a type argument, so each gets its own compiled loop): making
    // the music is mostly this loop.
    static float[] Run<TShape>(float[] s, float fromHz, float toHz, float amplitude) where TShape : struct, IShape
    {
        int n = s.Length;
        if (!float.IsFinite(fromHz) || !float.IsFinite(toHz)) return s; // a broken pitch is silence, not a crash
        bool octaves = fromHz > 0f && toHz > 0f;
        double inc = fromHz / (double)SampleRate;
        double grow = octaves && n > 1 ? Math.Pow(toHz / (double)fromHz, 1.0 / (n - 1)) : 1.0;
        double add = !octaves && n > 1 ? (toHz - fromHz) / (double)SampleRate / (n - 1) : 0.0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            s[i] = amplitude * TShape.At((float)phase, (float)inc);
            phase += inc;
            if (phase >= 1.0 || phase < 0.0) phase -= Math.Floor(phase); // a glide through zero runs backwards
            inc = octaves ? inc * grow : inc + add;
        }
        return s;
    }

    /// <summary>White noise; the same seed gives the same noise (it does not draw on the game's random source).</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, uint seed = 1) => FillNoise(new float[Samples(seconds)], amplitude, seed);

    static float[] FillNoise(float[] s, float amplitude, uint seed)
    {
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s[i] = amplitude * ((x >> 8) * (2f / (1 << 24)) - 1f);
        }
        return s;
    }

    /// <summary>One value of a waveform at <paramref name="phase"/> (cycles, 0..1). Square and saw are smoothed
    /// at their jumps (<paramref name="inc"/> is the phase step per sample), which keeps high notes from buzzing.</summary>
    public static float Osc(Wave wave, double phase, double inc = 0)
    {
        float t = (float)(phase - Math.Floor(phase)), dt = (float)inc;
        return wave switch
        {
            Wave.Sine => SineShape.At(t, dt),
            Wave.Square => SquareShape.At(t, dt),
            Wave.Saw => SawShape.At(t, dt),
            Wave.Triangle => TriangleShape.At(t, dt),
            _ => 0f,
        };
    }

    interface IShape { static abstract float At(float t, float dt); }

    struct SineShape : IShape
    {
        public static float At(float t, float dt)
        {
            float x = t * SineSteps;
            int i = (int)x;
            return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * (x - i);
        }
    }

    struct TriangleShape : IShape
    {
        public static float At(float t, float dt) => t < 0.5f ? 4f * t - 1f : 3f - 4f * t;
    }

    struct SawShape : IShape
    {
        public static float At(float t, float dt) => 2f * t - 1f - Blep(t, dt);
    }

    struct SquareShape : IShape
    {
        public static float At(float t, float dt)
        {
            float h = t + 0.5f;
            if (h >= 1f) h -= 1f;
            return (t < 0.5f ? 1f : -1f) + Blep(t, dt) - Blep(h, dt);
        }
    }

    // A table with linear steps is many times quicker than the sine function and off by less than a millionth.
    const int SineSteps = 4096;
    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        var t = new float[SineSteps + 2]; // one past the end for the step, one more for a phase rounding up to 1
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / SineSteps);
        return t;
    }

    // The usual two-sample polynomial correction around a jump.
    static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    // ---- shapers (in place) --------------------------------------------------------------------

    /// <summary>Attack to full, decay to the sustain level, hold, and release to silence over the last
    /// <paramref name="release"/> seconds of the buffer.</summary>
    public static float[] Adsr(this float[] s, float attack, float decay, float sustain, float release)
    {
        int n = s.Length;
        float a = attack * SampleRate, d = decay * SampleRate, r = release * SampleRate;
        for (int i = 0; i < n; i++)
        {
            float env = i < a ? i / a : i < a + d ? 1f - (1f - sustain) * (i - a) / d : sustain;
            float left = n - i;
            if (left < r) env *= (left - 1f) / r;
            s[i] *= env;
        }
        return s;
    }

    /// <summary>Exponential die-away: the level falls to about a third every <paramref name="seconds"/>.</summary>
    public static float[] Decay(this float[] s, float seconds)
    {
        float k = MathF.Exp(-1f / (seconds * SampleRate)), env = 1f;
        for (int i = 0; i < s.Length; i++) { s[i] *= env; env *= k; }
        return s;
    }

    /// <summary>Ramps up from silence over the first <paramref name="seconds"/> (a few milliseconds stop a click).</summary>
    public static float[] FadeIn(this float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Samples(seconds));
        for (int i = 0; i < n; i++) s[i] *= (float)i / n;
        return s;
    }

    /// <summary>Ramps down to silence over the last <paramref name="seconds"/>.</summary>
    public static float[] FadeOut(this float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Samples(seconds));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
        return s;
    }

    /// <summary>One-pole low pass. <paramref name="periodic"/> treats the buffer as a loop: the filter starts
    /// warmed up on the buffer's own tail, so the seam stays smooth.</summary>
    public static float[] LowPass(this float[] s, float cutoffHz, bool periodic = false) => OnePole(s, cutoffHz, periodic, high: false);

    /// <summary>One-pole high pass: the signal less its low-passed self.</summary>
    public static float[] HighPass(this float[] s, float cutoffHz, bool periodic = false) => OnePole(s, cutoffHz, periodic, high: true);

    static float[] OnePole(float[] s, float cutoffHz, bool periodic, bool high)
    {
        if (s.Length == 0) return s;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0f;
        if (periodic)
            for (int i = Math.Max(0, s.Length - (int)(12f / a)); i < s.Length; i++) y += a * (s[i] - y);
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = high ? s[i] - y : y;
        }
        return s;
    }

    public static float[] Gain(this float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(this float[] s, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        return max > 0f ? s.Gain(peak / max) : s;
    }

    /// <summary>Multiplies by <paramref name="other"/> sample by sample (ring modulation, or a custom envelope).</summary>
    public static float[] Multiply(this float[] s, float[] other)
    {
        int n = Math.Min(s.Length, other.Length);
        for (int i = 0; i < n; i++) s[i] *= other[i];
        return s;
    }

    // ---- combining -----------------------------------------------------------------------------

    /// <summary>Adds <paramref name="add"/> into <paramref name="into"/> starting <paramref name="atSeconds"/> in.
    /// What runs past the end is dropped, or with <paramref name="wrap"/> carries on from the start (loops).</summary>
    public static float[] Mix(this float[] into, float[] add, float atSeconds = 0f, float gain = 1f, bool wrap = false)
    {
        int n = into.Length;
        if (n == 0) return into;
        int at = (int)MathF.Round(atSeconds * SampleRate);
        if (!wrap)
        {
            for (int i = Math.Max(0, -at), end = Math.Min(add.Length, n - at); i < end; i++) into[at + i] += add[i] * gain;
            return into;
        }
        // Wrapped: as many straight runs as it takes to lay the sound round the loop.
        int j = ((at % n) + n) % n;
        for (int i = 0; i < add.Length;)
        {
            int run = Math.Min(add.Length - i, n - j);
            for (int k = 0; k < run; k++) into[j + k] += add[i + k] * gain;
            i += run;
            j = 0;
        }
        return into;
    }

    /// <summary>The parts one after another, in a new buffer.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length;
        var s = new float[total];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, s, at, p.Length); at += p.Length; }
        return s;
    }

    /// <summary>
    /// Makes a buffer loop without a seam: the last <paramref name="crossfadeSeconds"/> are faded over the
    /// start and cut off, so the new end runs straight into the new start. The result is that much shorter.
    /// </summary>
    public static float[] Loopable(this float[] s, float crossfadeSeconds)
    {
        int f = Math.Min(Samples(crossfadeSeconds), s.Length / 2);
        int n = s.Length - f;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < f; i++)
        {
            float w = (float)i / f;
            o[i] = s[i] * w + s[n + i] * (1f - w);
        }
        return o;
    }

    public static AudioClip ToClip(this float[] s, string name) => new(name, s);
}
