using System.Numerics;
using Trilane.Platform;
using Trilane.Tests;

namespace Trilane.Platform.Tests;

/// <summary>Coarse stand-ins: drawn only where the difference stays under half a pixel, and never for a mesh they no longer match.</summary>
public class CoarseMeshTests
{
    private static Mesh Ball(string name, int segments, int rings) => new MeshBuilder().AddSphere(0.5f, segments, rings).Build(name);

    /// <summary>A fine ball with a middle and a coarse stand-in: 0.01 and then 0.04 more from it.</summary>
    private static Mesh Chain()
    {
        var fine = Ball("fine", 32, 24);
        var mid = Ball("mid", 16, 12);
        mid.SetCoarse(Ball("coarse", 6, 4), 0.04f);
        fine.SetCoarse(mid, 0.01f);
        return fine;
    }

    [Theory]
    // Distances in multiples of where the first stand-in's error reaches half a pixel.
    [InlineData(0.5f, 1f, "fine")]
    [InlineData(2f, 1f, "mid")]
    [InlineData(4.5f, 1f, "mid")]    // the errors add up: 0.04 alone would be under half a pixel here, 0.05 is not
    [InlineData(12f, 1f, "coarse")]
    [InlineData(2f, 10f, "fine")]    // scaled up, its error grows with it
    [InlineData(12f, 0.5f, "coarse")]
    public void The_renderer_draws_the_coarsest_stand_in_that_stays_under_half_a_pixel(float distance, float scale, string drawn)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var frame = cam.Frame;
        // Where an error of 0.01 m covers half a pixel, measured to the ball's nearest point.
        var switchAt = 0.01f * frame.View.Height / (2f * frame.TanY) / RenderList.CoarsePixels;
        var ball = Primitives.Create(Chain(), "ball");
        ball.Transform.LocalScale = Vector3.One * scale;
        var radius = ball.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Extents.Length() * scale;
        ball.Transform.Position = new Vector3(0f, 0f, distance * switchAt + radius);

        var list = new RenderList();
        list.Gather(host.Engine, cam);

        Assert.Equal(drawn, Assert.Single(list.Opaque.Items.ToArray()).Mesh.Name);
    }

    [Fact]
    public void A_stand_in_is_dropped_when_its_mesh_changes_and_copies_do_not_carry_it()
    {
        var fine = Chain();
        Assert.Null(fine.Copy().Coarse);
        fine.Vertices = fine.Vertices.Select(v => v * 2f).ToArray();
        Assert.Null(fine.Coarse);
        var edited = Chain();
        edited.MarkChanged();
        Assert.Null(edited.Coarse);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_stand_in_without_a_positive_error_is_refused(float error)
    {
        var fine = Ball("fine", 16, 12);
        using var log = Log.Capture();
        fine.SetCoarse(Ball("coarse", 6, 4), error);
        Assert.Null(fine.Coarse);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_stand_in_that_leads_back_to_its_mesh_is_refused_and_the_chain_stays_as_it_was()
    {
        var fine = Chain();
        var mid = fine.Coarse!;
        using var log = Log.Capture();
        mid.Coarse!.SetCoarse(fine, 0.1f);
        fine.SetCoarse(fine, 0.1f);
        Assert.Equal(2, log.At(LogLevel.Error).Count());
        Assert.Null(mid.Coarse!.Coarse);
        Assert.Same(mid, fine.Coarse);
    }

    [Theory]
    [InlineData("cylinder", 24, 0)]
    [InlineData("cylinder", 12, 0)]
    [InlineData("cylinder", 5, 0)]
    [InlineData("sphere", 14, 10)]
    [InlineData("sphere", 8, 6)]
    [InlineData("sphere", 7, 5)]     // odd rings are built even
    public void The_facet_error_bounds_how_far_two_builds_of_a_round_part_stray_and_is_not_loose(string shape, int segments, int rings)
    {
        Mesh Build(int s, int r) => shape == "cylinder"
            ? new MeshBuilder().AddCylinder(0.8f, 0.3f, s).Build()
            : new MeshBuilder().AddSphere(0.8f, s, r).Build();
        var error = MeshBuilder.FacetError(0.8f, segments, rings);
        var apart = MeshDistance.Between(Build(96, 64), Build(segments, rings));
        Assert.True(apart <= error + 1e-5f, $"{shape} of {segments}x{rings}: {apart} apart, bound {error}");
        Assert.True(apart >= error * 0.5f, $"{shape} of {segments}x{rings}: {apart} apart, bound {error} is loose");
    }
}
