namespace Kerbside.Models;

/// <summary>
/// The passengers' walking paths of one bus: child k of "Walking Paths" is the path of passenger k, from
/// the spot where k waits at a stop to a place inside this bus through its door. The paths are fitted
/// to the bus standing in the middle of a stop's bay, lined up with it, and are children of the bus, so
/// they stand where the bus has parked. Walked forward a passenger boards; walked backward from the end,
/// alights. Built inactive: the transfers switch them on.
/// </summary>
public static class WalkingPaths
{
    public const string HolderName = "Walking Paths";
    public const int Count = 3;

    /// <summary>How far a walker keeps from the stop sign's pole (body half width and a little room).</summary>
    public const float PoleClearance = 0.45f;

    public static GameObject Build(Transform bus, BusLayout lay)
    {
        var holder = new GameObject(HolderName, bus);
        for (int k = 0; k < Count; k++)
        {
            var path = new GameObject($"Path {k + 1}", holder.transform).AddComponent<SplinePath>();
            path.SetPoints(Points(lay, k));
        }
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The control points of passenger k's path, in the bus's space.</summary>
    public static List<Vector3> Points(BusLayout lay, int k)
    {
        const float K = CityLayout.KerbHeight;
        float kerb = StopGroups.KerbOffset, door = lay.GateMid;
        var start = StopGroups.WaitingSpot(k);
        var pole = StopGroups.SignPost;
        var pts = new List<Vector3> { start };

        // Along the pavement to the kerb beside the door, coming from the side the passenger waits on.
        float from = start.Z < door ? -1f : 1f;
        float edgeZ = door + from * 0.7f;
        // A door beyond the stop sign: pass outside its pole, then come in to the kerb past it.
        if (from < 0 && edgeZ > pole.Z - 0.6f && start.Z < pole.Z)
        {
            pts.Add(new Vector3(pole.X + PoleClearance + 0.25f, K, pole.Z - 0.3f));
            edgeZ = MathF.Max(edgeZ, pole.Z + 0.6f);
            pts.Add(new Vector3(kerb + 0.45f, K, edgeZ));
        }
        else pts.Add(new Vector3(kerb + 0.45f, K, edgeZ));

        // Off the kerb, across the gap to the bus, and up the step through the doorway.
        pts.Add(new Vector3(kerb - 0.3f, 0f, Mathf.Lerp(edgeZ, door, 0.65f)));
        pts.Add(new Vector3(lay.hw + 0.3f, 0f, door));
        pts.Add(new Vector3(lay.hw - 0.3f, lay.floor, door));
        // Then a step inside, each to a place of their own, so no two end up in one spot.
        pts.Add(new Vector3(lay.hw - 0.75f, lay.floor, door - 0.3f - 0.5f * k));
        return pts;
    }
}
