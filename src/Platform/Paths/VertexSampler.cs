using System.Numerics;

namespace Trilane.Platform;

/// <summary>Turns a Bezier curve into evenly spaced vertices with tangents, and frames' normals.</summary>
internal static class VertexSampler
{
    /// <summary>Dense samples per spacing while measuring arc length.</summary>
    private const int Oversample = 4;

    // Scratch lists kept per thread: a level builds hundreds of paths, and growing fresh lists
    // for each one cost more than the finished arrays.
    [ThreadStatic] private static List<Vector3>? s_pts, s_tans;
    [ThreadStatic] private static List<float>? s_dist;

    /// <summary>
    /// Samples the curve. <paramref name="distances"/> holds every vertex's distance but the last, which
    /// is <paramref name="lastDistance"/>; it may be shared with other paths of the same spacing (and longer).
    /// </summary>
    internal static void Sample(BezierPath bezier, float spacing, out Vector3[] points, out Vector3[] tangents, out float[] distances, out float lastDistance)
    {
        var pts = s_pts ??= new List<Vector3>(256);
        var tans = s_tans ??= new List<Vector3>(256);
        var dist = s_dist ??= new List<float>(256);
        pts.Clear(); tans.Clear(); dist.Clear();
        if (bezier.SegmentCount == 0)
        {
            points = [bezier.GetAnchor(0)];
            tangents = [Vector3.UnitZ];
            distances = [0f];
            lastDistance = 0f;
            return;
        }

        pts.Add(bezier.GetAnchor(0));
        tans.Add(Tangent(bezier, 0, 0f, Vector3.UnitZ));
        dist.Add(0f);

        float travelled = 0f;          // arc length measured so far
        float nextMark = spacing;
        for (int s = 0; s < bezier.SegmentCount; s++)
        {
            var (c1, c2) = bezier.GetControls(s);
            var hull = Vector3.Distance(bezier.GetAnchor(s), c1) + Vector3.Distance(c1, c2) + Vector3.Distance(c2, bezier.GetAnchor(s + 1));
            int steps = Math.Max(8, (int)MathF.Ceiling(hull / spacing * Oversample));
            var prev = bezier.Evaluate(s, 0f);
            float prevT = 0f;
            for (int k = 1; k <= steps; k++)
            {
                float t = k / (float)steps;
                var p = bezier.Evaluate(s, t);
                var step = Vector3.Distance(prev, p);
                while (step > 0f && travelled + step >= nextMark)
                {
                    // Place a vertex at the exact mark, found on the curve between the two dense samples.
                    float f = (nextMark - travelled) / step;
                    float tm = prevT + (t - prevT) * f;
                    pts.Add(bezier.Evaluate(s, tm));
                    tans.Add(Tangent(bezier, s, tm, tans[^1]));
                    dist.Add(nextMark);
                    nextMark += spacing;
                }
                travelled += step;
                prev = p;
                prevT = t;
            }
        }

        // The end anchor closes the path; drop a mark that landed a hair before it.
        var end = bezier.GetAnchor(bezier.AnchorCount - 1);
        if (dist.Count > 1 && travelled - dist[^1] < spacing * 0.01f) { pts.RemoveAt(pts.Count - 1); tans.RemoveAt(tans.Count - 1); dist.RemoveAt(dist.Count - 1); }
        pts.Add(end);
        tans.Add(Tangent(bezier, bezier.SegmentCount - 1, 1f, tans[^1]));
        dist.Add(MathF.Max(travelled, dist[^1]));

        points = pts.ToArray();
        tangents = tans.ToArray();
        distances = SharedMarks(dist, spacing) ?? dist.ToArray();
        lastDistance = dist[^1];
    }

    // The marks every path of one spacing places, in the order it places them: 0, s, s + s, ... as the
    // sampler adds them up. Grown on demand and replaced, never written once handed out.
    private static readonly Dictionary<float, float[]> s_marks = new();

    /// <summary>
    /// The shared marks when every distance but the last is one of them (so a path keeps only its end's
    /// distance of its own); null when they are not, bit for bit.
    /// </summary>
    private static float[]? SharedMarks(List<float> dist, float spacing)
    {
        int n = dist.Count - 1;   // the last is the end anchor's, the path's own
        float[]? marks;
        lock (s_marks)
        {
            if (!s_marks.TryGetValue(spacing, out marks) || marks.Length < n)
            {
                var grown = new float[Math.Max(n, Math.Max(256, (marks?.Length ?? 0) * 2))];
                float mark = 0f;
                for (int k = 1; k < grown.Length; k++) { mark = k == 1 ? spacing : mark + spacing; grown[k] = mark; }
                s_marks[spacing] = marks = grown;
            }
        }
        for (int k = 0; k < n; k++)
            if (BitConverter.SingleToInt32Bits(marks[k]) != BitConverter.SingleToInt32Bits(dist[k])) return null;
        return marks;
    }

    private static Vector3 Tangent(BezierPath b, int segment, float t, Vector3 fallback)
    {
        var d = b.Derivative(segment, t);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fallback;
    }

    /// <summary>
    /// The normal at each vertex: the path's right (world up × tangent) turned by
    /// <paramref name="normalsAngle"/> about the tangent towards the path's up. Where the path runs
    /// straight up or down the previous right is kept.
    /// </summary>
    internal static Vector3[] Normals(Vector3[] tangents, float normalsAngle)
    {
        var normals = new Vector3[tangents.Length];
        var right = Vector3.UnitX;
        var (cos, sin) = Turn(normalsAngle);
        for (int i = 0; i < tangents.Length; i++)
        {
            var t = tangents[i];
            var r = Vector3.Cross(Vector3.UnitY, t);
            if (r.LengthSquared() > 1e-8f) right = Vector3.Normalize(r);
            else right = Vector3.Normalize(right - t * Vector3.Dot(right, t));
            normals[i] = Normal(t, right, cos, sin);
        }
        return normals;
    }

    internal static (float cos, float sin) Turn(float normalsAngle) => (MathF.Cos(normalsAngle * Mathx.Deg2Rad), MathF.Sin(normalsAngle * Mathx.Deg2Rad));

    /// <summary>Whether every vertex's right comes from its own tangent: then <see cref="NormalAt"/> gives each normal on its own.</summary>
    internal static bool NormalsStandAlone(Vector3[] tangents)
    {
        foreach (var t in tangents)
            if (!(Vector3.Cross(Vector3.UnitY, t).LengthSquared() > 1e-8f)) return false;
        return true;
    }

    /// <summary>The normal at a vertex whose tangent is not vertical: the same as <see cref="Normals"/> gives there.</summary>
    internal static Vector3 NormalAt(Vector3 tangent, float cos, float sin) =>
        Normal(tangent, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent)), cos, sin);

    private static Vector3 Normal(Vector3 t, Vector3 right, float cos, float sin)
    {
        var up = Vector3.Cross(t, right);
        return Vector3.Normalize(right * cos + up * sin);
    }
}
