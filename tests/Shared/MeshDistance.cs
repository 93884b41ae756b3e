using System.Numerics;
using Trilane.Platform;

namespace Trilane.Tests;

/// <summary>How far two meshes of one shape stray from each other: each one's vertices against the other's triangles.</summary>
internal static class MeshDistance
{
    /// <summary>The largest distance from a vertex of either mesh to the nearest triangle of the other.</summary>
    public static float Between(Mesh a, Mesh b) => MathF.Max(Farthest(a, b), Farthest(b, a));

    private static float Farthest(Mesh from, Mesh to)
    {
        float worst = 0f;
        foreach (var p in from.Vertices)
        {
            float best = float.MaxValue;
            var t = to.Triangles;
            var v = to.Vertices;
            for (int i = 0; i < t.Length; i += 3)
                best = MathF.Min(best, Vector3.Distance(p, Closest(p, v[t[i]], v[t[i + 1]], v[t[i + 2]])));
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    /// <summary>The point of triangle abc closest to p (by its regions: corners, edges, face).</summary>
    private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
