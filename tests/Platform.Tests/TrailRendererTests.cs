/*
 * Checks how a trail gains points, loses them and draws them. Each test starts a headless host,
 * makes a renderer through NewTrail, moves its transform by hand and steps the host, since points
 * are added and aged as frames run. Drawing goes to a DrawRecorder, whose ribbons hold the points,
 * widths and colours to compare, with index 0 at the head.
 */
using System.Numerics;
using static Trilane.Platform.Tests.ParticleSystemTests;

namespace Trilane.Platform.Tests;

public class TrailRendererTests
{
    private static TrailRenderer NewTrail(float time, float minDistance, int maxPoints = 128)
    {
        var t = new SceneObject("comet").AddComponent<TrailRenderer>();
        t.Time = time;
        t.MinVertexDistance = minDistance;
        t.MaxPoints = maxPoints;
        return t;
    }

    [Theory]
    [InlineData(1f, 0.05f, 256, 60)]     // one second of points, one per frame
    [InlineData(1f, 0.25f, 256, 20)]     // moving 0.1 per frame: a point every third frame
    [InlineData(10f, 0.05f, 32, 32)]     // the ring is full: oldest points make room
    public void Length_is_bounded_by_lifetime_spacing_and_capacity(float time, float minDistance, int maxPoints, int expected)
    {
        using var host = new HeadlessHost();
        var trail = NewTrail(time, minDistance, maxPoints);
        // 300 frames are 5 s. The 10 s lifetime outlasts that run, so in the third case only the
        // capacity of 32 limits the trail.
        for (int i = 0; i < 300; i++) { trail.Transform.Position += new Vector3(0.1f, 0f, 0f); host.Step(); }
        Assert.InRange(trail.PointCount, expected - 1, expected + 1);
        // The newest point can lag behind the object by up to the spacing, hence the 0.3
        // tolerance.
        Assert.Equal(trail.Transform.Position.X, trail.GetPoint(0).X, 0.3f);         // newest first
        for (int i = 1; i < trail.PointCount; i++) Assert.True(trail.GetPoint(i).X < trail.GetPoint(i - 1).X);
    }

    [Fact]
    public void Points_age_away_when_still_or_not_emitting_and_Clear_empties_at_once()
    {
        using var host = new HeadlessHost();
        var trail = NewTrail(0.5f, 0.05f);
        for (int i = 0; i < 30; i++) { trail.Transform.Position += Vector3.UnitZ * 0.1f; host.Step(); }
        Assert.True(trail.PointCount > 20);
        trail.Emitting = false;
        // 0.55 s is just over the 0.5 s lifetime, so the last point laid has expired too.
        host.StepSeconds(0.55f);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        for (int i = 0; i < 30; i++) { trail.Transform.Position += Vector3.UnitZ * 0.1f; host.Step(); }
        host.StepSeconds(1f);                                   // standing still
        Assert.InRange(trail.PointCount, 0, 1);

        for (int i = 0; i < 10; i++) { trail.Transform.Position += Vector3.UnitZ * 0.1f; host.Step(); }
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        var d = new DrawRecorder();
        trail.Draw(d);
        Assert.Empty(d.Ribbons);
    }

    [Fact]
    public void The_ribbon_starts_at_the_object_and_blends_width_and_colour_to_the_tail()
    {
        using var host = new HeadlessHost();
        var trail = NewTrail(5f, 0.5f);
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        trail.Colors = EffectGradients.Between(Color.Red, Color.Blue);
        for (int i = 0; i < 10; i++) { trail.Transform.Position = new Vector3(i, 0f, 0f); host.Step(); }
        trail.Transform.Position = new Vector3(9.2f, 0f, 0f);   // moved, but not far enough for a new point
        var d = new DrawRecorder();
        trail.Draw(d);
        var (points, widths, colors) = Assert.Single(d.Ribbons);
        // Ten stored points at x = 0 to 9, plus the object's present position put in front at draw
        // time.
        Assert.Equal(11, points.Length);
        Assert.Equal(new Vector3(9.2f, 0f, 0f), points[0]);
        Assert.Equal(Vector3.Zero, points[^1]);
        Assert.Equal(1f, widths[0]);
        Assert.Equal(0f, widths[^1]);
        // The blend goes by index and not by distance: point 5 of 0 to 10 is half way, though at x
        // = 5 it lies only 4.2 of 9.2 along the ribbon.
        Assert.Equal(0.5f, widths[5], 1e-5f);
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(Color.Blue, colors[^1]);

        trail.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        d = new DrawRecorder();
        trail.Draw(d);
        // The curve's middle key now gives 1 where the start-to-end blend gave 0.5.
        Assert.Equal(1f, d.Ribbons[0].widths[5], 1e-5f);
    }
}
