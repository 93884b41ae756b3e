using System.Numerics;

namespace Trilane.Platform;

public enum EmitterShapeKind { Point, Sphere, Hemisphere, Cone, Box }

/// <summary>
/// Where particles are born and which way they set off, in the emitter's local space. Cones open
/// along +Z (the object's forward); hemispheres bulge towards +Y.
/// </summary>
public sealed class EmitterShape
{
    public EmitterShapeKind Kind { get; set; } = EmitterShapeKind.Point;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Born only on the surface of a sphere/hemisphere (not inside it).</summary>
    public bool SurfaceOnly { get; set; }

    public static EmitterShape Point() => new();
    public static EmitterShape Sphere(float radius) => new() { Kind = EmitterShapeKind.Sphere, Radius = radius };
    public static EmitterShape Hemisphere(float radius) => new() { Kind = EmitterShapeKind.Hemisphere, Radius = radius };
    public static EmitterShape Cone(float angle, float radius = 0f) => new() { Kind = EmitterShapeKind.Cone, Angle = angle, Radius = radius };
    public static EmitterShape Box(Vector3 size) => new() { Kind = EmitterShapeKind.Box, BoxSize = size };

    /// <summary>A birth position and a unit direction.</summary>
    public void Sample(ref FastRandom rng, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case EmitterShapeKind.Sphere:
            case EmitterShapeKind.Hemisphere:
            {
                direction = rng.OnUnitSphere();
                if (Kind == EmitterShapeKind.Hemisphere && direction.Y < 0f) direction.Y = -direction.Y;
                var r = SurfaceOnly ? Radius : Radius * MathF.Cbrt(rng.Value());
                position = direction * r;
                break;
            }
            case EmitterShapeKind.Cone:
            {
                // Uniform over the cap of directions within the half-angle.
                var cosMax = MathF.Cos(Math.Clamp(Angle, 0f, 90f) * Mathx.Deg2Rad);
                var z = 1f - rng.Value() * (1f - cosMax);
                var phi = rng.Value() * MathF.Tau;
                var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
                var rr = Radius * MathF.Sqrt(rng.Value());
                position = new Vector3(rr * MathF.Cos(phi), rr * MathF.Sin(phi), 0f);
                break;
            }
            case EmitterShapeKind.Box:
                position = new Vector3(rng.Signed() * BoxSize.X, rng.Signed() * BoxSize.Y, rng.Signed() * BoxSize.Z) * 0.5f;
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = rng.OnUnitSphere();
                break;
        }
    }
}
