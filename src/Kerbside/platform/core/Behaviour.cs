using System.Collections;
using System.Reflection;

namespace Kerbside.Engine;

/// <summary>
/// A scripted component. Callbacks, in the order the engine makes them:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a live scene;</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before its first fixed step or frame update;</item>
/// <item>every frame: <see cref="FixedUpdate"/> for each physics step due, then contacts
///   (<see cref="OnTriggerEnter"/>, <see cref="OnCollisionEnter"/>, ...), then <see cref="Update"/>,
///   then timers and timed sequences, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> once at the end.</item>
/// </list>
/// The frame as a whole is laid out in <see cref="GameLoop.Frame"/>.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, enabledState, started;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!destroyed && gameObject.activeInHierarchy) SetEnabledState(value);
        }
    }

    public bool isActiveAndEnabled => enabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // The per-frame calls are written out rather than going through Guard: a delegate per call
    // would allocate every frame for every component.
    internal void CallStart() { started = true; Guard(Start); }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Report(e); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Report(e); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Report(e); } }

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            if (!awoken) { awoken = true; try { Awake(); } catch (Exception e) { Report(e); } }
            if (_enabled && !destroyed && gameObject.activeInHierarchy) SetEnabledState(true);
        }
        else SetEnabledState(false);
    }

    void SetEnabledState(bool on)
    {
        if (on == enabledState) return;
        enabledState = on;
        var loop = GameLoop.Current;
        // The callbacks are called in place rather than through Guard: a method group made into a
        // delegate is a new object each time, and objects are switched on and off while driving.
        if (on)
        {
            loop.Register(this);
            try { OnEnable(); } catch (Exception e) { Report(e); }
        }
        else
        {
            loop.Unregister(this);
            loop.Sequences.StopAll(this);
            try { OnDisable(); } catch (Exception e) { Report(e); }
        }
    }

    internal override void OnRemoved()
    {
        GameLoop.Current.Timers.CancelAll(this);
        if (awoken) Guard(OnDestroy);
    }

    /// <summary>A failing callback is reported and the game goes on: no exception crosses components.</summary>
    internal void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Report(e); }
    }

    void Report(Exception e) => Debug.LogError($"{GetType().Name} on '{(destroyed ? "(destroyed)" : gameObject.name)}': {e}");

    // ---- timers by name ------------------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => GameLoop.Current.Timers.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        GameLoop.Current.Timers.Invoke(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => GameLoop.Current.Timers.Cancel(this, methodName);
    public void CancelInvoke() => GameLoop.Current.Timers.CancelAll(this);
    public bool IsInvoking(string methodName) => GameLoop.Current.Timers.IsPending(this, methodName);

    // ---- timed sequences -----------------------------------------------------------------------

    /// <summary>Runs a resumable sequence; it yields <c>null</c> (one frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/> or another sequence.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameLoop.Current.Sequences.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) GameLoop.Current.Sequences.Stop(c); }
    public void StopAllCoroutines() => GameLoop.Current.Sequences.StopAll(this);

    // ---- shorthands the components use ---------------------------------------------------------

    protected static GameObject Instantiate(Prefab template) => GameObject.Instantiate(template);
    protected static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);
    protected static void Destroy(GameObject? go, float delay = 0f) => GameObject.Destroy(go, delay);
    protected static void Destroy(Component? c) => GameObject.Destroy(c);

    static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            _methods[(type, name)] = m;
            return m;
        }
    }

    static readonly Dictionary<(Type, string), bool> _overrides = new();

    /// <summary>Whether the concrete type overrides a frame callback: idle components cost nothing per frame.</summary>
    internal static bool Overrides(Type type, string callback)
    {
        lock (_overrides)
        {
            if (_overrides.TryGetValue((type, callback), out var o)) return o;
            var m = type.GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            o = m != null && m.DeclaringType != typeof(Behaviour);
            _overrides[(type, callback)] = o;
            return o;
        }
    }
}
