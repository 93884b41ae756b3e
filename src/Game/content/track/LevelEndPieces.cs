using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level end: a finish line across the three lanes and, behind it, one pole ride per lane in
/// lane order. Each pole is made of <see cref="SegmentCount"/> one-metre segments (a light as each
/// segment's first child); a better place climbs more of them. The first level's end is the same
/// with balloons; the pole rides themselves show no place sign on the first level.
/// </summary>
public static class LevelEndPieces
{
    public const string LevelEnd = "Track/LevelEnd";
    public const string LevelEndFirstLevel = "Track/LevelEndFirstLevel";
    public const int SegmentCount = 11;
    public const float SegmentHeight = 1f;
    public const float Length = 16f;
    public const float FinishZ = 2f;
    public const float PoleZ = 12f;
    /// <summary>
    /// The finish arch's top bar. The climb shot's camera stops just short of the finish line at about
    /// five metres, so the bar stands well above it: lower, it crossed the middle of the picture.
    /// </summary>
    public const float ArchHeight = 7.6f;

    /// <summary>The climb shot's look point: between the player's pole and the middle one, above the rider's head.</summary>
    public static readonly Vector3 FinishView = new(RideKit.LaneX(1) * 0.5f, RideKit.HeadHeight + 1.2f, PoleZ);
    /// <summary>
    /// Where the climb shot watches from, relative to its look point: left of the player's pole, a
    /// little above the rider, so the rider turning round the pole is seen beside it rather than behind
    /// it for most of the turn; just past the finish arch, which would otherwise cross the picture.
    /// </summary>
    public static readonly Vector3 FinishCameraOffset = new(-1.2f, 2.6f, -9.4f);
    /// <summary>The top shot, relative to the pole top: the winner, the cup and the place sign above them.</summary>
    public static readonly Vector3 TopCameraOffset = new(-1.6f, 2.2f, -9.5f);
    /// <summary>How far from the pole's axis the rider's head is held: clear of the collar, so the head is not inside it.</summary>
    public const float SnapReach = 0.95f;

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (LevelEnd, () => Build("LevelEnd", first: false)),
        (LevelEndFirstLevel, () => Build("LevelEndFirstLevel", first: true)),
    ];

    public static SceneObject Build(string name, bool first)
    {
        var root = RideKit.NewPiece(name, Length);
        RideKit.RoadSlab(root.Transform, 0f, Length + 2f);
        var checker = new MeshBuilder();
        for (int c = 0; c < 16; c++)
            for (int r = 0; r < 2; r++)
                if ((c + r) % 2 == 0)
                    checker.AddBox(new Vector3(0.5f, 0.02f, 0.5f), MeshBuilder.Pose(new Vector3(-4f + c * 0.5f + 0.25f, 0.01f, FinishZ - 0.5f + r * 0.5f + 0.25f)));
        RideKit.Mesh(root.Transform, "FinishChecker", checker, RideKit.Frame);
        var arch = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            arch.AddRoundedBox(new Vector3(0.35f, ArchHeight, 0.35f), 0.12f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f + 0.2f), ArchHeight / 2f, FinishZ)));
        arch.AddRoundedBox(new Vector3(RideKit.RoadWidth + 0.8f, 0.7f, 0.3f), 0.15f, 2, MeshBuilder.Pose(new Vector3(0f, ArchHeight, FinishZ)));
        RideKit.Mesh(root.Transform, "FinishArch", arch, first ? RideKit.Hub : RideKit.Rim);

        var finishObj = new SceneObject("FinishTrigger", root.Transform);
        finishObj.Transform.LocalPosition = new Vector3(0f, 1f, FinishZ);
        var box = finishObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(RideKit.RoadWidth, 2f, 0.5f);
        box.IsTrigger = true;
        var finish = finishObj.AddComponent<TimingTriggerLevelEnd>();
        // Look points of the two shots: the climb, between the player's pole and the middle one, a
        // little above the rider's head so it rises with the ride; then the player's pole top (the
        // ride puts it at the height its rider ends up at).
        finish.lerpTargetT = RideKit.Point(root.Transform, "FinishView", FinishView);
        finish.secondLerpTargetT = RideKit.Point(root.Transform, "TopView", new Vector3(RideKit.LaneX(1), RideKit.HeadHeight + (SegmentCount - 1) * SegmentHeight, PoleZ));
        finish.cameraOffset = FinishCameraOffset;
        finish.secondCameraOffset = TopCameraOffset;
        finish.firstCamTransSpeed = 0.6f;
        finish.secondCamTransSpeed = 0.5f;
        for (int lane = 1; lane <= 3; lane++)
            finish.levelEndVehicles.Add(BuildPoleRide(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, PoleZ), lane));

        if (first)
        {
            var balloons = new[] { RideKit.Rim, RideKit.Hub, RideKit.Socket, RideKit.SnapColours[4] };
            for (int i = 0; i < 8; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                var at = new Vector3(side * (RideKit.RoadWidth / 2f + 0.3f + 0.3f * (i % 3)), ArchHeight + 0.5f * (i % 4), FinishZ + 0.4f * (i / 2));
                RideKit.Mesh(root.Transform, "Balloon", new MeshBuilder().AddSphere(0.45f, 12, 9, MeshBuilder.Pose(at, null, new Vector3(1f, 1.2f, 1f))), balloons[i % balloons.Length]);
            }
        }
        return root;
    }

    /// <summary>A lane's pole ride: a carriage on a segmented pole, the cup and platform on top, the marker beside.</summary>
    public static LevelEndPoleDancer BuildPoleRide(Transform parent, Vector3 at, int lane)
    {
        var rideObj = new SceneObject("PoleRide" + lane, parent);
        rideObj.Transform.LocalPosition = at;
        var ride = rideObj.AddComponent<LevelEndPoleDancer>();
        ride.laneHolder = rideObj.AddComponent<LaneNumHolder>();
        ride.shouldChangeTheCamera = false;

        float baseTop = RideKit.HeadHeight - SegmentHeight / 2f;
        RideKit.Mesh(rideObj.Transform, "PoleBase", new MeshBuilder()
            .AddCylinder(1.1f, 0.25f, 24, MeshBuilder.Pose(new Vector3(0f, 0.125f, 0f)))
            .AddCylinder(0.2f, baseTop, 14, MeshBuilder.Pose(new Vector3(0f, baseTop / 2f, 0f))), RideKit.Frame);

        var segmentMesh = new MeshBuilder().AddCylinder(0.2f, SegmentHeight * 0.92f, 14);
        var lightMesh = new MeshBuilder().AddCylinder(0.3f, 0.16f, 18);
        for (int i = 0; i < SegmentCount; i++)
        {
            var seg = new SceneObject("Segment" + i, rideObj.Transform);
            seg.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + i * SegmentHeight, 0f);
            RideKit.Mesh(seg.Transform, "Light", lightMesh, RideKit.Glow);
            RideKit.Mesh(seg.Transform, "Band", segmentMesh, i % 2 == 0 ? RideKit.PoleMat : RideKit.Rim);
            ride.segmentTransforms.Add(seg.Transform);
        }

        var carriageObj = new SceneObject("Carriage", rideObj.Transform);
        carriageObj.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight, 0f);
        var body = carriageObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        RideKit.Mesh(carriageObj.Transform, "Collar", new MeshBuilder()
            .AddCylinder(0.42f, 0.35f, 20)
            .AddRoundedBox(new Vector3(0.16f, 0.16f, SnapReach - 0.3f), 0.06f, 2, MeshBuilder.Pose(new Vector3(0f, 0f, -(SnapReach + 0.3f) / 2f))), RideKit.Hub);
        RideKit.Snap<TimingSnap>(carriageObj.Transform, new Vector3(0f, 0f, -SnapReach), "Snap", RideKit.Socket);
        ride.gostergeTransform = RideKit.Point(carriageObj.Transform, "Indicator", new Vector3(0f, 0.1f, 0f));
        var collector = new SceneObject("Collector", carriageObj.Transform);
        var sphere = collector.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var cc = collector.AddComponent<CollectCollectible>();
        cc.isChar = false;
        cc.isEnd = true;
        cc.isPoleDancerAndCheckingLaneNum = true;
        ride.collectorCollider = sphere;
        ride.vehicleRb = body;
        ride.parentOfRigidbodies = rideObj.Transform;

        var top = new SceneObject("PlatformAndCup", rideObj.Transform);
        top.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + (SegmentCount - 1) * SegmentHeight, 0f);
        var platform = new SceneObject("Platform", top.Transform);
        platform.Transform.LocalPosition = new Vector3(0f, -RideKit.HeadHeight - 0.12f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 0.2f, 4.4f);
        RideKit.Mesh(platform.Transform, "Disc", new MeshBuilder().AddCylinder(2.2f, 0.2f, 32), RideKit.Socket);
        var cup = RideKit.Mesh(top.Transform, "Cup", new MeshBuilder()
            .AddCylinder(0.16f, 0.2f, 12, MeshBuilder.Pose(new Vector3(0f, 0.1f, 0f)))
            .AddCylinder(0.06f, 0.3f, 10, MeshBuilder.Pose(new Vector3(0f, 0.35f, 0f)))
            .AddSphere(0.3f, 16, 10, MeshBuilder.Pose(new Vector3(0f, 0.72f, 0f), null, new Vector3(1f, 0.9f, 1f))), RideKit.Gold, new Vector3(0f, SegmentHeight * 0.5f, 0f));
        ride.levelEndPlatformAndBallParent = top.Transform;
        ride.levelEndPlatform = platform.Transform;
        ride.levelEndBall = cup.Transform;
        ride.placeSpawnTransform = RideKit.Point(top.Transform, "PlaceSpawn", new Vector3(0f, SegmentHeight * 0.5f + 1.6f, 0f));

        var marker = new SceneObject("Marker", rideObj.Transform);
        marker.Transform.LocalPosition = new Vector3(-0.75f, RideKit.HeadHeight, 0.3f);
        var markerSpin = new SceneObject("MarkerSpin", marker.Transform);
        RideKit.Mesh(markerSpin.Transform, "Star", new MeshBuilder()
            .AddRoundedBox(new Vector3(0.5f, 0.12f, 0.12f), 0.05f, 2)
            .AddRoundedBox(new Vector3(0.12f, 0.12f, 0.5f), 0.05f, 2), RideKit.Glow);
        ride.markerMoveTransform = marker.Transform;
        ride.markerRotateTransform = markerSpin.Transform;
        ride.charLookAtT = RideKit.Point(rideObj.Transform, "LookAt", new Vector3(0f, RideKit.HeadHeight, -6f));
        return ride;
    }
}
