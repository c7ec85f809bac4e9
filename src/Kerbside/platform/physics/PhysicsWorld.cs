using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Kerbside.Engine.JitterMath;

namespace Kerbside.Engine;

/// <summary>
/// The physics world: the solver's world, the colliders and bodies in it, and the step. It installs
/// itself in the frame loop when the first collider or body wakes (and again after a loop reset).
/// Changes to colliders and bodies are queued and applied before the next step or query, so a
/// frame's worth of switching costs one rebuild.
/// </summary>
internal sealed class PhysicsWorld : IFrameSystem, IBroadPhaseFilter
{
    /// <summary>The world of the running frame loop, installed on first use.</summary>
    public static PhysicsWorld Current => GameLoop.System(static () => new PhysicsWorld());

    internal readonly World jitter;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _queuedColliders = new();
    readonly List<Rigidbody> _queuedBodies = new();
    readonly Dictionary<ulong, ColliderShape> _shapes = new();
    readonly List<IDynamicTreeProxy> _near = new();
    readonly ContactReport _contacts;
    internal readonly PairTable pairTable;
    internal readonly TriggerGrid standingTriggers = new();
    bool _disposed;
    int _staticMovesSeen = -1;

    PhysicsWorld()
    {
        jitter = new World { BroadPhaseFilter = this, Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 1 };
        _contacts = new ContactReport(this);
        pairTable = new PairTable(jitter.DynamicTree);
        jitter.DynamicTree.Filter = PairsWorthKeeping;
        // The library re-inserts a leaf of its tree from the top on every step to keep the tree tidy as
        // things move. Here the city's standing shapes never move and the few moving ones are re-inserted
        // whenever they leave their room anyway; that upkeep cost a few per cent of a headless frame and
        // made the rays and bounds questions no quicker.
        jitter.DynamicTree.EnableAutomaticOptimization = false;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public Vector3 gravity
    {
        get => V(jitter.Gravity);
        set => jitter.Gravity = J(value);
    }

    internal IReadOnlyList<Collider> colliders => _colliders;
    internal IReadOnlyList<Rigidbody> bodies => _bodies;

    internal ColliderShape? ShapeOf(ulong shapeId) => _shapes.TryGetValue(shapeId, out var s) ? s : null;
    internal void Map(ColliderShape s) => _shapes[s.ShapeId] = s;
    internal void Unmap(ColliderShape? s) { if (s != null) _shapes.Remove(s.ShapeId); }

    /// <summary>
    /// Which overlapping shapes the tree keeps as a candidate pair, walked by the solver every step. A trigger
    /// never pushes (its overlaps are found by the contact report's own tests), and two bodies that the solver
    /// moves neither of (kinematic or static) cannot push each other: the twenty traffic cars alone kept about
    /// eighty such pairs with the road and pavements they drive over. A body let go (kinematic
    /// to dynamic) still lands on what it stood on.
    /// </summary>
    static bool PairsWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        if (sa.inert || sb.inert) return false;
        return sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
    }

    /// <summary>Triggers neither push nor get pushed, and a parked shape meets nothing: their pairs never reach the solver.</summary>
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !(a is ColliderShape { inert: true } || b is ColliderShape { inert: true });

    // ---- membership ---------------------------------------------------------------------------

    public void Add(Collider c)
    {
        if (_disposed) return;
        if (c.world != this) { c.ForgetWorld(); c.world = this; }
        if (c.inWorld) return;
        if (c.parked && Unpark(c)) return;
        c.parked = false;
        c.inWorld = true;
        _colliders.Add(c);
        Queue(c);
    }

    public void Remove(Collider c)
    {
        if (c.world != this) return;
        if (c.parked) { Queue(c); return; } // destroyed or switched off on the shelf: out for good
        if (!c.inWorld) return;
        c.inWorld = false;
        _colliders.Remove(c);
        Queue(c);
    }

    public void Queue(Collider c)
    {
        if (c.queued || c.world != this) return;
        c.parked = false; // a change while parked: it is placed afresh when it wakes, or taken out
        c.queued = true;
        _queuedColliders.Add(c);
    }

    // ---- the shelf ----------------------------------------------------------------------------

    /// <summary>
    /// A static collider going to sleep on the shelf with its kept root. Its body and shape stay where they
    /// are in the solver's world, so waking a kept city costs a flag per collider rather than two thousand
    /// bodies made and placed again; while parked it is inert: no pairs or contacts (the tree's pair filter
    /// and the solver's), no rays, no bounds or overlap answers, off the standing-trigger grid. A collider
    /// with a change waiting, or one carried by a body, simply leaves the world.
    /// </summary>
    public void Park(Collider c)
    {
        if (c.world != this || !c.inWorld) return;
        if (c.queued || c.owner != null || c.staticBody == null || c.shape == null) { Remove(c); return; }
        c.inWorld = false;
        c.parked = true;
        _colliders.Remove(c);
        if (c.shape.trigger) standingTriggers.Remove(c.shape);
        WakeNear(c.shape.WorldBoundingBox); // what rested on it falls, as when it goes for good
    }

    /// <summary>Wakes a parked collider where it was parked; false when its object has moved since (it is placed afresh).</summary>
    bool Unpark(Collider c)
    {
        var s = c.shape;
        if (c.queued || c.staticBody == null || s == null || c.transform.version != c.syncedVersion) return false;
        c.parked = false;
        c.inWorld = true;
        _colliders.Add(c);
        if (s.trigger) standingTriggers.Add(s);
        // A body already near (of a scene beside) had its pairs with the parked shape refused: the shape is
        // taken into the tree again so they are found, as for a new wall. Waking a city into its own scene
        // finds none (its bodies get their shapes afterwards) and skips this.
        if (WakeNear(s.WorldBoundingBox)) jitter.DynamicTree.Update(s);
        return true;
    }

    public void Add(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb.world != this) { rb.ForgetWorld(); rb.world = this; }
        if (rb.body != null) return;
        rb.CreateBody(jitter);
        _bodies.Add(rb);
        Queue(rb);
        // Colliders here and below now belong to this body rather than standing alone.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>()) if (c.inWorld) Queue(c);
    }

    public void Remove(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        var b = rb.body;
        foreach (var c in rb.colliders)
        {
            Unmap(c.shape);
            c.shape = null;
            c.owner = null;
            if (c.inWorld) Queue(c); // left behind: it stands alone now
        }
        rb.colliders.Clear();
        foreach (var other in b.Connections) (other.Tag as Rigidbody)?.Wake();
        jitter.Remove(b);
        rb.DropBody();
        _bodies.Remove(rb);
    }

    public void Queue(Rigidbody rb)
    {
        if (rb.queued || rb.world != this) return;
        rb.queued = true;
        _queuedBodies.Add(rb);
    }

    // ---- applying queued changes --------------------------------------------------------------

    /// <summary>Applies queued changes; before a step, also moves static colliders whose transforms code has moved
    /// (queries skip that walk over every collider: a moved wall is seen from the next step on).</summary>
    internal void Sync(bool moves = true)
    {
        if (_disposed) return;
        for (int i = 0; i < _queuedColliders.Count; i++) Place(_queuedColliders[i]);
        _queuedColliders.Clear();
        for (int i = 0; i < _queuedBodies.Count; i++)
        {
            var rb = _queuedBodies[i];
            rb.queued = false;
            if (rb.body != null && rb.world == this) rb.Rebuild(this);
        }
        _queuedBodies.Clear();

        // Thousands of street objects stand still: walk them only when one of them has been moved.
        if (!moves || Transform.staticMoves == _staticMovesSeen) return;
        _staticMovesSeen = Transform.staticMoves;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.staticBody != null && c.transform.version != c.syncedVersion) MoveStatic(c);
        }
    }

    void Place(Collider c)
    {
        c.queued = false;
        Detach(c);
        if (!c.inWorld) return;
        var rb = FindOwner(c);
        if (rb != null)
        {
            c.owner = rb;
            int i = rb.colliders.Count;
            while (i > 0 && rb.colliders[i - 1].id > c.id) i--;
            rb.colliders.Insert(i, c);
            Queue(rb);
        }
        else MakeStatic(c);
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    void Detach(Collider c)
    {
        if (c.owner != null)
        {
            c.owner.colliders.Remove(c);
            Queue(c.owner); // its rebuild drops the old shape
            c.owner = null;
        }
        else if (c.staticBody != null)
        {
            if (c.shape != null) { standingTriggers.Remove(c.shape); WakeNear(c.shape.WorldBoundingBox); }
            jitter.Remove(c.staticBody);
            c.staticBody = null;
        }
        Unmap(c.shape);
        c.shape = null;
    }

    void MakeStatic(Collider c)
    {
        var t = c.transform;
        var p = t.TransformPoint(c.localCenter);
        var q = t.rotation;
        var b = jitter.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Friction = Rigidbody.Friction;
        b.Position = J(p);
        b.Orientation = J(q);
        var s = c.Build(p, q, Vector3.Zero);
        b.AddShape(s, MassInertiaUpdateMode.Preserve);
        Map(s);
        c.staticBody = b;
        if (s.trigger) standingTriggers.Add(s);
        WakeNear(s.WorldBoundingBox); // sleeping bodies would not notice new ground or a new wall
    }

    void MoveStatic(Collider c)
    {
        var t = c.transform;
        if (Vector3.DistanceSquared(t.lossyScale, c.builtScale) > 1e-10f) { Place(c); return; }
        var b = c.staticBody!;
        var s = c.shape!;
        WakeNear(s.WorldBoundingBox);
        b.Position = J(t.TransformPoint(c.localCenter));
        b.Orientation = J(t.rotation);
        s.UpdateWorldBoundingBox(0f);
        jitter.DynamicTree.Update(s);
        if (s.trigger) standingTriggers.Add(s); // placed again where it stands now
        WakeNear(s.WorldBoundingBox);
        c.syncedVersion = t.version;
    }

    /// <summary>
    /// Wakes the bodies with a shape whose bounds overlap the box; whether there were any. The bodies are
    /// few and the city's standing shapes many, so their shapes are looked at one by one rather than found
    /// in the tree: placing, parking or waking each of a city's two thousand colliders asks this.
    /// </summary>
    bool WakeNear(in JBoundingBox box)
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var own = rb.colliders;
            for (int k = 0; k < own.Count; k++)
            {
                if (own[k].shape is not { } s || JBoundingBox.Disjoint(s.WorldBoundingBox, box)) continue;
                rb.Wake();
                any = true;
                break;
            }
        }
        return any;
    }

    // ---- warming up -----------------------------------------------------------------------------

    static int _warmedUp;

    /// <summary>
    /// Once per process: takes a few throw-away static boxes and triggers into a world of their own and
    /// asks it the usual questions, so the code that places a city's two thousand colliders is compiled
    /// (and queued for full optimisation) on the thread that builds the level rather than in the first
    /// frame. Nothing here touches the running world; the boxes are never live.
    /// </summary>
    internal static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 0) WarmUpNow();
    }

    /// <summary>The warm-up itself, however often it has run (tests).</summary>
    internal static void WarmUpNow()
    {
        var world = new PhysicsWorld();
        var made = new List<GameObject>();
        try
        {
            using (SceneManager.Stage(out _))
            {
                // Past the runtime's call count for optimising, so the first wake runs optimised code.
                for (int i = 0; i < 48; i++)
                {
                    var go = new GameObject("physics warm-up");
                    go.transform.position = new Vector3(i * 4f, 0f, (i % 3) * 4f);
                    var box = go.AddComponent<BoxCollider>();
                    if (i % 4 == 0) box.isTrigger = true;
                    made.Add(go);
                    world.Add(box);
                }
            }
            world.Sync();
            world.Raycast(new Vector3(8f, 5f, 0f), -Vector3.UnitY, 10f, Physics.AllLayers, false, out _);
            world.AnyBoundsIn(new Vector3(-1f), new Vector3(20f, 1f, 1f), Physics.AllLayers, false);
        }
        catch (Exception e) { Debug.Log("Physics: warm-up skipped: " + e.Message); }
        finally
        {
            world.Shutdown();
            foreach (var go in made) GameObject.DestroyImmediate(go);
        }
    }

    // ---- the step -----------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        if (_disposed) return;
        try
        {
            Sync();
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(this, dt);
            pairTable.Fit();
            jitter.Step(dt, false); // single-threaded: the same inputs give the same run
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        }
        catch (Exception e)
        {
            Debug.LogError($"Physics step: {e}");
            return;
        }
        _contacts.Report();
    }

    public void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) c.ForgetWorld();
        foreach (var c in _queuedColliders) c.ForgetWorld();
        foreach (var rb in _bodies) rb.ForgetWorld();
        foreach (var rb in _queuedBodies) rb.ForgetWorld();
        _colliders.Clear(); _bodies.Clear(); _queuedColliders.Clear(); _queuedBodies.Clear(); _shapes.Clear();
        standingTriggers.Clear();
        jitter.Dispose();
    }

    // ---- queries ------------------------------------------------------------------------------

    int _queryMask;
    bool _queryTriggers;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;

    bool Accepts(ColliderShape s) =>
        (_queryTriggers || !s.trigger) && !s.collider.parked && (_queryMask & (1 << (s.collider.gameObject.layer & 31))) != 0;

    bool RayPre(IDynamicTreeProxy p) => p is ColliderShape s && Accepts(s);

    // A ray that starts inside a shape does not hit it: a car looking down from inside its own box sees the road.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_disposed) return false;
        Sync(moves: false);
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        var d = direction / len;
        _queryMask = layerMask; _queryTriggers = queryTriggers;
        float max = MathF.Min(maxDistance, 1e30f);
        if (!jitter.DynamicTree.RayCast(J(origin), J(d), max, _rayPre, _rayPost, out var proxy, out var n, out float lambda))
            return false;
        var s = (ColliderShape)proxy!;
        hit = new RaycastHit(s.collider, origin + d * lambda, Vector3.Normalize(V(n)), lambda);
        return true;
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool queryTriggers)
    {
        var found = new List<Collider>();
        BoxQuery(center, halfExtents, orientation, layerMask, queryTriggers, found);
        found.Sort(static (a, b) => a.id.CompareTo(b.id));
        return found.ToArray();
    }

    /// <summary>Whether any collider overlaps the box; asks for no list, so a check every frame allocates nothing.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool queryTriggers) =>
        BoxQuery(center, halfExtents, orientation, layerMask, queryTriggers, null);

    /// <summary>
    /// Whether any accepted collider's bounding box overlaps the box <paramref name="min"/>..<paramref name="max"/>:
    /// no shape test, so a yes may be a near miss, but a no is certain. A ray whose whole length lies inside
    /// the box hits nothing when the answer is no, so a caller can skip its rays through empty space.
    /// </summary>
    public bool AnyBoundsIn(Vector3 min, Vector3 max, int layerMask, bool queryTriggers)
    {
        if (_disposed) return false;
        GatherNear(min, max, layerMask, queryTriggers);
        bool any = false;
        for (int i = 0; i < _near.Count && !any; i++) any = _near[i] is ColliderShape s && Accepts(s);
        _near.Clear();
        return any;
    }

    /// <summary>
    /// Two <see cref="AnyBoundsIn"/> questions from one walk of the tree: whether any solid collider on
    /// <paramref name="solidMask"/>, and any trigger on <paramref name="triggerMask"/>, has bounds in the box.
    /// </summary>
    public void AnyBoundsIn(Vector3 min, Vector3 max, int solidMask, int triggerMask, out bool solid, out bool trigger)
    {
        solid = trigger = false;
        if (_disposed) return;
        GatherNear(min, max, solidMask | triggerMask, true);
        foreach (var proxy in _near)
        {
            if (proxy is not ColliderShape s || s.collider.parked) continue;
            int bit = 1 << (s.collider.gameObject.layer & 31);
            if (s.trigger) trigger |= (triggerMask & bit) != 0;
            else solid |= (solidMask & bit) != 0;
            if (solid && (trigger || triggerMask == 0)) break;
        }
        _near.Clear();
    }

    /// <summary>The tree's proxies whose bounds overlap <paramref name="min"/>..<paramref name="max"/>, into the reused near list, with the query's filter set.</summary>
    void GatherNear(Vector3 min, Vector3 max, int layerMask, bool queryTriggers)
    {
        Sync(moves: false);
        _queryMask = layerMask; _queryTriggers = queryTriggers;
        var bounds = new JBoundingBox(J(min), J(max));
        _near.Clear();
        var sink = new ProxySink(_near);
        jitter.DynamicTree.Query(ref sink, in bounds);
    }

    /// <summary>Collects the overlapping colliders into <paramref name="found"/>, or with none given stops at the first.</summary>
    bool BoxQuery(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool queryTriggers, List<Collider>? found)
    {
        if (_disposed) return false;
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        GatherNear(center - ext, center + ext, layerMask, queryTriggers);

        var box = SupportPrimitives.CreateBox(J(half));
        var q = J(orientation);
        var p = J(center);
        bool any = false;
        foreach (var proxy in _near)
        {
            if (proxy is not ColliderShape s || !Accepts(s) || s.RigidBody is not { } body) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in box, in s, in q, in bq, in p, in bp)) continue;
            any = true;
            if (found == null) break;
            if (!found.Contains(s.collider)) found.Add(s.collider);
        }
        _near.Clear();
        return any;
    }
}

/// <summary>Collects tree hits into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
