namespace Kerbside.World;

/// <summary>Where each level's vehicle starts: one empty child per level, in level order, turned by its yaw.</summary>
public static class SpawnPoints
{
    /// <summary>A bus is placed this high and settles onto its wheels.</summary>
    public const float BusY = 0.8f;
    /// <summary>An aircraft starts standing on the runway, its origin this high.</summary>
    public const float AircraftY = 1.0f;

    public static List<Transform> Build(Transform spawnPoint, IReadOnlyList<LevelInfo> levels)
    {
        var list = new List<Transform>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            bool aircraft = l.landing != null && l.pickup == null;
            var go = new GameObject($"Spawn {i + 1}", spawnPoint);
            go.transform.localPosition = l.spawn.Position(aircraft ? AircraftY : BusY);
            go.transform.localRotation = l.spawn.Rotation;
            list.Add(go.transform);
        }
        return list;
    }
}
