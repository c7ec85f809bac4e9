namespace Kerbside.Presentation;

/// <summary>
/// The game's sound set, made in code at start-up and kept. <see cref="Load"/> builds the lot (a few tens of
/// milliseconds); any clip asked for before that builds it too.
/// </summary>
public static class Sounds
{
    sealed record Set(AudioClip engine, AudioClip horn, AudioClip click, AudioClip cash, AudioClip crash,
        AudioClip timeWarning, AudioClip music, AudioClip knock);

    static Set? _set;
    static Set Clips => _set ??= Build();

    /// <summary>The bus engine: a seamless one-second low rumble; the vehicle sets the source's pitch from speed.</summary>
    public static AudioClip Engine => Clips.engine;
    /// <summary>Two horn notes at once, about 0.6 s.</summary>
    public static AudioClip Horn => Clips.horn;
    /// <summary>A short crisp button click.</summary>
    public static AudioClip Click => Clips.click;
    /// <summary>Coins: two bright chimes.</summary>
    public static AudioClip Cash => Clips.cash;
    /// <summary>A noise burst over a low thump, 1.2 s.</summary>
    public static AudioClip Crash => Clips.crash;
    /// <summary>A dull thump and a short rattle, 0.5 s: street furniture knocked over by the bus.</summary>
    public static AudioClip Knock => Clips.knock;
    /// <summary>A beep every half second; loop it while time runs out.</summary>
    public static AudioClip TimeWarning => Clips.timeWarning;
    /// <summary>Sixteen seconds of cheerful background music that loops without a seam.</summary>
    public static AudioClip Music => Clips.music;

    /// <summary>Builds every clip now, so the first horn does not wait on synthesis.</summary>
    public static void Load() => _ = Clips;

    internal static IReadOnlyList<AudioClip> All
    {
        get { var s = Clips; return new[] { s.engine, s.horn, s.click, s.cash, s.crash, s.timeWarning, s.music, s.knock }; }
    }

    static Set Build() => new(MakeEngine(), MakeHorn(), MakeClick(), MakeCash(), MakeCrash(), MakeTimeWarning(), MakeMusic(), MakeKnock());

    // Everything in it is a whole number of cycles per second, so one second repeats exactly; only the
    // noise needs the crossfade.
    internal static AudioClip MakeEngine()
    {
        const float baseHz = 55f, fade = 0.1f, len = 1f + fade;
        var s = new float[Synth.Samples(len)];
        float[] harmonics = { 1f, 0.6f, 0.45f, 0.3f, 0.2f, 0.12f, 0.08f };
        for (int k = 0; k < harmonics.Length; k++) s.Mix(Synth.Tone(Wave.Sine, baseHz * (k + 1), len, harmonics[k]));
        s.Mix(Synth.Tone(Wave.Saw, baseHz, len, 0.35f).LowPass(400f));
        // Noise pulsed once per firing cycle gives the chug.
        var pulse = Synth.Tone(Wave.Sine, baseHz, len, 0.5f);
        for (int i = 0; i < pulse.Length; i++) pulse[i] += 0.5f;
        s.Mix(Synth.Noise(len, 0.9f, 11).LowPass(300f).Multiply(pulse));
        return s.Loopable(fade).Normalize(0.8f).ToClip("engine");
    }

    internal static AudioClip MakeHorn()
    {
        const float len = 0.6f;
        var s = new float[Synth.Samples(len)];
        foreach (float hz in new[] { 349.2f, 440f }) // F and A: a bright major third
        {
            s.Mix(Synth.Sweep(Wave.Saw, hz * 0.97f, hz, len, 0.5f));
            s.Mix(Synth.Sweep(Wave.Square, hz * 0.97f, hz, len, 0.2f));
        }
        return s.LowPass(2800f).Adsr(0.015f, 0.05f, 0.85f, 0.08f).Normalize(0.8f).ToClip("horn");
    }

    internal static AudioClip MakeClick()
    {
        var s = Synth.Tone(Wave.Sine, 2200f, 0.04f).Decay(0.006f);
        s.Mix(Synth.Noise(0.01f, 0.5f, 3).HighPass(3000f).Decay(0.002f));
        return s.FadeOut(0.005f).Normalize(0.7f).ToClip("click");
    }

    internal static AudioClip MakeCash()
    {
        var s = Synth.Silence(0.7f);
        s.Mix(Chime(987.8f), 0f);     // B
        s.Mix(Chime(1318.5f), 0.09f); // E, a fourth up
        return s.FadeOut(0.05f).Normalize(0.8f).ToClip("cash");
    }

    // A small bell: a few inharmonic partials, the higher ones dying first, and a tick of metal at the strike.
    static float[] Chime(float hz)
    {
        var c = Synth.Tone(Wave.Sine, hz, 0.6f).Decay(0.18f);
        c.Mix(Synth.Tone(Wave.Sine, hz * 2.76f, 0.6f, 0.4f).Decay(0.08f));
        c.Mix(Synth.Tone(Wave.Sine, hz * 5.4f, 0.6f, 0.2f).Decay(0.04f));
        c.Mix(Synth.Noise(0.01f, 0.3f, 5).HighPass(5000f).Decay(0.003f));
        return c.FadeIn(0.002f);
    }

    internal static AudioClip MakeCrash()
    {
        const float len = 1.2f;
        var s = Synth.Noise(len, 1f, 7).LowPass(4000f).HighPass(150f).Decay(0.25f);
        s.Mix(Synth.Noise(len, 0.6f, 8).LowPass(900f).Decay(0.45f));
        s.Mix(Synth.Sweep(Wave.Sine, 110f, 35f, 0.5f, 1.2f).Decay(0.12f).FadeIn(0.002f));
        float[] clank = { 420f, 1130f, 1870f }, ring = { 0.3f, 0.2f, 0.15f };
        for (int i = 0; i < clank.Length; i++)
            s.Mix(Synth.Tone(Wave.Sine, clank[i], 0.9f, 0.2f).Decay(ring[i]).FadeIn(0.002f), 0.03f);
        return s.FadeOut(0.1f).Normalize(0.9f).ToClip("crash");
    }

    // Much lighter than the crash: no roar of noise, just the bump of the bumper and the thing clattering down.
    internal static AudioClip MakeKnock()
    {
        const float len = 0.5f;
        var s = Synth.Sweep(Wave.Sine, 150f, 55f, 0.16f, 1f).Decay(0.05f).FadeIn(0.002f);
        s = Synth.Silence(len).Mix(s);
        s.Mix(Synth.Noise(0.08f, 0.5f, 31).LowPass(1200f).Decay(0.02f).FadeIn(0.001f));
        // The rattle: a few hollow knocks, each quieter, as it tips and rolls.
        float[] at = { 0.09f, 0.17f, 0.23f, 0.3f }, hz = { 640f, 910f, 520f, 780f };
        for (int i = 0; i < at.Length; i++)
        {
            float gain = 0.45f * MathF.Pow(0.7f, i);
            var tick = Synth.Tone(Wave.Triangle, hz[i], 0.08f, gain).Decay(0.015f).FadeIn(0.001f);
            tick.Mix(Synth.Noise(0.03f, gain * 0.6f, 40u + (uint)i).HighPass(1500f).Decay(0.006f));
            s.Mix(tick, at[i]);
        }
        return s.FadeOut(0.05f).Normalize(0.8f).ToClip("knock");
    }

    internal static AudioClip MakeTimeWarning()
    {
        var beep = Synth.Tone(Wave.Square, 1760f, 0.07f, 0.6f).LowPass(5000f).Adsr(0.003f, 0.02f, 0.7f, 0.02f);
        return Synth.Silence(0.5f).Mix(beep).Normalize(0.6f).ToClip("time warning");
    }

    // ---- music ---------------------------------------------------------------------------------

    const float Beat = 0.5f; // 120 beats a minute
    const int Bars = 8;

    // C G Am F, then C G F G so the last bar leads back into the first.
    static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 59, 62, 67 },
    };
    static readonly int[] Roots = { 36, 43, 45, 41, 36, 43, 41, 43 };

    // (beat in the bar, note, beats long) for each bar.
    static readonly (float at, int note, float beats)[][] Tune =
    {
        new[] { (0f, 72, .5f), (.5f, 76, .5f), (1f, 79, 1f), (2f, 76, .5f), (2.5f, 79, .5f), (3f, 84, 1f) },
        new[] { (0f, 83, 1.5f), (1.5f, 79, .5f), (2f, 74, 1f), (3f, 79, 1f) },
        new[] { (0f, 81, .5f), (.5f, 79, .5f), (1f, 76, 1f), (2f, 72, .5f), (2.5f, 76, .5f), (3f, 81, 1f) },
        new[] { (0f, 77, 1.5f), (1.5f, 76, .5f), (2f, 74, 1f), (3f, 72, 1f) },
        new[] { (0f, 76, .5f), (.5f, 79, .5f), (1f, 84, 1f), (2f, 83, .5f), (2.5f, 84, .5f), (3f, 86, 1f) },
        new[] { (0f, 83, 1f), (1f, 79, 1f), (2f, 74, .5f), (2.5f, 77, .5f), (3f, 79, 1f) },
        new[] { (0f, 81, .5f), (.5f, 77, .5f), (1f, 72, 1f), (2f, 74, .5f), (2.5f, 77, .5f), (3f, 81, 1f) },
        new[] { (0f, 79, 1.5f), (1.5f, 77, .5f), (2f, 74, 1f), (3f, 71, 1f) },
    };

    // Every part is mixed with wrap-around, so a tail that runs past the end sounds at the start: the loop has no seam.
    internal static AudioClip MakeMusic()
    {
        var s = Synth.Silence(Bars * 4 * Beat);
        var notes = new Dictionary<(Wave, int, float, float, float), float[]>(); // the tune repeats a lot: make each note once
        float[] Note(Wave wave, int note, float seconds, float amplitude, float cutoffHz)
        {
            var key = (wave, note, seconds, amplitude, cutoffHz);
            if (!notes.TryGetValue(key, out var n))
                notes[key] = n = Synth.Tone(wave, Synth.Hz(note), seconds, amplitude).LowPass(cutoffHz).Adsr(0.008f, 0.08f, 0.6f, 0.04f);
            return n;
        }

        var kick = Synth.Sweep(Wave.Sine, 140f, 45f, 0.18f, 0.5f).Decay(0.06f).FadeIn(0.002f);
        var snare = Synth.Noise(0.12f, 0.35f, 21).HighPass(1500f).Decay(0.04f).FadeIn(0.001f)
            .Mix(Synth.Tone(Wave.Sine, 190f, 0.12f, 0.3f).Decay(0.03f));
        var hat = Synth.Noise(0.04f, 0.12f, 22).HighPass(6000f).Decay(0.012f).FadeIn(0.001f);

        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * Beat;
            int root = Roots[bar];
            // Bass: root, octave, fifth, octave.
            int[] bass = { root, root + 12, root + 7, root + 12 };
            for (int b = 0; b < 4; b++)
                s.Mix(Note(Wave.Triangle, bass[b], 0.8f * Beat, 0.35f, 600f), t0 + b * Beat, wrap: true);
            // Chord stabs on every off-beat.
            for (int b = 0; b < 4; b++)
                foreach (int n in Chords[bar])
                    s.Mix(Note(Wave.Triangle, n, 0.45f * Beat, 0.12f, 3000f), t0 + (b + 0.5f) * Beat, wrap: true);
            foreach (var (at, note, beats) in Tune[bar])
                s.Mix(Note(Wave.Square, note, 0.9f * beats * Beat, 0.16f, 2500f), t0 + at * Beat, wrap: true);
            for (int b = 0; b < 4; b++)
            {
                s.Mix(b % 2 == 0 ? kick : snare, t0 + b * Beat, wrap: true);
                s.Mix(hat, t0 + (b + 0.5f) * Beat, wrap: true);
            }
        }
        return s.Normalize(0.8f).ToClip("music");
    }
}
