using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// An open, smooth curve through anchor points in world space: one cubic Bezier segment between
/// each pair of anchors, with control points placed automatically (Catmull-Rom tangents, tension 0.5),
/// so the curve passes through every anchor with a continuous direction.
/// </summary>
public sealed class BezierPath
{
    /// <summary>A normals angle of 90° makes the path's frames stand upright: +Y up on a flat track.</summary>
    public const float UprightNormalsAngle = 90f;

    private readonly Vector3[] _anchors;
    private readonly Vector3[] _controls;     // two per segment

    /// <summary>
    /// Builds the curve. Anchors that are not finite, or repeat the previous one, are dropped (logged);
    /// with no usable anchor the path is a single point at the origin.
    /// </summary>
    public BezierPath(IReadOnlyList<Vector3> anchors, float normalsAngle = UprightNormalsAngle)
    {
        var clean = new List<Vector3>(anchors?.Count ?? 0);
        if (anchors is not null)
        {
            int dropped = 0;
            foreach (var a in anchors)
            {
                if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z)) { dropped++; continue; }
                if (clean.Count > 0 && Vector3.DistanceSquared(clean[^1], a) < 1e-12f) { dropped++; continue; }
                clean.Add(a);
            }
            if (dropped > 0) Log.Warning($"Bezier path: dropped {dropped} anchor(s) that were not finite or repeated the previous one");
        }
        if (clean.Count == 0)
        {
            Log.Error("Bezier path: no usable anchors; using a single point at the origin");
            clean.Add(Vector3.Zero);
        }
        _anchors = clean.ToArray();
        NormalsAngle = float.IsFinite(normalsAngle) ? normalsAngle : UprightNormalsAngle;
        _controls = new Vector3[Math.Max(0, _anchors.Length - 1) * 2];
        PlaceControls();
    }

    private BezierPath(BezierPath other)
    {
        _anchors = (Vector3[])other._anchors.Clone();
        _controls = (Vector3[])other._controls.Clone();
        NormalsAngle = other.NormalsAngle;
    }

    /// <summary>
    /// Degrees the frames' normal is turned about the tangent, starting from the path's right
    /// (world up × tangent) towards its up. 90° gives a normal that is world up on a level path.
    /// </summary>
    public float NormalsAngle { get; }

    public int AnchorCount => _anchors.Length;
    public int SegmentCount => Math.Max(0, _anchors.Length - 1);
    public Vector3 GetAnchor(int i) => _anchors[i];
    public IReadOnlyList<Vector3> Anchors => _anchors;

    /// <summary>The two control points of segment <paramref name="segment"/>.</summary>
    public (Vector3 first, Vector3 second) GetControls(int segment) => (_controls[segment * 2], _controls[segment * 2 + 1]);

    public BezierPath Clone() => new(this);

    private void PlaceControls()
    {
        int n = _anchors.Length;
        for (int s = 0; s < n - 1; s++)
        {
            var p1 = _anchors[s];
            var p2 = _anchors[s + 1];
            // Missing neighbours at the ends are mirrored, so the end tangents point along the first/last chord.
            var p0 = s > 0 ? _anchors[s - 1] : p1 - (p2 - p1);
            var p3 = s + 2 < n ? _anchors[s + 2] : p2 + (p2 - p1);
            _controls[s * 2] = p1 + (p2 - p0) / 6f;
            _controls[s * 2 + 1] = p2 - (p3 - p1) / 6f;
        }
    }

    /// <summary>Point on segment <paramref name="segment"/> at parameter <paramref name="t"/> in 0–1.</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        if (SegmentCount == 0) return _anchors[0];
        var (a, b, c, d) = Points(segment);
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    /// <summary>Derivative (not normalised) of segment <paramref name="segment"/> at <paramref name="t"/>.</summary>
    public Vector3 Derivative(int segment, float t)
    {
        if (SegmentCount == 0) return Vector3.UnitZ;
        var (a, b, c, d) = Points(segment);
        float u = 1f - t;
        return 3f * u * u * (b - a) + 6f * u * t * (c - b) + 3f * t * t * (d - c);
    }

    private (Vector3, Vector3, Vector3, Vector3) Points(int s) => (_anchors[s], _controls[s * 2], _controls[s * 2 + 1], _anchors[s + 1]);
}
