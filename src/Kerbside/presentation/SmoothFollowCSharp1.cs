namespace Kerbside.Presentation;

/// <summary>
/// Chase camera: stays behind the player's vehicle, turning and rising with damped lag. Once a vehicle
/// reverses at more than a crawl, the camera swings round smoothly to look back over it, and swings
/// back once it drives forward again; creeping to and fro in a bay, or standing, it stays where it is.
/// </summary>
public class SmoothFollowCSharp1 : Behaviour
{
    public Transform? target;
    public float distance = 6f;
    public float height = 1.5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public GameObject? tempObj;
    /// <summary>How fast the view swings round to look back and forward again, full swings per second.</summary>
    public float lookBackRate = 0.9f;
    /// <summary>Speed, km/h, a vehicle must reverse (or drive on) at before the view swings.</summary>
    public float lookBackSpeed = 2f;

    bool _lookedUp;
    GameObject? _vehicleOf;
    VehicleController? _vehicle;
    float _back;
    bool _lookingBack;

    /// <summary>0 looking ahead over the vehicle, 1 looking back over it.</summary>
    public float lookBack => _back;

    protected override void OnEnable()
    {
        if (_lookedUp) return;
        _lookedUp = true;
        tempObj = GameObject.FindWithTag(Tags.Player);
    }

    protected override void LateUpdate()
    {
        target = tempObj is { destroyed: false } ? tempObj.transform : null;
        if (target == null) return;
        float dt = Time.deltaTime;
        ChaseStep.Run(transform, target, distance, height, heightDamping, rotationDamping, LookBackYaw(dt), dt);
    }

    /// <summary>The yaw offset of the view: 0 ahead, 180° back, eased between them as the gear asks.</summary>
    float LookBackYaw(float dt)
    {
        if (_vehicleOf != tempObj) { _vehicleOf = tempObj; _vehicle = tempObj?.GetComponent<VehicleController>(); }
        if (_vehicle != null)
        {
            // The way it last went at more than a crawl decides, and a swing once begun is finished.
            float v = _vehicle.speedKmh;
            if (_vehicle.gear == VehicleGear.Reverse && v < -lookBackSpeed) _lookingBack = true;
            else if (_vehicle.gear == VehicleGear.Drive && v > lookBackSpeed) _lookingBack = false;
            _back = Mathf.MoveTowards(_back, _lookingBack ? 1f : 0f, lookBackRate * dt);
        }
        float eased = _back * _back * (3f - 2f * _back);
        return 180f * eased;
    }
}
