using System.Numerics;

namespace Trilane.Platform;

/// <summary>How a clip moves between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight between keys (slerp for rotations).</summary>
    Linear,
    /// <summary>Cubic Hermite through the keys with Catmull–Rom tangents: no corners at keys.</summary>
    Smooth,
}

/// <summary>Key lookup and cubic helpers shared by the clip types.</summary>
internal static class Keyframes
{
    /// <summary>
    /// Finds the key segment holding <paramref name="t"/>: keys <paramref name="i"/> and i+1, and the
    /// fraction <paramref name="u"/> between them. Before the first key or after the last it clamps.
    /// </summary>
    public static void Locate(float[] times, float t, out int i, out float u)
    {
        int n = times.Length;
        if (n <= 1 || t <= times[0]) { i = 0; u = 0f; return; }
        if (t >= times[n - 1]) { i = n - 2; u = 1f; return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        i = lo;
        float span = times[lo + 1] - times[lo];
        u = span > 1e-7f ? (t - times[lo]) / span : 0f;
    }

    /// <summary>
    /// The keys either side of segment (i, i+1) for cubic tangents, with their times. A looping track
    /// whose keys span the whole cycle (last key = first key) wraps across the seam; otherwise the end
    /// keys repeat.
    /// </summary>
    public static void Around(float[] times, int i, bool wrap, float length, out int i0, out float t0, out int i3, out float t3)
    {
        int n = times.Length;
        wrap = wrap && n >= 3 && times[0] <= 1e-5f && MathF.Abs(times[n - 1] - length) <= 1e-4f;
        if (i - 1 >= 0) { i0 = i - 1; t0 = times[i0]; }
        else if (wrap) { i0 = n - 2; t0 = times[i0] - length; }
        else { i0 = i; t0 = times[i] - 1f; }
        if (i + 2 < n) { i3 = i + 2; t3 = times[i3]; }
        else if (wrap) { i3 = 1; t3 = times[1] + length; }
        else { i3 = Math.Min(i + 1, n - 1); t3 = times[i3] + 1f; }
    }

    /// <summary>
    /// Why key <paramref name="times"/> do not suit a clip of <paramref name="length"/> seconds with
    /// <paramref name="valueCount"/> values, or null when they do.
    /// </summary>
    public static string? TimesProblem(ReadOnlySpan<float> times, int valueCount, float length)
    {
        if (times.Length == 0) return "has no keys";
        if (times.Length != valueCount) return $"has {times.Length} times but {valueCount} values";
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f || times[i] > length + 1e-4f) return $"key time {times[i]} is outside 0..{length}";
            if (i > 0 && times[i] <= times[i - 1]) return "key times are not increasing";
        }
        return null;
    }

    /// <summary>
    /// A track of values at clip-local time <paramref name="t"/>: straight or smooth between keys,
    /// smooth tangents wrapping across the seam of a looping clip.
    /// </summary>
    public static Vector4 Sample(float[] times, Vector4[] values, float t, KeyInterpolation interpolation, bool loop, float length)
    {
        if (values.Length == 1) return values[0];
        Locate(times, t, out int i, out float u);
        if (interpolation == KeyInterpolation.Linear) return Vector4.Lerp(values[i], values[i + 1], u);
        Around(times, i, loop, length, out int i0, out float t0, out int i3, out float t3);
        return Hermite(values[i0], values[i], values[i + 1], values[i3], times[i] - t0, times[i + 1] - times[i], t3 - times[i + 1], u);
    }

    /// <summary>Cubic Hermite between p1 and p2 with tangents from p0 and p3, on a non-uniform key grid.</summary>
    public static Vector4 Hermite(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float d01, float d12, float d23, float u)
    {
        var m1 = d01 + d12 > 1e-7f ? (p2 - p0) / (d01 + d12) * d12 : Vector4.Zero;
        var m2 = d12 + d23 > 1e-7f ? (p3 - p1) / (d12 + d23) * d12 : Vector4.Zero;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * p1 + h10 * m1 + h01 * p2 + h11 * m2;
    }

    public static Vector4 ToV4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The copy of <paramref name="q"/> on the same hemisphere as <paramref name="reference"/>.</summary>
    public static Quaternion Align(Quaternion q, Quaternion reference) =>
        Quaternion.Dot(q, reference) < 0f ? new Quaternion(-q.X, -q.Y, -q.Z, -q.W) : q;
}
