/*
 * Setup takes the current position as the path's first point, and Build flattens the path into a
 * polyline with a running distance for each point. Apply turns the eased fraction into a distance,
 * PointAt finds that distance in the table, and the result goes to the body if there is one,
 * otherwise to the transform, so one of the two must be set. Reset empties the waypoints and both
 * tables before the instance is used again.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Moves a transform or a body along waypoints at constant speed, starting from where it stands.
/// Optionally turns it to look a little ahead along the path.
/// </summary>
internal sealed class PathTweener : TweenCore
{
    private const int SamplesPerSegment = 16;

    internal Transform? transform;
    internal Rigidbody? body;
    internal PathKind kind;
    /// <summary>How far ahead to look, as a fraction of the path; negative when orientation is off.</summary>
    internal float lookAhead = -1f;
    internal Vector3 up = Vector3.UnitY;
    internal readonly List<Vector3> waypoints = new();

    private readonly List<Vector3> _points = new();
    private readonly List<float> _distances = new();
    private float _length;
    private Vector3 _loopShift;

    internal override void Reset()
    {
        base.Reset();
        transform = null; body = null; kind = PathKind.CatmullRom; lookAhead = -1f; up = Vector3.UnitY;
        waypoints.Clear(); _points.Clear(); _distances.Clear(); _length = 0f; _loopShift = default;
    }

    protected override bool Setup()
    {
        if (waypoints.Count == 0) return false;
        var start = ReadPosition();
        // Each waypoint is offset from the start position, not from the waypoint before it.
        if (relative)
            for (int i = 0; i < waypoints.Count; i++) waypoints[i] += start;
        Build(start);
        // Apply adds this once per loop offset, so a path from x = 0 to x = 4 begins at x = 8 when
        // the offset is 2.
        _loopShift = _points[^1] - _points[0];
        return true;
    }

    private void Build(Vector3 start)
    {
        _points.Clear();
        _distances.Clear();
        var count = waypoints.Count + 1;
        // Index 0 is the start and index i is waypoint i - 1, clamped at both ends.
        Vector3 At(int i) => i <= 0 ? start : waypoints[Math.Min(i, count - 1) - 1];

        _points.Add(start);
        for (int seg = 0; seg < count - 1; seg++)
        {
            if (kind == PathKind.Linear) { _points.Add(At(seg + 1)); continue; }
            var p1 = At(seg); var p2 = At(seg + 1);
            // The curve needs a neighbour on each side, so the end segments mirror one: with p1 at
            // 0 and p2 at 4, p0 becomes -4.
            var p0 = seg == 0 ? p1 + (p1 - p2) : At(seg - 1);
            var p3 = seg + 2 >= count ? p2 + (p2 - p1) : At(seg + 2);
            for (int s = 1; s < SamplesPerSegment; s++)
                _points.Add(CatmullRom(p0, p1, p2, p3, s / (float)SamplesPerSegment));
            _points.Add(p2);   // exactly on the waypoint
        }
        _length = 0f;
        _distances.Add(0f);
        for (int i = 1; i < _points.Count; i++)
        {
            _length += Vector3.Distance(_points[i - 1], _points[i]);
            _distances.Add(_length);
        }
    }

    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    protected override void Apply(int loopOffset, float eased)
    {
        var d = eased * _length;
        var pos = PointAt(d) + _loopShift * loopOffset;
        if (lookAhead < 0f || _length <= 0f) { WritePosition(pos); return; }

        // Past the end PointAt would clamp and the direction would shrink to nothing, so the last
        // polyline segment gives the heading there.
        var ahead = d + MathF.Max(lookAhead, 0.0001f) * _length;
        Vector3 dir = ahead <= _length
            ? PointAt(ahead) + _loopShift * loopOffset - pos
            : _points[^1] - _points[Math.Max(0, _points.Count - 2)];
        // A near-zero direction has no usable heading, so only the position is written and the
        // rotation stays.
        if (dir.LengthSquared() < 1e-10f) { WritePosition(pos); return; }
        Write(pos, Mathx.LookRotation(dir, up));
    }

    /// <summary>
    /// Binary search for the segment holding d, then a lerp inside it. With distances 0, 2, 5 and d
    /// = 3 it settles on lo = 1, hi = 2 and a fraction of 1/3. Eases that overshoot are held at the
    /// path's ends.
    /// </summary>
    private Vector3 PointAt(float d)
    {
        if (_points.Count == 1 || d <= 0f) return _points[0];
        if (d >= _length) return _points[^1];
        int lo = 0, hi = _distances.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d) lo = mid; else hi = mid;
        }
        var span = _distances[hi] - _distances[lo];
        return span <= 0f ? _points[lo] : Vector3.Lerp(_points[lo], _points[hi], (d - _distances[lo]) / span);
    }

    private Vector3 ReadPosition() => body is not null ? body.Position : transform!.Position;

    private void WritePosition(Vector3 p)
    {
        if (body is not null) BodyWrite.Move(body, p); else transform!.Position = p;
    }

    private void Write(Vector3 p, Quaternion q)
    {
        if (body is not null) { BodyWrite.Move(body, p); BodyWrite.Turn(body, q); }
        else transform!.SetPositionAndRotation(p, q);
    }

    internal override void ReturnToPool() => engine.paths.Return(this);
}
