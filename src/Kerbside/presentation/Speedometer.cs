namespace Kerbside.Presentation;

/// <summary>
/// The bus's speed and gear on the HUD: the speed in km/h, the gear letter (D, R, or N while the bus
/// stands held on its brakes) and a HOLD lamp. Texts change only when what they show does.
/// </summary>
public class Speedometer : Behaviour
{
    public VehicleController? vehicle;
    public Text? speedText, gearText, holdText;
    public Image? gearBox;
    public Color driveColor = Palette.Leaf, reverseColor = Palette.Orange, neutralColor = Palette.Dusk;

    int _speed = int.MinValue;
    VehicleGear? _gear;
    bool? _hold;

    /// <summary>The letter a gear shows.</summary>
    public static string Letter(VehicleGear gear) => gear switch
    {
        VehicleGear.Drive => "D",
        VehicleGear.Reverse => "R",
        _ => "N",
    };

    protected override void Update()
    {
        var v = vehicle;
        if (v == null || v.destroyed) return;
        int kmh = (int)MathF.Round(v.speed);
        if (kmh != _speed && speedText != null)
        {
            _speed = kmh;
            speedText.text = FlightReadout.Number(kmh);
        }
        if (v.gear != _gear)
        {
            _gear = v.gear;
            if (gearText != null) gearText.text = Letter(v.gear);
            if (gearBox != null)
                gearBox.color = v.gear switch { VehicleGear.Drive => driveColor, VehicleGear.Reverse => reverseColor, _ => neutralColor };
        }
        if (v.holding != _hold)
        {
            _hold = v.holding;
            holdText?.gameObject.SetActive(v.holding);
        }
    }
}
