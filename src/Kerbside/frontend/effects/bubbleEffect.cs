namespace Kerbside.Frontend;

/// <summary>A slow pulse on a HUD text (the clock in its last seconds), in real time.</summary>
public class bubbleEffect : Behaviour
{
    public static bubbleEffect? instance;
    public int id;

    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        instance = this;
        Shrink();
    }

    void Shrink() => Step(0.92f, Grow);
    void Grow() => Step(1f / 0.92f, Shrink);

    void Step(float factor, Action next)
    {
        if (destroyed) return;
        id = EffectIds.Next();
        transform.DOScale(transform.localScale * factor, 0.6f).SetEase(Ease.InOutSine).SetUpdate(true).SetId(id).OnComplete(next);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
