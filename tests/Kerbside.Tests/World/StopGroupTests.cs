using Kerbside.Scenes;
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.World;

public class StopGroupTests : WorldTest
{
    public static IEnumerable<object[]> LevelNumbers => Enumerable.Range(1, 15).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_has_its_stop_group_laid_out_as_the_mission_expects(int level)
    {
        var groups = StopGroups.Build(new GameObject("Parking").transform, Levels);
        var info = Levels[level - 1];
        var g = groups[level - 1].transform;
        Assert.Equal($"Stops {level}", g.name);
        Assert.Same(g, g.parent!.GetChild(level - 1));
        Assert.False(g.gameObject.activeSelf); // the game switches on the current one

        var first = g.GetChild(0);
        var marker = first.Find("Marker");
        Assert.NotNull(marker);
        var box = marker!.gameObject.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.isTrigger);
        var pose = IsBus(info) ? info.pickup! : info.landing!;
        Assert.Equal(IsBus(info) ? "PickUp" : "Landing", first.name);
        Assert.Equal(IsBus(info) ? "StartPoint" : "PlaneEnd", marker.gameObject.tag);
        AssertFacing(pose, marker);

        var second = g.GetChild(1);
        Assert.Equal("DropOff", second.name);
        Assert.False(second.gameObject.activeSelf); // opens once the passengers are aboard
        if (IsBus(info))
        {
            var end = second.Find("Marker")!;
            Assert.Equal("EndPoint", end.gameObject.tag);
            Assert.True(end.gameObject.GetComponent<BoxCollider>()!.isTrigger);
            AssertFacing(info.dropoff!, end);
        }
        else Assert.Equal(0, second.childCount);

        var waiting = g.GetChild(2);
        Assert.Equal("Passengers", waiting.name);
        Assert.Equal(3, waiting.childCount);
        foreach (var p in waiting.children)
        {
            Assert.Equal("Passengers", p.gameObject.tag);
            Assert.NotNull(p.gameObject.GetComponent<BoxCollider>());
            Assert.NotNull(p.gameObject.GetComponent<Animator>());
            Assert.Equal(IsBus(info), p.gameObject.activeSelf);
            if (IsBus(info)) Assert.InRange(Vector3.Distance(p.position, info.pickup!.Position()), 2f, 9f);
        }

        var shelters = g.GetChild(3);
        Assert.Equal("Shelters", shelters.name);
        Assert.Equal(IsBus(info) ? 2 : 0, shelters.childCount);
    }

    static void AssertFacing(Pose pose, Transform marker)
    {
        Assert.True(Vector3.Distance(pose.Position(), marker.position) < 0.01f, $"marker at {marker.position}, pose at {pose}");
        var along = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, pose.yaw, 0));
        Assert.True(Vector3.Dot(marker.forward, along) > 0.999f, $"marker faces {marker.forward}, bay runs {along}");
    }

    [Fact]
    public void Bays_and_spawns_lie_on_the_road_and_rays_from_above_find_the_markers_and_the_ground()
    {
        BuildWorld(0, out _);
        var groups = StopGroups.Build(new GameObject("Parking").transform, Levels);
        var spawns = SpawnPoints.Build(new GameObject("Spawns").transform, Levels);
        var problems = new List<string>();
        for (int i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            groups[i].SetActive(true);
            groups[i].transform.GetChild(1).gameObject.SetActive(true);
            if (!IsBus(l)) Check($"level {l.number} landing", l.landing!, "PlaneEnd", needsRoad: false);
            else
            {
                if (!CityLayout.OnRoad(l.spawn.x, l.spawn.z)) problems.Add($"level {l.number} spawn is off the road");
                Check($"level {l.number} pick-up", l.pickup!, "StartPoint", needsRoad: true);
                Check($"level {l.number} drop-off", l.dropoff!, "EndPoint", needsRoad: true);
            }
            groups[i].SetActive(false);

            // Under the spawn: solid ground at road level that is neither an obstacle nor terrain.
            var s = spawns[i];
            Assert.Equal(IsBus(l) ? SpawnPoints.BusY : SpawnPoints.AircraftY, s.position.Y, 3);
            if (!PhysicsApi.Raycast(s.position, -Vector3.UnitY, out var hit, 5f, queryTriggers: false))
                problems.Add($"level {l.number}: nothing under the spawn point");
            else if (MathF.Abs(hit.point.Y) > 0.01f || hit.collider.CompareTag(Tags.Terrain) || hit.collider.CompareTag(Tags.Obstacle))
                problems.Add($"level {l.number}: spawn stands on '{hit.collider.name}' ({hit.collider.tag}) at y = {hit.point.Y}");
        }
        Assert.Empty(problems);

        void Check(string what, Pose p, string tag, bool needsRoad)
        {
            if (needsRoad && !CityLayout.OnRoad(p.x, p.z)) problems.Add($"{what} is off the road");
            // The whole bay, corners too, must be carriageway and answer a ray with its own marker.
            foreach (var (dx, dz) in new[] { (0f, 0f), (-1.5f, -6.8f), (1.5f, -6.8f), (-1.5f, 6.8f), (1.5f, 6.8f) })
            {
                var at = p.Position() + Vector3.Transform(new Vector3(dx, 0, dz), p.Rotation);
                if (needsRoad && !CityLayout.OnRoad(at.X, at.Z)) problems.Add($"{what}: bay corner {at} is off the road");
                // From 2 m above the top of the marker (a landing box is taller than a bay's).
                float above = (needsRoad ? StopGroups.MarkerHeight : 2f) + 2f;
                if (!PhysicsApi.Raycast(at + new Vector3(0, above, 0), -Vector3.UnitY, out var hit, above + 1f))
                    problems.Add($"{what}: a ray at {at} hits nothing");
                else if (!hit.collider.CompareTag(tag))
                    problems.Add($"{what}: a ray at {at} hits '{hit.collider.name}' ({hit.collider.tag}) first");
            }
        }
    }
}
