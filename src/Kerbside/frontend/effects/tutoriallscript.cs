namespace Kerbside.Frontend;

/// <summary>
/// The steering hint: a hand on the slider first; when the player uses it (an event set on the slider
/// calls <see cref="OnSliderHand"/>), a hand on the stick with its caption for six seconds. The second
/// hint shows once per installation.
/// </summary>
#pragma warning disable CS8981 // the name the scene bindings use
public class tutoriallscript : Behaviour
{
    public const float HintSeconds = 6f;

    public GameObject? sliderHand, joyStickHand, TXT;
    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        sliderHand?.SetActive(true);
    }

    public void OnSliderHand()
    {
        if (PlayerPrefs.GetInt(PrefKeys.OnOff) != 0) return;
        sliderHand?.SetActive(false);
        joyStickHand?.SetActive(true);
        TXT?.SetActive(true);
        Invoke(nameof(Off), HintSeconds);
        PlayerPrefs.SetInt(PrefKeys.OnOff, 1);
    }

    public void Off()
    {
        joyStickHand?.SetActive(false);
        TXT?.SetActive(false);
    }
}
#pragma warning restore CS8981
