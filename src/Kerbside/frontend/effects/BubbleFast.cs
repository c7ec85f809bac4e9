namespace Kerbside.Frontend;

/// <summary>
/// A quick breathing pulse on a button (the picked level): down to 98 % and back over 0.4 s, on real
/// time. Switching it off leaves the scale where the pulse was; switching it on starts from full size.
/// </summary>
public class BubbleFast : Behaviour
{
    public const float Factor = 0.98f, StepSeconds = 0.2f;

    int id1, id2;

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        Shrink();
    }

    protected override void OnDisable()
    {
        DOTween.Kill(id1);
        DOTween.Kill(id2);
    }

    void Shrink()
    {
        if (!isActiveAndEnabled) return;
        id1 = EffectIds.Next();
        transform.DOScale(transform.localScale * Factor, StepSeconds).SetEase(Ease.InOutSine).SetUpdate(true).SetId(id1).OnComplete(Grow);
    }

    void Grow()
    {
        if (!isActiveAndEnabled) return;
        id2 = EffectIds.Next();
        transform.DOScale(transform.localScale * (1f / Factor), StepSeconds).SetEase(Ease.InOutSine).SetUpdate(true).SetId(id2).OnComplete(Shrink);
    }
}
