using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Kerbside.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine;

/// <summary>
/// A collision shape. Without a <see cref="Rigidbody"/> on its object or above it, it is static; under one,
/// it is part of that body (several colliders on child objects make one compound body). A trigger reports
/// what enters it and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;
    internal static void ResetIds() => _nextId = 0;
    /// <summary>Creation order: contacts are reported in this order, so runs repeat exactly.</summary>
    internal readonly int id = Interlocked.Increment(ref _nextId);

    bool _enabled = true;
    bool _isTrigger;

    // Bookkeeping of the physics world (all of it is reset when the world goes).
    internal PhysicsWorld? world;
    internal bool inWorld, queued;
    /// <summary>Asleep on the shelf with its kept root: its static body stays in the solver's world, but
    /// nothing meets, hits or finds it until it wakes (see <see cref="PhysicsWorld.Park"/>).</summary>
    internal bool parked;
    internal ColliderShape? shape;
    internal Rigidbody? owner;      // the body carrying the shape; null: the collider has its own static body
    /// <summary>The collider's own static body; while it has one, its transform tells the world when it moves.</summary>
    internal JBody? staticBody
    {
        get => _staticBody;
        set
        {
            if ((_staticBody == null) != (value == null)) transform.staticColliders += value != null ? 1 : -1;
            _staticBody = value;
        }
    }
    JBody? _staticBody;
    internal int syncedVersion;
    internal Vector3 builtPos, builtScale;
    internal Quaternion builtRot = Quaternion.Identity;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Refresh(); } }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; OnShapeChanged(); } }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner ?? GetComponentInParent<Rigidbody>();

    /// <summary>Geometry or kind changed: the world rebuilds the shape before the next step or query.</summary>
    protected virtual void OnShapeChanged() { if (inWorld || parked) world?.Queue(this); }

    internal override void OnActiveChanged(bool active) => Refresh();
    internal override void OnRemoved() => Refresh();

    void Refresh()
    {
        if (_enabled && !destroyed && gameObject.activeInHierarchy) PhysicsWorld.Current.Add(this);
        else if (_enabled && !destroyed && SceneManager.IsOnShelf(gameObject)) world?.Park(this);
        else world?.Remove(this);
    }

    internal void ForgetWorld()
    {
        world = null; inWorld = queued = parked = false; shape = null; owner = null; staticBody = null;
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    internal abstract Vector3 localCenter { get; }

    /// <summary>The bare shape, centred on the origin and sized by the object's scale.</summary>
    internal abstract RigidBodyShape CreateRaw(Vector3 scale);

    /// <summary>Turn from the bare shape's axes to the collider's (capsules lie along a chosen axis).</summary>
    internal virtual JMatrix axisTurn => JMatrix.Identity;

    /// <summary>Builds the solver shape placed in a host frame; <paramref name="shift"/> moves it off the host's origin (centre of mass).</summary>
    internal ColliderShape Build(Vector3 hostPos, Quaternion hostRot, Vector3 shift)
    {
        var t = transform;
        var inv = Quaternion.Conjugate(hostRot);
        builtScale = t.lossyScale;
        builtPos = Vector3.Transform(t.TransformPoint(localCenter) - hostPos, inv);
        builtRot = Quaternion.Normalize(inv * t.rotation);
        var turn = JMatrix.CreateFromQuaternion(J(builtRot));
        var m = JMatrix.Multiply(turn, axisTurn);
        shape = new ColliderShape(this, CreateRaw(builtScale), J(builtPos - shift), m);
        syncedVersion = t.version;
        return shape;
    }

    /// <summary>Whether the object has moved, turned or scaled against the host frame since the shape was built.</summary>
    internal bool PlacementDiffers(Vector3 hostPos, Quaternion hostRot)
    {
        var t = transform;
        var inv = Quaternion.Conjugate(hostRot);
        var p = Vector3.Transform(t.TransformPoint(localCenter) - hostPos, inv);
        var r = inv * t.rotation;
        return Vector3.DistanceSquared(p, builtPos) > 1e-10f
            || MathF.Abs(Quaternion.Dot(Quaternion.Normalize(r), builtRot)) < 0.9999999f
            || Vector3.DistanceSquared(t.lossyScale, builtScale) > 1e-10f;
    }

    protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>A box in the object's own space: <see cref="center"/> and <see cref="size"/> are scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; OnShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; OnShapeChanged(); } }

    internal override Vector3 localCenter => _center;

    internal override RigidBodyShape CreateRaw(Vector3 scale)
    {
        var s = _size * scale;
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; OnShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; OnShapeChanged(); } }

    internal override Vector3 localCenter => _center;

    internal override RigidBodyShape CreateRaw(Vector3 scale) => new SphereShape(Positive(_radius * MaxAbs(scale)));
}

/// <summary>A capsule along one of the object's axes (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; OnShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; OnShapeChanged(); } }
    public float height { get => _height; set { _height = value; OnShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); OnShapeChanged(); } }

    internal override Vector3 localCenter => _center;

    internal override JMatrix axisTurn => _direction switch
    {
        0 => JMatrix.CreateRotationZ(-MathF.PI / 2f),
        2 => JMatrix.CreateRotationX(MathF.PI / 2f),
        _ => JMatrix.Identity,
    };

    internal override RigidBodyShape CreateRaw(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(_radius * across);
        float length = MathF.Max(_height * along - 2f * r, 1e-4f);
        return new CapsuleShape(r, length);
    }
}
