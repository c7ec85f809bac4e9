namespace Kerbside.Engine;

/// <summary>
/// Scenes by name. A scene is made by its builder, an iterator that creates the scene's objects
/// and yields how far it has got (0..1) after each piece of work. Synchronous loads build at once
/// and switch at the start of the next frame; asynchronous loads build one piece per frame.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Func<IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    static readonly Stack<Scene> _staging = new();
    static Scene _active = new("(none)") { isLive = true };
    static Scene _persistent = new("DontDestroyOnLoad") { isLive = true };
    /// <summary>Roots kept between loads: never live, so asleep (no callbacks; static colliders parked, bodies out of the physics world).</summary>
    static Scene _shelf = new("(kept)");
    static Scene? _building;
    static Scene? _pendingSwitch;
    static AsyncOperation? _pendingAsync;

    public static Scene activeScene => _active;
    public static IEnumerable<string> sceneNames => _builders.Keys;
    public static event Action<Scene>? sceneLoaded;

    /// <summary>The scene new objects go to: a template being built, a scene being built, else the active one.</summary>
    internal static Scene creationScene => _staging.Count > 0 ? _staging.Peek() : _building ?? _active;

    public static void Register(string name, Func<IEnumerable<float>> builder) => _builders[name] = builder;
    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Builds the scene now and makes it active at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var b)) { Debug.LogError($"Scene '{name}' is not registered."); return; }
        CancelAsync();
        var scene = new Scene(name);
        var prev = _building;
        _building = scene;
        try { foreach (var _ in b()) { } }
        finally { _building = prev; }
        _pendingSwitch?.Unload();
        _pendingSwitch = scene;
    }

    /// <summary>Starts building the scene a piece per frame. A newer request replaces a pending one.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!_builders.TryGetValue(name, out var b))
        {
            Debug.LogError($"Scene '{name}' is not registered.");
            op.superseded = true;
            return op;
        }
        CancelAsync();
        op.scene = new Scene(name);
        op.builder = b().GetEnumerator();
        _pendingAsync = op;
        return op;
    }

    static void CancelAsync(bool keep = true)
    {
        if (_pendingAsync == null) return;
        _pendingAsync.superseded = true;
        _pendingAsync.builder?.Dispose();
        _pendingAsync.scene?.Unload(keep);
        _pendingAsync = null;
    }

    /// <summary>Frame step, at the end of the frame: one piece of the pending asynchronous build.</summary>
    internal static void StepAsyncBuild()
    {
        var op = _pendingAsync;
        if (op?.builder == null) return;
        _building = op.scene;
        try
        {
            // 0.9 is the ready point, so a builder still running stays just below it.
            if (op.builder.MoveNext()) op.progress = 0.9f * Mathf.Clamp(op.builder.Current, 0f, 0.99f);
            else
            {
                op.builder.Dispose();
                op.builder = null;
                op.progress = 0.9f;
            }
        }
        finally { _building = null; }
    }

    /// <summary>Frame step, at the start of the frame: switches to a scene that is ready and allowed.</summary>
    internal static void ProcessSwitch()
    {
        if (_pendingSwitch != null)
        {
            var s = _pendingSwitch;
            _pendingSwitch = null;
            Activate(s);
            return;
        }
        var op = _pendingAsync;
        if (op is { built: true, allowSceneActivation: true })
        {
            _pendingAsync = null;
            Activate(op.scene!);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    static void Activate(Scene s)
    {
        var old = _active;
        _active = s;
        old.Unload();
        // Before the scene wakes, so its texts are in the player's language from the first frame.
        Localization.BindScene(s);
        s.GoLive();
        sceneLoaded?.Invoke(s);
    }

    /// <summary>
    /// Marks a root object to be kept rather than destroyed when its scene unloads: it goes to sleep (disabled,
    /// out of the physics world, its meshes still held) until <see cref="Reclaim"/> takes it into the scene
    /// being built. For what is costly to build and the same every time. An engine reset destroys it.
    /// </summary>
    public static void KeepOnUnload(GameObject root)
    {
        if (root.transform.parent != null) throw new ArgumentException($"'{root.name}' is not a root object", nameof(root));
        root.keptOnUnload = true;
    }

    /// <summary>Is <paramref name="root"/> asleep on the shelf, waiting for <see cref="Reclaim"/>?</summary>
    public static bool IsShelved(GameObject root) => !root.destroyed && root.scene == _shelf;

    /// <summary>Is <paramref name="go"/> (a root or anything under one) asleep on the shelf?</summary>
    internal static bool IsOnShelf(GameObject go) => go.scene == _shelf;

    /// <summary>
    /// Takes a kept root asleep on the shelf into the scene new objects go to (the one being built), as the
    /// next of its roots; it wakes with that scene. False when the root is not on the shelf (a root still in
    /// a running scene stays there: that scene may go on using it while the next one builds).
    /// </summary>
    public static bool Reclaim(GameObject root)
    {
        if (!IsShelved(root)) return false;
        MoveRoot(root, creationScene);
        return true;
    }

    /// <summary>Stops keeping a root: it goes with its scene like any other, or at once when it is on the shelf.</summary>
    public static void StopKeeping(GameObject root)
    {
        root.keptOnUnload = false;
        if (root.scene == _shelf && !root.destroyed) GameObject.DestroyImmediate(root);
    }

    internal static void Shelve(GameObject root) => MoveRoot(root, _shelf);

    /// <summary>
    /// The active scene is being left behind a screen drawn on one of its own canvases (a loading panel):
    /// everything else in it goes to sleep now, so nothing plays on unseen while the next scene builds,
    /// and its kept roots go to the shelf at once, where the next scene can wake them instead of building
    /// its own. The canvases stay awake; the scene is unloaded as usual when the next one takes over.
    /// </summary>
    public static void HoldActiveScene()
    {
        var roots = _active.roots.ToArray();
        foreach (var root in roots)
        {
            if (root.destroyed || root.GetComponent<Canvas>() != null) continue;
            if (root.keptOnUnload) Shelve(root);
            else root.SetActive(false);
        }
    }

    internal static IDisposable Stage(out Scene staging)
    {
        staging = new Scene("(template)");
        _staging.Push(staging);
        return new PopStage();
    }

    sealed class PopStage : IDisposable { public void Dispose() => _staging.Pop(); }

    internal static void MoveRoot(GameObject root, Scene target)
    {
        root.scene.RemoveRoot(root);
        root.SetSceneRecursive(target);
        target.AddRoot(root);
        root.RefreshActive();
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.scene == _persistent) return;
        MoveRoot(root, _persistent);
    }

    /// <summary>Objects of the live scenes in hierarchy order: the active scene first.</summary>
    internal static IEnumerable<GameObject> AllLiveObjects()
    {
        foreach (var scene in new[] { _active, _persistent })
            for (int i = 0; i < scene.roots.Count; i++)
                foreach (var go in Walk(scene.roots[i]))
                    yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var c in go.transform._children)
            foreach (var g in Walk(c.gameObject))
                yield return g;
    }

    /// <summary>
    /// The first live object <paramref name="match"/> accepts, in the order of <see cref="AllLiveObjects"/>,
    /// walked without allocating: single lookups also run during play (the traffic looks for a missing
    /// player twice a second), and the walk above makes an enumerator for every object it passes.
    /// </summary>
    internal static GameObject? FirstLive<T>(T arg, Func<GameObject, T, bool> match) =>
        FirstIn(_active, arg, match) ?? FirstIn(_persistent, arg, match);

    static GameObject? FirstIn<T>(Scene scene, T arg, Func<GameObject, T, bool> match)
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstUnder(roots[i], arg, match) is { } found) return found;
        return null;
    }

    static GameObject? FirstUnder<T>(GameObject go, T arg, Func<GameObject, T, bool> match)
    {
        if (match(go, arg)) return go;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
            if (FirstUnder(children[i].gameObject, arg, match) is { } found) return found;
        return null;
    }

    public static Scene persistentScene => _persistent;

    /// <summary>Drops every scene and object (tests start from nothing).</summary>
    internal static void Reset()
    {
        CancelAsync(keep: false);
        _pendingSwitch?.Unload(keep: false);
        _pendingSwitch = null;
        _building = null;
        _staging.Clear();
        _active.Unload(keep: false);
        _persistent.Unload(keep: false);
        _shelf.Unload(keep: false);
        _active = new Scene("(none)") { isLive = true };
        _shelf = new Scene("(kept)");
        _persistent = new Scene("DontDestroyOnLoad") { isLive = true };
        sceneLoaded = null;
    }

    internal static void ClearRegistry() => _builders.Clear();
}
