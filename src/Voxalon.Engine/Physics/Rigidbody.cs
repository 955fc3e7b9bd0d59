using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and on its children (down to the
/// next Rigidbody) are its shapes. Each fixed step the body's pose is written back into the
/// transform; code that moves the transform teleports the body before the next step. A kinematic
/// body ignores forces and gravity, is moved by its transform or by <see cref="MovePosition"/> /
/// <see cref="MoveRotation"/>, and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored] private float _mass = 1f;
    [Authored] private float _drag;
    [Authored] private float _angularDrag = 0.05f;
    [Authored] private bool _useGravity = true;
    [Authored] private bool _isKinematic;
    [Authored] private RigidbodyConstraints _constraints;
    [Authored] private CollisionDetectionMode _collisionDetectionMode;
    [Authored] private float _friction = DefaultFriction;
    [Authored] private float _bounciness;

    /// <summary>Friction coefficient of new bodies and, by default, of static colliders (<see cref="PhysicsWorld.staticFriction"/>).</summary>
    public const float DefaultFriction = 0.2f;
    private const float MinMass = 1e-4f;
    private static readonly TimeSpan _neverSleep = TimeSpan.FromDays(365 * 1000);

    // Run-time state owned by the physics world.
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal int index = -1;
    internal Transform? tf;
    internal int syncedVersion;
    internal readonly List<Collider> colliders = new();
    internal Vector3 velocityBeforeStep;

    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _acceleration, _torque, _angularAcceleration;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    private bool _movedKinematically;

    /// <summary>Linear velocity in units per second (world space). Ignored by kinematic bodies.</summary>
    public Vector3 velocity
    {
        get => body == null ? _velocity : _velocityHeld ? _velocityWritten : body.Velocity.ToV();
        set
        {
            if (body == null) { _velocity = value; return; }
            if (_isKinematic) return;
            // Held until the step: the library refits the body in its broadphase tree at every
            // velocity write, and a character's steering writes several times a step.
            _velocityWritten = value;
            _velocityHeld = true;
        }
    }

    private Vector3 _velocityWritten;
    private bool _velocityHeld;

    /// <summary>The velocity the library will step with: the last one written, or its own.</summary>
    private Vector3 CurrentVelocity(RigidBody b) => _velocityHeld ? _velocityWritten : b.Velocity.ToV();

    /// <summary>Angular velocity in radians per second about world axes. Ignored by kinematic bodies.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (body == null) { _angularVelocity = value; return; }
            if (!_isKinematic) body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Total mass; the shapes' relative volumes spread it into the inertia (triggers do not count).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, MinMass);
            world?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second: each step velocity *= 1 / (1 + drag * dt).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag per second: each step angular velocity *= 1 / (1 + angularDrag * dt).</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool useGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies; forces, gravity and velocity writes do nothing.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _velocityHeld = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body != null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Continuous detection sweeps the body between steps so it cannot tunnel through thin colliders.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (body != null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Friction coefficient of the body's surfaces; against another surface the larger of the two applies.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (body != null) body.Friction = _friction;
        }
    }

    /// <summary>Restitution of the body's surfaces, from 0 (no bounce) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (body != null) body.Restitution = _bounciness;
        }
    }

    /// <summary>The body's position (after any code move of its transform); setting it teleports the body and its transform at once.</summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            FollowTransform();
            return body.Position.ToV();
        }
        set
        {
            transform.position = value;
            if (body != null) world!.Teleport(this);
        }
    }

    /// <summary>The body's rotation (after any code move of its transform); setting it teleports the body and its transform at once.</summary>
    public Quaternion rotation
    {
        get
        {
            if (body == null) return transform.rotation;
            FollowTransform();
            return body.Orientation.ToQ();
        }
        set
        {
            transform.rotation = value;
            if (body != null) world!.Teleport(this);
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step: a kinematic body sweeps there (pushing what is in the way), a dynamic one teleports.</summary>
    public void MovePosition(Vector3 target) => _movePosition = target;

    /// <summary>Turns the body to <paramref name="target"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion target) => _moveRotation = Quaternion.Normalize(target);

    /// <summary>
    /// Applies a force in the coming step. Force and Acceleration change the velocity by F / m * dt
    /// and F * dt within that step (not one step late); Impulse and VelocityChange change it at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Applies a torque (about world axes) in the coming step, with the same modes as <see cref="AddForce"/>; Force and Impulse go through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += InverseInertiaTimes(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    /// <summary>A force applied at a world point: the force plus the torque it has about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    private void FollowTransform()
    {
        if (tf!.version != syncedVersion) PoseFromTransform(force: false);
    }

    /// <summary>Keeps the body simulated. Bodies never fall asleep in this world, so this only matters for bodies put to sleep by the library.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>True while the library has put the body to sleep (never, unless something asked it to).</summary>
    public bool IsSleeping() => body != null && !body.IsActive;

    internal override void OnActiveChangedInternal(bool active)
    {
        if (active) GameHost.Current.Physics.AddRigidbody(this);
        else world?.RemoveRigidbody(this);
    }

    internal override void OnDestroyedInternal() => world?.RemoveRigidbody(this);

    // ---- called by the physics world ----

    internal void ConfigureNewBody()
    {
        var b = body!;
        b.Tag = this;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Sleeping bodies detect nothing and wake a step late; the arena needs every step live.
        b.DeactivationTime = _neverSleep;
        b.AffectedByGravity = false;
        b.Damping = (0f, 0f);
        b.Friction = _friction;
        b.Restitution = _bounciness;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        PoseFromTransform(force: true);
        _velocityHeld = false;
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the last velocities so a re-enabled body carries on as it was.</summary>
    internal void BodyRemoved()
    {
        if (body != null)
        {
            _velocity = CurrentVelocity(body);
            _angularVelocity = body.AngularVelocity.ToV();
        }
        _velocityHeld = false;
        body = null;
        _acceleration = _torque = _angularAcceleration = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
    }

    /// <summary>Teleports the body to its transform (when code moved the transform).</summary>
    internal void PoseFromTransform(bool force)
    {
        var t = tf!;
        var p = t.position;
        var q = t.rotation;
        var b = body!;
        bool move = force || p != _lastPosition;
        bool turn = force || q != _lastRotation;
        if (move && turn)
        {
            // One broadphase update for both (the orientation setter would do one of its own).
            b.Data.Orientation = q.ToJ();
            b.Position = p.ToJ();
        }
        else if (move) b.Position = p.ToJ();
        else if (turn) b.Orientation = q.ToJ();
        _lastPosition = p;
        _lastRotation = q;
        syncedVersion = t.version;
    }

    /// <summary>Everything this body does before the library's step: moves, gravity, forces and drag.</summary>
    internal void PreStep(float dt, Vector3 gravity)
    {
        var b = body!;
        if (_movePosition.HasValue || _moveRotation.HasValue) ApplyMoves(b, dt);
        if (_isKinematic)
        {
            velocityBeforeStep = b.Velocity.ToV();
            return;
        }
        var v = CurrentVelocity(b);
        _velocityHeld = false;
        var w = b.AngularVelocity.ToV();
        if (_useGravity) v += gravity * dt;
        v += _acceleration * dt;
        w += (InverseInertiaTimes(_torque) + _angularAcceleration) * dt;
        v *= 1f / (1f + _drag * dt);
        w *= 1f / (1f + _angularDrag * dt);
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        velocityBeforeStep = b.Velocity.ToV();
        _acceleration = _torque = _angularAcceleration = Vector3.Zero;
    }

    private void ApplyMoves(RigidBody b, float dt)
    {
        if (_isKinematic)
        {
            if (_movePosition is { } p) b.Velocity = ((p - b.Position.ToV()) / dt).ToJ();
            if (_moveRotation is { } q)
            {
                var delta = q * Quaternion.Inverse(b.Orientation.ToQ());
                if (delta.W < 0f) delta = -delta;
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                b.AngularVelocity = (axis * (angle / dt)).ToJ();
            }
            _movedKinematically = true;
        }
        else
        {
            if (_movePosition is { } p) b.Position = p.ToJ();
            if (_moveRotation is { } q) b.Orientation = q.ToJ();
        }
        _movePosition = null;
        _moveRotation = null;
    }

    /// <summary>After the library's step: writes the pose into the transform (kinematic bodies only after a move).</summary>
    internal void PostStep()
    {
        var b = body!;
        if (_isKinematic)
        {
            if (!_movedKinematically) return;
            _movedKinematically = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        var p = b.Position.ToV();
        var q = b.Orientation.ToQ();
        var t = tf!;
        if (q != _lastRotation) t.SetPositionAndRotation(p, q);
        else if (p != _lastPosition) t.position = p;
        _lastPosition = p;
        _lastRotation = q;
        syncedVersion = t.version;
        for (int i = 0; i < colliders.Count; i++) colliders[i].syncedVersion = colliders[i].tf!.version;
    }

    /// <summary>World inverse inertia times a vector: R * I⁻¹ * Rᵀ * v.</summary>
    private Vector3 InverseInertiaTimes(Vector3 v)
    {
        if (body == null || v == Vector3.Zero) return Vector3.Zero;
        var q = body.Orientation.ToQ();
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var inv = body.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inv, local), q);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
