using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Shape helpers for the skins, on the engine's mesh builder. Head objects are made in head-slot
/// space: the origin on top of a head of radius 1 whose centre is at (0, −1, 0), the face toward +Z.
/// Body meshes are made around a torso whose half-size is <see cref="TorsoExtents"/>.
/// </summary>
internal static class SkinShapes
{
    public static readonly Vector3 TorsoExtents = new(1f, 1.4f, 0.8f);
    public static readonly Vector3 HeadCentre = new(0f, -1f, 0f);

    public static Matrix4x4 P(float x, float y, float z, float rx = 0, float ry = 0, float rz = 0, Vector3? scale = null) =>
        MeshBuilder.Pose(new Vector3(x, y, z), rx == 0 && ry == 0 && rz == 0 ? null : Mathx.Euler(rx, ry, rz), scale);

    public static Vector3 S(float x, float y, float z) => new(x, y, z);

    private static readonly Lazy<Mesh> s_cone = new(() => BuildCone(24));

    /// <summary>A cone standing on Y, base radius 1 at y = 0, tip at y = 1.</summary>
    public static Mesh Cone => s_cone.Value;

    public static MeshBuilder AddCone(this MeshBuilder b, float radius, float height, Matrix4x4 pose, Color color) =>
        b.AddMesh(Cone, Matrix4x4.CreateScale(radius, height, radius) * pose, color);

    private static Mesh BuildCone(int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        float slope = 1f / MathF.Sqrt(2f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments, am = (a0 + a1) / 2;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int i = v.Count;
            v.Add(p0); n.Add(Vector3.Normalize(new Vector3(p0.X, slope, p0.Z)));
            v.Add(p1); n.Add(Vector3.Normalize(new Vector3(p1.X, slope, p1.Z)));
            v.Add(Vector3.UnitY); n.Add(Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am))));
            t.AddRange([i, i + 2, i + 1]);
            int j = v.Count;
            v.Add(p0); v.Add(p1); v.Add(Vector3.Zero);
            n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY);
            t.AddRange([j, j + 1, j + 2]);
        }
        var mesh = new Mesh("Cone");
        mesh.Set(v.ToArray(), t.ToArray(), n.ToArray());
        return mesh;
    }

    /// <summary>A ring of small spheres about Y.</summary>
    public static MeshBuilder AddBeads(this MeshBuilder b, int count, float ringRadius, float beadRadius, float y, Func<int, Color> color, float phase = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = phase + 2 * MathF.PI * i / count;
            b.AddSphere(beadRadius, 12, 8, P(MathF.Cos(a) * ringRadius, y, MathF.Sin(a) * ringRadius), color(i));
        }
        return b;
    }

    /// <summary>A cap over the top and back of the head that leaves the eyes free; <paramref name="grow"/> makes it fuller.</summary>
    public static MeshBuilder AddDome(this MeshBuilder b, Color color, float grow = 1f) =>
        b.AddSphere(1f, 28, 18, MeshBuilder.Pose(new Vector3(0, -0.62f, -0.12f), null, new Vector3(1.08f * grow, 0.72f * grow, 1.08f * grow)), color);
}
