using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A <see cref="BezierPath"/> sampled at an even spacing along its length: points, cumulative
/// distances, unit tangents and normals. Distance queries are constant time; closest-point queries
/// use a bounding-box index and remember their last answers. Nothing here allocates after construction.
/// </summary>
public sealed class VertexPath
{
    public const float DefaultSpacing = 0.1f;

    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    // Null where every normal follows from its own tangent (a lane never runs straight up): computed when asked.
    private readonly Vector3[]? _normals;
    private readonly float _cos, _sin;
    // Every vertex's distance but the last (often shared by all paths of this spacing), and the last.
    private readonly float[] _distances;
    private readonly float _lastDistance;
    private readonly PathSearchIndex _index;

    /// <summary>Samples <paramref name="bezier"/> every <paramref name="spacing"/> metres (the last gap may be shorter).</summary>
    public VertexPath(BezierPath bezier, float spacing = DefaultSpacing)
    {
        ArgumentNullException.ThrowIfNull(bezier);
        if (!float.IsFinite(spacing) || spacing < 0.001f)
        {
            Log.Warning($"Vertex path: spacing {spacing} is unusable; using {DefaultSpacing}");
            spacing = DefaultSpacing;
        }
        Spacing = spacing;
        Curve = bezier;
        VertexSampler.Sample(bezier, spacing, out _points, out _tangents, out _distances, out _lastDistance);
        (_cos, _sin) = VertexSampler.Turn(bezier.NormalsAngle);
        _normals = VertexSampler.NormalsStandAlone(_tangents) ? null : VertexSampler.Normals(_tangents, bezier.NormalsAngle);
        Length = _lastDistance;
        NormalsAngle = bezier.NormalsAngle;
        _index = new PathSearchIndex(_points);
    }

    private VertexPath(VertexPath o)
    {
        _points = (Vector3[])o._points.Clone();
        _tangents = (Vector3[])o._tangents.Clone();
        _normals = (Vector3[]?)o._normals?.Clone();
        (_cos, _sin) = (o._cos, o._sin);
        _distances = o._distances;
        _lastDistance = o._lastDistance;
        Spacing = o.Spacing; Length = o.Length; NormalsAngle = o.NormalsAngle;
        Curve = o.Curve.Clone();
        _index = new PathSearchIndex(_points);
    }

    public VertexPath Clone() => new(this);

    /// <summary>The curve this was sampled from.</summary>
    public BezierPath Curve { get; }

    public float Length { get; }
    public float Spacing { get; }
    public float NormalsAngle { get; }
    public int VertexCount => _points.Length;
    public Vector3 GetVertex(int i) => _points[i];
    public float GetDistance(int i) => (uint)i < (uint)(_points.Length - 1) ? _distances[i] : i == _points.Length - 1 ? _lastDistance : throw new IndexOutOfRangeException();

    private float DistanceAt(int i) => i == _points.Length - 1 ? _lastDistance : _distances[i];

    // ---- By distance ----

    /// <summary>Folds a distance into [0, Length] as the end mode says.</summary>
    public float WrapDistance(float d, EndOfPath end = EndOfPath.Stop)
    {
        if (!float.IsFinite(d)) d = 0f;
        if (Length <= 0f) return 0f;
        return end switch
        {
            EndOfPath.Loop => Mathx.Repeat(d, Length),
            EndOfPath.Reverse => Mathx.PingPong(d, Length),
            _ => Mathx.Clamp(d, 0f, Length),
        };
    }

    public Vector3 GetPointAtDistance(float d, EndOfPath end = EndOfPath.Stop)
    {
        var (i, t) = Locate(WrapDistance(d, end));
        return t <= 0f ? _points[i] : Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit tangent (direction of travel) at a distance.</summary>
    public Vector3 GetDirectionAtDistance(float d, EndOfPath end = EndOfPath.Stop)
    {
        var (i, t) = Locate(WrapDistance(d, end));
        return t <= 0f ? _tangents[i] : Mathx.Normalized(Vector3.Lerp(_tangents[i], _tangents[i + 1], t));
    }

    /// <summary>The frame's normal at a distance: world up on a level path with the upright normals angle.</summary>
    public Vector3 GetNormal(float d, EndOfPath end = EndOfPath.Stop)
    {
        var (i, t) = Locate(WrapDistance(d, end));
        return t <= 0f ? NormalOf(i) : Mathx.Normalized(Vector3.Lerp(NormalOf(i), NormalOf(i + 1), t));
    }

    private Vector3 NormalOf(int i) => _normals is { } kept ? kept[i] : VertexSampler.NormalAt(_tangents[i], _cos, _sin);

    /// <summary>Rotation with +Z along the path and +Y along the frame's normal.</summary>
    public Quaternion GetRotationAtDistance(float d, EndOfPath end = EndOfPath.Stop) =>
        Mathx.LookRotation(GetDirectionAtDistance(d, end), GetNormal(d, end));

    // ---- By time (fraction of the length) ----

    public Vector3 GetPointAtTime(float t, EndOfPath end = EndOfPath.Stop) => GetPointAtDistance(t * Length, end);

    // ---- Closest ----

    /// <summary>Distance along the path of the point on it nearest to <paramref name="point"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        if (_points.Length < 2) return 0f;
        var (i, t) = Closest(point);
        float d0 = _distances[i];
        return d0 + (DistanceAt(i + 1) - d0) * t;
    }

    public Vector3 GetClosestPointOnPath(Vector3 point)
    {
        if (_points.Length < 2) return _points[0];
        var (i, t) = Closest(point);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    // A runner's lane constraint asks about its hip, its controller and the ground under each every step,
    // the hip twice, and the next step's points lie next to this step's answers: the last few answers are
    // kept (newest first), and the newest is where the next search starts. The answer does not depend on
    // where the search starts, so a kept one is what a new search would give.
    private const int Remembered = 4;
    private Kept _kept;     // inline: a path costs no extra allocation
    private int _remembered;

    private struct Answer
    {
        public Vector3 Asked;
        public (int gap, float t) Found;
    }

    [System.Runtime.CompilerServices.InlineArray(Remembered)]
    private struct Kept { private Answer _first; }

    private (int gap, float t) Closest(Vector3 point)
    {
        for (int k = 0; k < _remembered; k++)
        {
            if (point != _kept[k].Asked) continue;
            var found = _kept[k].Found;
            MoveToFront(k, point, found);
            return found;
        }
        var answer = _index.Closest(point, _remembered > 0 ? _kept[0].Found.gap : -1);
        if (_remembered < Remembered) _remembered++;
        MoveToFront(_remembered - 1, point, answer);
        return answer;
    }

    private void MoveToFront(int k, Vector3 point, (int gap, float t) answer)
    {
        for (; k > 0; k--) _kept[k] = _kept[k - 1];
        _kept[0] = new Answer { Asked = point, Found = answer };
    }

    /// <summary>The vertex gap holding distance <paramref name="d"/> (already in range) and the fraction across it.</summary>
    private (int index, float t) Locate(float d)
    {
        int last = _points.Length - 1;
        if (last == 0) return (0, 0f);
        // Vertices sit at whole multiples of the spacing, so the gap is found by division.
        int i = Math.Min((int)(d / Spacing), last - 1);
        while (i > 0 && _distances[i] > d) i--;
        while (i < last - 1 && _distances[i + 1] < d) i++;
        float d0 = _distances[i];
        float span = DistanceAt(i + 1) - d0;
        return (i, span > 0f ? Mathx.Clamp01((d - d0) / span) : 0f);
    }
}
