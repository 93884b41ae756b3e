using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

// Colliders: which body their shapes sit on, rebuilding them when they change, and the bodies' mass.
public sealed partial class PhysicsWorld
{
    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (!c.IsLive)
            {
                if (c.attachedTo is not null) { if (!TryPark(c)) Detach(c); EndPairs(c); }
                else if (!c.parkTried) ParkAhead(c);
                continue;
            }
            var owner = OwnerOf(c);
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
    private void OnLayerChanged(Collider c)
    {
        c.lastLayer = c.Layer;
        _shapeEpoch++;   // the trigger pass keeps the static solids' layers
        if (c.attachedTo is not { } b) return;
        if (b.MotionType == MotionType.Static) b.Position = b.Position;   // moving a static body wakes its neighbours
        else b.SetActivationState(true);
        b.ClearContactCache();
    }

    /// <summary>
    /// Takes a switched-off static box out of the simulation but keeps its body and shape for when it is switched
    /// on again (a bridge plank, a span's floor, the level end's platform come and go mid-race): a new body each
    /// time is garbage. The body stays in the world without shapes, so it touches nothing meanwhile.
    /// </summary>
    private bool TryPark(Collider c)
    {
        if (c is not BoxCollider || c.owner is not null || c.staticBody is not { IsValid: true } sb
            || !ReferenceEquals(c.attachedTo, sb) || c.shapes.Count != 1) return false;
        var shape = c.shapes[0];
        sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        ForgetShapes(c);
        c.parked = shape;
        return true;
    }

    /// <summary>
    /// A static box that starts switched off (a plank not laid yet, a platform shown at the finish) gets its body
    /// and shape now, parked, as if it had been switched off: switching it on mid-race then makes nothing.
    /// </summary>
    private void ParkAhead(Collider c)
    {
        c.parkTried = true;
        if (c is not BoxCollider { Center: var centre } || centre != Vector3.Zero || c.staticBody is not null
            || c.IsDestroyed || c.SceneObject.IsTemplate || OwnerOf(c) is not null) return;
        _shapeScratch.Clear();
        try { c.BuildShapes(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale, _shapeScratch); }
        catch (Exception) { _shapeScratch.Clear(); }
        if (_shapeScratch.Count != 1) { _shapeScratch.Clear(); return; }
        var sb = _world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        c.staticBody = sb;
        c.parked = _shapeScratch[0];
        _shapeScratch.Clear();
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        // Nothing to do while its shapes stand and its transform has not been marked since the last look.
        if (!c.shapeDirty && c.owner is null && c.staticBody is not null && ReferenceEquals(c.attachedTo, c.staticBody) && t.PoseStamp == c.poseStamp) return;
        var pos = t.Position; var rot = t.Rotation; var scale = t.LossyScale;
        c.poseStamp = t.PoseStamp;
        if (c.parked is { } parked && c.attachedTo is null && c.staticBody is { IsValid: true } kept)
        {
            // Switched on again: the kept shape, at its size now and under a fresh id as a new one would be.
            c.parked = null;
            if (c is BoxCollider box && box.TryRemake(parked, scale))
            {
                kept.Position = pos.ToJ();
                kept.Orientation = rot.ToJ();
                c.staticPos = pos; c.staticRot = rot;
                Attach(c, kept, null, Vector3.Zero, Quaternion.Identity, scale, parked);
                return;
            }
        }
        if (c.owner is null && c.staticBody is { IsValid: true } own && ReferenceEquals(c.attachedTo, own) && (c.shapeDirty || scale != c.poseScale))
        {
            // Resized (a bridge plank growing in, say): only the shapes are made again; the body stays.
            foreach (var s in c.shapes) own.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            var old = !c.shapeDirty && c.shapes.Count == 1 ? c.shapes[0] : null;
            ForgetShapes(c);   // under the old id
            var reuse = old is not null && c is BoxCollider box && box.TryRemake(old, scale) ? old : null;
            own.Position = pos.ToJ();
            own.Orientation = rot.ToJ();
            c.staticPos = pos; c.staticRot = rot;
            Attach(c, own, null, Vector3.Zero, Quaternion.Identity, scale, reuse);
            return;
        }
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
            _staticMoves++;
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
        // Only moved within its body: the shape is kept and moved.
        var kept = sameBody && !c.shapeDirty && scale == c.poseScale && c.shapes.Count == 1 ? c.shapes[0] : null;
        Detach(c);
        Attach(c, owner.body!, owner, relPos, relRot, scale, kept is not null && c.TryRepose(kept, relPos, relRot, scale) ? kept : null);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    private void Attach(Collider c, JBody body, Rigidbody? owner, Vector3 relPos, Quaternion relRot, Vector3 scale, RigidBodyShape? remade = null)
    {
        c.shapeDirty = false;
        c.lastLayer = c.Layer;
        c.poseInBodyPos = relPos; c.poseInBodyRot = relRot; c.poseScale = scale;
        _shapeScratch.Clear();
        if (remade is not null) _shapeScratch.Add(remade);
        else try { c.BuildShapes(relPos, relRot, scale, _shapeScratch); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}' could not build its shape: {e.Message}"); _shapeScratch.Clear(); }
        foreach (var s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        c.attachedTo = body;
        c.owner = owner;
        _shapeEpoch++;
        if (owner is null && !c.IsTrigger) _staticSolidChanges++;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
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
        c.parked = null;
        if (c.staticBody is { } sb)
        {
            if (sb.IsValid) { _world.Remove(sb); BodyRemovals++; }
            c.staticBody = null;
        }
        if (c.owner is { } o) o.massDirty = true;
        c.owner = null;
    }

    private void ForgetShapes(Collider c)
    {
        if (c.attachedTo is { MotionType: MotionType.Static } && !c.IsTrigger) _staticSolidChanges++;
        foreach (var s in c.shapes) _shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
        c.attachedTo = null;
        c.shapeDirty = true;
        _shapeEpoch++;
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
}
