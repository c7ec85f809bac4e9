namespace Kerbside.World;

/// <summary>
/// One city for every level: the world a level was played in is kept asleep when its scene unloads and
/// woken for the next level, tidied back to how it was built, instead of being built again. Only a
/// change of graphics level or of the stops (or a window that closed and took the meshes with it) builds
/// afresh. An engine reset destroys the kept world, and with it this reference.
/// </summary>
public sealed partial class CityWorld
{
    static CityWorld? _kept;

    /// <summary>Every collider's trigger flag as built: a crash turns an obstacle into a trigger for the rest of a level.</summary>
    (Collider collider, bool trigger)[] _triggers = Array.Empty<(Collider, bool)>();
    MeshFilter[] _filters = Array.Empty<MeshFilter>();

    TrafficGraph? _lanes;

    /// <summary>The lane graph of this city's streets, made the first time it is asked for and kept with the world.</summary>
    public TrafficGraph LaneGraph() => _lanes ??= TrafficSetup.BuildGraph();

    /// <summary>The world kept from the last level, if any (tests).</summary>
    internal static CityWorld? kept => _kept is { root.destroyed: false } w ? w : null;

    /// <summary>
    /// The city for a level's scene: the kept one, woken into the scene being built and tidied, when it was
    /// built at <paramref name="quality"/> round the same stops; otherwise a new one, which is kept in turn.
    /// </summary>
    public static IEnumerable<float> BuildOrReuse(int quality, IReadOnlyList<LevelInfo>? levels = null)
    {
        levels ??= ShippedLevels();
        var w = kept;
        // Only a world asleep behind another screen is woken (a restart from the pause menu puts the old
        // level to sleep first); a level loaded beside one still running builds its own.
        if (w != null && SceneManager.IsShelved(w.root) && w.Fits(quality, levels) && SceneManager.Reclaim(w.root))
        {
            // It is tidied as it wakes.
            current = w;
            yield return 1f;
            yield break;
        }
        if (w != null) SceneManager.StopKeeping(w.root);
        _kept = null;

        foreach (var p in Build(null!, quality, levels)) yield return p;
        // A cold start builds here, beside the opening window: the physics code the first frame wakes
        // the city with is compiled now rather than in that frame.
        Physics.WarmUp();
        var built = current!;
        var colliders = built.root.GetComponentsInChildren<Collider>(true);
        built._triggers = colliders.Select(c => (c, c.isTrigger)).ToArray();
        built._filters = built.root.GetComponentsInChildren<MeshFilter>(true).ToArray();
        // The city's meshes are done: with a window about to open they are packed for the GPU on other
        // threads while the rest of the level builds.
        MeshUploads.PrepareAhead(built._filters.Select(f => f.sharedMesh!));
        SceneManager.KeepOnUnload(built.root);
        _kept = built;
    }

    bool Fits(int quality, IReadOnlyList<LevelInfo>? levels)
    {
        if (_salt != null || this.quality != Math.Clamp(quality, 0, 2)) return false;
        // The stops it was built round are kept clear of furniture: other stops want another city.
        if (!StopsOf(levels).SequenceEqual(_stops)) return false;
        // A closed window took the GPU's copies, and the arrays went when the GPU took them.
        foreach (var f in _filters) if (f.destroyed || f.mesh is { } m && !MeshUploads.CanDraw(m)) return false;
        return true;
    }

    /// <summary>Back to how the world was built: furniture in place, crashed obstacles solid again. Runs as the world wakes in a scene.</summary>
    void Tidy()
    {
        foreach (var f in furniture) f.Restore();
        _lanes?.ClearTraffic();
        foreach (var (c, trigger) in _triggers) if (!c.destroyed) c.isTrigger = trigger;
    }
}
