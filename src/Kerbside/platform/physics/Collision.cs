namespace Kerbside.Engine;

/// <summary>One point of contact between two colliders, with the normal pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider);

/// <summary>
/// A collision as the receiving behaviour sees it: the other collider and the contact points. The engine
/// reuses these objects from step to step: read them in the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    const int MaxPoints = 4;
    readonly ContactPoint[] _points;
    ContactPoint[]?[]? _bySize;
    int _count;

    public Collider collider { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public int contactCount => _count;

    /// <summary>Velocity of the other collider relative to this one (other minus this) as the step began.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>The contact points; the array is the engine's and is refilled each step.</summary>
    public ContactPoint[] contacts
    {
        get
        {
            if (_bySize == null) return _points;
            var a = _bySize[_count] ??= new ContactPoint[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
    }

    public Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        collider = other;
        _points = contacts;
        _count = contacts.Length;
        this.relativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        collider = null!;
        _points = new ContactPoint[MaxPoints];
        _bySize = new ContactPoint[MaxPoints + 1][];
    }

    internal void Reset(Collider other, Vector3 relVelocity)
    {
        collider = other;
        relativeVelocity = relVelocity;
        _count = 0;
    }

    internal void Add(in ContactPoint p) { if (_count < _points.Length) _points[_count++] = p; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
