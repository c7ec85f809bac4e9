namespace Kerbside.Presentation;

/// <summary>Spins its object about the chosen local axes (x, then y, then z each frame).</summary>
public class ObjectRotation : Behaviour
{
    public static ObjectRotation? instance;

    public float speed = 90f;
    public bool x, y, z;

    protected override void Awake()
    {
        if (instance == null || instance.destroyed) instance = this;
    }

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        if (x) transform.Rotate(step, 0f, 0f);
        if (y) transform.Rotate(0f, step, 0f);
        if (z) transform.Rotate(0f, 0f, step);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
