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

    [Benchmark]
    public Quaternion RotationAtDistance() => _path.GetRotationAtDistance((_next++ & 1023) * 1.7f);
}
