namespace Kerbside.Presentation;

/// <summary>
/// The pilot's instruments on the HUD: airspeed, height and throttle. The speed turns red while the
/// wing is stalled. Numbers are written only when their rounded value changes, from a shared table.
/// </summary>
public class FlightReadout : Behaviour
{
    public FlightController? controller;
    public Text? speedText, altitudeText, throttleText;
    public Slider? throttleBar;
    public Color normal = Color.white, warning = new(1f, 0.35f, 0.3f);

    int _speed = int.MinValue, _altitude = int.MinValue, _throttle = int.MinValue;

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
    }

    static void Show(Text? text, ref int shown, int value)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.text = Number(value);
    }
}
