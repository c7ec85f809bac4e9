namespace Kerbside.Engine;

/// <summary>
/// A running animation of one value towards an end value. Made by the <c>DO...</c> methods, it starts at
/// once and first advances in the frame loop's systems update of the frame it was made in. The start
/// value is read when it starts playing (after any delay). Handles are never reused, so a handle kept
/// after its tween ended is simply inactive.
/// </summary>
public sealed class Tween
{
    internal enum Kind : byte { Float, Vector3, Color, Position, Rotation, EulerPath, Scale, Punch, Call }

    readonly Kind _kind;
    readonly Transform? _transform;
    readonly bool _world;
    readonly int _axis;                 // -1: every axis of a position; else only that one
    readonly Delegate? _getter, _setter;
    Vector4 _from, _to;                 // a float, a vector, a colour or a rotation, by kind
    readonly int _vibrato;
    readonly float _elasticity;
    readonly float _duration;
    float _delay, _elapsed;
    int _loops = 1, _loopsDone;
    LoopType _loopType;
    Ease _ease;
    bool _active = true, _paused, _started;
    Action? _onComplete;

    internal object? target;
    internal bool ignoreTimeScale;
    public object? id { get; private set; }

    internal Tween(Kind kind, float duration, Vector4 to, Transform? transform = null, bool world = false, int axis = -1,
        Delegate? getter = null, Delegate? setter = null, int vibrato = 0, float elasticity = 0f)
    {
        _kind = kind;
        _duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        _to = to;
        _transform = transform;
        target = transform;
        _world = world;
        _axis = axis;
        _getter = getter;
        _setter = setter;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Mathf.Clamp01(elasticity);
        // A shake should keep its swings even; everything else gets the house ease.
        _ease = kind == Kind.Punch ? Ease.Linear : Ease.OutQuad;
    }

    /// <summary>A tween that never runs: what a call with a missing target or accessor gets back.</summary>
    internal static Tween Dead(string why)
    {
        Debug.LogWarning(why);
        var t = new Tween(Kind.Call, 0f, default);
        t._active = false;
        return t;
    }

    public float duration => _duration;

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <summary>Waits this many seconds (on the tween's own clock) before it starts playing.</summary>
    public Tween SetDelay(float seconds) { _delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }

    /// <summary>True: runs on real time, so it plays on while the game is paused or slowed.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { this.ignoreTimeScale = ignoreTimeScale; return this; }

    /// <summary>Plays <paramref name="loops"/> runs in all (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = loopType;
        return this;
    }

    public Tween SetId(object? id) { this.id = id; return this; }

    /// <summary>What <see cref="DOTween.Kill"/> finds this tween by; a destroyed component or object as target stops it.</summary>
    public Tween SetTarget(object? target) { this.target = target; return this; }

    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    public bool IsActive() => _active;
    public bool IsPlaying() => _active && !_paused;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (complete) Complete();
        else _active = false;
    }

    /// <summary>Jumps to the final value, calls back and ends. A tween that loops for ever ends on its end value.</summary>
    public void Complete()
    {
        if (!_active) return;
        if (!_started) Begin();
        if (_active) Finish();
    }

    internal void Advance(float dt)
    {
        if (TargetGone()) { _active = false; return; }
        if (_paused) return;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            dt = -_delay;
            _delay = 0f;
        }
        if (!_started) { Begin(); if (!_active) return; }

        _elapsed += dt;
        if (_elapsed < _duration) { Apply(Progress(_elapsed / _duration, _loopsDone)); return; }

        int runs = _duration > 0f ? (int)MathF.Min(_elapsed / _duration, 1e6f) : 1;
        if (_loops > 0 && _loopsDone + runs >= _loops) { _loopsDone = _loops; Finish(); return; }
        // Only the parity matters once a tween loops for ever; keep the count from running away.
        _loopsDone = _loops < 0 ? (_loopsDone + runs) & 1 : _loopsDone + runs;
        _elapsed -= runs * _duration;
        if (_elapsed < 0f || _elapsed >= _duration) _elapsed = 0f;
        Apply(Progress(_elapsed / _duration, _loopsDone));
    }

    internal bool IsPositionOf(Transform t) => _kind == Kind.Position && ReferenceEquals(_transform, t);

    /// <summary>Ended by the engine (reset or shutdown) without calling back.</summary>
    internal void Drop() => _active = false;

    float Progress(float t, int loop)
    {
        bool back = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        return EaseCurve.Evaluate(_ease, back ? 1f - t : t);
    }

    bool TargetGone() =>
        (_transform != null && _transform.destroyed) ||
        target switch { Component c => c.destroyed, GameObject g => g.destroyed, _ => false };

    void Finish()
    {
        // A ping-pong that played an even number of runs ends back where it began.
        bool atStart = _loopType == LoopType.Yoyo && _loops > 0 && (_loops & 1) == 0;
        Apply(atStart ? 0f : 1f);
        if (!_active) return;
        _active = false;
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { Debug.LogError($"Tween completion: {e}"); }
    }

    void Begin()
    {
        _started = true;
        try
        {
            var tr = _transform;
            switch (_kind)
            {
                case Kind.Float: _from = new Vector4(((Func<float>)_getter!)(), 0f, 0f, 0f); break;
                case Kind.Vector3: _from = new Vector4(((Func<Vector3>)_getter!)(), 0f); break;
                case Kind.Color: _from = ToVector(((Func<Color>)_getter!)()); break;
                case Kind.Position: _from = new Vector4(_world ? tr!.position : tr!.localPosition, 0f); break;
                case Kind.Rotation: _from = ToVector(_world ? tr!.rotation : tr!.localRotation); break;
                case Kind.EulerPath: _from = new Vector4(_world ? tr!.eulerAngles : tr!.localEulerAngles, 0f); break;
                case Kind.Scale:
                case Kind.Punch: _from = new Vector4(tr!.localScale, 0f); break;
            }
        }
        catch (Exception e) { Fail(e); }
    }

    void Apply(float k)
    {
        try
        {
            var tr = _transform;
            switch (_kind)
            {
                case Kind.Float: ((Action<float>)_setter!)(Lerp(_from.X, _to.X, k)); break;
                case Kind.Vector3: ((Action<Vector3>)_setter!)(Lerp3(k)); break;
                case Kind.Color:
                {
                    var v = k == 1f ? _to : _from + (_to - _from) * k;
                    ((Action<Color>)_setter!)(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }
                case Kind.Position:
                {
                    var p = _axis < 0 ? Lerp3(k) : WithAxis(_world ? tr!.position : tr!.localPosition, _axis, Lerp(Axis(_from, _axis), Axis(_to, _axis), k));
                    if (_world) tr!.position = p; else tr!.localPosition = p;
                    break;
                }
                case Kind.Rotation:
                {
                    var q = k == 1f ? ToQuaternion(_to) : Quaternion.Slerp(ToQuaternion(_from), ToQuaternion(_to), k);
                    if (_world) tr!.rotation = q; else tr!.localRotation = q;
                    break;
                }
                case Kind.EulerPath:
                    if (_world) tr!.eulerAngles = Lerp3(k); else tr!.localEulerAngles = Lerp3(k);
                    break;
                case Kind.Scale: tr!.localScale = Lerp3(k); break;
                case Kind.Punch:
                    tr!.localScale = new Vector3(_from.X, _from.Y, _from.Z) + new Vector3(_to.X, _to.Y, _to.Z) * PunchShape(k);
                    break;
            }
        }
        catch (Exception e) { Fail(e); }
    }

    void Fail(Exception e)
    {
        _active = false;
        Debug.LogError($"Tween stopped: {e}");
    }

    // Swings that die away to rest: each of the vibrato half-swings alternates in sign, swings back
    // against the punch are cut by the elasticity, and the size falls off linearly to zero at the end.
    float PunchShape(float k)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float s = MathF.Sin(k * _vibrato * MathF.PI);
        if (s < 0f) s *= _elasticity;
        return s * (1f - k);
    }

    // The end value itself at k = 1: a + (b - a) * 1 can miss b by a rounding step.
    static float Lerp(float a, float b, float k) => k == 1f ? b : a + (b - a) * k;

    Vector3 Lerp3(float k) => k == 1f
        ? new Vector3(_to.X, _to.Y, _to.Z)
        : new Vector3(_from.X + (_to.X - _from.X) * k, _from.Y + (_to.Y - _from.Y) * k, _from.Z + (_to.Z - _from.Z) * k);

    static float Axis(Vector4 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
