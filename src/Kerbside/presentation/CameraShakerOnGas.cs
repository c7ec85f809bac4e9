namespace Kerbside.Presentation;

/// <summary>Sits on the gas pedal: the first press in a running level gives the camera one shake.</summary>
public class CameraShakerOnGas : Behaviour
{
    public bool pressing;
    bool _hooked;

    protected override void OnEnable()
    {
        if (_hooked) return;
        _hooked = true;
        PlayerPrefs.SetInt(PrefKeys.Shaker, 0);
        var b = GetComponent<Button>();
        if (b == null) return;
        b.onDown.AddListener(() => pressing = true);
        b.onUp.AddListener(() => pressing = false);
    }

    protected override void Update()
    {
        // The keyboard's accelerator counts as the pedal too.
        bool held = pressing || ControlKeys.Held(Control.Accelerate);
        if (!held || PlayerPrefs.GetInt(PrefKeys.Shaker) != 0) return;
        // The shake is the first acceleration of the running level: the pedal held under the intro card
        // (or the pause menu) does not use it up.
        if (HoodScript.instance is { holdsLevel: true }) return;
        CameraShaker.Instance?.ShakeOnce(0.5f, 30f, 0.5f, 2f);
        PlayerPrefs.SetInt(PrefKeys.Shaker, 1);
    }
}
