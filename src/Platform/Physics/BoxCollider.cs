using System.Numerics;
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
}
