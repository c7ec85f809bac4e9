namespace Kerbside.Engine;

/// <summary>
/// Mixes every sounding <see cref="AudioSource"/> into one mono stream at <see cref="SampleRate"/>. At the end of
/// each frame it feeds the sound device whatever it asks for; with no device nothing is mixed (nobody hears it),
/// but every source moves on by the frame's real time, so playback keeps the same time either way. Installed on first use and again after an
/// engine reset.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    public const int SampleRate = Synth.SampleRate;
    /// <summary>Samples per device buffer: about 46 ms, two of them in flight, which rides out a slow frame.</summary>
    internal const int BlockFrames = 2048;

    /// <summary>The mixer of the running frame loop, installed into it if it is not there yet.</summary>
    public static AudioMixer Current => GameLoop.System(static () => new AudioMixer());

    readonly List<AudioSource> _sources = new();
    readonly float[] _block = new float[BlockFrames];
    double _owed; // output samples due for real time that has passed but not yet been mixed
    float _volume = 1f;
    Raylib_cs.AudioStream _stream;
    bool _streamLive;

    internal float volume { get => _volume; set { if (!float.IsNaN(value)) _volume = Mathf.Clamp01(value); } }
    internal bool pause { get; set; }
    internal int sourceCount => _sources.Count;

    AudioMixer() { }

    internal void Add(AudioSource s)
    {
        s.mixer = this;
        _sources.Add(s);
    }

    /// <summary>
    /// Mixes the next <c>output.Length</c> samples and moves every source on by as much. While the listener is
    /// paused the output is silent and nothing moves.
    /// </summary>
    internal void Mix(Span<float> output)
    {
        output.Clear();
        if (pause) return;
        MoveSources(output, output.Length);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    public void EndFrame()
    {
        if (AudioEngine.deviceReady) FeedDevice();
        else AdvanceSilently(Time.unscaledDeltaTime);
    }

    void AdvanceSilently(float seconds)
    {
        _owed += seconds * (double)SampleRate;
        int due = (int)_owed;
        _owed -= due;
        if (_sources.Count == 0 || due == 0) return;
        Advance(due);
    }

    /// <summary>Moves every source on by <paramref name="samples"/> output samples, as mixing them would (a paused listener holds them).</summary>
    internal void Advance(int samples)
    {
        if (!pause) MoveSources(default, samples);
    }

    /// <summary>Every source on by <paramref name="samples"/> output samples, mixed into <paramref name="output"/> unless it is empty; sources with nothing left go.</summary>
    void MoveSources(Span<float> output, int samples)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.MoveOn(output, samples, _volume, SampleRate))
            {
                s.mixer = null;
                _sources.RemoveAt(i);
            }
        }
    }

    unsafe void FeedDevice()
    {
        try
        {
            if (!_streamLive)
            {
                Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
                _stream = Raylib_cs.Raylib.LoadAudioStream(SampleRate, 32, 1);
                if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream)) { AudioEngine.GiveUp("the output stream did not open"); return; }
                _streamLive = true;
                Raylib_cs.Raylib.PlayAudioStream(_stream);
            }
            // Each free buffer gets one block; the device's pull, not the frame rate, paces playback.
            for (int i = 0; i < 4 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
            {
                Mix(_block);
                fixed (float* p = _block) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
        }
        catch (Exception e) { AudioEngine.GiveUp(e.Message); }
    }

    /// <summary>Lets go of the device stream (before the device closes, or on reset).</summary>
    internal void ReleaseStream()
    {
        if (!_streamLive) return;
        _streamLive = false;
        try { Raylib_cs.Raylib.UnloadAudioStream(_stream); }
        catch (Exception e) { Debug.Log("Audio: closing the stream failed: " + e.Message); }
    }

    internal static void ReleaseCurrentStream() => GameLoop.Current.GetSystem<AudioMixer>()?.ReleaseStream();

    public void Shutdown()
    {
        ReleaseStream();
        foreach (var s in _sources) s.mixer = null;
        _sources.Clear();
    }
}
