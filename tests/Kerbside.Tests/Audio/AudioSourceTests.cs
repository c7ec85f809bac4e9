using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    const float Frame = 1f / 60f;

    static AudioClip Flat(float seconds, float value = 0.25f, int rate = Synth.SampleRate)
    {
        var s = new float[(int)MathF.Round(seconds * rate)];
        Array.Fill(s, value);
        return new AudioClip("flat", s, rate);
    }

    static AudioSource Source(AudioClip clip, bool loop = false) =>
        new GameObject("speaker").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; s.playOnAwake = false; });

    static float[] Mix(int samples)
    {
        var b = new float[samples];
        AudioMixer.Current.Mix(b);
        return b;
    }

    [Theory]
    [InlineData(44100, 1f, 0.5f)]
    [InlineData(44100, 2f, 0.25f)]
    [InlineData(44100, 0.5f, 1f)]
    [InlineData(22050, 1f, 0.5f)] // a clip at another rate still lasts its own length
    [InlineData(22050, 2f, 0.25f)]
    public void A_clip_plays_for_its_length_over_the_pitch_then_stops(int rate, float pitch, float expectedSeconds)
    {
        var src = Source(Flat(0.5f, rate: rate));
        src.pitch = pitch;
        src.Play();
        int frames = (int)MathF.Round(expectedSeconds / Frame);

        host.Step(frames - 2);
        Assert.True(src.isPlaying);
        Assert.Equal((frames - 2) * Frame * pitch, src.time, 0.002f);

        host.Step(4);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time_until_stopped()
    {
        var src = Source(Flat(0.25f), loop: true);
        src.Play();
        host.Step(70); // well past several lengths
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0f, 0.25f);
        Assert.Equal((70 * Frame) % 0.25f, src.time, 0.002f);

        src.Stop();
        host.Step();
        Assert.False(src.isPlaying);
        Assert.Equal(0, AudioMixer.Current.sourceCount);
    }

    [Fact]
    public void One_shots_overlap_add_up_clamp_at_full_scale_and_end_on_their_own()
    {
        var clip = Flat(0.1f); // 4410 samples of 0.25
        var src = Source(clip);
        src.PlayOneShot(clip);
        Assert.All(Mix(2205), v => Assert.Equal(0.25f, v));

        src.PlayOneShot(clip, volumeScale: 0.5f);
        Assert.All(Mix(2205), v => Assert.Equal(0.375f, v));
        Assert.True(src.isPlaying);
        Assert.All(Mix(2205), v => Assert.Equal(0.125f, v)); // the first has ended
        Assert.False(src.isPlaying);                           // and the second just now
        Assert.All(Mix(10), v => Assert.Equal(0f, v));

        for (int i = 0; i < 6; i++) src.PlayOneShot(clip);
        Assert.All(Mix(100), v => Assert.Equal(1f, v));
    }

    [Theory]
    [InlineData("nothing", 0.25f)]
    [InlineData("disable the source", 0f)]
    [InlineData("deactivate the object", 0f)]
    [InlineData("source volume 0", 0f)]
    [InlineData("listener volume 0", 0f)]
    [InlineData("listener volume half", 0.125f)]
    [InlineData("pause the listener", 0f)]
    [InlineData("pause the source", 0f)]
    public void The_mix_follows_source_and_listener_switches(string change, float expected)
    {
        var src = Source(Flat(0.5f), loop: true);
        src.Play();
        src.PlayOneShot(Flat(0.5f, 0f)); // a silent one-shot keeps nothing audible by itself
        switch (change)
        {
            case "disable the source": src.enabled = false; break;
            case "deactivate the object": src.gameObject.SetActive(false); break;
            case "source volume 0": src.volume = 0f; break;
            case "listener volume 0": AudioListener.volume = 0f; break;
            case "listener volume half": AudioListener.volume = 0.5f; break;
            case "pause the listener": AudioListener.pause = true; break;
            case "pause the source": src.Pause(); break;
        }
        Assert.All(Mix(512), v => Assert.Equal(expected, v));
    }

    [Fact]
    public void Slow_playback_interpolates_between_samples_and_a_loop_reads_on_from_its_start()
    {
        var ramp = new float[100];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (i + 1) / 1000f; // 0.001 .. 0.1
        var src = Source(new AudioClip("ramp", ramp), loop: true);
        src.pitch = 0.5f;
        src.Play();

        var b = Mix(204);
        Assert.Equal(0.0015f, b[1], 1e-6f);
        Assert.Equal(0.0515f, b[101], 1e-6f);
        Assert.Equal(0.0505f, b[199], 1e-6f); // halfway from the last sample back to the first
        Assert.Equal(0.001f, b[200], 1e-6f);
        Assert.Equal(0.002f, b[202], 1e-6f);
    }

    // With no device nothing is mixed; the sources must still be where mixing would have left them, or a
    // sound would end early or late and a loop would come back at another point once someone listens.
    [Theory]
    [InlineData(false, 1f, 0.1f, 1000)]   // part way through
    [InlineData(false, 1.5f, 0.1f, 2940)] // exactly to its end at a higher pitch
    [InlineData(false, 0.7f, 0.1f, 9000)] // past its end: stopped and rewound
    [InlineData(true, 1.3f, 0.05f, 9000)] // a loop wrapped several times
    [InlineData(true, 0.5f, 0.05f, 3)]    // less than one sample of a slow loop
    public void Moving_on_unmixed_leaves_every_sound_where_mixing_would(bool loop, float pitch, float seconds, int samples)
    {
        var clip = Flat(seconds);
        var src = Source(clip, loop);
        src.pitch = pitch;
        (bool playing, float time, bool shot) Run(Action move)
        {
            src.Play();
            move();
            var main = (src.isPlaying, src.time);
            src.Stop();
            src.PlayOneShot(clip); // a shot ends on its own at the source's pitch
            move();
            bool shot = src.isPlaying;
            src.Stop();
            return (main.isPlaying, main.time, shot);
        }

        var mixed = Run(() => AudioMixer.Current.Mix(new float[samples]));
        var moved = Run(() => AudioMixer.Current.Advance(samples));

        Assert.Equal(mixed.playing, moved.playing);
        Assert.Equal(mixed.shot, moved.shot);
        Assert.Equal(mixed.time, moved.time, 1e-5f);
    }

    [Fact]
    public void Pause_holds_the_place_unpause_goes_on_and_stop_silences_one_shots_too()
    {
        var src = Source(Flat(1f));
        src.Play();
        host.Run(0.25f);
        src.Pause();
        float held = src.time;
        host.Run(0.5f);
        Assert.False(src.isPlaying);
        Assert.Equal(held, src.time);

        src.UnPause();
        AudioListener.pause = true;
        host.Run(0.5f);
        Assert.Equal(held, src.time); // the listener's pause holds everything too
        AudioListener.pause = false;
        host.Run(0.25f);
        Assert.True(src.isPlaying);
        Assert.Equal(held + 0.25f, src.time, 0.02f);

        src.PlayOneShot(Flat(1f));
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.All(Mix(64), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_disabling_stops_and_a_disabled_source_refuses_to_play()
    {
        var clip = Flat(1f);
        var src = new GameObject("radio").AddComponent<AudioSource>(s => s.clip = clip);
        Assert.True(src.isPlaying);
        host.Run(0.5f);

        src.enabled = false;
        Assert.False(src.isPlaying);
        src.Play();
        src.PlayOneShot(clip);
        Assert.False(src.isPlaying);
        Assert.Equal(2, log.Count(l => l.Contains("cannot", StringComparison.Ordinal)));

        src.enabled = true;
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);

        GameObject.Destroy(src.gameObject);
        host.Step(2);
        Assert.Equal(0, AudioMixer.Current.sourceCount);
    }

    [Fact]
    public void After_an_engine_reset_the_mixer_is_back_with_fresh_listener_settings()
    {
        AudioListener.volume = 0.3f;
        AudioListener.pause = true;
        GameLoop.Reset();

        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.Contains(AudioMixer.Current, GameLoop.Current.Systems);
        var src = Source(Flat(0.2f));
        src.Play();
        host.Run(0.25f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_headless_start_says_so_once_and_sound_still_keeps_time()
    {
        AudioEngine.Init(headless: true);
        Assert.False(AudioEngine.deviceReady);
        Assert.Single(log, l => l.StartsWith("Audio:", StringComparison.Ordinal));

        var src = Source(Flat(0.5f));
        src.Play();
        host.Run(0.4f);
        Assert.True(src.isPlaying);
        host.Run(0.15f);
        Assert.False(src.isPlaying);
    }
}
