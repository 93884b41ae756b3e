using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The start piece that opens every level, and the views around it; the level ends are <see cref="LevelEndPieces"/>.</summary>
public static class TrackEnds
{
    public const string Start = "Track/Start";
    public const string LevelEnd = LevelEndPieces.LevelEnd;
    public const string LevelEndFirstLevel = LevelEndPieces.LevelEndFirstLevel;

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } = [(Start, BuildStart)];

    private const float W = TrackDimensions.RoadWidth;
    private const float D = TrackDimensions.LaneOffset;

    /// <summary>Where the before-game and countdown views sit, relative to the start piece.</summary>
    public static readonly Vector3 BeforeGameView = new(0f, 6.8f, -8.5f);
    public static readonly Vector3 CountdownView = new(D + 1.7f, 4f, -7.5f);
    public static readonly Vector3 ViewTarget = new(0f, 0f, 11f);
    /// <summary>
    /// What both start views look at: a little left of the player's start, so the countdown view
    /// behind the player (right lane) still takes in both bots and their name tags.
    /// </summary>
    public static readonly Vector3 StartLook = new(-0.5f, 1.2f, 3.5f);

    private static SceneObject BuildStart()
    {
        const float length = 10f, behind = 5f;
        var (root, _) = TrackPieces.NewPiece("Start", new Vector3(0f, 0f, length));
        var road = new SceneObject("Road", root.Transform).Transform;
        CentreLine line = t => new Vector3(0f, 0f, -behind + t * (length + behind));
        TrackGeometry.Road(road, "Road", line, length + behind, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.Curbs(road, line, length + behind, W, 1.25f);
        TrackGeometry.LaneDashes(road, line, length + behind, 0.45f, 1f);
        TrackGeometry.CheckerLine(road, 3f, W - 1f, columns: 14, rows: 2);
        TrackGeometry.Gateposts(root.Transform, new Vector3(0f, 0f, 3.4f), W, TrackMaterials.Rail, TrackMaterials.Accent);

        // A coloured start pad per lane.
        var pads = new[] { TrackMaterials.Rail, TrackMaterials.Accent, TrackMaterials.Side };
        for (int lane = -1; lane <= 1; lane++)
        {
            var pad = new MeshBuilder().AddRoundedBox(new Vector3(1.9f, 0.06f, 1.9f), 0.35f, 3, MeshBuilder.Pose(new Vector3(lane * D, 0.03f, 1.7f)));
            Primitives.Create(pad.Build("StartPad"), "StartPad" + (lane + 1), road, pads[lane + 1]);
        }

        // Views of the start for the camera rig: 0 before the game, 1 during the countdown.
        var before = new SceneObject("BeforeGameView", root.Transform).Transform;
        before.SetLocalPositionAndRotation(BeforeGameView, Mathx.LookRotation(ViewTarget - BeforeGameView, Vector3.UnitY));
        var countdown = new SceneObject("CountdownView", root.Transform).Transform;
        countdown.SetLocalPositionAndRotation(CountdownView, Mathx.LookRotation(ViewTarget + new Vector3(D, 1f, -2f) - CountdownView, Vector3.UnitY));
        // The camera rig looks at the changer's own transform, so it sits on the look point.
        var look = new SceneObject("StartLook", root.Transform);
        look.Transform.LocalPosition = StartLook;
        look.AddComponent<CameraTargetChanger>().newLerpTargetTransforms = [before, countdown];

        // A little scenery: flags and trees on islands either side.
        for (int side = -1; side <= 1; side += 2)
        {
            TrackGeometry.Flag(root.Transform, new Vector3(side * (W / 2f + 0.6f), 0f, 7.5f), side < 0 ? TrackMaterials.Flag : TrackMaterials.Accent);
            var at = new Vector3(side * (W / 2f + 3.6f), 0f, 1f);
            TrackGeometry.Island(root.Transform, at, 2.6f);
            TrackGeometry.Tree(root.Transform, at + new Vector3(0f, 0f, -0.6f), 1.15f, alt: side > 0);
            TrackGeometry.Rock(root.Transform, at + new Vector3(-side * 1.2f, 0f, 1.3f), 0.9f);
        }
        return root;
    }
}
