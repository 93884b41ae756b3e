/*
 * Reads and writes one Vector3 picked by a slot: a value of a transform, a value of a body, or a
 * getter and setter pair. Read and Write switch on the same slot and must agree on its space. Body
 * writes go through BodyWrite, which picks the call by whether the body is kinematic.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Which Vector3 a <see cref="Vector3Tweener"/> reads and writes.</summary>
internal enum Vector3Slot { Position, LocalPosition, Scale, BodyPosition, BodyLocalPosition, Custom }

/// <summary>Tweens a position, a scale or any Vector3 through a getter and setter.</summary>
internal sealed class Vector3Tweener : ValueTweener<Vector3, Vector3Math>
{
    internal Vector3Slot slot;
    internal Transform? transform;
    internal Rigidbody? body;

    /// <summary>
    /// Custom is the slot that touches neither transform nor body, so it fits a tweener whose
    /// references are dropped.
    /// </summary>
    protected override void ClearTarget() { slot = Vector3Slot.Custom; transform = null; body = null; }

    protected override Vector3 Read() => slot switch
    {
        Vector3Slot.Position => transform!.Position,
        Vector3Slot.LocalPosition => transform!.LocalPosition,
        Vector3Slot.Scale => transform!.LocalScale,
        Vector3Slot.BodyPosition => body!.Position,
        Vector3Slot.BodyLocalPosition => BodyParent(body!) is { } p ? p.InverseTransformPoint(body!.Position) : body!.Position,
        _ => getter!(),
    };

    /// <summary>
    /// For BodyLocalPosition this undoes the conversion in Read: the parent's local point is turned
    /// back into the world position a body takes.
    /// </summary>
    protected override void Write(Vector3 v)
    {
        switch (slot)
        {
            case Vector3Slot.Position: transform!.Position = v; break;
            case Vector3Slot.LocalPosition: transform!.LocalPosition = v; break;
            case Vector3Slot.Scale: transform!.LocalScale = v; break;
            case Vector3Slot.BodyPosition: BodyWrite.Move(body!, v); break;
            case Vector3Slot.BodyLocalPosition: BodyWrite.Move(body!, BodyParent(body!) is { } p ? p.TransformPoint(v) : v); break;
            default: setter!(v); break;
        }
    }

    /// <summary>
    /// Null for an unattached body or one without a parent; local and world positions are then
    /// treated as the same.
    /// </summary>
    private static Transform? BodyParent(Rigidbody b) => b.IsAttached ? b.Transform.Parent : null;

    internal override void ReturnToPool() => engine.vectors.Return(this);
}

/// <summary>How tweens move bodies: kinematic bodies are swept (pushing what they meet), others are placed.</summary>
internal static class BodyWrite
{
    internal static void Move(Rigidbody b, Vector3 p)
    {
        if (b.IsKinematic) b.MovePosition(p); else b.Position = p;
    }

    internal static void Turn(Rigidbody b, Quaternion q)
    {
        if (b.IsKinematic) b.MoveRotation(q); else b.Rotation = q;
    }
}
