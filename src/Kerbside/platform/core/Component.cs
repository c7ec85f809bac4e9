namespace Kerbside.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True once destroyed; such a component is treated as missing.</summary>
    public bool destroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called by the engine when the component or its object is destroyed.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the object's activity in the hierarchy changes (engine components hook here).</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
