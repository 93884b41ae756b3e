using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Debug drawing of the lane paths, toggled with F2: the three live paths in strong colours with
/// their anchors, the staging paths thinner and lifted a little so both stay visible.
/// </summary>
public sealed class LanePathDebugView : Behaviour, ICustomDrawable
{
    public bool Visible;

    private static readonly Color Mid = Color.FromHex("#FFD000");
    private static readonly Color Right = Color.FromHex("#FF3B6B");
    private static readonly Color Left = Color.FromHex("#2F7BFF");
    private static readonly Vector3 Lift = new(0f, 0.35f, 0f);
    private static readonly Vector3 SegmentLift = new(0f, 0.2f, 0f);
    private static readonly Vector3 StagingLift = new(0f, 0.8f, 0f);

    private static readonly Vector3[] Strands = [Vector3.Zero, new(0.07f, 0f, 0f), new(-0.07f, 0f, 0f), new(0f, 0.07f, 0f)];

    bool ICustomDrawable.IsTransparent => false;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F2)) Visible = !Visible;
    }

    void ICustomDrawable.Draw(IDraw3D draw)
    {
        if (!Visible || GetComponent<PathManager>() is not { } paths) return;
        DrawSegments(draw, paths.PathPointsMid, Dim(Mid));
        DrawSegments(draw, paths.PathPointsRight, Dim(Right));
        DrawSegments(draw, paths.PathPointsLeft, Dim(Left));
        DrawPath(draw, paths._midPath, Mid, Lift, anchors: true);
        DrawPath(draw, paths._rightPath, Right, Lift, anchors: true);
        DrawPath(draw, paths._leftPath, Left, Lift, anchors: true);
        DrawPath(draw, paths._midPath2, Dim(Mid), StagingLift, anchors: false);
        DrawPath(draw, paths._rightPath2, Dim(Right), StagingLift, anchors: false);
        DrawPath(draw, paths._leftPath2, Dim(Left), StagingLift, anchors: false);
    }

    private static Color Dim(Color c) => new(c.R * 0.55f + 0.45f, c.G * 0.55f + 0.45f, c.B * 0.55f + 0.45f, 1f);

    /// <summary>Every installed segment as a thin polyline through its anchors: the whole lane at a glance.</summary>
    private static void DrawSegments(IDraw3D draw, List<List<Vector3>> segments, Color color)
    {
        foreach (var segment in segments)
            for (int i = 1; i < segment.Count; i++)
                draw.Line(segment[i - 1] + SegmentLift, segment[i] + SegmentLift, color);
    }

    private static void DrawPath(IDraw3D draw, PathHolder? holder, Color color, Vector3 lift, bool anchors)
    {
        if (holder is null) return;
        var path = holder.Path;
        int step = Math.Max(1, path.VertexCount / 400);
        // A few parallel strands so the line still reads from far above.
        for (int i = step; i < path.VertexCount; i += step)
            foreach (var strand in Strands)
                draw.Line(path.GetVertex(i - step) + lift + strand, path.GetVertex(i) + lift + strand, color);
        if (!anchors) return;
        var bezier = holder.Bezier;
        for (int i = 0; i < bezier.AnchorCount; i++) draw.WireSphere(bezier.GetAnchor(i) + lift, 0.3f, color);
    }
}
