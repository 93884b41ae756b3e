using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>
/// A simulated body on its object. Its colliders are the ones on this object and its children that have no
/// nearer rigidbody. Settings live here and survive the body leaving the simulation (object deactivated)
/// and coming back. How the body and its transform stay in step is described on <see cref="PhysicsWorld"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f, _maxAngularVelocity = 7f;
    private bool _useGravity = true, _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;
    private Vector3 _velocity, _angularVelocity;

    // The simulation's side, owned by PhysicsWorld. A copy starts without it and gets a body of its own.
    [NotCopied] internal JBody? body;
    [NotCopied] internal bool massDirty = true;
    [NotCopied] internal Vector3 writtenPosition;
    [NotCopied] internal Quaternion writtenRotation = Quaternion.Identity;
    [NotCopied] internal bool hasMoveTarget;
    [NotCopied] internal Vector3 movePosition;
    [NotCopied] internal Quaternion moveRotation = Quaternion.Identity;
    [NotCopied] internal Vector3 pendingForce, pendingTorque;   // world, applied over the next step
    internal int registryIndex = -1;
    [NotCopied] internal JBody? dampedBody;          // the body and settings its damping was last worked out for
    [NotCopied] internal float dampedDrag, dampedAngularDrag, dampedStep;
    [NotCopied] internal int depth;          // parents above it, as of the last write order

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody on '{Name}': mass must be positive and finite.");
            _mass = value; massDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag·dt).</summary>
    public float Drag { get => _drag; set => _drag = Math.Max(0f, float.IsFinite(value) ? value : 0f); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = Math.Max(0f, float.IsFinite(value) ? value : 0f); }
    /// <summary>Radians per second the body may spin at most.</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = Math.Max(0f, float.IsFinite(value) ? value : 7f); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) { RememberWrittenPose(); body.SetActivationState(true); }
            hasMoveTarget = false;
            massDirty = true;
        }
    }

    /// <summary>Frozen axes, in world space. Kept while the body is out of the simulation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (body is not null) body.AllowedMotion = ToMotionAxes(value); }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (body is not null && body.MotionType == MotionType.Dynamic) body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is not null && body.MotionType == MotionType.Dynamic) body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body. Setting it teleports body and transform at once.</summary>
    public Vector3 Position
    {
        get => body is not null ? body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (body is not null) body.Position = value.ToJ();
            hasMoveTarget = false;
            RememberWrittenPose();
        }
    }

    public Quaternion Rotation
    {
        get => body is not null ? body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            value = Quaternion.Normalize(value);
            Transform.Rotation = value;
            if (body is not null) body.Orientation = value.ToJ();
            hasMoveTarget = false;
            RememberWrittenPose();
        }
    }

    /// <summary>Moves a kinematic body to a world position by the next step, pushing what it meets. A dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || body is null) { Position = position; return; }
        if (!hasMoveTarget) moveRotation = Transform.Rotation;
        movePosition = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to a world rotation by the next step. A dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || body is null) { Rotation = rotation; return; }
        if (!hasMoveTarget) movePosition = Transform.Position;
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsValidVector(force, nameof(AddForce)) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        body?.SetActivationState(true);
    }

    /// <summary>Torque in world space; Force/Acceleration over the next step, Impulse/VelocityChange at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsValidVector(torque, nameof(AddTorque)) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: AngularVelocity += torque * PhysicsWorld.CurrentStep; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        body?.SetActivationState(true);
    }

    /// <summary>
    /// <see cref="AddTorque"/> with <see cref="ForceMode.VelocityChange"/> for a caller that has just read the
    /// angular velocity (<paramref name="current"/>) and woken the body: the same sum, without reading it again.
    /// </summary>
    internal void AddSpinChange(Vector3 change, Vector3 current)
    {
        if (!IsValidVector(change, nameof(AddTorque)) || _isKinematic) return;
        AngularVelocity = current + change;
    }

    /// <summary>A force at a world point: the push plus the torque about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsValidVector(force, nameof(AddForceAtPosition)) || !IsValidVector(position, nameof(AddForceAtPosition))) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange) torque *= _mass;
        AddTorque(torque, mode == ForceMode.Acceleration ? ForceMode.Force : mode == ForceMode.VelocityChange ? ForceMode.Impulse : mode);
    }

    public bool IsSleeping => body is not null && !body.IsActive;
    /// <summary>Puts the body (and what rests on it) to sleep at once; velocities are cleared.</summary>
    public void Sleep()
    {
        if (body is { IsActive: true } b && b.MotionType != MotionType.Static) b.World.ForceSleepIsland(b.Island);
    }
    public void WakeUp() => body?.SetActivationState(true);

    internal void MarkMassDirty() => massDirty = true;

    internal void RememberWrittenPose()
    {
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
    }

    /// <summary>Local inverse inertia applied in world space.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (body is null) return worldTorque / _mass;
        var q = body.Orientation.ToQ();
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(q));
        var inv = body.InverseInertia;
        var jl = local.ToJ();
        var r = Jitter2.LinearMath.JVector.Transform(jl, inv).ToV();
        return Vector3.Transform(r, q);
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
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

    /// <summary>Pushes every stored setting onto a freshly created Jitter body.</summary>
    internal void ApplySettingsTo(JBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.EnableCcd = _detection != CollisionDetectionMode.Discrete;
        if (!_isKinematic) { b.Velocity = _velocity.ToJ(); b.AngularVelocity = _angularVelocity.ToJ(); }
    }

    /// <summary>Keeps velocities when the body leaves the simulation so they are there when it returns.</summary>
    internal void StoreStateFrom(JBody b)
    {
        _velocity = b.Velocity.ToV();
        _angularVelocity = b.AngularVelocity.ToV();
    }

    private bool IsValidVector(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        throw new ArgumentException($"Rigidbody.{what} on '{Name}' got a non-finite vector {v}.", what);
    }

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        if (Engine.HasCurrent) Engine.Current.Physics.Register(this);
    }

    internal override void OnTeardown()
    {
        if (Engine.HasCurrent) Engine.Current.Physics.Unregister(this);
    }
}
