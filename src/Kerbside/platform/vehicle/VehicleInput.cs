namespace Kerbside.Engine;

/// <summary>
/// Drives a <see cref="VehicleController"/> from the player: the player's keys (<see cref="KeyMap"/>: arrows or WASD and Space by default),
/// a gamepad (triggers and left stick) and the on-screen touch controls, whichever is in use.
/// </summary>
public sealed class VehicleInput : Behaviour
{
    public VehicleController? vehicle;
    public TouchControls? touch;
    /// <summary>When set, an autopilot or a test drives instead of the player.</summary>
    public bool external;

    protected override void Awake() => vehicle ??= GetComponent<VehicleController>();

    protected override void Update()
    {
        if (vehicle == null || external) return;
        float throttle = 0f, steer = 0f;
        throttle += KeyMap.Axis(KeyAction.Brake, KeyAction.Accelerate);
        steer += KeyMap.Axis(KeyAction.SteerLeft, KeyAction.SteerRight);
        if (Input.gamepadConnected)
        {
            throttle += Input.GetAxis(GamepadAxis.RightTrigger) - Input.GetAxis(GamepadAxis.LeftTrigger);
            steer += Input.GetAxis(GamepadAxis.LeftX);
        }
        if (touch != null && touch.isActiveAndEnabled)
        {
            throttle += touch.throttle;
            steer += touch.steer;
        }
        vehicle.throttle = Mathf.Clamp(throttle, -1f, 1f);
        vehicle.steer = Mathf.Clamp(steer, -1f, 1f);
        vehicle.handbrake = KeyMap.GetKey(KeyAction.Handbrake) || (Input.gamepadConnected && Input.GetButton(GamepadButton.South));
        vehicle.brake = 0f;
    }
}
