using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.World;

/// <summary>
/// A player pulls into a bay along its lane, lined up with the paint. Nothing that fails the level may
/// stand anywhere the largest bus in the garage sweeps on the way in: from a few bus lengths back, along
/// the lane, to standing in the bay with its nose a little past the line.
/// </summary>
public class BayApproachTests : WorldTest
{
    static readonly IReadOnlyList<BusInfo> Buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;

    /// <summary>Room beyond the bus's own body on each side: mirrors, and a driver who is a hand's width off the line.</summary>
    const float SideRoom = 0.3f;
    /// <summary>How far past the bay's middle the sweep goes, for a driver who stops a little late.</summary>
    const float Overshoot = 2f;
    const float ApproachLengths = 3f, Step = 0.5f;

    public static IEnumerable<object[]> Bays()
    {
        foreach (var l in Levels.Where(IsBus))
        {
            yield return new object[] { l.number, "pick-up" };
            yield return new object[] { l.number, "drop-off" };
        }
    }

    [Theory]
    [MemberData(nameof(Bays))]
    public void The_largest_bus_pulls_into_the_bay_without_meeting_an_obstacle(int level, string which)
    {
        // The envelope of every bus: the longest, the widest and the tallest.
        float length = Buses.Max(b => b.length), width = Buses.Max(b => b.width), height = Buses.Max(b => b.height);
        BuildWorld(0, out _);
        var groups = StopGroups.Build(new GameObject("ParkingPoints").transform, Levels);
        // The level's stops as the game shows them once both are open: bays, shelters and signs.
        var group = groups[level - 1];
        group.SetActive(true);
        group.transform.GetChild(1).gameObject.SetActive(true);

        var info = Levels[level - 1];
        var bay = which == "pick-up" ? info.pickup! : info.dropoff!;
        var along = bay.Rotation.Rotate(Vector3.UnitZ);
        // The body from just above the kerb to its roof.
        const float bottom = 0.3f;
        var half = new Vector3(width * 0.5f + SideRoom, (height - bottom) * 0.5f, length * 0.5f);
        var hits = new SortedSet<string>();
        for (float back = ApproachLengths * length; back >= -Overshoot; back -= Step)
        {
            var centre = bay.Position() - along * back + new Vector3(0, bottom + half.Y, 0);
            foreach (var c in PhysicsApi.OverlapBox(centre, half, bay.Rotation, queryTriggers: false))
                if (c.CompareTag(Tags.Obstacle))
                    hits.Add($"'{c.gameObject.name}' at {Round(c.transform.position)} ({back:0.0} m before the bay's middle)");
        }
        Assert.True(hits.Count == 0, $"level {level} {which} at ({bay.x}, {bay.z}) yaw {bay.yaw}: {string.Join("; ", hits)}");
    }

    static string Round(Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
