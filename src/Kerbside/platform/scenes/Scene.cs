namespace Kerbside.Engine;

/// <summary>A set of root objects. Only a live scene's objects are active and receive callbacks.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    /// <summary>Live scenes run: the active scene and the one for objects that survive loads.</summary>
    public bool isLive { get; internal set; }
    public bool isLoaded => isLive;

    internal Scene(string name) => this.name = name;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Makes the scene live: every object in it wakes and is enabled, in hierarchy order.</summary>
    internal void GoLive()
    {
        isLive = true;
        // A root may leave while it wakes (kept across loads) or others may join: wake the ones here now.
        foreach (var root in roots.ToArray())
            if (root.scene == this) root.RefreshActive();
    }

    internal void Unload()
    {
        for (int i = roots.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(roots[i]);
        roots.Clear();
        isLive = false;
    }

    public override string ToString() => name;
}
