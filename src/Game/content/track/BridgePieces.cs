using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The bridge piece ("Track/Bridge"): a wide gap with one self-building bridge per lane. A lane's
/// planks appear a few metres ahead of its runner and fall away behind it; nobody else's stretch
/// shows on a lane.
/// </summary>
public static class BridgePieces
{
    public const string Bridge = "Track/Bridge";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Bridge, BuildBridgePiece),
    ];

    public const float GapStart = 6f, Segments = 10, SegmentLength = 2f;
    public static float GapEnd => GapStart + Segments * SegmentLength;
    public static float Length => GapEnd + 6f;
    /// <summary>Plank width and thickness; its top is the road's.</summary>
    public const float PlankWidth = 1.9f, PlankThickness = 0.3f;

    private static SceneObject BuildBridgePiece()
    {
        var root = RideKit.NewPiece("Bridge", Length);
        RideKit.RoadSlab(root.Transform, 0f, GapStart, "RoadNear");
        RideKit.RoadSlab(root.Transform, GapEnd, Length, "RoadFar");
        RideKit.GapWater(root.Transform, GapStart, GapEnd);
        for (int lane = 1; lane <= 3; lane++)
            LaneBridge(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, GapStart), lane);
        // Piers far below, so the planks read as a bridge being laid, not floating tiles.
        var piers = new MeshBuilder();
        for (int lane = 1; lane <= 3; lane++)
            for (float z = GapStart + 4f; z < GapEnd - 1f; z += 6f)
                piers.AddCylinder(0.18f, 2.9f, 10, MeshBuilder.Pose(new Vector3(RideKit.LaneX(lane), -1.75f, z)));
        RideKit.Mesh(root.Transform, "Piers", piers, RideKit.Frame);
        // The bots take the gap at their steady pace and pick up after it.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, GapStart - 3f), TimingBotBehaviourType.AlwaysOneInput);
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, GapEnd + 2f), TimingBotBehaviourType.Normal);
        return root;
    }

    /// <summary>One lane's bridge: its trigger over the lane and a plank template the bridge copies.</summary>
    public static AnimatedBridgeScript LaneBridge(Transform parent, Vector3 at, int lane)
    {
        var o = new SceneObject("AnimatedBridge" + lane, parent);
        o.Transform.LocalPosition = at;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.2f, 4f, 1f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var plank = new SceneObject("PlankTemplate", o.Transform);
        plank.SetActive(false);
        plank.AddComponent<BoxCollider>().Size = new Vector3(PlankWidth, PlankThickness, SegmentLength);
        RideKit.Mesh(plank.Transform, "Plank", new MeshBuilder().AddRoundedBox(new Vector3(PlankWidth, PlankThickness, SegmentLength - 0.06f), 0.06f, 2), RideKit.Hub);
        RideKit.Mesh(plank.Transform, "Edge", new MeshBuilder()
            .AddBox(new Vector3(0.12f, 0.05f, SegmentLength - 0.1f), MeshBuilder.Pose(new Vector3(PlankWidth / 2f - 0.1f, PlankThickness / 2f, 0f)))
            .AddBox(new Vector3(0.12f, 0.05f, SegmentLength - 0.1f), MeshBuilder.Pose(new Vector3(-PlankWidth / 2f + 0.1f, PlankThickness / 2f, 0f))), RideKit.Rim);
        var bridge = o.AddComponent<AnimatedBridgeScript>();
        bridge.startTransform = o.Transform;
        bridge.bridgeSegment = plank;
        bridge.segmentCount = (int)Segments;
        bridge.segmentWidth = SegmentLength;
        // Each plank's middle sits half a plank into its place; its top at the road's.
        bridge.pivotOffset = new Vector3(0f, PlankThickness / 2f, 0.5f - SegmentLength / 2f);
        return bridge;
    }
}
