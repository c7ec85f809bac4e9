namespace Kerbside.Mission.Result;

/// <summary>The result screen's own sounds, made in code once and kept.</summary>
public static class ResultSounds
{
    static AudioClip? _tick, _fanfare, _sting, _pop;

    /// <summary>A coin counter's ticking: a bright tick every 60 ms, seamless when looped.</summary>
    public static AudioClip Tick => _tick ??= Synth.Silence(0.06f)
        .Mix(Synth.Tone(Wave.Sine, 2600f, 0.018f, 0.7f).Decay(0.004f).FadeIn(0.001f))
        .Mix(Synth.Noise(0.006f, 0.25f, 9).HighPass(4000f).Decay(0.002f))
        .Normalize(0.45f).ToClip("count tick");

    /// <summary>A short rising major arpeggio for a completed level.</summary>
    public static AudioClip Fanfare => _fanfare ??= MakeFanfare();

    /// <summary>Two falling notes for a failed one.</summary>
    public static AudioClip Sting => _sting ??= Synth.Silence(0.9f)
        .Mix(Note(67, 0.3f, Wave.Triangle), 0f)
        .Mix(Note(62, 0.55f, Wave.Triangle), 0.26f)
        .LowPass(2500f).FadeOut(0.08f).Normalize(0.6f).ToClip("result sting");

    /// <summary>A star landing in its place.</summary>
    public static AudioClip StarPop => _pop ??= Synth.Sweep(Wave.Sine, 700f, 1500f, 0.12f, 0.8f).Decay(0.05f).FadeIn(0.002f)
        .Mix(Synth.Tone(Wave.Sine, 2100f, 0.2f, 0.3f).Decay(0.06f), 0.05f)
        .Normalize(0.6f).ToClip("star pop");

    static AudioClip MakeFanfare()
    {
        var s = Synth.Silence(1.2f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) s.Mix(Note(notes[i], i == 3 ? 0.6f : 0.16f, Wave.Square), i * 0.13f);
        return s.LowPass(3200f).FadeOut(0.1f).Normalize(0.55f).ToClip("result fanfare");
    }

    static float[] Note(int note, float seconds, Wave wave) =>
        Synth.Tone(wave, Synth.Hz(note), seconds, 0.5f).Adsr(0.006f, 0.05f, 0.7f, 0.05f);
}
