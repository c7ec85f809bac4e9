using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Kerbside.Engine.JitterMath;

namespace Kerbside.Engine;

/// <summary>
/// After each step: which collider pairs touch (solid contacts from the solver, trigger overlaps tested
/// here), compared with the step before, raised as enter / stay / exit on the behaviours of both objects
/// and of their bodies' objects. Pairs are reported in collider creation order; the pair records and
/// their <see cref="Collision"/> objects are pooled, so a steady scene reports without allocating.
/// A collider that leaves the world (disabled, deactivated, destroyed) ends its pairs without an exit.
/// </summary>
internal sealed class ContactReport
{
    enum Phase { Enter, Stay, Exit }

    /// <summary>Points farther apart than this along the normal are the solver's look-ahead, not a touch.</summary>
    const float ContactOffset = 0.01f;

    sealed class Pair
    {
        public Collider a = null!, b = null!;   // a was created first
        public ulong key;
        public int stamp;
        public bool reported;
        public readonly Collision forA = new(), forB = new();
    }

    sealed class Tracker
    {
        readonly Dictionary<ulong, Pair> _map = new(PreparedPairs);
        readonly Stack<Pair> _pool = new(PreparedPairs);
        public List<Pair> now = new(PreparedPairs), before = new(PreparedPairs);
        public int stamp;

        /// <summary>Pairs made up front: a busy moment with more pairs touching than ever before (a car by the
        /// bus's door as the bus brushes a kerb) takes them from the pool instead of allocating mid-level.</summary>
        const int PreparedPairs = 64;

        public Tracker()
        {
            for (int i = 0; i < PreparedPairs; i++) _pool.Push(new Pair());
        }

        public void Begin() { stamp++; now.Clear(); }

        public Pair Touch(Collider x, Collider y, out bool first)
        {
            if (x.id > y.id) (x, y) = (y, x);
            ulong key = (ulong)(uint)x.id << 32 | (uint)y.id;
            if (!_map.TryGetValue(key, out var p))
            {
                p = _pool.Count > 0 ? _pool.Pop() : new Pair();
                p.a = x; p.b = y; p.key = key; p.reported = false; p.stamp = 0;
                _map.Add(key, p);
            }
            first = p.stamp != stamp;
            if (first) { p.stamp = stamp; now.Add(p); }
            return p;
        }

        public void Release(Pair p)
        {
            _map.Remove(p.key);
            p.a = p.b = null!;
            _pool.Push(p);
        }

        public void Swap() => (now, before) = (before, now);
    }

    static readonly Comparison<Pair> ByKey = static (x, y) => x.key.CompareTo(y.key);

    readonly PhysicsWorld _world;
    readonly Tracker _touching = new(), _overlapping = new();
    readonly List<IDynamicTreeProxy> _near = new();
    readonly List<ColliderShape> _standing = new();

    public ContactReport(PhysicsWorld world) => _world = world;

    public void Report()
    {
        GatherContacts();
        GatherOverlaps();
        // Everything that ended goes first, so a body leaves one thing before it is told it met the next.
        Exits(_overlapping, trigger: true);
        Exits(_touching, trigger: false);
        Current(_overlapping, trigger: true);
        Current(_touching, trigger: false);
    }

    void GatherContacts()
    {
        var t = _touching;
        t.Begin();
        foreach (ref var cd in _world.jitter.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var s1 = _world.ShapeOf(cd.Key.Key1);
            var s2 = _world.ShapeOf(cd.Key.Key2);
            if (s1 == null || s2 == null || s1.RigidBody == null || s2.RigidBody == null || s1.collider.parked || s2.collider.parked) continue;
            if (s1.RigidBody.Handle != cd.Body1) (s1, s2) = (s2, s1);
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;

            Pair? p = null;
            Collider c1 = s1.collider, c2 = s2.collider;
            for (int i = 0; i < 4; i++)
            {
                if ((cd.UsageMask & (1 << i)) == 0) continue;
                ref var c = ref Slot(ref cd, i);
                var p1 = b1.Position + c.RelativePosition1;
                var p2 = b2.Position + c.RelativePosition2;
                var n = c.Normal;             // from body 1 towards body 2
                if (JVector.Dot(p2 - p1, n) > ContactOffset) continue;
                if (p == null)
                {
                    p = t.Touch(c1, c2, out bool first);
                    if (first)
                    {
                        var v1 = c1.owner?.preStepVelocity ?? Vector3.Zero;
                        var v2 = c2.owner?.preStepVelocity ?? Vector3.Zero;
                        (p.a == c1 ? p.forA : p.forB).Reset(c2, v2 - v1);
                        (p.a == c1 ? p.forB : p.forA).Reset(c1, v1 - v2);
                    }
                }
                var point = V((p1 + p2) * 0.5f);
                var toward2 = V(n);
                var for1 = p.a == c1 ? p.forA : p.forB;
                var for2 = p.a == c1 ? p.forB : p.forA;
                for1.Add(new ContactPoint(point, -toward2, c1, c2));
                for2.Add(new ContactPoint(point, toward2, c2, c1));
            }
        }
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Trigger overlaps, gathered from the bodies' side: a static trigger only ever meets a body, and a
    /// level has a few dozen body shapes against hundreds of static triggers (stops, zones, beacons), so
    /// each body shape asks once rather than every trigger asking every step: a solid shape asks the grid
    /// of standing triggers, a moving trigger (which meets anything) the solver's tree. Of two triggers
    /// the one made first tests the pair, as before, so a pair's test never depends on which side found it.
    /// </summary>
    void GatherOverlaps()
    {
        var t = _overlapping;
        t.Begin();
        var bodies = _world.bodies;
        var tree = _world.jitter.DynamicTree;
        for (int r = 0; r < bodies.Count; r++)
        {
            var own = bodies[r].colliders;
            for (int i = 0; i < own.Count; i++)
            {
                var mine = own[i];
                var ms = mine.shape;
                if (ms == null || ms.RigidBody is not { } mb) continue;
                if (!ms.trigger)
                {
                    // A solid body shape meets only standing triggers here: asked of their own grid.
                    _standing.Clear();
                    var bounds = ms.WorldBoundingBox;
                    _world.standingTriggers.Query(in bounds, _standing);
                    var q = mb.Orientation;
                    var pos = mb.Position;
                    for (int k = 0; k < _standing.Count; k++)
                    {
                        var os = _standing[k];
                        if (os.RigidBody is not { } ob || ob == mb) continue;
                        var oq = ob.Orientation;
                        var op = ob.Position;
                        if (NarrowPhase.Overlap(in os, in ms, in oq, in q, in op, in pos)) t.Touch(os.collider, mine, out _);
                    }
                    continue;
                }
                _near.Clear();
                var sink = new ProxySink(_near);
                var box = ms.WorldBoundingBox;
                tree.Query(ref sink, in box);
                var mq = mb.Orientation;
                var mp = mb.Position;
                foreach (var proxy in _near)
                {
                    if (proxy is not ColliderShape os || os == ms || os.collider.parked || os.RigidBody is not { } ob || ob == mb) continue;
                    var other = os.collider;
                    var oq = ob.Orientation;
                    var op = ob.Position;
                    if (ms.trigger)
                    {
                        // A moving trigger tests whatever it finds, unless that is a trigger made before it.
                        if (os.trigger && other.id < mine.id) { if (other.owner != null) continue; }
                        else
                        {
                            if (NarrowPhase.Overlap(in ms, in os, in mq, in oq, in mp, in op)) t.Touch(mine, other, out _);
                            continue;
                        }
                    }
                    // A static trigger, found from the body it may hold.
                    if (!os.trigger || other.owner != null) continue;
                    if (NarrowPhase.Overlap(in os, in ms, in oq, in mq, in op, in mp)) t.Touch(other, mine, out _);
                }
            }
        }
        _near.Clear();
        _standing.Clear();
    }

    static void Exits(Tracker t, bool trigger)
    {
        foreach (var p in t.before)
        {
            if (p.stamp == t.stamp) continue;
            if (p.reported && p.a.inWorld && p.b.inWorld)
            {
                if (!trigger) { p.forA.Reset(p.b, Vector3.Zero); p.forB.Reset(p.a, Vector3.Zero); }
                Send(p, Phase.Exit, trigger);
            }
            t.Release(p);
        }
    }

    static void Current(Tracker t, bool trigger)
    {
        CollectionsMarshal.AsSpan(t.now).Sort(ByKey);
        foreach (var p in t.now)
        {
            var phase = p.reported ? Phase.Stay : Phase.Enter;
            p.reported = true;
            if (p.a.inWorld && p.b.inWorld) Send(p, phase, trigger);
        }
        t.Swap();
    }

    static void Send(Pair p, Phase phase, bool trigger)
    {
        if (trigger) { ToSide(p.a, phase, p.b, null); ToSide(p.b, phase, p.a, null); }
        else { ToSide(p.a, phase, p.b, p.forA); ToSide(p.b, phase, p.a, p.forB); }
    }

    /// <summary>To the collider's own object, and to its body's object when that is another one.</summary>
    static void ToSide(Collider self, Phase phase, Collider other, Collision? collision)
    {
        var go = self.gameObject;
        Deliver(go, phase, other, collision);
        var rb = self.owner;
        if (rb != null && rb.gameObject != go && !rb.destroyed) Deliver(rb.gameObject, phase, other, collision);
    }

    static void Deliver(GameObject go, Phase phase, Collider other, Collision? collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (collision == null)
                {
                    if (phase == Phase.Enter) b.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) b.OnCollisionEnter(collision);
                    else if (phase == Phase.Stay) b.OnCollisionStay(collision);
                    else b.OnCollisionExit(collision);
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{b.GetType().Name} on '{go.name}': {e}");
            }
        }
    }
}
