using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Finds the nearest point on a polyline. Gaps are grouped into chunks, chunks into groups, each with
/// a bounding box; a query scans the nearest-looking group first, then only boxes that could hold
/// something closer.
/// </summary>
internal sealed class PathSearchIndex
{
    private const int GapsPerChunk = 16;
    private const int ChunksPerGroup = 16;

    private readonly Vector3[] _points;
    private readonly Vector3[] _chunkMin, _chunkMax;
    private readonly Vector3[] _groupMin, _groupMax;

    internal PathSearchIndex(Vector3[] points)
    {
        _points = points;
        int gaps = Math.Max(0, points.Length - 1);
        int chunks = (gaps + GapsPerChunk - 1) / GapsPerChunk;
        _chunkMin = new Vector3[chunks];
        _chunkMax = new Vector3[chunks];
        for (int c = 0; c < chunks; c++)
        {
            int first = c * GapsPerChunk, last = Math.Min(first + GapsPerChunk, gaps);
            var min = points[first]; var max = min;
            for (int i = first + 1; i <= last; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
            _chunkMin[c] = min; _chunkMax[c] = max;
        }
        int groups = (chunks + ChunksPerGroup - 1) / ChunksPerGroup;
        _groupMin = new Vector3[groups];
        _groupMax = new Vector3[groups];
        for (int g = 0; g < groups; g++)
        {
            int first = g * ChunksPerGroup, last = Math.Min(first + ChunksPerGroup, chunks);
            var min = _chunkMin[first]; var max = _chunkMax[first];
            for (int c = first + 1; c < last; c++) { min = Vector3.Min(min, _chunkMin[c]); max = Vector3.Max(max, _chunkMax[c]); }
            _groupMin[g] = min; _groupMax[g] = max;
        }
    }

    /// <summary>The gap index and fraction across it of the nearest point. Needs at least two points.</summary>
    internal (int gap, float t) Closest(Vector3 p)
    {
        float best = float.PositiveInfinity;
        int bestGap = 0; float bestT = 0f;

        // Seed with the group whose box is nearest, so later boxes are mostly rejected.
        int seed = 0; float seedD = float.PositiveInfinity;
        for (int g = 0; g < _groupMin.Length; g++)
        {
            var d = BoxDistanceSq(p, _groupMin[g], _groupMax[g]);
            if (d < seedD) { seedD = d; seed = g; }
        }
        ScanGroup(seed, p, ref best, ref bestGap, ref bestT);
        for (int g = 0; g < _groupMin.Length; g++)
        {
            if (g == seed || BoxDistanceSq(p, _groupMin[g], _groupMax[g]) >= best) continue;
            ScanGroup(g, p, ref best, ref bestGap, ref bestT);
        }
        return (bestGap, bestT);
    }

    private void ScanGroup(int g, Vector3 p, ref float best, ref int bestGap, ref float bestT)
    {
        int first = g * ChunksPerGroup, last = Math.Min(first + ChunksPerGroup, _chunkMin.Length);
        int gaps = _points.Length - 1;
        for (int c = first; c < last; c++)
        {
            if (BoxDistanceSq(p, _chunkMin[c], _chunkMax[c]) >= best) continue;
            int i0 = c * GapsPerChunk, i1 = Math.Min(i0 + GapsPerChunk, gaps);
            for (int i = i0; i < i1; i++)
            {
                var a = _points[i];
                var ab = _points[i + 1] - a;
                var len2 = ab.LengthSquared();
                float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                var d = Vector3.DistanceSquared(p, a + ab * t);
                if (d < best) { best = d; bestGap = i; bestT = t; }
            }
        }
    }

    private static float BoxDistanceSq(Vector3 p, Vector3 min, Vector3 max)
    {
        var q = Vector3.Clamp(p, min, max);
        return Vector3.DistanceSquared(p, q);
    }
}
