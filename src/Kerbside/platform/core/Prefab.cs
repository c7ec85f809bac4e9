namespace Kerbside.Engine;

/// <summary>
/// A template from which objects are created: a builder that makes the whole object tree.
/// The new objects wake only once the tree is complete, as if loaded with a scene.
/// </summary>
public sealed class Prefab
{
    readonly Func<Transform?, GameObject> _build;
    public string name { get; }

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        GameObject go;
        var target = parent?.gameObject.scene ?? SceneManager.creationScene;
        using (SceneManager.Stage(out var staging))
        {
            go = _build(null);
            go.name = name + "(Clone)";
            if (position is { } p) go.transform.position = p;
            if (rotation is { } r) go.transform.rotation = r;
        }
        SceneManager.MoveRoot(go, target);
        if (parent != null) go.transform.SetParent(parent, position != null);
        return go;
    }
}
