using System.Numerics;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// Splits a large, spread-out mesh (a theme's scenery strip) into compact pieces that can be culled one
/// by one. A software renderer transforms and clips every vertex it is sent, so a mesh that reaches far
/// behind and beside the camera costs its full triangle count every frame when drawn whole.
/// </summary>
internal static class MeshChunks
{
    /// <summary>Meshes under this many triangles, or smaller than <see cref="MinSpan"/> across, draw whole.</summary>
    public const int MinTriangles = 4096;
    public const float MinSpan = 40f;
    /// <summary>A piece is split again while it holds more than this many triangles, or is wider than <see cref="MaxSpan"/> with more than <see cref="MinTriangles"/> / 16.</summary>
    public const int TargetTriangles = 1536;
    public const float MaxSpan = 80f;

    /// <summary>One piece: indices into the mesh's triangles (triangle numbers, in their original order) and the box around their vertices.</summary>
    public readonly record struct Chunk(int[] Triangles, Bounds Bounds);

    public static bool WorthSplitting(Mesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles) return false;
        var size = mesh.Bounds.Size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= MinSpan;
    }

    /// <summary>
    /// Every triangle of <paramref name="mesh"/> in exactly one chunk: the triangles' centres are halved
    /// along their widest axis at the median until each piece is small enough, in triangles and across.
    /// </summary>
    public static List<Chunk> Split(Mesh mesh, int target = TargetTriangles)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = tris.Length / 3;
        var centres = new Vector3[n];
        var order = new int[n];
        for (int t = 0; t < n; t++)
        {
            centres[t] = (verts[tris[t * 3]] + verts[tris[t * 3 + 1]] + verts[tris[t * 3 + 2]]) / 3f;
            order[t] = t;
        }
        var chunks = new List<Chunk>();
        SplitRange(order, 0, n, centres, Math.Max(1, target), chunks, verts, tris);
        return chunks;
    }

    private static void SplitRange(int[] order, int start, int count, Vector3[] centres, int target, List<Chunk> chunks, Vector3[] verts, int[] tris)
    {
        if (count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++) { min = Vector3.Min(min, centres[order[i]]); max = Vector3.Max(max, centres[order[i]]); }
        var span = max - min;
        float widest = MathF.Max(span.X, MathF.Max(span.Y, span.Z));
        bool big = count > target || (widest > MaxSpan && count > MinTriangles / 16);
        if (!big || widest <= 0f)
        {
            chunks.Add(MakeChunk(order.AsSpan(start, count), verts, tris));
            return;
        }
        int axis = span.X >= span.Y && span.X >= span.Z ? 0 : span.Y >= span.Z ? 1 : 2;
        // Ordered along the axis and halved at the median.
        var slice = order.AsSpan(start, count);
        var keys = new float[count];
        for (int i = 0; i < count; i++) keys[i] = Axis(centres[slice[i]], axis);
        var sorted = slice.ToArray();
        Array.Sort(keys, sorted);
        int half = count / 2;
        for (int i = 0; i < count; i++) slice[i] = sorted[i];
        // Each half goes back to mesh order, so overlapping faces keep the order they were drawn in.
        Array.Sort(order, start, half);
        Array.Sort(order, start + half, count - half);
        SplitRange(order, start, half, centres, target, chunks, verts, tris);
        SplitRange(order, start + half, count - half, centres, target, chunks, verts, tris);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Chunk MakeChunk(ReadOnlySpan<int> triangles, Vector3[] verts, int[] tris)
    {
        var own = triangles.ToArray();
        Array.Sort(own);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in own)
            for (int k = 0; k < 3; k++) { var v = verts[tris[t * 3 + k]]; min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return new Chunk(own, Bounds.FromMinMax(min, max));
    }
}
