namespace Kerbside.Settings;

/// <summary>
/// The aircraft's on-screen control sets besides the stick buttons: a yoke whose turn rolls the plane,
/// and tilt, where the pointer's (or the pad stick's) offset rolls it; both keep two pitch buttons. The
/// set shown feeds the pilot's controls; the level starts with the set of the stored scheme.
/// </summary>
public sealed class PlaneControlSets : Behaviour
{
    /// <summary>One set per scheme: stick buttons, yoke, tilt.</summary>
    public GameObject[] sets = Array.Empty<GameObject>();
    public SteeringWheel? yoke;
    public Button[] pitchUp = Array.Empty<Button>(), pitchDown = Array.Empty<Button>();

    FlightUserControl? _hands;
    bool _feeding;

    protected override void Start()
    {
        int scheme = PlayerPrefs.GetInt(PrefKeys.Controls);
        if (scheme >= 0 && scheme < sets.Length)
            for (int i = 0; i < sets.Length; i++) sets[i].SetActive(i == scheme);
        foreach (var b in pitchDown) Hold(b, -1f); // stick forward: nose down
        foreach (var b in pitchUp) Hold(b, 1f);
    }

    void Hold(Button b, float pitch)
    {
        b.onDown.AddListener(() => { if (Hands() is { } h) h.pitchButton = pitch; });
        b.onUp.AddListener(() => { if (Hands() is { } h) h.pitchButton = 0f; });
    }

    // The level's aircraft is made after the HUD: found on first use.
    FlightUserControl? Hands() => _hands is { destroyed: false } h && h.isActiveAndEnabled ? h : _hands = GameObject.FindObjectOfType<FlightUserControl>();

    protected override void Update()
    {
        bool yokeOn = sets.Length > 1 && sets[1].activeInHierarchy && yoke != null;
        bool tiltOn = sets.Length > 2 && sets[2].activeInHierarchy;
        if (!yokeOn && !tiltOn)
        {
            // Leave the roll as the last set left it only while that set is shown.
            if (_feeding && Hands() is { } idle) idle.rollButton = 0f;
            _feeding = false;
            return;
        }
        if (Hands() is not { } hands) return;
        hands.rollButton = yokeOn ? yoke!.value : Tilt();
        _feeding = true;
    }

    /// <summary>Desktop tilt: a pad stick, else how far the pointer sits from the screen's middle.</summary>
    static float Tilt()
    {
        float k = MathF.Max(0.1f, VehicleSettings.gyroSensitivity);
        float raw = Input.gamepadConnected && MathF.Abs(Input.GetAxis(GamepadAxis.LeftX)) > 0.05f
            ? Input.GetAxis(GamepadAxis.LeftX)
            : (Input.mousePosition.X / MathF.Max(1f, Screen.width) - 0.5f) * 2f;
        return Mathf.Clamp(raw * k, -1f, 1f);
    }
}
