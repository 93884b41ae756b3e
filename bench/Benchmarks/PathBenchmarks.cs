using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Lane path queries on a long winding 200-anchor path sampled every 0.1 m.</summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private VertexPath _path = null!;
    private Vector3[] _queries = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var anchors = new Vector3[200];
        for (int i = 0; i < anchors.Length; i++)
            anchors[i] = new Vector3(MathF.Sin(i * 0.3f) * 25f, MathF.Sin(i * 0.11f) * 4f, i * 10f);
        _path = new VertexPath(new BezierPath(anchors));
        var rng = new Random(7);
        _segment = new VertexPath(new BezierPath([new(0, 0, 0), new(0, 0, 8), new(2, 0, 18), new(6, 0, 26), new(7, 0, 34), new(7, 0, 40)]));
        _queries = new Vector3[256];
        for (int i = 0; i < _queries.Length; i++)
        {
            var d = (float)rng.NextDouble() * _path.Length;
            var side = new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 2f, 0f);
            _queries[i] = _path.GetPointAtDistance(d) + side;
        }
    }

    /// <summary>Target: under 5 µs, no allocation.</summary>
    [Benchmark]
    public float ClosestDistance() => _path.GetClosestDistanceAlongPath(_queries[_next++ & 255]);

    /// <summary>
    /// The lane constraint's questions in one physics step of one runner on a 40 m lane segment: the hip,
    /// the controller, the hip twice more and the controller again, each body a step (0.16 m) on from the
    /// step before.
    /// </summary>
    [Benchmark]
    public float LaneConstraintStep()
    {
        var along = _stepAlong = _stepAlong + 0.16f > _segment.Length ? 0f : _stepAlong + 0.16f;
        var hip = _segment.GetPointAtDistance(along) + new Vector3(0.3f, 1f, 0f);
        var ctrl = _segment.GetPointAtDistance(along + 0.05f) + new Vector3(0.25f, 0.9f, 0f);
        return _segment.GetClosestDistanceAlongPath(hip) + _segment.GetClosestDistanceAlongPath(ctrl)
            + _segment.GetClosestDistanceAlongPath(hip) + _segment.GetClosestDistanceAlongPath(hip)
            + _segment.GetClosestDistanceAlongPath(ctrl);
    }

    private VertexPath _segment = null!;
    private float _stepAlong;

    [Benchmark]
    public Quaternion RotationAtDistance() => _path.GetRotationAtDistance((_next++ & 1023) * 1.7f);
}
