namespace Kerbside.Engine;

/// <summary>
/// The pilot's hands: keys and on-screen buttons move the <see cref="FlightController"/>'s controls.
/// W/S or Up/Down pitch (forward is nose down, as a stick), A/D or Left/Right roll, Q/E yaw,
/// Shift/Ctrl open and close the throttle a little at a time, B works the wheel brakes while held.
/// Buttons set the <c>*Button</c> properties (-1..1) and the throttle and brake flags while they are held.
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

        float forward = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
        float pitchWanted = Mathf.Clamp((invertPitch ? forward : -forward) + pitchButton, -1f, 1f);
        float rollWanted = Mathf.Clamp(Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow) + rollButton, -1f, 1f);
        float yawWanted = Mathf.Clamp(Axis(KeyCode.E) - Axis(KeyCode.Q) + yawButton, -1f, 1f);
        _pitch = Mathf.MoveTowards(_pitch, pitchWanted, stickSpeed * dt);
        _roll = Mathf.MoveTowards(_roll, rollWanted, stickSpeed * dt);
        _yaw = Mathf.MoveTowards(_yaw, yawWanted, stickSpeed * dt);
        c.pitch = _pitch;
        c.roll = _roll;
        c.yaw = _yaw;

        float th = 0f;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || throttleUpButton) th += 1f;
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || throttleDownButton) th -= 1f;
        c.throttle = Mathf.Clamp01(c.throttle + th * throttleSpeed * dt);
        c.brake = Input.GetKey(KeyCode.B) || brakeButton ? 1f : 0f;
    }

    static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
    static float Axis(KeyCode a) => Input.GetKey(a) ? 1f : 0f;
}
