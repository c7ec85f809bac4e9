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
        // One tween that shrinks and grows back for as long as it runs: a new tween per half-beat made
        // garbage every 0.6 s of a level's last seconds.
        id = EffectIds.Next();
        transform.DOScale(transform.localScale * 0.92f, 0.6f).SetEase(Ease.InOutSine).SetUpdate(true).SetId(id).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
