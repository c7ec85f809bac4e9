namespace Kerbside.Engine;

/// <summary>
/// A row of stars that fill one after another up to a target count: each pops in from nothing, swells
/// past its size and settles, with a sound, on real time (so it runs whatever the time scale).
/// The empty places are drawn by the scene; this drives the filled stars over them.
/// </summary>
public sealed class StarDisplay : Behaviour
{
    /// <summary>The filled stars in the order they light.</summary>
    public Image[] stars = Array.Empty<Image>();
    public AudioSource? source;
    public AudioClip? popClip;
    /// <summary>Real seconds between one star and the next, and to pop one.</summary>
    public float interval = 0.35f, pop = 0.3f;
    /// <summary>Real seconds before the first star.</summary>
    public float delay = 0.25f;

    int _target, _from;
    float _time, _startAt;
    readonly List<float> _litAt = new();

    /// <summary>The count asked for.</summary>
    public int starCount => _target;

    /// <summary>How many stars have lit so far.</summary>
    public int filledStars => _litAt.Count;

    /// <summary>Fills up to <paramref name="count"/> stars (0..the row's length), going on from those already lit.</summary>
    public void SetStars(int count)
    {
        _target = Math.Clamp(count, 0, stars.Length);
        while (_litAt.Count > _target) _litAt.RemoveAt(_litAt.Count - 1);
        _from = _litAt.Count;
        _startAt = _time;
        Apply();
    }

    protected override void Awake() => Apply();

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        while (_litAt.Count < _target && _time >= _startAt + delay + (_litAt.Count - _from) * interval)
        {
            _litAt.Add(_time);
            if (source != null && popClip != null && source.isActiveAndEnabled) source.PlayOneShot(popClip, 0.8f);
        }
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            float s = 0f;
            if (i < _litAt.Count)
            {
                float t = Mathf.Clamp01((_time - _litAt[i]) / pop);
                // Out and back: up to 1.25 at two thirds of the pop, then down to 1.
                s = t < 0.66f ? Mathf.Lerp(0f, 1.25f, t / 0.66f) : Mathf.Lerp(1.25f, 1f, (t - 0.66f) / 0.34f);
            }
            stars[i].transform.localScale = new Vector3(s, s, 1f);
            stars[i].enabled = s > 0f;
        }
    }
}
