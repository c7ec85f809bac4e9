namespace Kerbside.Presentation;

/// <summary>Moves its object back and forth along one local axis for ever.</summary>
public class VerticalRotation : Behaviour
{
    public string axis = "y";
    public float value;
    public float time = 1f;
    public float delay;
    public Ease easeType = Ease.InOutSine;

    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Tween? t = axis switch
        {
            "x" => transform.DOLocalMoveX(value, time),
            "y" => transform.DOLocalMoveY(value, time),
            "z" => transform.DOLocalMoveZ(value, time),
            _ => null,
        };
        if (t == null) { Debug.Log($"VerticalRotation: unknown axis '{axis}'"); return; }
        t.SetDelay(delay).SetEase(easeType).SetLoops(-1, LoopType.Yoyo);
    }
}
