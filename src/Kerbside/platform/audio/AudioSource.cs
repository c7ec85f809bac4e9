namespace Kerbside.Engine;

/// <summary>
/// Plays clips from a scene object. One main clip (<see cref="Play"/>, <see cref="Pause"/>, <see cref="Stop"/>,
/// <see cref="loop"/>) plus any number of overlapping fire-and-forget <see cref="PlayOneShot"/> sounds.
/// Only an enabled source on an active object makes sound; disabling it stops it. Positions advance with real
/// time in the mixer, so a clip ends on time whether or not a sound device is there.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Fastest playback the source will take; the engine note sits well below it.</summary>
    public const float maxPitch = 4f;

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    double _position;          // main clip, in clip samples
    bool _playing, _paused;
    readonly List<(AudioClip clip, double position, float scale)> _shots = new();
    internal AudioMixer? mixer; // the mixer that has this source on its list, if any

    public bool loop;
    /// <summary>Start the clip as soon as the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>The main clip. Setting a different clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set { if (value != _clip) { _clip = value; _playing = _paused = false; _position = 0; } }
    }

    public float volume { get => _volume; set { if (!float.IsNaN(value)) _volume = Mathf.Clamp01(value); } }

    /// <summary>Playback speed: 2 plays an octave up in half the time. Held in 0..<see cref="maxPitch"/>.</summary>
    public float pitch { get => _pitch; set { if (!float.IsNaN(value)) _pitch = Mathf.Clamp(value, 0f, maxPitch); } }

    /// <summary>True while the main clip plays (not paused) or any one-shot still sounds.</summary>
    public bool isPlaying => (_playing && !_paused) || _shots.Count > 0;

    /// <summary>Seconds into the main clip. Setting it seeks while a clip is playing or paused.</summary>
    public float time
    {
        get => _playing && _clip != null ? (float)(_position / _clip.frequency) : 0f;
        set
        {
            if (!_playing || _clip == null || float.IsNaN(value)) return;
            _position = Math.Clamp((double)value * _clip.frequency, 0, Math.Max(0, _clip.samples - 1));
        }
    }

    /// <summary>Plays the main clip from its start.</summary>
    public void Play()
    {
        if (_clip == null || !CanSound(nameof(Play))) return;
        _position = 0;
        _playing = true;
        _paused = false;
        Enlist();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _playing = _paused = false;
        _position = 0;
        _shots.Clear();
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there. One-shots play out.</summary>
    public void Pause() { if (_playing) _paused = true; }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="shot"/> once on top of whatever the source is playing, at
    /// <see cref="volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || !CanSound(nameof(PlayOneShot))) return;
        _shots.Add((shot, 0, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale)));
        Enlist();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null && !_playing) Play();
    }

    protected override void OnDisable() => Stop();

    // Lenient on purpose: a sibling's Awake may play us while our own object is still switching on.
    bool CanSound(string what)
    {
        if (!destroyed && enabled && gameObject.activeInHierarchy) return true;
        Debug.Log($"AudioSource on '{gameObject.name}': cannot {what} while disabled or inactive.");
        return false;
    }

    void Enlist()
    {
        var m = AudioMixer.Current;
        if (mixer != m) m.Add(this);
    }

    /// <summary>
    /// Moves this source on by <paramref name="count"/> output samples, adding its sound into
    /// <paramref name="output"/> (as long as <paramref name="count"/>), or with an empty one only moving on,
    /// as nobody hears it; false once it has nothing left.
    /// </summary>
    internal bool MoveOn(Span<float> output, int count, float master, int outputRate)
    {
        float gain = master * _volume;
        if (_playing && !_paused && _clip != null)
        {
            _position = Play(_clip, output, count, _position, gain, loop, outputRate);
            if (!loop && _position >= _clip.samples) { _playing = false; _position = 0; }
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var (c, pos, scale) = _shots[i];
            pos = Play(c, output, count, pos, gain * scale, false, outputRate);
            if (pos >= c.samples) _shots.RemoveAt(i);
            else _shots[i] = (c, pos, scale);
        }
        return _playing || _shots.Count > 0;
    }

    double Play(AudioClip c, Span<float> output, int count, double position, float gain, bool looping, int outputRate)
    {
        double step = _pitch * (double)c.frequency / outputRate;
        return output.IsEmpty ? c.Skip(position, step, count, looping) : c.Render(output, position, step, gain, looping);
    }
}
