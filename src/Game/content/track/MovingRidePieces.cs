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

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Slider, BuildSliderPiece),
        (TipSlider, BuildTipSliderPiece),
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

    private static SceneObject GapPiece(string name)
    {
        var root = RideKit.NewPiece(name, PieceLength);
        RideKit.RoadSlab(root.Transform, 0f, GapNear, "RoadNear");
        RideKit.RoadSlab(root.Transform, GapFar, PieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, GapNear, GapFar);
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
}
