/*
 * Turns a capsule's settings, its pose and world scale into one Jitter shape in the body's frame.
 * Setters only mark the shapes dirty, and only on a real change; BuildShapes does the work later.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trilane.Platform;

/// <summary>A capsule: <see cref="Height"/> end to end including the caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }
    public CapsuleDirection Direction { get => _direction; set { if (_direction != value) { _direction = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        float axisScale, radiusScale;
        Quaternion axisTurn;   // Jitter's capsule lies along Y
        // A capsule's section must stay round, so the larger scale across the axis sets the
        // radius.
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z); axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case CapsuleDirection.Z: axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y); axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z); axisTurn = Quaternion.Identity; break;
        }
        var r = MathF.Max(1e-3f, _radius * radiusScale);
        // Jitter's length excludes the caps: the defaults at scale (1, 3, 2) give r = 1 and 6 - 2
        // = 4. A height below two radii gives 0, a sphere.
        var length = MathF.Max(0f, _height * axisScale - 2f * r);
        // The signed scale mirrors the centre with its object; axisTurn, on the right, acts before
        // the rotation.
        into.Add(Place(new CapsuleShape(r, length), position + Vector3.Transform(_center * scale, rotation), rotation * axisTurn));
    }
}
