namespace Kerbside.Engine;

/// <summary>
/// Draws the eye to a button: every few seconds its face brightens and the button swells a little,
/// then settles. Switched off, the button is left exactly as it was.
/// </summary>
public sealed class ShineEffect : Behaviour
{
    public Graphic? target;
    /// <summary>Real seconds from one glint to the next, and of one glint.</summary>
    public float period = 2.2f, length = 0.45f;
    public float brighten = 0.35f, swell = 0.06f;

    Color _base;
    Vector3 _scale = Vector3.One;
    float _clock;
    bool _holding;

    protected override void OnEnable()
    {
        target ??= GetComponent<Button>()?.targetGraphic;
        if (target != null) _base = target.color;
        _scale = transform.localScale;
        _holding = true;
        _clock = period - length; // the first glint comes soon after it is switched on
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        if (target != null) target.color = _base;
        transform.localScale = _scale;
    }

    protected override void Update()
    {
        _clock = (_clock + Time.unscaledDeltaTime) % period;
        float k = _clock < length ? MathF.Sin(_clock / length * MathF.PI) : 0f;
        if (target != null) target.color = Color.Lerp(_base, Color.white, k * brighten).WithAlpha(_base.a);
        float s = 1f + k * swell;
        transform.localScale = new Vector3(_scale.X * s, _scale.Y * s, _scale.Z);
    }
}
