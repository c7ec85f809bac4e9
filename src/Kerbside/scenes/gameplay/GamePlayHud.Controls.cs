namespace Kerbside.Scenes.GamePlay;

/// <summary>The on-screen driving and flying controls and the aircraft instruments.</summary>
public static partial class GamePlayHud
{
    static void BuildBusControls(HudParts p, RectTransform controls, int level)
    {
        var bus = Ui.Group(controls, "BusControl", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        p.busControl = bus.gameObject;
        p.touch = bus.gameObject.AddComponent<TouchControls>();
        p.leftLayout = Layout(bus, "LeftLayout", mirrored: false, p, out var gasL);
        p.rightLayout = Layout(bus, "RightLayout", mirrored: true, p, out var gasR);
        bool right = PlayerPrefs.GetInt(PrefKeys.ControlDirection) == 1;
        p.leftLayout.SetActive(!right);
        p.rightLayout.SetActive(right);
        p.gas = right ? gasR : gasL;
        AssignTouch(p.touch, right ? p.rightLayout : p.leftLayout);
        p.speedometer = Speedometer(bus);
    }

    /// <summary>
    /// Speed and gear at the bottom in the middle, between the steering and the pedals, where the eye
    /// drops from the road: the number, km/h under it, the gear letter in its box with the HOLD lamp.
    /// </summary>
    static Speedometer Speedometer(RectTransform parent)
    {
        var dial = Ui.Panel(parent, "Speedometer", Anchor.Bottom, new Vector2(0, 36), new Vector2(340, 150), Palette.Ink.WithAlpha(0.78f), 40);
        var meter = dial.gameObject.AddComponent<Speedometer>();
        meter.speedText = Ui.Label(dial.transform, "Speed", "0", 84, Anchor.Left, new Vector2(10, 12), new Vector2(176, 100), Color.white, TextAnchor.MiddleRight, bold: true);
        Ui.Label(dial.transform, "Unit", "km/h", 28, Anchor.Left, new Vector2(10, -50), new Vector2(176, 36), Palette.Cream.WithAlpha(0.7f), TextAnchor.MiddleRight);
        meter.gearBox = Ui.Panel(dial.transform, "Gear", Anchor.Right, new Vector2(-22, 0), new Vector2(104, 112), Palette.Dusk, 24);
        meter.gearText = Ui.Label(meter.gearBox.transform, "Letter", "N", 72, Anchor.Center, new Vector2(0, 10), new Vector2(100, 80), Color.white, bold: true);
        meter.holdText = Ui.Label(meter.gearBox.transform, "Hold", "HOLD", 24, Anchor.Bottom, new Vector2(0, 6), new Vector2(100, 30), Palette.Sun, bold: true);
        return meter;
    }

    /// <summary>
    /// Steering on one side, pedals on the other; the mirrored layout swaps them. The bays are on the
    /// right-hand kerb, which the chase view shows running down into the lower right corner: whatever sits
    /// on the right is made compact and tucked into the corner, right of that kerb line even in a 4:3
    /// window; the left-hand side, over the far side of the road, keeps the roomier sizes.
    /// </summary>
    static GameObject Layout(RectTransform parent, string name, bool mirrored, HudParts p, out Button gas)
    {
        var lay = Ui.Group(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Anchor steerSide = mirrored ? Anchor.BottomRight : Anchor.BottomLeft;
        Anchor pedalSide = mirrored ? Anchor.BottomLeft : Anchor.BottomRight;
        float s = mirrored ? -1f : 1f;
        // The steering is on the kerb side in the mirrored layout, the pedals in the other.
        var steer = mirrored ? KerbSide : FarSide;
        var pedal = mirrored ? FarSide : KerbSide;

        var buttons = Ui.Group(lay, "SteerButtons", steerSide, new Vector2(s * steer.margin, steer.margin), new Vector2(2 * steer.button + steer.gap, steer.button + 10));
        Ui.IconButton(buttons, "SteerLeft", Icons.ArrowLeft, Anchor.Left, Vector2.Zero, steer.button, Palette.Ink.WithAlpha(0.75f));
        Ui.IconButton(buttons, "SteerRight", Icons.ArrowRight, Anchor.Right, Vector2.Zero, steer.button, Palette.Ink.WithAlpha(0.75f));

        var wheel = Ui.Picture(lay, "SteeringWheel", Icons.SteeringWheel, steerSide, Vector2.Zero, new Vector2(steer.wheel, steer.wheel), Palette.Cream);
        wheel.raycastTarget = true;
        wheel.transform.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f);
        float r = steer.margin + steer.wheel * 0.5f;
        wheel.transform.As<RectTransform>().anchoredPosition = new Vector2(s * r, r);
        wheel.gameObject.AddComponent<SteeringWheel>();

        var pedals = Ui.Group(lay, "Pedals", pedalSide, new Vector2(-s * pedal.margin, pedal.margin), new Vector2(2 * pedal.pedal + pedal.gap, pedal.gasHeight + 10));
        var brake = Ui.Button(pedals, "Brake", mirrored ? Anchor.Right : Anchor.Left, new Vector2(0, -(pedal.gasHeight - pedal.brakeHeight) * 0.5f + 5),
            new Vector2(pedal.pedal, pedal.brakeHeight), icon: Icons.BrakePedal, color: Palette.Brick);
        gas = Ui.Button(pedals, "Gas", mirrored ? Anchor.Left : Anchor.Right, new Vector2(0, 5), new Vector2(pedal.pedal, pedal.gasHeight), icon: Icons.GasPedal, color: Palette.Leaf);
        gas.gameObject.AddComponent<CameraShakerOnGas>();
        ShowSteering(lay.gameObject);
        return lay.gameObject;
    }

    /// <summary>Sizes of one side's controls, in canvas units.</summary>
    readonly record struct ControlSizes(float margin, float button, float gap, float wheel, float pedal, float brakeHeight, float gasHeight);

    static readonly ControlSizes FarSide = new(margin: 40, button: 190, gap: 40, wheel: 330, pedal: 170, brakeHeight: 200, gasHeight: 250);
    static readonly ControlSizes KerbSide = new(margin: 22, button: 158, gap: 14, wheel: 286, pedal: 158, brakeHeight: 180, gasHeight: 228);

    /// <summary>Buttons or the wheel, as the chosen control scheme says (tilt shows neither).</summary>
    public static void ShowSteering(GameObject layout)
    {
        var kind = VehicleSettings.controllerKind;
        layout.transform.Find("SteerButtons")?.gameObject.SetActive(kind == MobileControllerKind.TouchButtons);
        layout.transform.Find("SteeringWheel")?.gameObject.SetActive(kind == MobileControllerKind.SteeringWheel);
    }

    public static void AssignTouch(TouchControls touch, GameObject layout)
    {
        var t = layout.transform;
        touch.gasButton = t.FindDeep("Gas")?.GetComponent<Button>();
        touch.brakeButton = t.FindDeep("Brake")?.GetComponent<Button>();
        touch.steerLeftButton = t.FindDeep("SteerLeft")?.GetComponent<Button>();
        touch.steerRightButton = t.FindDeep("SteerRight")?.GetComponent<Button>();
        touch.steeringWheel = t.FindDeep("SteeringWheel")?.GetComponent<SteeringWheel>();
    }

    static GameObject BuildPlaneControls(RectTransform parent, string name, out FlightButtons b)
    {
        var g = Ui.Group(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var stick = Ui.Group(g, "Stick", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(420, 420));
        b = new FlightButtons
        {
            up = Ui.IconButton(stick, "NoseDown", Icons.ArrowUp, Anchor.Top, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            down = Ui.IconButton(stick, "NoseUp", Icons.ArrowUp, Anchor.Bottom, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            left = Ui.IconButton(stick, "RollLeft", Icons.ArrowLeft, Anchor.Left, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
            right = Ui.IconButton(stick, "RollRight", Icons.ArrowRight, Anchor.Right, Vector2.Zero, 140, Palette.Ink.WithAlpha(0.75f)),
        };
        var down = b.down.transform.FindDeep("Icon");
        if (down != null) { down.As<RectTransform>().pivot = new Vector2(0.5f, 0.5f); down.localRotation = Rotation.Euler(0, 0, 180); }
        var thr = Ui.Group(g, "Throttle", Anchor.BottomRight, new Vector2(-40, 40), new Vector2(180, 420));
        b.faster = Ui.Button(thr, "Faster", Anchor.Top, Vector2.Zero, new Vector2(170, 190), "+", color: Palette.Leaf);
        b.slower = Ui.Button(thr, "Slower", Anchor.Bottom, Vector2.Zero, new Vector2(170, 190), "−", color: Palette.Brick);
        b.readout = Instruments(g);
        WheelBrakes(g, b);
        AirspaceWarning(g, b.readout);
        g.gameObject.SetActive(false);
        return g.gameObject;
    }

    /// <summary>
    /// The wheel brakes, held like the bus's brake pedal, between the instruments and the throttle; the
    /// caption over the button lights up while the brakes are on.
    /// </summary>
    static void WheelBrakes(RectTransform parent, FlightButtons b)
    {
        b.brake = Ui.Button(parent, "WheelBrakes", Anchor.BottomRight, new Vector2(-250, 40), new Vector2(170, 200), icon: Icons.BrakePedal, color: Palette.Dusk);
        var caption = Ui.Label(b.brake.transform, "Caption", "BRAKE", 30, Anchor.Top, new Vector2(0, 44), new Vector2(210, 40), Color.white, bold: true);
        caption.outline = true;
        var lamp = Ui.Label(b.brake.transform, "BrakeLamp", "BRAKES ON", 30, Anchor.Top, new Vector2(0, 44), new Vector2(210, 40), Palette.Sun, bold: true);
        lamp.outline = true;
        lamp.gameObject.SetActive(false);
        b.readout.brakeLamp = lamp.gameObject;
        b.readout.brakeCaption = caption.gameObject;
    }

    /// <summary>A red band over the instruments while the aircraft is out of the airspace, counting down.</summary>
    static void AirspaceWarning(RectTransform parent, FlightReadout readout)
    {
        var band = Ui.Panel(parent, "AirspaceWarning", Anchor.Bottom, new Vector2(0, 210), new Vector2(980, 96), Palette.Brick.WithAlpha(0.92f), 30);
        readout.airspaceText = Ui.Label(band.transform, "Text", FlightReadout.TurnBackText(8), 46, Anchor.Center, Vector2.Zero, new Vector2(940, 80), Color.white, bold: true);
        readout.airspaceWarning = band.gameObject;
        band.gameObject.SetActive(false);
    }

    /// <summary>Speed, height and throttle in a strip along the bottom, between the stick and the throttle.</summary>
    static FlightReadout Instruments(RectTransform parent)
    {
        var strip = Ui.Panel(parent, "Instruments", Anchor.Bottom, new Vector2(0, 40), new Vector2(980, 150), Palette.Ink.WithAlpha(0.78f), 36);
        var caption = Palette.Cream.WithAlpha(0.7f);
        Text Column(string name, string title, float x)
        {
            Ui.Label(strip.transform, name + "Caption", title, 28, Anchor.Center, new Vector2(x, 45), new Vector2(300, 40), caption);
            return Ui.Label(strip.transform, name, "0", 58, Anchor.Center, new Vector2(x, -8), new Vector2(300, 70), Color.white, bold: true);
        }
        var readout = strip.gameObject.AddComponent<FlightReadout>();
        readout.speedText = Column("Speed", "SPEED  km/h", -320f);
        readout.altitudeText = Column("Height", "HEIGHT  m", 0f);
        readout.throttleText = Column("Throttle", "THROTTLE  %", 320f);
        readout.throttleBar = Ui.Slider(strip.transform, "ThrottleBar", Anchor.Center, new Vector2(320, -56), new Vector2(230, 14), 0f, fill: Palette.Sun);
        readout.throttleBar.interactable = false;
        return readout;
    }
}
