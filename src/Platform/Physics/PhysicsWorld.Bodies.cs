using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

// Rigidbodies: entering and leaving the simulation, driving before the step, writing transforms after it.
public sealed partial class PhysicsWorld
{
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
        if (b.IsValid) { _world.Remove(b); BodyRemovals++; }
    }

    private void DriveBodies(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.body is not { } b) continue;
            if (rb.IsKinematic) { DriveKinematic(rb, b, dt); continue; }
            // Damping as the per-step factor that matches drag per second, given again only when drag or step change.
            if (!ReferenceEquals(rb.dampedBody, b) || rb.Drag != rb.dampedDrag || rb.AngularDrag != rb.dampedAngularDrag || dt != rb.dampedStep)
            {
                var damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
                if (b.Damping != damping) b.Damping = damping;
                rb.dampedBody = b; rb.dampedDrag = rb.Drag; rb.dampedAngularDrag = rb.AngularDrag; rb.dampedStep = dt;
            }
            var t = rb.Transform;
            var pos = t.Position; var rot = t.Rotation;
            // The written pose was read back from the transform, so untouched transforms compare exactly equal.
            if (pos != rb.writtenPosition || rot != rb.writtenRotation)
            {
                if (!IsFinite(pos, rot)) { RefuseBadPose(rb); continue; }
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

    private static bool IsFinite(Vector3 p, Quaternion q) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A transform written with NaN or infinity: put it back where the body is, so nothing spreads.</summary>
    private static void RefuseBadPose(Rigidbody rb)
    {
        Log.Error($"Rigidbody on '{rb.Name}': its transform was given a non-finite pose; put back at the body's pose.");
        var b = rb.body!;
        rb.hasMoveTarget = false;
        rb.Transform.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        rb.RememberWrittenPose();
        if (b.MotionType == MotionType.Kinematic) { b.Velocity = default; b.AngularVelocity = default; }
    }

    private static void DriveKinematic(Rigidbody rb, JBody b, float dt)
    {
        Vector3 target; Quaternion targetRot;
        if (rb.hasMoveTarget) { target = rb.movePosition; targetRot = rb.moveRotation; }
        else { target = rb.Transform.Position; targetRot = rb.Transform.Rotation; }
        if (!IsFinite(target, targetRot)) { RefuseBadPose(rb); return; }
        var pos = b.Position.ToV();
        var rot = b.Orientation.ToQ();
        var v = (target - pos) / dt;
        var w = Mathx.AngularVelocity(rot, targetRot, dt);
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
    }

    private void WriteBackBodies()
    {
        if (_writeOrderEpoch != _hierarchyEpoch) BuildWriteOrder();
        for (int i = 0; i < _writeCount; i++)
        {
            var rb = _writeOrder[i];
            if (rb.body is not { } b) continue;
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
    }

    private int _writeOrderEpoch;

    /// <summary>
    /// Every registered body, parents before children (registration order within a depth), kept until a body
    /// comes or goes or anything is re-parented; bodies out of the simulation are skipped when writing.
    /// </summary>
    private void BuildWriteOrder()
    {
        _writeOrderEpoch = _hierarchyEpoch;
        Array.Clear(_writeOrder, 0, _writeCount);
        _writeCount = 0;
        foreach (var rb in _bodies)
        {
            int d = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) d++;
            rb.depth = d;
            if (_writeCount == _writeOrder.Length) Array.Resize(ref _writeOrder, _writeOrder.Length * 2);
            // Insertion keeps registration order within a depth: deterministic and allocation-free.
            int i = _writeCount++;
            while (i > 0 && _writeOrder[i - 1].depth > d) { _writeOrder[i] = _writeOrder[i - 1]; i--; }
            _writeOrder[i] = rb;
        }
    }
}
