namespace Kerbside.Engine;

/// <summary>An engine part that runs at fixed points of the frame (physics, tweens, UI, audio, storage).</summary>
public interface IFrameSystem
{
    /// <summary>After input is read and before any behaviour runs: UI pointer events.</summary>
    void BeginFrame() { }
    /// <summary>After the behaviours' fixed-step callbacks: the physics step and its contacts.</summary>
    void FixedStep(float dt) { }
    /// <summary>After updates, timers and sequences: tweens.</summary>
    void Update() { }
    /// <summary>After the late updates.</summary>
    void LateUpdate() { }
    /// <summary>Last thing in the frame: storage commits.</summary>
    void EndFrame() { }
    /// <summary>Engine reset (tests) or shutdown.</summary>
    void Shutdown() { }
}

/// <summary>
/// The frame loop that both hosts drive. One call of <see cref="Frame"/> is one frame:
/// <list type="number">
/// <item>clocks advance (game time by the frame time times the time scale, capped at a third of a second);</item>
/// <item>a scene that is ready to switch in becomes active (its objects wake and are enabled);</item>
/// <item>input is latched; systems' <see cref="IFrameSystem.BeginFrame"/> (UI clicks);</item>
/// <item>Start of newly enabled behaviours;</item>
/// <item>as many fixed steps of 0.02 s as the game time asks: FixedUpdate, then fixed-waiting
///   sequences, then the systems' step (physics with trigger and collision callbacks);</item>
/// <item>Update of every behaviour;</item>
/// <item>timed sequences whose wait is over, then timers by name that fell due (so a timer that
///   restarts a sequence at the moment the old one ends sees the old one finish first);</item>
/// <item>systems' Update (tweens);</item>
/// <item>LateUpdate of every behaviour, then the systems' LateUpdate;</item>
/// <item>one piece of work of a pending asynchronous scene load;</item>
/// <item>objects destroyed during the frame go (OnDisable, then OnDestroy);</item>
/// <item>systems' EndFrame (the preference store commits the frame's writes).</item>
/// </list>
/// </summary>
public sealed class GameLoop
{
    public static GameLoop Current { get; private set; } = new();

    readonly List<Behaviour?> _update = new(), _late = new(), _fixed = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<object> _destroy = new();
    readonly List<IFrameSystem> _systems = new();
    bool _compact;
    float _accumulator;

    public Timers Timers { get; } = new();
    public Sequences Sequences { get; } = new();
    public IReadOnlyList<IFrameSystem> Systems => _systems;

    public void AddSystem(IFrameSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    public void RemoveSystem(IFrameSystem s) => _systems.Remove(s);
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// The one way an engine system joins the loop: the running loop's system of this type, made by
    /// <paramref name="make"/> and installed if the loop has none yet (first use, or after a reset).
    /// </summary>
    public static T System<T>(Func<T> make) where T : class, IFrameSystem
    {
        var loop = Current;
        var s = loop.GetSystem<T>();
        if (s == null) { s = make(); loop.AddSystem(s); }
        return s;
    }

    internal void Register(Behaviour b)
    {
        var t = b.GetType();
        if (!b.started) _pendingStart.Add(b);
        if (Behaviour.Overrides(t, "Update")) _update.Add(b);
        if (Behaviour.Overrides(t, "LateUpdate")) _late.Add(b);
        if (Behaviour.Overrides(t, "FixedUpdate")) _fixed.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        Null(_update, b); Null(_late, b); Null(_fixed, b);
    }

    void Null(List<Behaviour?> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i >= 0) { list[i] = null; _compact = true; }
    }

    internal void QueueDestroy(object target) => _destroy.Add(target);

    public void Frame(float frameTime)
    {
        Time.frameCount++;
        Time.unscaledDeltaTime = frameTime;
        Time.unscaledTime += frameTime;
        float dt = MathF.Min(frameTime, Time.maximumDeltaTime) * MathF.Max(0f, Time.timeScale);
        Time.deltaTime = dt;
        Time.time += dt;

        SceneManager.ProcessSwitch();
        Input.BeginFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();
        RunStarts();

        _accumulator += dt;
        float step = Time.fixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step - 1e-6f && steps < 20)
        {
            _accumulator -= step;
            steps++;
            Time.fixedTime += step;
            Time.inFixedTimeStep = true;
            Run(_fixed, static b => b.CallFixedUpdate());
            Sequences.RunFixed();
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(step);
            Time.inFixedTimeStep = false;
            RunStarts();
        }
        if (_accumulator > step) _accumulator = 0f; // a stall: drop the steps we could not take

        Run(_update, static b => b.CallUpdate());
        Sequences.Run();
        Timers.Run();
        for (int i = 0; i < _systems.Count; i++) _systems[i].Update();
        Run(_late, static b => b.CallLateUpdate());
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateUpdate();

        SceneManager.StepAsyncBuild();
        FlushDestroyed();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
        Input.EndFrame();
    }

    void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (!b.started && b.enabledState && !b.destroyed) b.CallStart();
        }
        _pendingStart.Clear();
    }

    void Run(List<Behaviour?> list, Action<Behaviour> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b != null && b.started && b.enabledState) call(b);
        }
        if (_compact)
        {
            _update.RemoveAll(static b => b == null);
            _late.RemoveAll(static b => b == null);
            _fixed.RemoveAll(static b => b == null);
            _compact = false;
        }
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < _destroy.Count; i++)
        {
            switch (_destroy[i])
            {
                case GameObject go: GameObject.DestroyImmediate(go); break;
                case Component c when !c.destroyed: c.gameObject.RemoveComponent(c); break;
            }
        }
        _destroy.Clear();
    }

    /// <summary>Counts for tests and diagnostics.</summary>
    internal (int update, int late, int fixedStep, int timers, int sequences) Counts =>
        (_update.Count, _late.Count, _fixed.Count, Timers.Count, Sequences.Count);

    /// <summary>Starts over from nothing: no scenes, no objects, clocks at zero, no systems.</summary>
    public static void Reset()
    {
        var old = Current;
        SceneManager.Reset();
        foreach (var s in old._systems) s.Shutdown();
        Current = new GameLoop();
        Time.Reset();
        Input.Reset();
        RenderSettings.Reset();
        QualitySettings.Reset();
        VehicleSettings.Reset();
        Application.Reset();
        Screen.Reset();
        Canvas.ResetAll();
        Collider.ResetIds();
        LocalClock.Reset();
        Random.InitState(1);
    }
}
