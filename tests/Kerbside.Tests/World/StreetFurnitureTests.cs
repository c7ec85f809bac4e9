using Kerbside.Tests.Mission;
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.World;

/// <summary>
/// What the bus may hit, in the real level with the things the city really places: light furniture is
/// knocked aside and fails nothing; a lamp post is still a crash.
/// </summary>
public class StreetFurnitureTests : LevelTest
{
    const float Speed = 5f;     // m/s, a careless crawl along the pavement
    const float Gap = 6f;       // from the bus's nose to the thing it will hit

    [Theory]
    [InlineData("Bin", false)]
    [InlineData("Bench", false)]
    [InlineData("Hydrant", false)]
    [InlineData("Sign Post", false)]
    [InlineData("Lamp Post", true)]
    public void A_bus_that_hits_a_street_object_fails_only_on_a_solid_one(string kind, bool fails)
    {
        Open(1);
        var world = CityWorld.current!;
        var bus = run.bus!;
        var info = run.content.buses[run.vehicle - 1];
        // Something of the kind with a clear run up to it, nearest the start.
        var candidates = kind switch
        {
            "Lamp Post" => world.obstacleList.Where(o => o.name == kind).ToList(),
            // The drop-off's sign: no one waits there.
            "Sign Post" => Stop.GetChild(3).GetChild(1).gameObject.GetComponentsInChildren<StreetFurniture>(true).Select(f => f.gameObject).ToList(),
            _ => world.furniture.Where(f => f.gameObject.name == kind).Select(f => f.gameObject).ToList(),
        };
        var spawn = run.info.spawn.Position();
        GameObject? target = null;
        (Vector3 at, float yaw) start = default;
        foreach (var c in candidates.OrderBy(c => Vector3.Distance(c.transform.position, spawn)))
            if (ClearRun(c, info) is { } found) { target = c; start = found; break; }
        Assert.True(target != null, $"no {kind} with a clear run for the bus");

        var from = target!.transform.position;
        var rb = bus.GetComponent<Rigidbody>()!;
        run.StartMission();
        PlaceBus(start.at, start.yaw);
        var ahead = Rotation.Euler(0, start.yaw, 0).Rotate(Vector3.UnitZ);
        rb.velocity = ahead * Speed;
        var furniture = target.GetComponent<StreetFurniture>();

        if (fails)
        {
            Assert.True(host.StepUntil(() => log.Contains("Blast"), 60 * 5), $"the bus never hit the {kind} at {from}");
            Assert.True(host.StepUntil(() => ResultShown, 60 * 4), "the crash never failed the level");
            Assert.Equal(Outcomes.Crash, PlayerPrefs.GetString(PrefKeys.GameOver));
            return;
        }

        Assert.NotNull(furniture);
        float before = 0f;
        bool hit = host.StepUntil(() => { before = rb.velocity.Length(); return furniture!.knocked; }, 60 * 5);
        Assert.True(hit, $"the bus never reached the {kind} at {from}: bus at {bus.transform.position}");
        Assert.True(world.knockSound.isPlaying, "no sound of the knock");
        host.Step(5);
        // Hitting it barely slows a bus: it is no wall.
        Assert.True(rb.velocity.Length() > 0.6f * before, $"the {kind} stopped the bus: {before:0.0} m/s before, {rb.velocity.Length():0.0} after");
        host.SetKey(KeyCode.Space, true);
        host.Step(60 * 3);

        Assert.DoesNotContain("Blast", log);
        Assert.False(hud.failing || hud.gameOver, $"hitting the {kind} failed the level");
        Assert.False(ResultShown);
        var loose = target.GetComponent<Rigidbody>();
        Assert.True(loose != null && !loose.isKinematic, $"the {kind} did not come loose");
        var moved = target.transform.position - from;
        bool tipped = Vector3.Dot(target.transform.up, Vector3.UnitY) < 0.9f;
        Assert.True(moved.Length() > 0.5f || tipped, $"the {kind} stayed where it stood ({moved.Length():0.00} m)");
        // It shows where it went, and nothing is left of it where it stood.
        Assert.NotNull(target.GetComponent<MeshRenderer>());
        var ghosts = new[] { world.root, gm.parkingPoint! }
            .SelectMany(g => g.GetComponentsInChildren<MeshFilter>(true))
            .Where(f => f.gameObject != target && f.mesh is { } m && m.bounds.Contains(f.transform.InverseTransformPoint(from)) && FaceNear(m, f.transform, from))
            .Select(f => f.gameObject.name).ToList();
        Assert.True(ghosts.Count == 0, $"the {kind} still shows where it stood, in {string.Join(", ", ghosts)}");
    }

    [Fact]
    public void A_knocked_bin_lying_in_the_bay_does_not_stop_the_parking()
    {
        Open(1);
        run.StartMission();
        var bay = Stop.GetChild(0);
        PlaceBus(bay.position, bay.eulerAngles.Y);
        var ray = RayCastControllerScript.instance!;
        var meter = hud.parkingImage!;
        Assert.True(host.StepUntil(() => meter.fillAmount > 0f, 10), "the bus on the bay does not start the meter");

        // A bin the bus knocked loose, lying on its side on the bay, right where the parking ray looks.
        var bin = CityWorld.current!.furniture.First(f => f.gameObject.name == "Bin");
        bin.KnockAside(run.bus!.GetComponent<Rigidbody>()!);
        var below = ray.transform.position with { Y = bay.position.Y + 0.3f };
        var loose = bin.GetComponent<Rigidbody>()!;
        bin.transform.SetPositionAndRotation(below, Rotation.Euler(90, 0, 0));
        loose.velocity = loose.angularVelocity = Vector3.Zero;
        // Without its layer the ray would stop on the bin: the fixture really puts it in the way.
        Assert.True(PhysicsApi.Raycast(ray.transform.position, -Vector3.UnitY, out var seen, float.PositiveInfinity, Layers.AllBut(Layers.Player)));
        Assert.Same(bin.gameObject, seen.collider.gameObject);

        Assert.True(host.StepUntil(() => hud.passengerpicPanel1!.gameObject.activeSelf, 60 * 2), "the bin stopped the parking");
        Assert.True(run.bus!.GetComponent<Rigidbody>()!.constraints == RigidbodyConstraints.FreezeAll, "the bus was not held for boarding");
        Assert.False(hud.failing || hud.gameOver);
    }

    /// <summary>Whether a mesh still has a triangle of real size within half a metre of a point.</summary>
    static bool FaceNear(Mesh m, Transform t, Vector3 p)
    {
        var local = t.InverseTransformPoint(p);
        var v = m.vertices; var tris = m.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]]; var b = v[tris[i + 1]]; var c = v[tris[i + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-8f) continue;
            if (Vector3.Distance((a + b + c) / 3f, local) < 0.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// A start for the bus, its nose <see cref="Gap"/> short of <paramref name="target"/>, from which it can
    /// roll straight into it and a few metres on without touching anything else that fails the level.
    /// Runs along the pavement come first, so the traffic keeps out of the way.
    /// </summary>
    static (Vector3 at, float yaw)? ClearRun(GameObject target, BusInfo bus)
    {
        var p = target.transform.position with { Y = 0f };
        float halfW = bus.width * 0.5f, halfL = bus.length * 0.5f;
        var own = target.GetComponent<BoxCollider>();
        foreach (bool allowRoad in new[] { false, true })
            foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
                foreach (float shift in new[] { 0f, 0.5f, -0.5f, 0.85f, -0.85f })
                {
                    var q = Rotation.Euler(0, yaw, 0);
                    var ahead = q.Rotate(Vector3.UnitZ);
                    var right = q.Rotate(Vector3.UnitX);
                    var line = p + right * (shift * halfW);
                    var at = line - ahead * (Gap + halfL + 0.3f);
                    if (Blocked(at, line + ahead * 4f, q, halfW, halfL, own, allowRoad)) continue;
                    if (!PhysicsApi.Raycast(at + new Vector3(0, 2f, 0), -Vector3.UnitY, out var ground, 3f, queryTriggers: false)
                        || ground.point.Y > CityLayout.KerbHeight + 0.01f) continue;
                    return (at with { Y = ground.point.Y }, yaw);
                }
        return null;
    }

    static bool Blocked(Vector3 from, Vector3 to, Quaternion q, float halfW, float halfL, Collider? target, bool allowRoad)
    {
        var half = new Vector3(halfW + 0.3f, 1.4f, halfL + 0.3f);
        var right = q.Rotate(Vector3.UnitX) * half.X;
        var ahead = q.Rotate(Vector3.UnitZ) * half.Z;
        float length = Vector3.Distance(from, to);
        for (float s = 0f; s <= length; s += 0.5f)
        {
            var c = Vector3.Lerp(from, to, length > 0 ? s / length : 0f);
            if (!allowRoad)
                foreach (var corner in new[] { c + right + ahead, c - right + ahead, c + right - ahead, c - right - ahead })
                    if (CityLayout.OnRoad(corner.X, corner.Z)) return true;
            foreach (var hit in PhysicsApi.OverlapBox(c + new Vector3(0, 1.7f, 0), half, q, queryTriggers: false))
            {
                if (hit == target) continue;
                if (hit.CompareTag(Tags.Obstacle) || hit.CompareTag(Tags.Passengers)) return true;
            }
        }
        return false;
    }
}
