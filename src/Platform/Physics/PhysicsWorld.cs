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
    private readonly Dictionary<Shape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly uint[] _ignoreMatrix = new uint[Layers.Count];
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private Rigidbody[] _writeOrder = new Rigidbody[16];
    private int _writeCount;
    private bool _newArrivals;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World { AllowDeactivation = true };
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        _triggerSink = new ProxySink(_candidates);
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        _raySink = new ProxySink(_rayCandidates);
    }

    /// <summary>The step length in use (for conversions that need dt outside a step).</summary>
    internal static float CurrentStep => Engine.HasCurrent ? Engine.Current.Time.FixedDeltaTime : 0.02f;

    internal World JitterWorld => _world;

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

    /// <summary>Bodies at rest fall asleep after a second (on by default).</summary>
    public bool AllowSleeping { get => _world.AllowDeactivation; set => _world.AllowDeactivation = value; }

    // ---- Layer matrix ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) { Log.Error($"IgnoreLayerCollision: layers {a}, {b} must be 0..31."); return; }
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignoreMatrix[a] & (1u << b)) != 0;

    // ---- Registry ----

    internal void Register(Rigidbody rb) { if (rb.registryIndex < 0) { rb.registryIndex = 1; _bodies.Add(rb); _newArrivals = true; } }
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
        proxy is Shape s && _shapeOwners.TryGetValue(s, out var c) ? c : null;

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
        _newArrivals = false;
        SyncBodies();
        SyncColliders();
        UpdateMasses();
        SyncJoints();
        DriveBodies(dt);
        try { _world.Step(dt, multiThread: false); }
        catch (Exception e) { Log.Error($"Physics step failed: {e.Message}"); }
        WriteBackBodies();
        CheckJointBreaks(dt);
        GatherTriggers();
        GatherContacts();
    }

    internal void Shutdown()
    {
        _events.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }

    private static bool IsLive(Rigidbody rb) => rb.IsAttached && !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy;

    private void SyncBodies()
    {
        foreach (var rb in _bodies)
        {
            var live = IsLive(rb);
            if (live && rb.body is null) CreateBody(rb);
            else if (!live && rb.body is not null) RemoveBody(rb);
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.body = b;
        rb.ApplySettingsTo(b);
        rb.RememberWrittenPose();
        rb.massDirty = true;
        rb.hasMoveTarget = false;
    }

    private void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.StoreStateFrom(b);
        // Colliders on this body lose their shapes with it; they re-attach on the next sync.
        foreach (var c in _colliders)
            if (ReferenceEquals(c.attachedTo, b)) { ForgetShapes(c); EndPairs(c); }
        rb.body = null;
        if (b.IsValid) _world.Remove(b);
    }

    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (!c.IsLive) { if (c.attachedTo is not null) { Detach(c); EndPairs(c); } continue; }
            var owner = FindOwner(c);
            if (owner is not null && c is MeshCollider)
            {
                if (c.attachedTo is not null) Detach(c);
                if (c.shapeDirty) { Log.Error($"MeshCollider on '{c.Name}' is static only; it sits under rigidbody '{owner.Name}' and is ignored."); c.shapeDirty = false; }
                continue;
            }
            if (owner is not null && owner.body is null) continue;   // the body is not in the simulation
            if (owner is null) SyncStatic(c);
            else SyncCompound(c, owner);
            if (c.Layer != c.lastLayer) OnLayerChanged(c);
        }
    }

    /// <summary>A layer change may end a resting contact: wake whatever the collider touches so it notices.</summary>
    private static void OnLayerChanged(Collider c)
    {
        c.lastLayer = c.Layer;
        if (c.attachedTo is not { } b) return;
        if (b.MotionType == MotionType.Static) b.Position = b.Position;   // moving a static body wakes its neighbours
        else b.SetActivationState(true);
        b.ClearContactCache();
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position; var rot = t.Rotation; var scale = t.LossyScale;
        if (c.owner is not null || c.staticBody is null || !ReferenceEquals(c.attachedTo, c.staticBody) || c.shapeDirty || scale != c.poseScale)
        {
            Detach(c);
            var sb = c.staticBody;
            if (sb is null || !sb.IsValid)
            {
                sb = _world.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                sb.Tag = c;
                c.staticBody = sb;
            }
            sb.Position = pos.ToJ();
            sb.Orientation = rot.ToJ();
            c.staticPos = pos; c.staticRot = rot; c.poseScale = scale;
            Attach(c, sb, null, Vector3.Zero, Quaternion.Identity, scale);
            return;
        }
        if (pos != c.staticPos || rot != c.staticRot)
        {
            c.staticBody.Position = pos.ToJ();
            c.staticBody.Orientation = rot.ToJ();
            c.staticPos = pos; c.staticRot = rot;
            // Static proxies are not tracked for movement; refresh their tree boxes by hand.
            foreach (var s in c.shapes) _world.DynamicTree.Update(s);
        }
    }

    private void SyncCompound(Collider c, Rigidbody owner)
    {
        var bt = owner.Transform;
        var ct = c.Transform;
        Vector3 relPos; Quaternion relRot;
        if (ReferenceEquals(bt, ct)) { relPos = Vector3.Zero; relRot = Quaternion.Identity; }
        else
        {
            var inv = Quaternion.Conjugate(bt.Rotation);
            relPos = Vector3.Transform(ct.Position - bt.Position, inv);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
        }
        var scale = ct.LossyScale;
        var sameBody = ReferenceEquals(c.attachedTo, owner.body) && ReferenceEquals(c.owner, owner);
        if (sameBody && !c.shapeDirty && scale == c.poseScale && Near(relPos, c.poseInBodyPos) && Near(relRot, c.poseInBodyRot)) return;
        Detach(c);
        Attach(c, owner.body!, owner, relPos, relRot, scale);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    private void Attach(Collider c, JBody body, Rigidbody? owner, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        c.shapeDirty = false;
        c.lastLayer = c.Layer;
        c.poseInBodyPos = relPos; c.poseInBodyRot = relRot; c.poseScale = scale;
        _shapeScratch.Clear();
        try { c.BuildShapes(relPos, relRot, scale, _shapeScratch); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}' could not build its shape: {e.Message}"); _shapeScratch.Clear(); }
        foreach (var s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s] = c;
            c.shapes.Add(s);
        }
        c.attachedTo = body;
        c.owner = owner;
        body.Friction = c.Friction;
        body.Restitution = Math.Clamp(c.Bounciness, 0f, 1f);
        if (owner is not null) owner.massDirty = true;
    }

    /// <summary>Takes the collider's shapes out of the simulation; a static collider's own body goes too.</summary>
    private void Detach(Collider c)
    {
        var body = c.attachedTo;
        if (body is not null && body.IsValid)
        {
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        ForgetShapes(c);
        if (c.staticBody is { } sb)
        {
            if (sb.IsValid) _world.Remove(sb);
            c.staticBody = null;
        }
        if (c.owner is { } o) o.massDirty = true;
        c.owner = null;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) _shapeOwners.Remove(s);
        c.shapes.Clear();
        c.attachedTo = null;
        c.shapeDirty = true;
    }

    private void UpdateMasses()
    {
        foreach (var rb in _bodies)
        {
            if (rb.body is not { } b || !rb.massDirty) continue;
            rb.massDirty = false;
            var inertia = JSymmetricMatrix.Zero;
            float solidMass = 0f;
            foreach (var c in _colliders)
            {
                if (!ReferenceEquals(c.attachedTo, b) || c.IsTrigger) continue;
                foreach (var s in c.shapes)
                {
                    try
                    {
                        s.CalculateMassInertia(out var si, out _, out var sm);
                        JSymmetricMatrix.Add(in inertia, in si, out inertia);
                        solidMass += sm;
                    }
                    catch (Exception) { /* shapes without volume add nothing */ }
                }
            }
            try
            {
                if (solidMass > 1e-9f)
                {
                    JSymmetricMatrix.Multiply(in inertia, rb.Mass / solidMass, out inertia);
                    b.SetMassInertia(in inertia, rb.Mass);
                }
                else b.SetMassInertia(rb.Mass);
            }
            catch (Exception e)
            {
                Log.Error($"Rigidbody on '{rb.Name}': bad mass properties ({e.Message}); using a unit sphere's.");
                b.SetMassInertia(rb.Mass);
            }
        }
    }

    private void DriveBodies(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.body is not { } b) continue;
            if (rb.IsKinematic) { DriveKinematic(rb, b, dt); continue; }
            // Damping as the per-step factor that matches drag per second.
            var damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
            if (b.Damping != damping) b.Damping = damping;
            var t = rb.Transform;
            var pos = t.Position; var rot = t.Rotation;
            // The written pose was read back from the transform, so untouched transforms compare exactly equal.
            if (pos != rb.writtenPosition || rot != rb.writtenRotation)
            {
                b.Position = pos.ToJ();
                b.Orientation = rot.ToJ();
                rb.writtenPosition = pos; rb.writtenRotation = rot;
                b.SetActivationState(true);
            }
            if (rb.pendingForce != Vector3.Zero)
            {
                b.Velocity = (b.Velocity.ToV() + rb.pendingForce * (dt / rb.Mass)).ToJ();
                rb.pendingForce = Vector3.Zero;
            }
            if (rb.pendingTorque != Vector3.Zero)
            {
                b.AngularVelocity = (b.AngularVelocity.ToV() + rb.ApplyInverseInertia(rb.pendingTorque * dt)).ToJ();
                rb.pendingTorque = Vector3.Zero;
            }
        }
    }

    private static void DriveKinematic(Rigidbody rb, JBody b, float dt)
    {
        Vector3 target; Quaternion targetRot;
        if (rb.hasMoveTarget) { target = rb.movePosition; targetRot = rb.moveRotation; }
        else { target = rb.Transform.Position; targetRot = rb.Transform.Rotation; }
        var pos = b.Position.ToV();
        var rot = b.Orientation.ToQ();
        var v = (target - pos) / dt;
        var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        var w = s < 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) * (2f / dt) : new Vector3(dq.X, dq.Y, dq.Z) / s * (2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f)) / dt);
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
    }

    private void WriteBackBodies()
    {
        _writeCount = 0;
        foreach (var rb in _bodies)
        {
            if (rb.body is null) continue;
            int d = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) d++;
            rb.depth = d;
            if (_writeCount == _writeOrder.Length) Array.Resize(ref _writeOrder, _writeOrder.Length * 2);
            // Insertion keeps registration order within a depth: deterministic and allocation-free.
            int i = _writeCount++;
            while (i > 0 && _writeOrder[i - 1].depth > d) { _writeOrder[i] = _writeOrder[i - 1]; i--; }
            _writeOrder[i] = rb;
        }
        for (int i = 0; i < _writeCount; i++)
        {
            var rb = _writeOrder[i];
            var b = rb.body!;
            if (rb.IsKinematic)
            {
                if (!rb.hasMoveTarget) continue;
                rb.hasMoveTarget = false;
                rb.Transform.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
                continue;
            }
            var w = b.AngularVelocity.ToV();
            var max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) b.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();
            rb.Transform.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
            rb.RememberWrittenPose();
        }
        Array.Clear(_writeOrder, 0, _writeCount);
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

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _jointScratch = new();

    private void SyncJoints()
    {
        foreach (var j in _joints) j.Sync(this);
    }

    private void CheckJointBreaks(float dt)
    {
        _jointScratch.Clear();
        foreach (var j in _joints) if (j.ShouldBreak(dt)) _jointScratch.Add(j);
        foreach (var j in _jointScratch)
        {
            Log.Info($"{j.GetType().Name} on '{j.Name}' broke.");
            j.RemoveConstraints();
            EngineObject.Destroy(j);
        }
        _jointScratch.Clear();
    }
}
