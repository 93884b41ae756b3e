using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>
/// Ties this object's rigidbody to <see cref="ConnectedBody"/>, or to the world at the current pose when that is
/// null. Built from Jitter2 constraints at the start of the next step after anything it depends on changes
/// (connected body set or cleared, either body leaving or re-entering the simulation). Destroying either body
/// removes the constraints; a joint whose force or torque passes its break limit is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private JBody? _builtOwn, _builtConnected;
    private bool _dirty = true;
    private bool _warnedNoBody;
    private Rigidbody? _cachedBody;      // this object's rigidbody as found at _bodyEpoch
    private int _bodyEpoch;
    protected internal readonly List<Constraint> constraints = new(4);
    /// <summary>The fixed step length, read once for all joints when they are synced.</summary>
    private protected float stepLength = 0.02f;

    /// <summary>The other body; null ties the joint to the world where it stands when (re)built.</summary>
    public Rigidbody? ConnectedBody { get => _connected; set { _connected = value; _dirty = true; } }
    /// <summary>Joint point in this object's space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; _dirty = true; } }
    /// <summary>Main axis in this object's space (the hinge axis, the twist axis).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; _dirty = true; } }
    /// <summary>Force (N) and torque (N·m) beyond which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>True while the joint's constraints are in the simulation.</summary>
    public bool IsConnected => constraints.Count > 0;

    /// <summary>This object's body, or null.</summary>
    public Rigidbody? Body => IsAttached ? SceneObject.GetComponent<Rigidbody>() : null;

    /// <summary>Rebuilds the constraints next step (a setting that only takes effect at build time changed).</summary>
    protected void Rebuild() => _dirty = true;

    /// <summary>Creates the constraints between <paramref name="connected"/> (body 1) and <paramref name="own"/> (body 2).</summary>
    private protected abstract void Build(World world, JBody connected, JBody own, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Pushes run-time settings (motor, limits) onto built constraints; called every step.</summary>
    private protected virtual void Refresh() { }

    /// <summary>Linear and angular impulse of the last step, for breaking.</summary>
    private protected abstract (float linear, float angular) LastImpulses();

    internal void Sync(PhysicsWorld physics, float fixedStep)
    {
        stepLength = fixedStep;
        var world = physics.JitterWorld;
        var live = IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;
        var rb = live ? BodyFor(physics) : null;
        if (live && rb is null && !_warnedNoBody)
        {
            _warnedNoBody = true;
            Log.Error($"{GetType().Name} on '{Name}' needs a Rigidbody on the same object; it does nothing until one is added.");
        }
        var own = rb?.body;
        JBody? connected = null;
        if (own is not null)
        {
            if (_connected is null) connected = world.NullBody;
            else if (!_connected.IsDestroyed) connected = _connected.body;
        }
        if (own is null || connected is null || ReferenceEquals(own, connected)) { RemoveConstraints(); return; }
        if (!_dirty && ReferenceEquals(own, _builtOwn) && ReferenceEquals(connected, _builtConnected) && AllValid(physics))
        {
            Refresh();
            return;
        }
        RemoveConstraints();
        _dirty = false;
        var t = Transform;
        try
        {
            Build(world, connected, own, t.TransformPoint(_anchor), Vector3.Normalize(t.TransformDirection(_axis)));
            _builtOwn = own; _builtConnected = connected;
            Refresh();
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name} on '{Name}' could not be built: {e.Message}");
            RemoveConstraints();
        }
    }

    /// <summary><see cref="Body"/>, looked up again only when a rigidbody came, went or was destroyed.</summary>
    private Rigidbody? BodyFor(PhysicsWorld physics)
    {
        if (_bodyEpoch != physics.HierarchyEpoch || _cachedBody is { IsDestroyed: true })
        {
            _cachedBody = SceneObject.GetComponent<Rigidbody>();
            _bodyEpoch = physics.HierarchyEpoch;
        }
        return _cachedBody;
    }

    // Built constraints only go when a body leaves the world (or this joint removes them): checked again only then.
    [NotCopied] private int _validAtRemovals = -1;

    private bool AllValid(PhysicsWorld physics)
    {
        if (constraints.Count == 0) return false;
        if (_validAtRemovals == physics.BodyRemovals) return true;
        foreach (var c in constraints) if (!c.IsValid) return false;
        _validAtRemovals = physics.BodyRemovals;
        return true;
    }

    internal void RemoveConstraints()
    {
        foreach (var c in constraints)
            if (c.IsValid && !c.Body1.World.IsDisposed) c.Body1.World.Remove(c);
        constraints.Clear();
        _validAtRemovals = -1;
        _builtOwn = _builtConnected = null;
    }

    /// <summary>True when the last step's load passed a break limit.</summary>
    internal bool ShouldBreak(float dt)
    {
        if (constraints.Count == 0 || (float.IsPositiveInfinity(BreakForce) && float.IsPositiveInfinity(BreakTorque))) return false;
        var (lin, ang) = LastImpulses();
        return lin / dt > BreakForce || ang / dt > BreakTorque;
    }

    private protected void Track(Jitter2.Dynamics.Constraints.Joint joint)
    {
        foreach (var c in joint.Constraints) constraints.Add(c);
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
