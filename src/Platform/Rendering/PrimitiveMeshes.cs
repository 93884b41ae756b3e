using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The shared built-in meshes, made once on first use. Sizes: box 1×1×1, sphere diameter 1, capsule
/// and cylinder 1 wide and 2 tall, plane 10×10 facing up, quad 1×1 facing −Z (towards a camera looking +Z).
/// </summary>
internal static class PrimitiveMeshes
{
    private static readonly Mesh?[] s_cache = new Mesh?[6];
    private static readonly object s_lock = new();

    public static Mesh Get(PrimitiveShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)s_cache.Length) { Log.Error($"Unknown primitive shape {shape}; using a box"); i = 0; shape = PrimitiveShape.Box; }
        if (s_cache[i] is { } m) return m;
        lock (s_lock) return s_cache[i] ??= Make(shape);
    }

    private static Mesh Make(PrimitiveShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case PrimitiveShape.Sphere: b.AddSphere(0.5f, 16, 12); break;
            case PrimitiveShape.Capsule: b.AddCapsule(0.5f, 2f, 16, 12); break;
            case PrimitiveShape.Cylinder: b.AddCylinder(0.5f, 2f, 20); break;
            case PrimitiveShape.Plane: b.AddPlane(new Vector2(10f, 10f), 10); break;
            case PrimitiveShape.Quad: b.AddPlane(Vector2.One, 1, Matrix4x4.CreateRotationX(-MathF.PI / 2f)); break;
            default: b.AddBox(Vector3.One); break;
        }
        return b.Build(shape.ToString());
    }
}
