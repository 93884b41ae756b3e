using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>
/// The physics simulation of the running engine, a wrapper around one Jitter2 world stepped on the
/// calling thread (so runs repeat exactly).
/// <para>How bodies and transforms stay in step, checked before and after every step:</para>
/// <list type="bullet">
/// <item>A dynamic body drives its object's transform after each step (parents are written before children).</item>
/// <item>Writing a dynamic body's transform (position or rotation, also through a parent moving) teleports the
///   body: before each step the transform's world pose is compared with the pose written after the last step.</item>
/// <item>A kinematic body follows its transform's world pose each step, parented or not, by getting the velocity
///   that reaches it in one step, so it pushes dynamic bodies. <see cref="Rigidbody.MovePosition"/> overrides the
///   target for one step and the transform follows the body afterwards. A kinematic body under a dynamic body
///   therefore trails its parent by one step; re-parented and made dynamic it keeps its velocity and falls.</item>
/// <item>Static colliders (no rigidbody in their parents) follow their transform if it moves; a scale change rebuilds them.</item>
/// </list>
/// Colliders, bodies and joints are polled at the start of each step: enabling, disabling, activating, changing
/// shapes or re-parenting takes effect there. Destroying takes effect at once.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    // Keyed by the package's shape id (unique for the process): a number hashes cheaper than an object identity.
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly uint[] _ignoreMatrix = new uint[Layers.Count];
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private Rigidbody[] _writeOrder = new Rigidbody[16];
    private int _writeCount;
    private bool _newArrivals;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Repeatable order: one seed gives one run, in tests and autopilot balancing alike.
        _world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        WarmFreeLists();
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        _triggerSink = new TriggerSink(_candidates);
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        _raySink = new ProxySink(_rayCandidates);
    }

    /// <summary>
    /// The physics engine keeps free lists for removed bodies and joints and tables for touching pairs, and
    /// grows them the first time a race removes or touches more than ever before: a fresh world would do that
    /// mid-race. Making and removing a few hundred of each once, before anything else exists, grows them here.
    /// </summary>
    private void WarmFreeLists()
    {
        const int Bodies = 256, Constraints = 128, Pairs = 128;
        var made = new JBody[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var b = made[i] = _world.CreateRigidBody();
            // Two by two, each pair overlapping and far from the others: one step makes their contacts.
            if (i < 2 * Pairs)
            {
                b.AddShape(new BoxShape(1f, 1f, 1f), MassInertiaUpdateMode.Update);
                b.AffectedByGravity = false;
                b.Position = new JVector(i / 2 * 10f, 1000f + (i & 1) * 0.5f, 0f);
            }
        }
        _world.Step(1f / 50f, multiThread: false);
        for (int i = 0; i < Constraints; i++)
        {
            var a = made[2 * i]; var b = made[2 * i + 1];
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a, b);
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(a, b);
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(a, b);
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.AngularServo>(a, b);
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.HingeAngle>(a, b);
            _world.CreateConstraint<Jitter2.Dynamics.Constraints.AngularMotor>(a, b);
        }
        foreach (var b in made) _world.Remove(b);
    }

    /// <summary>The step length in use (for conversions that need dt outside a step).</summary>
    internal static float CurrentStep => Engine.HasCurrent ? Engine.Current.Time.FixedDeltaTime : 0.02f;

    internal World JitterWorld => _world;

    /// <summary>Stopwatch ticks spent inside the physics package's own step, for weighing the wrapper's share.</summary>
    internal long RawStepTicks { get; private set; }
    /// <summary>Stopwatch ticks of whole steps: the sync before, the package's step and the gathering after.</summary>
    internal long WrappedStepTicks { get; private set; }

    public Vector3 Gravity { get => _world.Gravity.ToV(); set => _world.Gravity = value.ToJ(); }

    /// <summary>Constraint solver iterations per step (at least 1).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    public int SolverVelocityIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, Math.Max(0, value));
    }

    // ---- Layer matrix ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), $"IgnoreLayerCollision: layers {a}, {b} must be 0..31.");
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
        _shapeEpoch++;   // the trigger pass decides by layers which triggers ask the tree
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoreMatrix[a] & (1u << b)) != 0;

    // ---- Registry ----

    internal void Register(Rigidbody rb) { if (rb.registryIndex < 0) { rb.registryIndex = 1; _bodies.Add(rb); _newArrivals = true; _hierarchyEpoch++; } }
    internal void Register(Collider c) { if (c.registryIndex < 0) { c.registryIndex = 1; _colliders.Add(c); _newArrivals = true; } }

    /// <summary>Queries see colliders created since the last step: they are placed before the query runs.</summary>
    private void SyncArrivals()
    {
        if (!_newArrivals || _world.IsDisposed) return;
        _newArrivals = false;
        SyncBodies();
        SyncColliders();
        UpdateMasses();
    }
    internal void Register(Joint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    // A component of an engine that is gone, or never registered here, leaves this world alone.
    internal void Unregister(Rigidbody rb)
    {
        if (!_bodies.Remove(rb) || _world.IsDisposed) return;
        _hierarchyEpoch++;
        RemoveBody(rb);
    }

    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c) || _world.IsDisposed) return;
        Detach(c);
        EndPairs(c);
    }

    internal void Unregister(Joint j)
    {
        if (!_joints.Remove(j) || _world.IsDisposed) return;
        j.RemoveConstraints();
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is Shape s && _shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>
    /// Counts changes that can give a collider another owning body or a body another depth: a rigidbody coming or
    /// going, anything re-parented. While it stands still the per-step sync keeps what it found last time.
    /// </summary>
    private int _hierarchyEpoch = 1;

    internal void OnReparented() => _hierarchyEpoch++;
    internal int HierarchyEpoch => _hierarchyEpoch;

    /// <summary><see cref="FindOwner"/>, remembered until the hierarchy changes.</summary>
    private Rigidbody? OwnerOf(Collider c)
    {
        if (c.ownerEpoch != _hierarchyEpoch || c.cachedOwner is { IsDestroyed: true })
        {
            c.cachedOwner = FindOwner(c);
            c.ownerEpoch = _hierarchyEpoch;
        }
        return c.cachedOwner;
    }

    /// <summary>The nearest rigidbody on the collider's object or its parents.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- The step ----

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt)
    {
        if (_world.IsDisposed || !(dt > 0f)) return;
        // Nothing to simulate: skip the solver's fixed cost (tens of microseconds per step).
        if (_bodies.Count == 0 && _colliders.Count == 0 && _joints.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        _newArrivals = false;
        SyncBodies();
        SyncColliders();
        UpdateMasses();
        SyncJoints();
        DriveBodies(dt);
        var t0 = Stopwatch.GetTimestamp();
        try { _world.Step(dt, multiThread: false); }
        catch (Exception e) { Log.Error($"Physics step failed: {e.Message}"); }
        RawStepTicks += Stopwatch.GetTimestamp() - t0;
        WriteBackBodies();
        CheckJointBreaks(dt);
        GatherTriggers();
        GatherContacts();
        WrappedStepTicks += Stopwatch.GetTimestamp() - start;
    }

    internal void Shutdown()
    {
        _events.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }

    /// <summary>Rejects pairs that must not make contacts: same body, triggers, ignored layers.</summary>
    private sealed class BroadFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (!World.DefaultDynamicTreeFilter(a, b)) return false;
            var ca = w.ColliderOf(a);
            var cb = w.ColliderOf(b);
            if (ca is null || cb is null) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return !w.GetIgnoreLayerCollision(ca.Layer, cb.Layer);
        }
    }

    /// <summary>Notes the first contact of each touching pair for collision-enter; never changes the contact.</summary>
    private sealed class NarrowFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            w.NoteContact(shapeA, shapeB, pointA, pointB, normal, penetration);
            return true;
        }
    }
}
