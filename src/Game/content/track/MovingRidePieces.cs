using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The authored moving-ride pieces: a road with a gap and, per lane, a carriage under an overhead
/// rail that takes a runner across. The slider bobs up and down at the near lip and carries whoever
/// it meets low; the tipping slider shuttles over the gap and tips its rider off at the far side.
/// </summary>
public static class MovingRidePieces
{
    public const string Slider = "Track/Slider";
    public const string TipSlider = "Track/TipSlider";
    public const string Path = "Track/Path";
    public const string PathRotate = "Track/PathRotate";
    public const string LoopPath = "Track/LoopPath";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Slider, BuildSliderPiece),
        (TipSlider, BuildTipSliderPiece),
        (Path, () => BuildPathPiece<TimingPathVehicle>("Path")),
        (PathRotate, () => BuildPathPiece<TimingPathVehicleWithRotate>("PathRotate")),
        (LoopPath, () => BuildPathPiece<LoopPathVehicle>("LoopPath")),
    ];

    public const float PieceLength = 18f;
    /// <summary>The gap the carriages cross: near lip, far lip.</summary>
    public const float GapNear = 7f, GapFar = 11f;
    /// <summary>Metres past the far lip where a carriage lets its rider down.</summary>
    public const float SetDown = 0.8f;
    /// <summary>Height of the overhead rails.</summary>
    public const float RailHeight = RideKit.HeadHeight + 2.9f;

    /// <summary>Slider: how high it bobs out of reach, and its pace (s a bob, s resting low or high).</summary>
    public static readonly Vector3 SliderBob = new(0f, 1.5f, 0f);
    public const float SliderBobSeconds = 0.9f, SliderRest = 0.35f;

    /// <summary>Tipping slider: seconds a slide over the gap and resting at each end; the tip angle.</summary>
    public const float TipSlideSeconds = 1.4f, TipRest = 0.5f, TipAngle = -75f;
    /// <summary>The tipping carriage's arm: its pivot is this far above the snap.</summary>
    public const float TipArm = 1f;

    private static SceneObject BuildSliderPiece()
    {
        var root = GapPiece("Slider");
        TimingLinear? any = null;
        for (int lane = 1; lane <= 3; lane++) any = BuildSlider(root.Transform, lane);
        RidePieces.BotsStandAt(root.Transform, GapNear, 2f * (any!.moveDurationEachTour + any.moveDelayEachTour));
        return root;
    }

    private static SceneObject BuildTipSliderPiece()
    {
        var root = GapPiece("TipSlider");
        LinearAndRotateVehicle? any = null;
        for (int lane = 1; lane <= 3; lane++) any = BuildTipSlider(root.Transform, lane);
        RidePieces.BotsStandAt(root.Transform, GapNear, 2f * (any!.moveDurationEachTour + any.moveDelayEachTour));
        return root;
    }

    private static SceneObject GapPiece(string name, bool withRails = true)
    {
        var root = RideKit.NewPiece(name, PieceLength);
        RideKit.RoadSlab(root.Transform, 0f, GapNear, "RoadNear");
        RideKit.RoadSlab(root.Transform, GapFar, PieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, GapNear, GapFar);
        if (!withRails) return root;
        // Two gantries carry a rail over each lane; they stand at the road's edges, clear of the runners.
        var frame = new MeshBuilder();
        foreach (var z in new[] { GapNear - 2.5f, GapFar + 2.5f })
        {
            for (int s = -1; s <= 1; s += 2)
                frame.AddRoundedBox(new Vector3(0.22f, RailHeight + 0.3f, 0.22f), 0.07f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f - 0.15f), (RailHeight + 0.3f) / 2f, z)));
            frame.AddRoundedBox(new Vector3(RideKit.RoadWidth, 0.24f, 0.24f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, RailHeight + 0.3f, z)));
        }
        var rails = new MeshBuilder();
        for (int lane = 1; lane <= 3; lane++)
            rails.AddRoundedBox(new Vector3(0.16f, 0.16f, GapFar - GapNear + 5f), 0.06f, 2, MeshBuilder.Pose(new Vector3(RideKit.LaneX(lane), RailHeight + 0.2f, (GapNear + GapFar) / 2f)));
        RideKit.Mesh(root.Transform, "Gantries", frame, RideKit.Frame);
        RideKit.Mesh(root.Transform, "Rails", rails, RideKit.PoleMat);
        return root;
    }

    /// <summary>A ride's root on its lane at the near lip, with its kinematic body <paramref name="bodyHeight"/> up.</summary>
    private static (SceneObject ride, Rigidbody body) RideRoot<T>(Transform parent, int lane, float bodyHeight, out T ride) where T : TimingVehicle, new()
    {
        var rideObj = new SceneObject(typeof(T).Name + lane, parent);
        rideObj.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), 0f, GapNear);
        ride = rideObj.AddComponent<T>();
        var bodyObj = new SceneObject("Carriage", rideObj.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, bodyHeight, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        ride.vehicleRb = body;
        ride.parentOfRigidbodies = rideObj.Transform;
        ride.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RidePieces.RideCameraPoint);
        // Only lane 1's ride (the player's) moves the camera.
        ride.shouldChangeTheCamera = lane == 1;
        return (rideObj, body);
    }

    /// <summary>A trolley under the rail with a rope down to the snap at <paramref name="drop"/> below the body.</summary>
    private static void Trolley(Transform body, float drop, float ropeTop)
    {
        var cab = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.5f, 0.35f, 0.7f), 0.1f, 2, MeshBuilder.Pose(new Vector3(0f, ropeTop, 0f)))
            .AddCylinder(0.05f, ropeTop + drop, 8, MeshBuilder.Pose(new Vector3(0f, (ropeTop - drop) / 2f, 0f)));
        RideKit.Mesh(body, "Trolley", cab, RideKit.Rim);
    }

    public static TimingLinear BuildSlider(Transform parent, int lane)
    {
        var (rideObj, body) = RideRoot<TimingLinear>(parent, lane, RideKit.HeadHeight, out var slider);
        // The rope reaches the trolley at the rail from the lowest point of the bob.
        Trolley(body.Transform, 0f, RailHeight - RideKit.HeadHeight - SliderBob.Y);
        RideKit.Snap<TimingSnap>(body.Transform, Vector3.Zero, "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);
        slider.targetTransform = RideKit.Point(rideObj.Transform, "Target", new Vector3(0f, RideKit.HeadHeight + 0.5f, GapFar - GapNear + SetDown));
        slider.useTransform = true;
        slider.moveDuration = 1.6f;
        slider.startInVehicleMoveDelay = 0.2f;
        slider.endMoveDelay = 0.2f;
        slider.isVehicleAnimCurve = false;
        slider.moveEase = Ease.InOutSine;
        slider.offsetPointFromObjectAtStart = SliderBob;
        slider.moveDurationEachTour = SliderBobSeconds;
        slider.moveDelayEachTour = SliderRest;
        slider.startDelay = SliderRest;
        slider.isStartAnimCurve = false;
        slider.startMoveEase = Ease.InOutSine;
        // Each slider starts at its own moment within one bob up and down.
        slider.shouldDelayStartRandomly = true;
        slider.minMaxStartingDelayAddition = new Vector2(0f, 2f * (SliderBobSeconds + SliderRest));
        return slider;
    }

    public static LinearAndRotateVehicle BuildTipSlider(Transform parent, int lane)
    {
        var (_, body) = RideRoot<LinearAndRotateVehicle>(parent, lane, RideKit.HeadHeight + TipArm, out var tip);
        Trolley(body.Transform, TipArm, RailHeight - RideKit.HeadHeight - TipArm);
        RideKit.Snap<TimingSnap>(body.Transform, new Vector3(0f, -TipArm, 0f), "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);
        tip.offsetPointFromObjectAtStart = new Vector3(0f, 0f, GapFar - GapNear + SetDown);
        tip.moveDurationEachTour = TipSlideSeconds;
        tip.moveDelayEachTour = TipRest;
        tip.startDelay = TipRest;
        tip.isStartAnimCurve = false;
        tip.startMoveEase = Ease.InOutSine;
        tip.endEuler = new Vector3(TipAngle, 0f, 0f);
        tip.axisToRotateAround = Vector3.UnitX;
        // The tip and its way back are short turns, never the long way round.
        tip.rotateMode = RotateMode.Fast;
        tip.rotateStartDelay = 0.1f;
        tip.rotateDuration = 0.45f;
        tip.rotateEndDelay = 0.15f;
        tip.rotateEase = Ease.OutQuad;
        // The lanes start out of step. A random start would also delay every tip at random.
        tip.startDelay = TipRest + (lane - 1) * (TipSlideSeconds + TipRest) * 0.6f;
        return tip;
    }

    /// <summary>Path movers: the snap hangs this far under the cab that runs the path.</summary>
    public const float PathArm = 0.9f;
    /// <summary>How high the path runs back over the gap, above head height.</summary>
    public const float PathRise = 2.2f;
    /// <summary>Seconds a lap takes on lane 1; the others take a little longer, so the lanes drift out of step.</summary>
    public const float PathLapSeconds = 3.6f, PathLapSpread = 0.35f;

    private static SceneObject BuildPathPiece<T>(string name) where T : TimingPathVehicle, new()
    {
        var root = GapPiece(name, withRails: false);
        T? any = null;
        for (int lane = 1; lane <= 3; lane++) any = BuildPathMover<T>(root.Transform, lane);
        RidePieces.BotsStandAt(root.Transform, GapNear, any!.tweenPath!.Duration * any.startDurationMultiplier);
        return root;
    }

    /// <summary>
    /// A cab on a closed path drawn by a rail: its lap begins and ends past the far lip, runs back high
    /// over the gap, comes down at the near lip (where it meets the runners) and crosses low. The
    /// looping kind turns a loop over the gap on the way; the tipping kind tips its rider off at the end.
    /// </summary>
    public static T BuildPathMover<T>(Transform parent, int lane) where T : TimingPathVehicle, new()
    {
        float across = GapFar - GapNear + SetDown, h = RideKit.HeadHeight + PathArm;
        var (rideObj, body) = RideRoot<T>(parent, lane, h, out var mover);
        body.Transform.LocalPosition = new Vector3(0f, h, across);
        var cab = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.6f, 0.45f, 0.8f), 0.15f, 2, MeshBuilder.Pose(new Vector3(0f, 0.1f, 0f)))
            .AddCylinder(0.05f, PathArm, 8, MeshBuilder.Pose(new Vector3(0f, -PathArm / 2f, 0f)));
        RideKit.Mesh(body.Transform, "Cab", cab, RideKit.Rim);
        RideKit.Snap<TimingSnap>(body.Transform, new Vector3(0f, -PathArm, 0f), "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);

        var points = new List<Vector3> { new(0f, h + PathRise, across - 0.3f), new(0f, h + PathRise, -0.6f), new(0f, h, 0f) };
        if (typeof(T) == typeof(LoopPathVehicle))
        {
            // A loop over the middle of the gap: along the bottom, up the front, over the top, down the back.
            const float r = 1.1f, mid = 2.4f;
            points.Add(new Vector3(0f, h, mid));
            for (int i = 1; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                points.Add(new Vector3(0f, h + r - r * MathF.Cos(a), mid + r * MathF.Sin(a)));
            }
            points.Add(new Vector3(0f, h, mid));
        }
        points.Add(new Vector3(0f, h, across));
        var holder = new SceneObject("PathPoints", rideObj.Transform).Transform;
        for (int i = 0; i < points.Count; i++) mover.pathPoints.Add(RideKit.Point(holder, "Point" + i, points[i]));

        // The rail runs just above the cab along the whole lap.
        var rail = new MeshBuilder();
        var prev = new Vector3(0f, h, across);
        foreach (var p in points)
        {
            var a = prev + new Vector3(0f, 0.42f, 0f);
            var b = p + new Vector3(0f, 0.42f, 0f);
            float len = Vector3.Distance(a, b);
            if (len > 1e-3f)
                rail.AddBox(new Vector3(0.1f, 0.1f, len + 0.08f), MeshBuilder.Pose((a + b) / 2f, Mathx.LookRotation(Vector3.Normalize(b - a), Vector3.UnitX)));
            prev = p;
        }
        RideKit.Mesh(rideObj.Transform, "PathRail", rail, RideKit.PoleMat);

        var path = body.SceneObject.AddComponent<PathTweenComponent>();
        path.Kind = PathKind.Linear;
        path.Ease = Ease.Linear;
        path.Loops = -1;
        path.LoopType = LoopType.Restart;
        path.Duration = PathLapSeconds + (lane - 1) * PathLapSpread;
        // Piece-space until the level is laid; the mover then lays them out where its points are.
        foreach (var p in mover.pathPoints) path.Waypoints.Add(p.Position);
        mover.tweenPath = path;
        mover.detachDelay = 0.15f;
        mover.delayAfterDetach = 0.4f;
        if (mover is LoopPathVehicle)
        {
            // Idle it dawdles; with a rider on it keeps the path's own pace.
            mover.shouldStartDifferent = true;
            mover.startDurationMultiplier = 1.25f;
        }
        if (mover is TimingPathVehicleWithRotate tipping)
        {
            var tip = body.SceneObject.AddComponent<TweenAnimationComponent>();
            tip.Kind = TweenAnimationKind.Rotate;
            tip.EndValue = new Vector3(TipAngle, 0f, 0f);
            tip.RotateMode = RotateMode.Fast;
            tip.Duration = 0.45f;
            tip.Ease = Ease.OutQuad;
            tip.AutoPlay = false;
            tip.AutoKill = false;
            tipping.tweenAnimation = tip;
            tipping.detachDelay = 0.1f;
        }
        return mover;
    }
}
