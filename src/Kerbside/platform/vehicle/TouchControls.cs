namespace Kerbside.Engine;

/// <summary>
/// The on-screen driving controls the vehicle reads: gas, brake, steer-left and steer-right buttons and
/// a steering wheel, any of which may be reassigned at run time (left- or right-hand layouts).
/// Steering comes from the buttons, the wheel or tilt, as <see cref="VehicleSettings.controllerKind"/> says.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public Button? gasButton, brakeButton, steerLeftButton, steerRightButton;
    public SteeringWheel? steeringWheel;

    public float throttle => (Down(gasButton) ? 1f : 0f) - (Down(brakeButton) ? 1f : 0f);

    public float steer => VehicleSettings.controllerKind switch
    {
        MobileControllerKind.SteeringWheel => steeringWheel != null && steeringWheel.isActiveAndEnabled ? steeringWheel.value : 0f,
        MobileControllerKind.Tilt => Tilt(),
        _ => (Down(steerRightButton) ? 1f : 0f) - (Down(steerLeftButton) ? 1f : 0f),
    };

    public bool anyHeld => Down(gasButton) || Down(brakeButton) || Math.Abs(steer) > 0.01f;

    static bool Down(Button? b) => b != null && b.isActiveAndEnabled && b.isPressed;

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
