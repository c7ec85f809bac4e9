using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Kerbside.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine;

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector: newtons over the step, an impulse,
/// an acceleration over the step, or a change of velocity (the last two ignore mass).</summary>
public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// A body moved by the physics step. The colliders on its object and on child objects (down to another
/// body) are its shape. After each step its transform follows the body; a transform set by code moves
/// the body to match (a kinematic body is swept there, pushing what is in the way).
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Friction of every contact: a plain rough ground, with no surface materials in the game.</summary>
    internal const float Friction = 0.6f;

    float _mass = 1f;
    bool _isKinematic, _useGravity = true;
    RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;  // kept while the body is not in the world
    Vector3 _centerOfMass;
    bool _centerOfMassSet;

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    // Bookkeeping of the physics world.
    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new();   // in creation order
    internal bool queued;
    internal int syncedVersion;
    internal Vector3 comOffset;          // object origin to centre of mass, along the object's axes
    internal Vector3 preStepVelocity;    // velocity as the step began: impacts read at full speed
    Vector3 _dv, _dw, _angularImpulse;   // pushes waiting for the next step
    bool _movePosition, _moveRotation, _hasTarget, _wasActive, _wake;
    JVector _wakeVelocity, _wakeSpin;
    Vector3 _movePos, _targetPos;
    Quaternion _moveRot = Quaternion.Identity, _targetRot = Quaternion.Identity;
    float _dampedDrag = -1f, _dampedAngularDrag = -1f, _dampedDt;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-7f); if (body != null) ApplyMass(); }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>; it pushes others and is not pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; if (body != null) ApplyMotion(); } }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) { body.AffectedByGravity = value; Wake(); } }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (body != null) ApplyMotion(); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => body != null ? V(body.Velocity) : _velocity;
        set { if (body != null) { body.Velocity = J(value); Wake(); } else _velocity = value; }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? V(body.AngularVelocity) : _angularVelocity;
        set { if (body != null) { body.AngularVelocity = J(value); Wake(); } else _angularVelocity = value; }
    }

    /// <summary>Centre of mass in the object's own space. Unless set, the middle of the solid colliders;
    /// a low centre keeps a vehicle on its wheels.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : transform.InverseTransformPoint(transform.position + Vector3.Transform(comOffset, transform.rotation));
        set { _centerOfMass = value; _centerOfMassSet = true; world?.Queue(this); }
    }

    public void ResetCenterOfMass() { _centerOfMassSet = false; world?.Queue(this); }

    public Vector3 worldCenterOfMass => body != null ? V(body.Position) : transform.TransformPoint(centerOfMass);

    /// <summary>The body's position as the physics sees it; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body != null ? V(body.Position) - Vector3.Transform(comOffset, Q(body.Orientation)) : transform.position;
        set => Teleport(value, rotation);
    }

    public Quaternion rotation
    {
        get => body != null ? Q(body.Orientation) : transform.rotation;
        set => Teleport(position, Quaternion.Normalize(value));
    }

    // ---- pushes -------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.fixedDeltaTime;
        _dv += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.Acceleration => force * dt,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Torque about world axes; Force and Impulse go through the body's inertia, the other two do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: _angularImpulse += torque * dt; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.Acceleration: _dw += torque * dt; break;
            default: _dw += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>A push at a world point: it moves the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        // Mass-free modes become the equivalent push on this body, so the turn has a proper lever.
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point carried by the body, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Kinematic: swept to the position during the next step. Otherwise: placed there.</summary>
    public void MovePosition(Vector3 position) { _movePosition = true; _movePos = position; }

    public void MoveRotation(Quaternion rotation) { _moveRotation = true; _moveRot = Quaternion.Normalize(rotation); }

    public void Sleep() => body?.SetActivationState(false);
    public void WakeUp() => Wake();
    public bool IsSleeping() => body != null && !body.IsActive;

    /// <summary>Wakes the body for the next step. The solver lets a body that is just dropping off to sleep
    /// win over a wake asked for in the same step, so the step after checks and wakes it again.</summary>
    internal void Wake()
    {
        if (body == null) return;
        body.SetActivationState(true);
        _wake = true;
    }

    void Teleport(Vector3 p, Quaternion q)
    {
        _movePosition = _moveRotation = _hasTarget = false;
        transform.SetPositionAndRotation(p, q);
        if (body == null) return;
        body.Position = J(p + Vector3.Transform(comOffset, q));
        body.Orientation = J(q);
        Wake();
        MarkSynced();
    }

    // ---- life cycle ---------------------------------------------------------------------------

    internal override void OnActiveChanged(bool active)
    {
        if (active && !destroyed) PhysicsWorld.Current.Add(this);
        else world?.Remove(this);
    }

    internal override void OnRemoved() => world?.Remove(this);

    internal void ForgetWorld()
    {
        world = null; body = null; queued = false; colliders.Clear();
    }

    internal void CreateBody(Jitter2.World jitter)
    {
        var b = jitter.CreateRigidBody();
        body = b;
        b.Tag = this;
        b.Friction = Friction;
        b.Position = J(transform.position);
        b.Orientation = J(transform.rotation);
        b.Velocity = J(_velocity);
        b.AngularVelocity = J(_angularVelocity);
        comOffset = Vector3.Zero;
        _dampedDrag = _dampedAngularDrag = -1f;
        ApplyMotion();
    }

    /// <summary>Takes the body out: its velocity is not kept for a later return.</summary>
    internal void DropBody()
    {
        body = null;
        _velocity = _angularVelocity = Vector3.Zero;
        _dv = _dw = _angularImpulse = Vector3.Zero;
        _movePosition = _moveRotation = _hasTarget = false;
    }

    void ApplyMotion()
    {
        var b = body!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        // A kinematic body goes where it is told; freezing is for bodies the solver moves.
        b.AllowedMotion = _isKinematic ? MotionAxes.All : Axes(_constraints);
        if (_isKinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        ApplyMass();
        Wake();
    }

    static MotionAxes Axes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>Mass as set; inertia from the solid shapes about the centre of mass, scaled to that mass.</summary>
    internal void ApplyMass()
    {
        var b = body!;
        var sum = JSymmetricMatrix.Zero;
        float m = 0f;
        foreach (var c in colliders)
        {
            if (c.shape == null || c.shape.trigger) continue;
            c.shape.CalculateMassInertia(out var inertia, out _, out float mi);
            sum += inertia;
            m += mi;
        }
        if (m <= 1e-9f) { sum = JSymmetricMatrix.Identity * 0.1f; m = 1f; } // a half-metre ball
        var scaled = sum * (_mass / m);
        b.SetMassInertia(in scaled, _mass, false);
    }

    /// <summary>Remakes the body's shapes from its colliders and puts the body where its transform is.</summary>
    internal void Rebuild(PhysicsWorld w)
    {
        var b = body!;
        var t = transform;
        var origin = t.position;
        var q = t.rotation;
        foreach (var c in colliders) w.Unmap(c.shape);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        foreach (var c in colliders)
        {
            var s = c.Build(origin, q, Vector3.Zero);
            if (s.trigger) continue;
            s.CalculateMassInertia(out _, out var com, out float m);
            weighted += V(com) * m;
            total += m;
        }
        comOffset = _centerOfMassSet
            ? Vector3.Transform(t.TransformPoint(_centerOfMass) - origin, Quaternion.Conjugate(q))
            : total > 0f ? weighted / total : Vector3.Zero;

        b.Position = J(origin + Vector3.Transform(comOffset, q));
        b.Orientation = J(q);
        var shift = J(comOffset);
        foreach (var c in colliders)
        {
            var s = c.shape!;
            s.Translation -= shift;
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            w.Map(s);
        }
        ApplyMass();
        Wake();
        MarkSynced();
    }

    internal void MarkSynced()
    {
        syncedVersion = transform.version;
        foreach (var c in colliders) c.syncedVersion = c.transform.version;
    }

    // ---- the step -----------------------------------------------------------------------------

    internal void PreStep(PhysicsWorld w, float dt)
    {
        var b = body!;
        var t = transform;

        bool reshape = false;
        foreach (var c in colliders)
        {
            var ct = c.transform;
            if (ct.version == c.syncedVersion) continue;
            if (c.PlacementDiffers(t.position, t.rotation)) reshape = true; // a child moved, or the scale changed
            else c.syncedVersion = ct.version;
        }

        if (reshape) Rebuild(w);
        else if (t.version != syncedVersion)
        {
            var q = t.rotation;
            var com = t.position + Vector3.Transform(comOffset, q);
            if (_isKinematic) Target(com, q);
            else { b.Position = J(com); b.Orientation = J(q); Wake(); }
            syncedVersion = t.version;
        }

        if (_movePosition || _moveRotation)
        {
            var q = _moveRotation ? _moveRot : _hasTarget ? _targetRot : Q(b.Orientation);
            var p = _movePosition ? _movePos : position;
            var com = p + Vector3.Transform(comOffset, q);
            if (_isKinematic) Target(com, q);
            else
            {
                b.Position = J(com); b.Orientation = J(q); Wake();
                t.SetPositionAndRotation(p, q);
                MarkSynced();
            }
            _movePosition = _moveRotation = false;
        }

        if (_isKinematic)
        {
            _dv = _dw = _angularImpulse = Vector3.Zero;
            if (_hasTarget)
            {
                b.Velocity = J((_targetPos - V(b.Position)) / dt);
                b.AngularVelocity = J(AngularVelocity(Q(b.Orientation), _targetRot, dt));
                Wake();
            }
            else if (b.Velocity.LengthSquared() > 0f || b.AngularVelocity.LengthSquared() > 0f)
            {
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            if (_dv != Vector3.Zero || _dw != Vector3.Zero || _angularImpulse != Vector3.Zero)
            {
                var orientation = b.Orientation;
                var local = JVector.ConjugatedTransform(J(_angularImpulse), orientation);
                var inv = b.InverseInertia;
                var turn = JVector.Transform(JVector.Transform(local, inv), orientation);
                b.Velocity += J(_dv);
                b.AngularVelocity += J(_dw) + turn;
                _dv = _dw = _angularImpulse = Vector3.Zero;
                Wake();
            }
            if (drag != _dampedDrag || angularDrag != _dampedAngularDrag || dt != _dampedDt)
            {
                _dampedDrag = drag; _dampedAngularDrag = angularDrag; _dampedDt = dt;
                b.Damping = (Damping(drag, dt), Damping(angularDrag, dt));
            }
        }
        preStepVelocity = V(b.Velocity);
        _wasActive = b.IsActive;
        if (_wake) { _wakeVelocity = b.Velocity; _wakeSpin = b.AngularVelocity; }
    }

    static float Damping(float perSecond, float dt)
    {
        float k = MathF.Max(0f, perSecond) * dt;
        return k / (1f + k);
    }

    void Target(Vector3 com, Quaternion q)
    {
        _hasTarget = true; _targetPos = com; _targetRot = q;
    }

    internal void PostStep()
    {
        var b = body!;
        if (_wake)
        {
            _wake = false;
            if (!b.IsActive) // fell asleep in spite of the wake: try again, with the velocity it was given
            {
                b.SetActivationState(true);
                b.Velocity = _wakeVelocity;
                b.AngularVelocity = _wakeSpin;
                return;
            }
        }
        if (_isKinematic)
        {
            if (!_hasTarget) return;
            _hasTarget = false;
            transform.SetPositionAndRotation(_targetPos - Vector3.Transform(comOffset, _targetRot), _targetRot);
            MarkSynced();
            return;
        }
        if (!b.IsActive && !_wasActive) return;
        var q = Q(b.Orientation);
        transform.SetPositionAndRotation(V(b.Position) - Vector3.Transform(comOffset, q), q);
        MarkSynced();
    }
}
