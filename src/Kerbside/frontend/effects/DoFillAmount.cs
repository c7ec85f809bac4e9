namespace Kerbside.Frontend;

/// <summary>Fills its image from empty to full in 2 s, holds it 3 s and starts again: a ring that says "watch".</summary>
public class DoFillAmount : Behaviour
{
    public const float FillSeconds = 2f, Period = 5f;

    Image? _image;
    bool _started;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartFill();
    }

    void StartFill()
    {
        Fill();
        CancelInvoke(nameof(StartFill));
        Invoke(nameof(AgainCall), Period);
    }

    public void AgainCall()
    {
        Fill();
        CancelInvoke(nameof(AgainCall));
        Invoke(nameof(StartFill), Period);
    }

    void Fill()
    {
        if (_image == null) return;
        _image.fillAmount = 0f;
        _image.DOFillAmount(1f, FillSeconds);
    }
}
