namespace Kerbside.Presentation;

/// <summary>The chase step with fixed constants: sits ahead of the vehicle and sinks far below it.</summary>
public class SmoothFollowArrow : Behaviour
{
    public Transform? target;
    public float distance = 6f;
    public float height = 1.5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public GameObject? tempObj;

    bool _configured;

    protected override void OnEnable()
    {
        if (_configured) return;
        _configured = true;
        distance = 5f;
        height = -1000f;
        heightDamping = 2f;
        rotationDamping = 1f;
    }

    protected override void LateUpdate()
    {
        tempObj = GameObject.FindWithTag(Tags.Player);
        target = tempObj?.transform;
        if (target != null) ChaseStep.Run(transform, target, distance, height, heightDamping, rotationDamping, 178f, Time.deltaTime);
    }
}
