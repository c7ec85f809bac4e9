namespace Kerbside.Presentation;

/// <summary>Chase camera: stays behind the player's vehicle, turning and rising with damped lag.</summary>
public class SmoothFollowCSharp1 : Behaviour
{
    public Transform? target;
    public float distance = 6f;
    public float height = 1.5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public GameObject? tempObj;

    bool _lookedUp;

    protected override void OnEnable()
    {
        if (_lookedUp) return;
        _lookedUp = true;
        tempObj = GameObject.FindWithTag(Tags.Player);
    }

    protected override void LateUpdate()
    {
        target = tempObj is { destroyed: false } ? tempObj.transform : null;
        if (target != null) ChaseStep.Run(transform, target, distance, height, heightDamping, rotationDamping, 0f, Time.deltaTime);
    }
}
