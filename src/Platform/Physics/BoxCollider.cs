using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Trilane.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's space. Both may change at run time.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One, _center;
    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), position + Vector3.Transform(_center * scale, rotation), rotation));
    }

    /// <summary>
    /// The shape <see cref="BuildShapes"/> would make for <paramref name="scale"/> at the body's origin, made from
    /// <paramref name="old"/> instead of anew when it needs no offset: a plank that grows every step makes no garbage.
    /// The reused shape takes a fresh id, as a new one would, so the solver sees the same pairs in the same order.
    /// </summary>
    internal bool TryRemake(RigidBodyShape old, Vector3 scale)
    {
        if (old is not BoxShape box || (_center * scale).LengthSquared() >= 1e-12f) return false;
        var s = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        box.Size = s.ToJ();
        TakeFreshId(box);
        return true;
    }

    internal override bool TryRepose(RigidBodyShape old, Vector3 position, Quaternion rotation, Vector3 scale) =>
        old is TransformedShape { OriginalShape: BoxShape } && TryMove(old, position + Vector3.Transform(_center * scale, rotation), rotation);
}
