/*
 * Opens a level, lets it run, then puts the same random questions to the engine's public queries
 * and to a slower reference. For rays the reference is RaycastTree; for boxes it is Everything,
 * which tries each collider in turn. Places are drawn around the bus from fixed seeds, so the
 * questions fall where the level has things to find. Both tests count their outcomes and fail when
 * too few cases were telling.
 */
using Kerbside.Testing;
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Physics;

/// <summary>
/// The world answers rays and box questions from a grid of the static city plus the bodies, not from the
/// solver's tree. Asked in level 1 as it is played (traffic moving, the bus on the road), the answers must
/// be the tree's: the same collider at the same distance for every ray, boxes that find what an exact test
/// of every collider finds, and no ray inside a box said to be empty that hits anything.
/// </summary>
public class CityQueryTests : PhysicsTest
{
    /// <summary>
    /// Used both as the query mask and as the filter in Everything, so both sides leave out the
    /// same layers.
    /// </summary>
    static readonly int NotTraffic = Layers.AllBut(Layers.Traffic, Layers.IgnoreRaycast);

    /// <summary>
    /// Must come before a test reads the bus or the current world. The 40 steps let the level run a
    /// little, so the queries meet bodies that have moved since they were placed.
    /// </summary>
    LevelHarness OpenCity()
    {
        var run = LevelHarness.Open(host, 1, frameTime: Step);
        run.StartMission();
        host.Step(40, Step);
        return run;
    }

    /// <summary>
    /// The number behind each kind also seeds its random rays, so reordering the names changes
    /// which rays are cast.
    /// </summary>
    public enum Kind { Down, Sensor, Slanted, DownForever }

    [Theory]
    [InlineData(Kind.Down, true)]
    [InlineData(Kind.Sensor, false)]
    [InlineData(Kind.Slanted, true)]
    [InlineData(Kind.DownForever, false)]
    public void Rays_in_the_city_hit_what_the_tree_says_they_hit(Kind kind, bool triggers)
    {
        var run = OpenCity();
        var world = PhysicsWorld.Current;
        var around = run.bus!.transform.position;
        var rng = new System.Random((int)kind);
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            // Rays straight down reach out to the hills beyond the city, the others stay in its streets.
            float spread = kind == Kind.DownForever ? 900f : 120f;
            // The offset is level, so at keeps the bus's height and the cases below add their own
            // height to it.
            var at = around + new Vector3(Spread(rng, spread), 0f, Spread(rng, spread));
            Vector3 from, dir;
            float reach;
            switch (kind)
            {
                case Kind.Down: from = at + new Vector3(0, 3f + 20f * (float)rng.NextDouble(), 0); dir = -Vector3.UnitY; reach = 30f; break;
                case Kind.Sensor: from = at + new Vector3(0, 0.7f, 0); dir = Flat(rng); reach = 2f + 12f * (float)rng.NextDouble(); break;
                // The ray drops 1 for every 3 it goes sideways: from 40 up it is back at the bus's
                // height after 120 sideways, about 126 along the ray, well within its reach of
                // 400.
                case Kind.Slanted: from = at + new Vector3(0, 40f, 0); dir = Vector3.Normalize(Flat(rng) * 3f - Vector3.UnitY); reach = 400f; break;
                default: from = at + new Vector3(0, 500f, 0); dir = -Vector3.UnitY; reach = float.PositiveInfinity; break;
            }
            int mask = kind == Kind.Sensor ? NotTraffic : PhysicsApi.AllLayers;
            bool got = PhysicsApi.Raycast(from, dir, out var hit, reach, mask, triggers);
            // The tree is given a finite reach in place of infinity; the engine's own query gets
            // the infinite one unchanged, so that case is tested too.
            bool want = world.RaycastTree(from, dir, MathF.Min(reach, 1e30f), mask, triggers, out var tree);
            // Both names are read only behind their own flag, since the message is built even when
            // the check passes and a miss need not have a collider.
            Assert.True(want == got, $"ray {i} from {from} along {dir}: the tree says {(want ? tree.collider.name : "nothing")}, the grid {(got ? hit.collider.name : "nothing")}");
            if (!got) continue;
            hits++;
            // Where two colliders share a surface either may be named, as long as the distances
            // are within 1e-4; the normals must still agree below.
            Assert.True(tree.collider == hit.collider || MathF.Abs(tree.distance - hit.distance) < 1e-4f,
                $"ray {i} from {from}: the tree hits {tree.collider.name} at {tree.distance}, the grid {hit.collider.name} at {hit.distance}");
            Near(tree.distance, hit.distance, 1e-3f, $"ray {i} distance");
            Near(tree.normal, hit.normal, 1e-3f, $"ray {i} normal");
        }
        Assert.True(hits > 100, $"only {hits} rays hit anything: the case checks too little");
    }

    [Fact]
    public void Boxes_in_the_city_find_what_an_exact_test_of_every_collider_finds()
    {
        var run = OpenCity();
        var world = PhysicsWorld.Current;
        var around = run.bus!.transform.position;
        var rng = new System.Random(11);
        int found = 0, empty = 0;
        for (int i = 0; i < 300; i++)
        {
            var centre = around + new Vector3(Spread(rng, 150f), 0.3f + 4f * (float)rng.NextDouble(), Spread(rng, 150f));
            var half = new Vector3(0.3f + 3f * (float)rng.NextDouble(), 0.2f + (float)rng.NextDouble(), 0.3f + 3f * (float)rng.NextDouble());
            var turn = Rotation.Euler(0f, 360f * (float)rng.NextDouble(), 0f);
            var got = PhysicsApi.OverlapBox(centre, half, turn, NotTraffic, false);
            var want = Everything(world, centre, half, turn, NotTraffic);
            // The order is compared as well as the content: Everything sorts by id, so OverlapBox
            // has to return its colliders in id order.
            Assert.Equal(want.Select(c => c.name + c.id), got.Select(c => c.name + c.id));
            // The yes-or-no query must agree with the list for the same box, mask and trigger
            // setting.
            Assert.Equal(want.Count > 0, PhysicsApi.CheckBox(centre, half, turn, NotTraffic, false));
            if (want.Count > 0) found++;

            // A box said to hold no bounds holds nothing a ray through it can hit.
            var lo = centre - half;
            var hi = centre + half;
            // Only a "no" is tested. Bounds can overlap the box while the collider itself does
            // not, so a "yes" proves nothing about a ray.
            if (PhysicsApi.AnyBoundsIn(lo, hi, NotTraffic, false)) continue;
            empty++;
            // The ray runs corner to corner and its reach is exactly the diagonal, so it cannot
            // hit anything beyond the box.
            var d = hi - lo;
            Assert.False(world.RaycastTree(lo, Vector3.Normalize(d), d.Length(), NotTraffic, false, out var hit),
                $"box {i} at {centre} was said to be empty, but a ray across it hits {hit.collider?.name}");
        }
        // Both outcomes are needed: without full boxes the lists would match trivially, and
        // without empty ones the ray check would not run.
        Assert.True(found > 30 && empty > 30, $"{found} boxes found something and {empty} were empty: the case checks too little");
    }

    /// <summary>
    /// The reference for the box test: no grid or tree narrows the search, so it cannot miss a
    /// collider through a fault in either. Triggers are left out, to match the false passed to the
    /// queries.
    /// </summary>
    static List<Collider> Everything(PhysicsWorld world, Vector3 centre, Vector3 half, Quaternion turn, int mask)
    {
        var box = Jitter2.Collision.SupportPrimitives.CreateBox(JitterMath.J(half));
        var q = JitterMath.J(turn);
        var p = JitterMath.J(centre);
        var all = new List<Collider>();
        foreach (var c in world.colliders)
        {
            // The layer picks one bit of the mask: layer 3 is tested against 8. Colliders without
            // a shape are skipped.
            if (c.shape is not { } s || s.trigger || (mask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var bq = s.RigidBody.Orientation;
            var bp = s.RigidBody.Position;
            if (Jitter2.Collision.NarrowPhase.Overlap(in box, in s, in q, in bq, in p, in bp)) all.Add(c);
        }
        all.Sort((a, b) => a.id.CompareTo(b.id));
        return all;
    }

    static float Spread(System.Random r, float half) => (float)(r.NextDouble() * 2 - 1) * half;

    /// <summary>
    /// A level direction of length 1, so reach stays a true distance: a quarter turn gives (0, 0,
    /// 1).
    /// </summary>
    static Vector3 Flat(System.Random r)
    {
        float a = (float)(r.NextDouble() * Math.PI * 2);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
