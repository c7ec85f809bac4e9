namespace Kerbside.Engine;

/// <summary>What a follower does at the end of its path.</summary>
public enum SplineWrapMode
{
    /// <summary>Stops at the end it walks towards, and stays there.</summary>
    Default,
    /// <summary>Starts again from the other end.</summary>
    Loop,
    /// <summary>Turns round at each end and walks back.</summary>
    PingPong,
}

/// <summary>Which way along the path a follower moves: towards its last point, or towards its first.</summary>
public enum SplineDirection { Forward, Backward }

/// <summary>When a follower moves: with the frames, or in the physics step.</summary>
public enum SplineUpdateMethod { Update, FixedUpdate }

/// <summary>What a follower moves: its transform, or the rigid body on its object (when there is one).</summary>
public enum FollowerPhysicsMode { Transform, Rigidbody }

/// <summary>Axes of rotation, for the turns a follower applies.</summary>
[Flags]
public enum RotationAxes { None = 0, X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>What of the path's pose a follower puts on its object.</summary>
public sealed class FollowerMotion
{
    public bool applyPosition = true;
    /// <summary>The turns about these axes follow the path; the others keep the object's own. <see cref="RotationAxes.Y"/>
    /// alone turns a walker to face its way while it stays upright on slopes and steps.</summary>
    public RotationAxes applyRotation = RotationAxes.All;
}

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="followSpeed"/> metres a second of game
/// time, facing the way it goes. It starts at <see cref="startPosition"/> (a percent of the path) when it
/// starts, or when it is given a new path. The path is followed wherever it is in the world, so a follower
/// stays on a path whose object moves.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    SplinePath? _spline;
    float _startPosition;
    Rigidbody? _body;

    /// <summary>Metres a second; a brisk walk unless set.</summary>
    public float followSpeed = 1.5f;
    /// <summary>False holds the follower where it is on the path (it still rides along with the path).</summary>
    public bool follow = true;
    public SplineWrapMode wrapMode = SplineWrapMode.Default;
    public SplineDirection direction = SplineDirection.Forward;
    public SplineUpdateMethod updateMethod = SplineUpdateMethod.Update;
    public FollowerPhysicsMode physicsMode = FollowerPhysicsMode.Transform;
    public readonly FollowerMotion motion = new();

    /// <summary>Where on the path the follower is, 0..1.</summary>
    public float percent { get; private set; }
    /// <summary>The pose last put on the object.</summary>
    public SplineSample result { get; private set; }

    /// <summary>The path to follow; a new path starts the follower over from <see cref="startPosition"/>.</summary>
    public SplinePath? spline
    {
        get => _spline;
        set
        {
            if (_spline == value) return;
            _spline = value;
            if (started) Restart(_startPosition);
        }
    }

    /// <summary>Percent of the path (0..1) the follower starts from.</summary>
    public float startPosition
    {
        get => _startPosition;
        set => _startPosition = Mathf.Clamp01(value);
    }

    /// <summary>Puts the follower at a percent of its path at once.</summary>
    public void Restart(float at)
    {
        percent = Mathf.Clamp01(at);
        Apply(jump: true);
    }

    protected override void Start() => Restart(_startPosition);

    protected override void Update()
    {
        if (updateMethod == SplineUpdateMethod.Update) Advance(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (updateMethod == SplineUpdateMethod.FixedUpdate) Advance(Time.fixedDeltaTime);
    }

    void Advance(float dt)
    {
        if (_spline == null || _spline.destroyed) return;
        if (follow && followSpeed > 0f && dt > 0f) Move(followSpeed * dt);
        Apply(jump: false);
    }

    void Move(float metres)
    {
        float len = _spline!.length;
        if (len <= 1e-6f) return;
        float sign = direction == SplineDirection.Forward ? 1f : -1f;
        float p = percent + sign * metres / len;
        switch (wrapMode)
        {
            case SplineWrapMode.Default:
                p = Mathf.Clamp01(p);
                break;
            case SplineWrapMode.Loop:
                p -= MathF.Floor(p);
                break;
            case SplineWrapMode.PingPong:
                // Reflect off either end, as often as the step asks (a short path and a long step).
                while (p > 1f || p < 0f)
                {
                    if (p > 1f) { p = 2f - p; direction = SplineDirection.Backward; }
                    else { p = -p; direction = SplineDirection.Forward; }
                }
                break;
        }
        percent = p;
    }

    /// <summary>Puts the path's pose at <see cref="percent"/> on the object, through its rigid body when asked.
    /// A jump (a start or restart) places the body at once; a step moves it there in the physics step, so a
    /// kinematic body sweeps and pushes what it walks into.</summary>
    void Apply(bool jump)
    {
        if (_spline == null || _spline.destroyed) return;
        var s = _spline.Evaluate(percent);
        // Face the way of travel: walking back along a path means facing its start.
        var facing = direction == SplineDirection.Forward ? s.forward : -s.forward;
        result = s with { forward = facing };

        var t = transform;
        var current = physicsMode == FollowerPhysicsMode.Rigidbody && Body() is { } rb0 ? rb0.rotation : t.rotation;
        var rotation = Turn(current, Rotation.LookRotation(facing, s.up), motion.applyRotation);
        bool turn = motion.applyRotation != RotationAxes.None;

        if (physicsMode == FollowerPhysicsMode.Rigidbody && Body() is { } rb)
        {
            if (jump)
            {
                if (motion.applyPosition) rb.position = s.position;
                if (turn) rb.rotation = rotation;
            }
            else
            {
                if (motion.applyPosition) rb.MovePosition(s.position);
                if (turn) rb.MoveRotation(rotation);
            }
            return;
        }
        if (motion.applyPosition) t.position = s.position;
        if (turn) t.rotation = rotation;
    }

    Rigidbody? Body()
    {
        if (_body == null || _body.destroyed) _body = GetComponent<Rigidbody>();
        return _body;
    }

    /// <summary>The turns about the chosen axes from <paramref name="target"/>, the rest from <paramref name="current"/>.</summary>
    internal static Quaternion Turn(Quaternion current, Quaternion target, RotationAxes axes)
    {
        if (axes == RotationAxes.All) return target;
        if (axes == RotationAxes.None) return current;
        var c = Rotation.ToEuler(current);
        var g = Rotation.ToEuler(target);
        return Rotation.Euler(
            (axes & RotationAxes.X) != 0 ? g.X : c.X,
            (axes & RotationAxes.Y) != 0 ? g.Y : c.Y,
            (axes & RotationAxes.Z) != 0 ? g.Z : c.Z);
    }
}
