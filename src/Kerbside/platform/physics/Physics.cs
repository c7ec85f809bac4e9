namespace Kerbside.Engine;

/// <summary>What a ray hit: the collider, the world point and surface normal there, and how far along the ray.</summary>
public readonly struct RaycastHit
{
    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The hit body's transform, or the collider's own when it is static.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }
}

/// <summary>World settings and queries. Queries see colliders added, removed, switched or reshaped this frame;
/// objects moved by code are seen where they are from the next physics step on.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Compiles the placing of static colliders ahead of a level's first frame: once per process, on the thread that builds scenes.</summary>
    public static void WarmUp() => PhysicsWorld.WarmUp();

    public static Vector3 gravity
    {
        get => PhysicsWorld.Current.gravity;
        set => PhysicsWorld.Current.gravity = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A collider the ray
    /// starts inside is not hit. Triggers are hit unless <paramref name="queryTriggers"/> is false.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool queryTriggers = true) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool queryTriggers = true) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, out _);

    /// <summary>Colliders overlapping a box (centre, half sizes, orientation), in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, bool queryTriggers = true) =>
        PhysicsWorld.Current.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggers);

    /// <summary>Whether any collider overlaps the box; unlike <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, bool)"/> it allocates nothing.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, bool queryTriggers = true) =>
        PhysicsWorld.Current.CheckBox(center, halfExtents, orientation, layerMask, queryTriggers);

    /// <summary>Whether any collider's bounding box overlaps the world box <paramref name="min"/>..<paramref name="max"/>.
    /// Coarse but certain when false: a ray that stays inside the box cannot hit anything then.</summary>
    public static bool AnyBoundsIn(Vector3 min, Vector3 max, int layerMask = AllLayers, bool queryTriggers = true) =>
        PhysicsWorld.Current.AnyBoundsIn(min, max, layerMask, queryTriggers);

    /// <summary>
    /// <see cref="AnyBoundsIn"/> for the box round <paramref name="points"/>, grown by a hair: when false, no ray
    /// from one of these points to another can hit anything, so a caller can skip the rays it would cast.
    /// </summary>
    public static bool AnyBoundsAround(ReadOnlySpan<Vector3> points, int layerMask = AllLayers, bool queryTriggers = true)
    {
        var (lo, hi) = Around(points);
        return AnyBoundsIn(lo, hi, layerMask, queryTriggers);
    }

    /// <summary>
    /// <see cref="AnyBoundsAround(ReadOnlySpan{Vector3}, int, bool)"/> asking at once after solid colliders on
    /// <paramref name="solidMask"/> and triggers on <paramref name="triggerMask"/>, for the price of one question.
    /// </summary>
    public static void AnyBoundsAround(ReadOnlySpan<Vector3> points, int solidMask, int triggerMask, out bool solid, out bool trigger)
    {
        var (lo, hi) = Around(points);
        PhysicsWorld.Current.AnyBoundsIn(lo, hi, solidMask, triggerMask, out solid, out trigger);
    }

    /// <summary>The box round <paramref name="points"/>, grown by a hair.</summary>
    static (Vector3 lo, Vector3 hi) Around(ReadOnlySpan<Vector3> points)
    {
        const float Hair = 0.05f;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return (lo - new Vector3(Hair), hi + new Vector3(Hair));
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        OverlapBox(center, halfExtents, Quaternion.Identity);
}
