using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Finds the nearest point on a polyline. Gaps are grouped into chunks, chunks into groups, each with
/// a bounding box; a query starts from a hint (the last answer, usually a step behind the body),
/// walks downhill from it to a close bound, then scans only boxes that could hold something closer.
/// The answer is the nearest gap, the lowest-numbered of equally near ones, whatever the hint:
/// a hint only makes the search shorter.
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

    internal int GapCount => _points.Length - 1;

    /// <summary>
    /// The gap index and fraction across it of the nearest point. Needs at least two points.
    /// <paramref name="hint"/> is a gap to start from (out of range: none).
    /// </summary>
    internal (int gap, float t) Closest(Vector3 p, int hint = -1)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return (0, 0f);
        var best = new Best();
        // A hint far from the point (a jump, a new body) would walk a long way: past a few gaps the
        // nearest group's scan gives the bound instead.
        int scanned = -1;
        if ((uint)hint >= (uint)GapCount || !WalkDownhill(p, hint, ref best)) scanned = SeedFromNearestGroup(p, ref best);

        // Boxes no nearer than the bound are skipped; one exactly at it could still hold a lower-numbered tie.
        for (int g = 0; g < _groupMin.Length; g++)
        {
            if (g == scanned || BoxDistanceSq(p, _groupMin[g], _groupMax[g]) > best.D) continue;
            ScanGroup(g, p, ref best);
        }
        return (best.Gap, best.T);
    }

    private struct Best
    {
        public float D;
        public int Gap;
        public float T;
        public Best() { D = float.PositiveInfinity; Gap = 0; T = 0f; }

        public void Offer(float d, int gap, float t)
        {
            if (d < D || (d == D && gap < Gap)) { D = d; Gap = gap; T = t; }
        }
    }

    /// <summary>Gaps a downhill walk may take each way before it gives up.</summary>
    private const int WalkLimit = 6;

    /// <summary>
    /// From the hint, follows neighbouring gaps while they come nearer: a tight bound in a few gaps.
    /// False when a walk was still coming nearer at its limit.
    /// </summary>
    private bool WalkDownhill(Vector3 p, int hint, ref Best best)
    {
        best.Offer(GapDistanceSq(p, hint, out var t), hint, t);
        int last = GapCount - 1;
        bool settled = true;
        for (int dir = -1; dir <= 1; dir += 2)
        {
            float prev = best.D;
            int i = hint + dir, steps = 0;
            for (; i >= 0 && i <= last; i += dir)
            {
                if (++steps > WalkLimit) { settled = false; break; }
                var d = GapDistanceSq(p, i, out t);
                best.Offer(d, i, t);
                if (d >= prev) break;
                prev = d;
            }
        }
        return settled;
    }

    /// <summary>Without a hint, the group whose box is nearest gives the first bound. Returns that group.</summary>
    private int SeedFromNearestGroup(Vector3 p, ref Best best)
    {
        int seed = 0; float seedD = float.PositiveInfinity;
        for (int g = 0; g < _groupMin.Length; g++)
        {
            var d = BoxDistanceSq(p, _groupMin[g], _groupMax[g]);
            if (d < seedD) { seedD = d; seed = g; }
        }
        ScanGroup(seed, p, ref best);
        return seed;
    }

    private void ScanGroup(int g, Vector3 p, ref Best best)
    {
        int first = g * ChunksPerGroup, last = Math.Min(first + ChunksPerGroup, _chunkMin.Length);
        int gaps = GapCount;
        for (int c = first; c < last; c++)
        {
            if (BoxDistanceSq(p, _chunkMin[c], _chunkMax[c]) > best.D) continue;
            int i0 = c * GapsPerChunk, i1 = Math.Min(i0 + GapsPerChunk, gaps);
            for (int i = i0; i < i1; i++) best.Offer(GapDistanceSq(p, i, out var t), i, t);
        }
    }

    private float GapDistanceSq(Vector3 p, int i, out float t)
    {
        var a = _points[i];
        var ab = _points[i + 1] - a;
        var len2 = ab.LengthSquared();
        t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    private static float BoxDistanceSq(Vector3 p, Vector3 min, Vector3 max)
    {
        var q = Vector3.Clamp(p, min, max);
        return Vector3.DistanceSquared(p, q);
    }
}
