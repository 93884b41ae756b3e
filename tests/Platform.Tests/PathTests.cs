using System.Numerics;
using Trilane.Tests;
using static Trilane.Platform.Tests.Approx;

namespace Trilane.Platform.Tests;

/// <summary>Bezier lane paths: sampling, distance queries, closest-point search, holders.</summary>
public class PathTests
{
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30)];

    // An S bend that also climbs, with uneven anchor gaps.
    private static readonly Vector3[] SBend =
    [
        new(0, 0, 0), new(0, 0, 12), new(8, 1, 20), new(16, 2, 22), new(22, 2, 30), new(20, 1, 42), new(10, 0, 48), new(4, 0, 60),
    ];

    [Theory]
    [InlineData(3, 1, 5, 5)]
    [InlineData(0, 0, -4, 0)]
    [InlineData(2, 0, 35, 30)]
    [InlineData(-1, 7, 12.34f, 12.34f)]
    [InlineData(0, 0, 29.97f, 29.97f)]
    public void Closest_distance_on_a_straight_path_is_exact(float x, float y, float z, float expected)
    {
        var path = new VertexPath(new BezierPath(Straight));
        Assert.Equal(30f, path.Length, 3);
        Assert.Equal(expected, path.GetClosestDistanceAlongPath(new Vector3(x, y, z)), 3);
        Near(new Vector3(0, 0, expected), path.GetClosestPointOnPath(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 3, 15)]
    [InlineData(30, 0, 30)]
    [InlineData(12, -4, 21)]
    [InlineData(-20, 10, 70)]
    [InlineData(15, 1, 40)]
    [InlineData(21.5f, 2, 31)]
    [InlineData(500, 0, -300)]
    public void Closest_distance_on_an_s_bend_matches_brute_force(float x, float y, float z)
    {
        var path = new VertexPath(new BezierPath(SBend), spacing: 0.25f);
        var p = new Vector3(x, y, z);
        var (bestAlong, bestD2) = PathBruteForce.Closest(path, p);
        Assert.Equal(bestAlong, path.GetClosestDistanceAlongPath(p), 3);
        Assert.Equal(MathF.Sqrt(bestD2), Vector3.Distance(p, path.GetClosestPointOnPath(p)), 3);
    }

    // A long hairpin that climbs: its legs run 6 m apart, so an answer on one leg is a poor place to
    // start a search for a point beside the other, and points between the legs are nearly tied.
    private static readonly Vector3[] Hairpin =
    [
        new(0, 0, 0), new(0, 1, 30), new(0, 2, 60), new(3, 2, 66), new(6, 2, 60), new(6, 1, 30), new(6, 0, 0),
    ];

    [Fact]
    public void Closest_search_gives_the_full_searchs_answer_whatever_was_asked_before()
    {
        var path = new VertexPath(new BezierPath(Hairpin));
        Assert.True(path.VertexCount > 16 * 16 * 2, "the path should span several search groups");
        var rng = new Random(11);
        var asked = new List<Vector3>();
        // A body creeping along the first leg, round the bend and back, a step at a time...
        for (float d = 0f; d < path.Length; d += 0.16f)
            asked.Add(path.GetPointAtDistance(d) + new Vector3(0.3f, 1f, 0f));
        // ...then jumps: beside either leg, midway between them, far off, and points asked again at once or later.
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 12f - 3f, (float)rng.NextDouble() * 4f - 1f, (float)rng.NextDouble() * 80f - 5f);
            if (i % 5 == 0) p.X = 3f;
            if (i % 17 == 0) p *= 40f;
            asked.Add(p);
            if (i % 3 == 0) asked.Add(p);
            // Two bodies a few centimetres apart, asked about in turn.
            if (i % 4 == 0) asked.AddRange([p + new Vector3(0f, 0f, 0.03f), p, p + new Vector3(0f, 0f, 0.03f)]);
            if (i % 7 == 0) asked.Add(asked[rng.Next(asked.Count)]);
            // A lane constraint's round: hip, ground under the controller, ground under the hip, hip again, controller.
            if (i % 6 == 0) asked.AddRange([p, p + new Vector3(0.05f, -1f, 0f), p - Vector3.UnitY, p, p + new Vector3(0.05f, 0f, 0f)]);
        }

        foreach (var p in asked)
        {
            var (along, d2) = PathBruteForce.Closest(path, p);
            var unhinted = path.Clone();
            Assert.Equal(along, path.GetClosestDistanceAlongPath(p));
            Assert.Equal(along, unhinted.GetClosestDistanceAlongPath(p));
            Assert.Equal(MathF.Sqrt(d2), Vector3.Distance(p, path.GetClosestPointOnPath(p)), 4);
        }
    }

    [Fact]
    public void Vertices_are_evenly_spaced_and_end_on_the_anchors()
    {
        var bezier = new BezierPath(SBend);
        var path = new VertexPath(bezier, spacing: 0.1f);
        Near(SBend[0], path.GetVertex(0), 1e-5f);
        Near(SBend[^1], path.GetVertex(path.VertexCount - 1), 1e-5f);
        for (int i = 1; i < path.VertexCount - 1; i++)
            Assert.InRange(Vector3.Distance(path.GetVertex(i - 1), path.GetVertex(i)), 0.0995f, 0.1001f);
        // The curve goes through every anchor.
        foreach (var a in SBend)
            Assert.True(Vector3.Distance(a, path.GetClosestPointOnPath(a)) < 0.002f, $"anchor {a} is off the path");
    }

    [Theory]
    // distance, end mode, expected z on a 30 m path along +Z
    [InlineData(12f, EndOfPath.Stop, 12f)]
    [InlineData(45f, EndOfPath.Stop, 30f)]
    [InlineData(-5f, EndOfPath.Stop, 0f)]
    [InlineData(45f, EndOfPath.Loop, 15f)]
    [InlineData(-5f, EndOfPath.Loop, 25f)]
    [InlineData(45f, EndOfPath.Reverse, 15f)]
    public void Point_at_distance_honours_the_end_mode(float d, EndOfPath end, float z)
    {
        var path = new VertexPath(new BezierPath(Straight));
        Near(new Vector3(0, 0, z), path.GetPointAtDistance(d, end));
        Near(new Vector3(0, 0, z), path.GetPointAtTime(d / 30f, end));
        Near(Vector3.UnitZ, path.GetDirectionAtDistance(d, end), 1e-4f);
    }

    [Theory]
    // normals angle, expected normal on a level path heading +X
    [InlineData(90f, 0, 1, 0)]
    [InlineData(0f, 0, 0, -1)]      // the path's right when heading +X is -Z (left-handed)
    [InlineData(180f, 0, 0, 1)]
    public void Normals_angle_of_90_stands_frames_upright(float angle, float nx, float ny, float nz)
    {
        var path = new VertexPath(new BezierPath([new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)], angle));
        Near(new Vector3(nx, ny, nz), path.GetNormal(7f), 1e-4f);
    }

    /// <summary>
    /// Normals come from the tangents when asked, except on a path that runs straight up somewhere, whose
    /// frames carry the last right over: either way each answer is the one a frame kept per vertex gives, bit for bit.
    /// </summary>
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(false, 30f)]
    [InlineData(true, 90f)]
    [InlineData(true, 0f)]
    public void Normals_match_frames_kept_per_vertex(bool straightUp, float angle)
    {
        Vector3[] anchors = straightUp ? [new(0, 0, 0), new(0, 10, 0), new(0, 20, 0)] : SBend;
        var bezier = new BezierPath(anchors, angle);
        var path = new VertexPath(bezier);
        VertexSampler.Sample(bezier, path.Spacing, out _, out var tangents, out _, out _);
        var distances = Enumerable.Range(0, path.VertexCount).Select(path.GetDistance).ToArray();
        Assert.Equal(!straightUp, VertexSampler.NormalsStandAlone(tangents));
        var kept = VertexSampler.Normals(tangents, angle);
        Assert.Equal(kept[0], path.GetNormal(0f));
        Assert.Equal(kept[^1], path.GetNormal(path.Length));
        for (int i = 0; i + 1 < distances.Length; i++)
        {
            float d = distances[i] + (distances[i + 1] - distances[i]) * 0.4f;
            float t = (d - distances[i]) / (distances[i + 1] - distances[i]);
            Assert.Equal(Mathx.Normalized(Vector3.Lerp(kept[i], kept[i + 1], t)), path.GetNormal(d));
        }
    }

    /// <summary>
    /// Each vertex but the last sits at a mark the sampler adds up from the spacing, the same for every path:
    /// paths share them, whichever came first and however long, and each keeps its own end.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    public void Paths_of_one_spacing_stand_their_vertices_on_the_same_marks(float spacing)
    {
        var shortPath = new VertexPath(new BezierPath(Straight), spacing);
        var longPath = new VertexPath(new BezierPath(SBend.Concat(SBend.Select(a => a + new Vector3(0, 0, 70))).ToArray()), spacing);
        var again = new VertexPath(new BezierPath(Straight), spacing);
        float mark = 0f;
        for (int i = 1; i < longPath.VertexCount - 1; i++)
        {
            mark = i == 1 ? spacing : mark + spacing;
            Assert.Equal(mark, longPath.GetDistance(i));
            if (i < shortPath.VertexCount - 1) Assert.Equal(mark, shortPath.GetDistance(i));
        }
        Assert.Equal(0f, longPath.GetDistance(0));
        Assert.Equal(longPath.Length, longPath.GetDistance(longPath.VertexCount - 1));
        Assert.Equal(shortPath.Length, shortPath.GetDistance(shortPath.VertexCount - 1));
        Assert.Equal(30f, shortPath.Length, 3);
        Assert.Equal(Enumerable.Range(0, shortPath.VertexCount).Select(shortPath.GetDistance), Enumerable.Range(0, again.VertexCount).Select(again.GetDistance));
        Assert.Throws<IndexOutOfRangeException>(() => shortPath.GetDistance(shortPath.VertexCount));
        // Between the last mark and the end a point is found by its own distance.
        float between = (shortPath.GetDistance(shortPath.VertexCount - 2) + shortPath.Length) / 2f;
        Assert.Equal(between, shortPath.GetClosestDistanceAlongPath(shortPath.GetPointAtDistance(between)), 3);
    }

    [Fact]
    public void Rotation_along_a_level_curve_faces_the_tangent_with_up_up()
    {
        var path = new VertexPath(new BezierPath(SBend.Select(a => a with { Y = 0 }).ToArray()));
        for (float d = 0f; d < path.Length; d += path.Length / 13f)
        {
            var q = path.GetRotationAtDistance(d);
            Near(path.GetDirectionAtDistance(d), Vector3.Transform(Vector3.UnitZ, q), 1e-4f);
            Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-4f);
        }
        Near(Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(1f)), Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(path.Length + 1f, EndOfPath.Loop)), 1e-4f);
        Assert.True(Mathx.Angle(Quaternion.Identity, new VertexPath(new BezierPath(Straight)).GetRotationAtDistance(3f)) < 0.01f);
    }

    [Fact]
    public void Replacing_a_holders_path_keeps_the_holder_and_copies_are_deep()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("lane").AddComponent<PathHolder>();
        holder.SetPath(Straight);
        var v1 = holder.Version;
        var same = holder.SceneObject.GetComponent<PathHolder>();

        holder.SetPath(SBend);
        Assert.Same(same, holder);
        Assert.True(holder.Version > v1);
        Near(SBend[^1], holder.Path.GetPointAtDistance(holder.Length));

        var copy = new SceneObject("lane2").AddComponent<PathHolder>();
        copy.CopyFrom(holder);
        var copied = copy.Length;
        holder.SetPath(Straight);
        Assert.Equal(copied, copy.Length);
        Assert.NotSame(holder.Bezier, copy.Bezier);
        Near(SBend[^1], copy.Path.GetPointAtDistance(1e6f));
    }

    [Fact]
    public void Bad_anchors_are_dropped_and_a_lone_point_is_a_safe_path()
    {
        using var cap = Log.Capture();
        var path = new VertexPath(new BezierPath([new(0, 0, 0), new(0, 0, 0), new(float.NaN, 0, 0), new(0, 0, 5)]));
        Assert.Equal(5f, path.Length, 3);
        Assert.Single(cap.At(LogLevel.Warning));

        var lone = new VertexPath(new BezierPath(Array.Empty<Vector3>()));
        Assert.Equal(0f, lone.Length);
        Assert.Equal(Vector3.Zero, lone.GetPointAtDistance(3f, EndOfPath.Loop));
        Assert.Equal(0f, lone.GetClosestDistanceAlongPath(new Vector3(4, 4, 4)));
        Assert.Single(cap.At(LogLevel.Error));
    }
}
