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

    /// <summary>Destroys the scene's roots; with <paramref name="keep"/>, roots marked to be kept go to sleep on the shelf instead.</summary>
    internal void Unload(bool keep = true)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var root = roots[i];
            if (keep && root.keptOnUnload && !root.destroyed) SceneManager.Shelve(root);
            else GameObject.DestroyImmediate(root);
        }
        roots.Clear();
        isLive = false;
    }

    public override string ToString() => name;
}
