namespace Kerbside.Presentation;

/// <summary>
/// The pilot's instruments on the HUD: airspeed, height and throttle, the brakes' lamp, and the warning
/// that counts down while the aircraft is outside the airspace. The speed turns red while the wing is
/// stalled. Numbers are written only when their rounded value changes, from a shared table.
/// </summary>
public class FlightReadout : Behaviour
{
    public FlightController? controller;
    public Text? speedText, altitudeText, throttleText;
    public Slider? throttleBar;
    public Color normal = Color.white, warning = new(1f, 0.35f, 0.3f);
    /// <summary>Lit while the wheel brakes are on, in place of the plain caption.</summary>
    public GameObject? brakeLamp, brakeCaption;
    public Airspace? airspace;
    public GameObject? airspaceWarning;
    public Text? airspaceText;

    int _speed = int.MinValue, _altitude = int.MinValue, _throttle = int.MinValue, _countdown = int.MinValue;

    /// <summary>The warning's text for each whole second left, made once.</summary>
    static readonly string[] TurnBack = Enumerable.Range(0, 31).Select(TurnBackText).ToArray();

    public static string TurnBackText(int seconds) => $"LEAVING THE AIRSPACE · TURN BACK  {seconds}";

    static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A whole number as text, without making a string for the everyday range.</summary>
    public static string Number(int n) =>
        n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        var c = controller;
        if (c == null) return;
        Show(speedText, ref _speed, (int)MathF.Round(c.speedKmh));
        Show(altitudeText, ref _altitude, (int)MathF.Round(MathF.Max(0f, c.altitude)));
        Show(throttleText, ref _throttle, (int)MathF.Round(c.throttle * 100f));
        if (throttleBar != null) throttleBar.value = c.throttle;
        if (speedText != null) speedText.color = c.stalled && !c.grounded ? warning : normal;
        bool braking = c.brake > 0f;
        if (brakeLamp != null && brakeLamp.activeSelf != braking) brakeLamp.SetActive(braking);
        if (brakeCaption != null && brakeCaption.activeSelf == braking) brakeCaption.SetActive(!braking);
        AirspaceWarning();
    }

    void AirspaceWarning()
    {
        bool show = airspace != null && airspace.outside && !airspace.expired;
        if (airspaceWarning != null && airspaceWarning.activeSelf != show) airspaceWarning.SetActive(show);
        if (!show || airspaceText == null) return;
        int left = (int)MathF.Ceiling(airspace!.secondsLeft);
        if (left == _countdown) return;
        _countdown = left;
        airspaceText.text = left >= 0 && left < TurnBack.Length ? TurnBack[left] : TurnBackText(left);
    }

    static void Show(Text? text, ref int shown, int value)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.text = Number(value);
    }
}
