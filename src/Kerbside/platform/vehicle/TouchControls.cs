namespace Kerbside.Engine;

/// <summary>
/// The on-screen driving controls the vehicle reads: gas, brake, steer-left and steer-right buttons and
/// a steering wheel, any of which may be reassigned at run time (left- or right-hand layouts).
/// Steering comes from the buttons, the wheel or tilt, as <see cref="VehicleSettings.controllerKind"/> says,
/// and every frame only the steering controls of that kind are shown.
/// <para>
/// With a <see cref="sideKey"/> it also places the brake every frame by the side stored under that key
/// (0 left hand, 1 right hand): at <see cref="leftBrake"/> or <see cref="rightBrake"/>, or, when tilt hides the
/// steer buttons, where the steer-left or steer-right button would be. Other stored values move nothing.
/// </para>
/// </summary>
public sealed class TouchControls : Behaviour
{
    public Button? gasButton, brakeButton, steerLeftButton, steerRightButton;
    public SteeringWheel? steeringWheel;
    /// <summary>Where the brake goes for the left-hand and the right-hand side.</summary>
    public Transform? leftBrake, rightBrake;
    /// <summary>The preference key holding the side; null leaves the brake where it is.</summary>
    public string? sideKey;

    public float throttle => (Down(gasButton) ? 1f : 0f) - (Down(brakeButton) ? 1f : 0f);

    public float steer => VehicleSettings.controllerKind switch
    {
        MobileControllerKind.SteeringWheel => steeringWheel != null && steeringWheel.isActiveAndEnabled ? steeringWheel.value : 0f,
        MobileControllerKind.Tilt => Tilt(),
        _ => (Down(steerRightButton) ? 1f : 0f) - (Down(steerLeftButton) ? 1f : 0f),
    };

    public bool anyHeld => Down(gasButton) || Down(brakeButton) || Math.Abs(steer) > 0.01f;

    static bool Down(Button? b) => b != null && b.isActiveAndEnabled && b.isPressed;

    protected override void LateUpdate()
    {
        var kind = VehicleSettings.controllerKind;
        Show(steerLeftButton, kind == MobileControllerKind.TouchButtons);
        Show(steerRightButton, kind == MobileControllerKind.TouchButtons);
        steeringWheel?.gameObject.SetActive(kind == MobileControllerKind.SteeringWheel);
        PlaceBrake(kind);
    }

    static void Show(Button? b, bool on) => b?.gameObject.SetActive(on);

    void PlaceBrake(MobileControllerKind kind)
    {
        if (sideKey == null || brakeButton == null) return;
        int side = PlayerPrefs.GetInt(sideKey);
        if (side is not (0 or 1)) return;
        Transform? target = kind == MobileControllerKind.Tilt
            ? (side == 0 ? steerLeftButton?.transform : steerRightButton?.transform)
            : (side == 0 ? leftBrake : rightBrake);
        if (target != null) MoveCentreTo(brakeButton.transform, target);
    }

    /// <summary>Moves <paramref name="t"/> so its middle sits on the middle of <paramref name="target"/>.</summary>
    static void MoveCentreTo(Transform t, Transform target)
    {
        var delta = Centre(target) - Centre(t);
        if (delta.LengthSquared() > 1e-6f) t.position += delta;
    }

    static Vector3 Centre(Transform t) => t is RectTransform rt ? rt.TransformPoint(new Vector3(rt.rect.center, 0f)) : t.position;

    /// <summary>Desktop tilt: a gamepad stick, else how far the pointer sits from the screen's middle.</summary>
    static float Tilt()
    {
        float k = MathF.Max(0.1f, VehicleSettings.gyroSensitivity);
        float raw = Input.gamepadConnected && MathF.Abs(Input.GetAxis(GamepadAxis.LeftX)) > 0.05f
            ? Input.GetAxis(GamepadAxis.LeftX)
            : (Input.mousePosition.X / MathF.Max(1f, Screen.width) - 0.5f) * 2f;
        return Mathf.Clamp(raw * k, -1f, 1f);
    }
}
