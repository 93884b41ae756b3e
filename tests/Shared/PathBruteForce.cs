using System.Numerics;
using Trilane.Platform;

namespace Trilane.Tests;

/// <summary>The closest point on a sampled path found the slow way: every gap tried in order, the first of equally near ones kept.</summary>
internal static class PathBruteForce
{
    public static (float along, float d2) Closest(VertexPath path, Vector3 p)
    {
        float bestD2 = float.PositiveInfinity, bestAlong = 0f;
        for (int i = 0; i < path.VertexCount - 1; i++)
        {
            var a = path.GetVertex(i); var ab = path.GetVertex(i + 1) - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var d2 = Vector3.DistanceSquared(p, a + ab * t);
            if (d2 < bestD2) { bestD2 = d2; bestAlong = path.GetDistance(i) + (path.GetDistance(i + 1) - path.GetDistance(i)) * t; }
        }
        return (bestAlong, bestD2);
    }
}
