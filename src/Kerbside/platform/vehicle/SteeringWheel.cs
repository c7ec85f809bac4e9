namespace Kerbside.Engine;

/// <summary>
/// An on-screen steering wheel: grab it with the pointer and turn it; let go and it springs back.
/// <see cref="value"/> is -1 (full left) .. 1 (full right).
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    public float maximumAngle = 200f;
    public float returnSpeed = 400f;

    float _angle, _grabAngle, _startAngle;
    bool _held;
    Button? _button;

    public float value => Mathf.Clamp(_angle / maximumAngle, -1f, 1f);
    public bool held => _held;

    protected override void Awake()
    {
        _button = GetComponent<Button>() ?? gameObject.AddComponent<Button>(b => b.pressedScale = 1f);
        _button.onDown.AddListener(Grab);
        _button.onUp.AddListener(() => _held = false);
    }

    void Grab()
    {
        _held = true;
        _grabAngle = PointerAngle();
        _startAngle = _angle;
    }

    /// <summary>Angle of the pointer round the wheel's centre, degrees clockwise from up.</summary>
    float PointerAngle()
    {
        if (transform is not RectTransform rt) return 0f;
        var d = Input.mousePosition - rt.ScreenCenter();
        return MathF.Atan2(d.X, -d.Y) * Mathf.Rad2Deg;
    }

    protected override void Update()
    {
        if (_held)
        {
            float delta = Mathf.DeltaAngle(_grabAngle, PointerAngle());
            _angle = Mathf.Clamp(_startAngle + delta, -maximumAngle, maximumAngle);
            // Follow the hand round past half a turn without jumping back.
            if (MathF.Abs(delta) > 90f) { _startAngle = _angle; _grabAngle = PointerAngle(); }
        }
        else _angle = Mathf.MoveTowards(_angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        transform.localRotation = Rotation.Euler(0, 0, -_angle); // canvas +Z turn is anticlockwise
    }
}
