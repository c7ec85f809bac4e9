namespace Kerbside.Mission;

/// <summary>
/// A passenger who comes to the bus on foot: turning toward the bus while it stands parked, walking under
/// physics once it has arrived, and put back home when the bus leaves without them. Its flags are set by
/// the scene's bindings.
/// </summary>
public class PassengerControllerScript : Behaviour
{
    public static PassengerControllerScript? instance;

    public GameObject? passenger;
    public bool isVehicleArrive;
    public bool isvehicleParked;
    public Animator? m_animatorObj;
    public Transform? targettowardsDoor;
    public Transform? targettowardsHardle;
    /// <summary>The passenger's home, local to its parent.</summary>
    public Vector3 temporaryPosition;

    protected override void Start()
    {
        instance = this;
        isVehicleArrive = false;
        isvehicleParked = false;
    }

    protected override void Update()
    {
        if (isVehicleArrive)
        {
            m_animatorObj?.SetBool(Tags.IsParked, true);
            if (Body() is { } rb) rb.isKinematic = false;
            return;
        }
        if (!isvehicleParked || passenger == null) return;
        m_animatorObj?.SetBool(Tags.IsParked, true);
        passenger.SetActive(true);
        if (targettowardsHardle != null)
        {
            var t = passenger.transform;
            var look = targettowardsHardle.position - t.position;
            if (look.LengthSquared() > 1e-6f)
                t.rotation = Quaternion.Slerp(t.rotation, Rotation.LookRotation(look, Vector3.UnitY), Mathf.Clamp01(6f * Time.deltaTime));
        }
        CancelInvoke(nameof(DisableTarget));
        Invoke(nameof(DisableTarget), 5f);
    }

    public void DisableTarget()
    {
        m_animatorObj?.SetBool(Tags.IsParked, false);
        if (passenger != null)
        {
            passenger.transform.localPosition = temporaryPosition;
            passenger.transform.localRotation = Quaternion.Identity;
            if (Body() is { } rb) rb.isKinematic = true;
            passenger.transform.parent?.gameObject.SetActive(false);
        }
        isvehicleParked = false;
    }

    Rigidbody? Body() => passenger?.GetComponent<Rigidbody>();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
