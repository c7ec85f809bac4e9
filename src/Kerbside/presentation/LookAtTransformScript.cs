namespace Kerbside.Presentation;

/// <summary>The navigation arrow: always faces the current route target.</summary>
public class LookAtTransformScript : Behaviour
{
    public static LookAtTransformScript? instance;

    public Transform? target;

    protected override void OnEnable()
    {
        if (instance == null || instance.destroyed || !instance.isActiveAndEnabled) instance = this;
    }

    protected override void Update()
    {
        if (target != null && !target.destroyed) transform.LookAt(target.position, Vector3.UnitY);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
