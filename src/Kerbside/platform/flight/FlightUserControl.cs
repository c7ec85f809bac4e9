namespace Kerbside.Engine;

/// <summary>
/// The pilot's hands: keys and on-screen buttons move the <see cref="FlightController"/>'s controls.
/// The flying keys of <see cref="ControlKeys"/> pitch (forward is nose down, as a stick), roll and yaw,
/// open and close the throttle a little at a time, and work the wheel brakes while held. On a gamepad the
/// left stick pitches and rolls, the bumpers yaw, the triggers work the throttle and X the wheel brakes. Buttons set the
/// <c>*Button</c> properties (-1..1) and the throttle and brake flags while they are held.
/// </summary>
public sealed class FlightUserControl : Behaviour, IFlightControl
{
    /// <summary>Forward (W/Up) pulls the nose up instead.</summary>
    public bool invertPitch;
    /// <summary>When set, an autopilot or a test flies instead: the hands leave the controls alone.</summary>
    public bool external;
    /// <summary>How fast the stick follows a key, full travel per second.</summary>
    public float stickSpeed = 3f;
    /// <summary>Throttle change per second while Shift or Ctrl is held.</summary>
    public float throttleSpeed = 0.5f;

    // On-screen controls, held values.
    public float pitchButton { get; set; }
    public float rollButton { get; set; }
    public float yawButton { get; set; }
    public bool throttleUpButton { get; set; }
    public bool throttleDownButton { get; set; }
    public bool brakeButton { get; set; }

    FlightController? _controller;
    float _pitch, _roll, _yaw;

    public FlightController? controller => _controller ??= GetComponent<FlightController>();

    protected override void Update()
    {
        var c = controller;
        if (c == null || external) return;
        float dt = Time.deltaTime;

        float forward = Axis(Control.NoseDown) - Axis(Control.NoseUp);
        float roll = Axis(Control.RollRight) - Axis(Control.RollLeft);
        float yaw = Axis(Control.YawRight) - Axis(Control.YawLeft);
        float th = 0f;
        if (Input.gamepadConnected)
        {
            // Stick up is forward, as on a joystick: the pad's up reads negative.
            forward -= Input.GetAxis(GamepadAxis.LeftY);
            roll += Input.GetAxis(GamepadAxis.LeftX);
            yaw += (Input.GetButton(GamepadButton.RightBumper) ? 1f : 0f) - (Input.GetButton(GamepadButton.LeftBumper) ? 1f : 0f);
            th += Input.GetAxis(GamepadAxis.RightTrigger) - Input.GetAxis(GamepadAxis.LeftTrigger);
        }
        forward = Mathf.Clamp(forward, -1f, 1f);
        float pitchWanted = Mathf.Clamp((invertPitch ? forward : -forward) + pitchButton, -1f, 1f);
        float rollWanted = Mathf.Clamp(roll + rollButton, -1f, 1f);
        float yawWanted = Mathf.Clamp(yaw + yawButton, -1f, 1f);
        _pitch = Mathf.MoveTowards(_pitch, pitchWanted, stickSpeed * dt);
        _roll = Mathf.MoveTowards(_roll, rollWanted, stickSpeed * dt);
        _yaw = Mathf.MoveTowards(_yaw, yawWanted, stickSpeed * dt);
        c.pitch = _pitch;
        c.roll = _roll;
        c.yaw = _yaw;

        if (ControlKeys.Held(Control.ThrottleUp) || throttleUpButton) th += 1f;
        if (ControlKeys.Held(Control.ThrottleDown) || throttleDownButton) th -= 1f;
        th = Mathf.Clamp(th, -1f, 1f);
        c.throttle = Mathf.Clamp01(c.throttle + th * throttleSpeed * dt);
        bool padBrake = Input.gamepadConnected && Input.GetButton(GamepadButton.West);
        c.brake = ControlKeys.Held(Control.WheelBrake) || brakeButton || padBrake ? 1f : 0f;
    }

    static float Axis(Control c) => ControlKeys.Held(c) ? 1f : 0f;
}
