namespace Kerbside.Frontend;

/// <summary>Blinks a button between two looks (a video camera and "+100", say) every half second.</summary>
public class ButtonEffect : Behaviour
{
    public GameObject? B1, B2;
    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Invoke(nameof(OnButton), 0.5f);
    }

    public void OnButton()
    {
        B1?.SetActive(false);
        B2?.SetActive(true);
        Invoke(nameof(OnButtonOther), 0.5f);
    }

    public void OnButtonOther()
    {
        B1?.SetActive(true);
        B2?.SetActive(false);
        Invoke(nameof(OnButton), 0.5f);
    }
}
