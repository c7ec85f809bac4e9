namespace Kerbside.Engine;

/// <summary>
/// A scene object: a name, a tag, an activity flag, a transform and its components.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;

    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _destroyPending;
    /// <summary>Set by <see cref="SceneManager.KeepOnUnload"/>: a scene unload shelves this root instead of destroying it.</summary>
    internal bool keptOnUnload;

    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool destroyed { get; private set; }
    internal IReadOnlyList<Component> components => _components;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent) : this(name, parent, new Transform()) { }

    /// <summary>Creates an object with a transform of a special kind (a UI rectangle, say).</summary>
    public GameObject(string name, Transform? parent, Transform transform)
    {
        this.name = name;
        this.transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        scene = parent?.gameObject.scene ?? SceneManager.creationScene;
        if (parent != null) transform.SetParent(parent);
        else scene.AddRoot(this);
        RefreshActive();
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) RefreshActive();
    }

    bool ComputeActive()
    {
        if (!_activeSelf || destroyed) return false;
        var p = transform.parent;
        return p == null ? scene.isLive : p.gameObject._activeInHierarchy;
    }

    /// <summary>Recomputes activity here and below, raising enable/disable on every component whose state flips.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // Components added while callbacks run are handled by AddComponent itself.
            for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged(now);
        }
        var kids = transform._children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and sets its editor values before it is woken.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        init(c);
        return AddAttached(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        return AddAttached(component);
    }

    T AddAttached<T>(T component) where T : Component
    {
        _components.Add(component);
        if (_activeInHierarchy) component.OnActiveChanged(true);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene.isLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var hit = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene.isLive) return;
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookup -------------------------------------------------------------------------------

    /// <summary>The first active object with this tag, in scene and hierarchy order, or null.</summary>
    public static GameObject? FindWithTag(string tag) =>
        SceneManager.FirstLive(tag, static (go, t) => go._activeInHierarchy && go.tag == t);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in SceneManager.AllLiveObjects())
            if (go._activeInHierarchy && go.tag == tag) list.Add(go);
        return list;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) =>
        SceneManager.FirstLive(name, static (go, n) => go._activeInHierarchy && go.name == n);

    public static T? FindObjectOfType<T>() where T : class =>
        SceneManager.FirstLive(0, static (go, _) => go._activeInHierarchy && go.GetComponent<T>() != null)?.GetComponent<T>();

    // ---- creation and destruction -------------------------------------------------------------

    public static GameObject Instantiate(Prefab template) => template.Instantiate(null, null, null);

    public static GameObject Instantiate(Prefab template, Transform parent) => template.Instantiate(parent, null, null);

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation);

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.destroyed || go._destroyPending) return;
        if (delay > 0f) { GameLoop.Current.Timers.Schedule(delay, () => Destroy(go)); return; }
        go._destroyPending = true;
        GameLoop.Current.QueueDestroy(go);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) { Destroy(c.gameObject); return; }
        GameLoop.Current.QueueDestroy(c);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run now, children first.</summary>
    public static void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        go._activeSelf = false;
        go.RefreshActive();
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyImmediate(go.transform.GetChild(i).gameObject);
        foreach (var c in go._components) DestroyComponentNow(c);
        go.destroyed = true;
        if (go.transform.parent == null) go.scene.RemoveRoot(go);
        else go.transform.parent._children.Remove(go.transform);
    }

    /// <summary>Removes one component at once (its disable and destroy callbacks run now); a transform takes its object with it.</summary>
    public static void DestroyImmediate(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) { DestroyImmediate(c.gameObject); return; }
        c.gameObject.RemoveComponent(c);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.gameObject._activeInHierarchy) c.OnActiveChanged(false);
        c.destroyed = true;
        c.OnRemoved();
    }

    internal void RemoveComponent(Component c)
    {
        DestroyComponentNow(c);
        _components.Remove(c);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        SceneManager.MoveToPersistent(root);
    }

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(s);
    }

    public override string ToString() => name;
}
