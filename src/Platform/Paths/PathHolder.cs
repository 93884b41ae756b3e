using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Keeps a world-space path on an object: the Bezier curve and its sampled vertex path. The path
/// can be replaced while the holder (and whoever refers to it) stays the same; <see cref="Version"/>
/// goes up on every change so followers know to re-read it.
/// </summary>
public sealed class PathHolder : Behaviour
{
    private BezierPath _bezier = new([Vector3.Zero, Vector3.UnitZ]);
    private VertexPath? _path;
    private float _spacing = VertexPath.DefaultSpacing;

    public BezierPath Bezier
    {
        get => _bezier;
        set
        {
            if (value is null) { Log.Error($"PathHolder '{Name}': a null path was ignored"); return; }
            _bezier = value;
            Rebuild();
        }
    }

    /// <summary>The sampled path all queries go through.</summary>
    public VertexPath Path => _path ??= new VertexPath(_bezier, _spacing);

    public int Version { get; private set; }

    /// <summary>Vertex spacing in metres; changing it resamples the path.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            if (!float.IsFinite(value) || value < 0.001f) { Log.Warning($"PathHolder '{Name}': spacing {value} ignored"); return; }
            _spacing = value;
            Rebuild();
        }
    }

    public float Length => Path.Length;

    /// <summary>Replaces the curve with one through <paramref name="anchors"/> (world space).</summary>
    public void SetPath(IReadOnlyList<Vector3> anchors, float normalsAngle = BezierPath.UprightNormalsAngle) =>
        Bezier = new BezierPath(anchors, normalsAngle);

    /// <summary>Makes this holder's path an independent copy of <paramref name="source"/>'s.</summary>
    public void CopyFrom(PathHolder source)
    {
        if (source is null || source == this) return;
        _bezier = source._bezier.Clone();
        _spacing = source._spacing;
        _path = source.Path.Clone();
        Version++;
    }

    private void Rebuild()
    {
        _path = new VertexPath(_bezier, _spacing);
        Version++;
    }
}
