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

    /// <summary>
    /// Puts a path sampled beforehand on the holder, with its curve and spacing: nothing is built or
    /// copied, so a prepared path can be handed over mid-race.
    /// </summary>
    public void Use(VertexPath path)
    {
        if (path is null) { Log.Error($"PathHolder '{Name}': a null path was ignored"); return; }
        _bezier = path.Curve;
        _spacing = path.Spacing;
        _path = path;
        Version++;
    }

    /// <summary>
    /// Gives this holder <paramref name="source"/>'s path. Curves and sampled paths never change once
    /// built (a holder replaces them), so sharing them is as good as a copy and costs nothing.
    /// </summary>
    public void CopyFrom(PathHolder source)
    {
        if (source is null || source == this) return;
        Use(source.Path);
    }

    private void Rebuild()
    {
        _path = new VertexPath(_bezier, _spacing);
        Version++;
    }
}
