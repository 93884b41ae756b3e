/*
 * Turns a radius and a local centre into one placed sphere shape, and can later move that shape
 * instead of building another.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trilane.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        // The absolute scale keeps mirrored axes positive: radius 0.5 with scale (1, -3, 2) gives
        // 1.5. The floor keeps a zero scale or radius from giving an empty sphere.
        var r = MathF.Max(1e-3f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new SphereShape(r), position + Vector3.Transform(_center * scale, rotation), rotation));
    }

    /// <summary>
    /// Moves the sphere without comparing its radius, so a changed size needs BuildShapes.
    /// </summary>
    internal override bool TryRepose(RigidBodyShape old, Vector3 position, Quaternion rotation, Vector3 scale) =>
        old is TransformedShape { OriginalShape: SphereShape } && TryMove(old, position + Vector3.Transform(_center * scale, rotation), rotation);
}
