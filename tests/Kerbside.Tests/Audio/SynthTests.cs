using static Kerbside.Tests.Audio.SignalChecks;

namespace Kerbside.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    public void Oscillators_sound_at_their_pitch_within_full_scale(Wave wave)
    {
        var s = Synth.Tone(wave, 441f, 1f, 0.8f);
        Assert.Equal(Synth.SampleRate, s.Length);
        Assert.InRange(ZeroCrossings(s), 880, 884); // two per cycle
        Assert.InRange(Peak(s), 0.75f, 0.85f);
        Assert.Equal(0f, s.Average(), 0.01f);
    }

    [Fact]
    public void Noise_is_full_band_and_the_same_for_the_same_seed()
    {
        var a = Synth.Noise(0.5f, 1f, 4);
        Assert.Equal(a, Synth.Noise(0.5f, 1f, 4));
        Assert.NotEqual(a, Synth.Noise(0.5f, 1f, 5));
        Assert.InRange(Rms(a), 0.5f, 0.65f); // uniform in -1..1
        Assert.InRange(Peak(a), 0.99f, 1f);
    }

    [Fact]
    public void A_sweep_glides_evenly_in_octaves()
    {
        var s = Synth.Sweep(Wave.Sine, 200f, 800f, 1f);
        int first = ZeroCrossings(s.AsSpan(0, 4410)), last = ZeroCrossings(s.AsSpan(s.Length - 4410));
        // Two octaves over a second: the first tenth averages ~214 Hz, the last ~746 Hz.
        Assert.InRange(first, 41, 45);
        Assert.InRange(last, 147, 151);
    }

    [Theory]
    [InlineData(0f, 300f)]
    [InlineData(300f, -300f)]   // a linear glide through zero
    [InlineData(float.NaN, 300f)]
    [InlineData(30000f, 30000f)] // above what the rate can hold
    public void Odd_pitches_give_sound_or_silence_never_a_crash(float fromHz, float toHz)
    {
        foreach (var wave in new[] { Wave.Sine, Wave.Square, Wave.Saw, Wave.Triangle })
            Assert.All(Synth.Sweep(wave, fromHz, toHz, 0.1f), v => Assert.InRange(v, -1.01f, 1.01f));
    }

    [Theory]
    [InlineData(false, 100f, 1000f, 0.95f, 1.01f)]
    [InlineData(false, 8000f, 500f, 0f, 0.1f)]
    [InlineData(true, 8000f, 500f, 0.95f, 1.01f)]
    [InlineData(true, 50f, 1000f, 0f, 0.1f)]
    public void One_pole_filters_pass_their_side_and_cut_the_other(bool high, float toneHz, float cutoffHz, float min, float max)
    {
        var s = Synth.Tone(Wave.Sine, toneHz, 0.5f);
        float before = Rms(s.AsSpan(4410));
        if (high) s.HighPass(cutoffHz); else s.LowPass(cutoffHz);
        Assert.InRange(Rms(s.AsSpan(4410)) / before, min, max);
    }

    [Fact]
    public void The_envelope_rises_holds_its_sustain_and_ends_in_silence()
    {
        var s = new float[Synth.Samples(1f)];
        Array.Fill(s, 1f);
        s.Adsr(attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);
        Assert.Equal(0f, s[0]);
        Assert.Equal(1f, s[4410], 0.001f);   // top of the attack
        Assert.Equal(0.5f, s[22050], 0.001f); // holding
        Assert.Equal(0.25f, s[s.Length - 4410], 0.01f); // half way down the release
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void Loopable_turns_a_tone_that_would_click_at_the_seam_into_a_smooth_loop()
    {
        var tone = Synth.Tone(Wave.Sine, 440.25f, 1.1f); // ends a quarter cycle out: a plain loop jumps
        var (rawSeam, rawNear) = SeamBend(tone);
        Assert.True(rawSeam > 10 * rawNear);

        var loop = tone.Loopable(0.1f);
        Assert.Equal(Synth.Samples(1f), loop.Length);
        var (seam, near) = SeamBend(loop);
        Assert.True(seam <= 2f * near, $"seam {seam} next to it {near}");
    }

    [Theory]
    [InlineData(false, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f })]
    [InlineData(true, new[] { 3f, 4f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f })]
    public void Mixing_past_the_end_drops_the_tail_or_wraps_it_to_the_start(bool wrap, float[] expected)
    {
        var into = new float[10];
        into.Mix(new[] { 1f, 2f, 3f, 4f }, atSeconds: 8f / Synth.SampleRate, wrap: wrap);
        Assert.Equal(expected, into);
    }

    [Fact]
    public void Concat_joins_in_order_and_normalize_leaves_silence_alone()
    {
        Assert.Equal(new[] { 1f, 2f, 3f }, Synth.Concat(new[] { 1f }, Array.Empty<float>(), new[] { 2f, 3f }));
        Assert.Equal(new[] { 0f, 0f }, new float[2].Normalize());
        Assert.Equal(new[] { 0.5f, -1f }, new[] { 0.25f, -0.5f }.Normalize(1f));
    }
}
