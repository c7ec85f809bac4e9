namespace Kerbside.Engine;

/// <summary>
/// Drives a <see cref="VehicleController"/> from the player: the driving keys of <see cref="ControlKeys"/>,
/// a gamepad (triggers and left stick) and the on-screen touch controls, whichever is in use.
/// Keys and buttons are all or nothing, so the pedal follows them like a foot: it goes down over a
/// few tenths of a second and comes up at once. A tap brakes gently, a held key brakes firmly.
/// </summary>
public sealed class VehicleInput : Behaviour
{
    public VehicleController? vehicle;
    public TouchControls? touch;
    /// <summary>When set, an autopilot or a test drives instead of the player.</summary>
    public bool external;
    /// <summary>How fast the pedal goes down, full travel per second.</summary>
    public float pedalRise = 2.5f;

    float _pedal;

    protected override void Awake() => vehicle ??= GetComponent<VehicleController>();

    protected override void Update()
    {
        if (vehicle == null || external) return;
        float throttle = 0f, steer = 0f;
        if (ControlKeys.Held(Control.Accelerate)) throttle += 1f;
        if (ControlKeys.Held(Control.BrakeReverse)) throttle -= 1f;
        if (ControlKeys.Held(Control.SteerRight)) steer += 1f;
        if (ControlKeys.Held(Control.SteerLeft)) steer -= 1f;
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
        throttle = Mathf.Clamp(throttle, -1f, 1f);
        // Letting go, or moving to the other pedal, lifts the foot at once; pressing takes a moment.
        if (MathF.Sign(throttle) != MathF.Sign(_pedal)) _pedal = 0f;
        _pedal = MathF.Abs(throttle) < MathF.Abs(_pedal) ? throttle : Mathf.MoveTowards(_pedal, throttle, pedalRise * Time.deltaTime);
        vehicle.throttle = _pedal;
        vehicle.steer = Mathf.Clamp(steer, -1f, 1f);
        vehicle.handbrake = ControlKeys.Held(Control.Handbrake) || (Input.gamepadConnected && Input.GetButton(GamepadButton.South));
        vehicle.brake = 0f;
    }
}
