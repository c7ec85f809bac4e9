namespace Kerbside.Engine;

/// <summary>A collision shape. A trigger reports what enters it and never pushes anything.</summary>
public abstract class Collider : Component
{
    bool _enabled = true;
    bool _isTrigger;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; OnShapeChanged(); } }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; OnShapeChanged(); } }
    }

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    protected virtual void OnShapeChanged() { }
}

/// <summary>An axis-aligned box in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
