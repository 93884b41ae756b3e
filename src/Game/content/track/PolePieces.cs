using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The pole piece ("Track/Pole"): a gap with one swaying pole per lane. A pole leans toward the
/// runners and away again; a head that meets its grip while it leans back is caught, and the pole
/// slides across the gap on its rail, twirling, and sets the runner down on the far side.
/// </summary>
public static class PolePieces
{
    public const string Pole = "Track/Pole";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Pole, BuildPolePiece),
    ];

    public const float Length = 27f, GapStart = 8f, GapEnd = 16.6f;
    /// <summary>The pole's foot, just past the near lip; how far it leans either way; its grip's height up the pole.</summary>
    public const float FootZ = 8.6f, Lean = 25f, GripHeight = 2.1f, PoleHeight = 3.4f;
    /// <summary>The slide across the gap, ending with the rider over the far road.</summary>
    public static readonly Vector3 Slide = new(0f, 0f, 9.6f);

    private static SceneObject BuildPolePiece()
    {
        var root = RideKit.NewPiece("Pole", Length);
        RideKit.RoadSlab(root.Transform, 0f, GapStart, "RoadNear");
        RideKit.RoadSlab(root.Transform, GapEnd, Length, "RoadFar");
        RideKit.GapWater(root.Transform, GapStart, GapEnd);
        PoleDancer? any = null;
        for (int lane = 1; lane <= 3; lane++)
            any = BuildPole(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, FootZ), lane);
        // Bots see nothing of the sway: they stand at the grip's nearest point for longer than a sway
        // there and back, so the pole comes back to them.
        float catchZ = FootZ - GripHeight * MathF.Sin(Lean * Mathx.Deg2Rad);
        RidePieces.BotsStandAt(root.Transform, catchZ, 2f * (any!.startSequenceDelay + any.startSequenceDuration));
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, GapEnd + 3f), TimingBotBehaviourType.Normal);
        return root;
    }

    public static PoleDancer BuildPole(Transform parent, Vector3 at, int lane)
    {
        var rideObj = new SceneObject("PoleRide" + lane, parent);
        rideObj.Transform.LocalPosition = at;
        var ride = rideObj.AddComponent<PoleDancer>();

        // At rest the pole leans toward the runners; it sways to lean as far the other way and back.
        var bodyObj = new SceneObject("PoleBody", rideObj.Transform);
        bodyObj.Transform.LocalRotation = Mathx.Euler(-Lean, 0f, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var pole = new MeshBuilder()
            .AddCylinder(0.09f, PoleHeight, 14, MeshBuilder.Pose(new Vector3(0f, PoleHeight / 2f, 0f)))
            .AddSphere(0.16f, 12, 8, MeshBuilder.Pose(new Vector3(0f, PoleHeight, 0f)));
        RideKit.Mesh(bodyObj.Transform, "Pole", pole, RideKit.PoleMat);
        var stripes = new MeshBuilder();
        for (float y = 0.3f; y < PoleHeight - 0.2f; y += 0.5f)
            stripes.AddCylinder(0.1f, 0.16f, 14, MeshBuilder.Pose(new Vector3(0f, y, 0f)));
        RideKit.Mesh(bodyObj.Transform, "Stripes", stripes, RideKit.Rim);
        RideKit.Mesh(bodyObj.Transform, "Foot", new MeshBuilder().AddCylinder(0.4f, 0.14f, 16), RideKit.Hub);
        RideKit.Snap<TimingSnap>(bodyObj.Transform, new Vector3(0f, GripHeight, -0.18f), "Snap", RideKit.Socket, upright: true);
        // The rail it slides on, a little below the road.
        RideKit.Mesh(rideObj.Transform, "Rail", new MeshBuilder()
            .AddRoundedBox(new Vector3(0.3f, 0.12f, Slide.Z + 1.2f), 0.04f, 1, MeshBuilder.Pose(new Vector3(0f, -0.16f, Slide.Z / 2f))), RideKit.Frame);

        ride.vehicleRb = body;
        ride.parentOfRigidbodies = rideObj.Transform;
        ride.startSequenceEndEuler = new Vector3(2f * Lean, 0f, 0f);
        ride.startSequenceDuration = 1.3f;
        ride.startSequenceDelay = 0.15f;
        ride.rotateEase = Ease.InOutSine;
        ride.endEuler = new Vector3(0f, 180f, 0f);
        ride.offsetPointFromObjectAtStart = Slide;
        ride.durationEachTour = 2.6f;
        ride.startDelay = 0.6f;
        ride.endDelay = 0.8f;
        ride.isStartAnimCurve = true;
        ride.startMoveAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        ride.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RidePieces.RideCameraPoint);
        ride.shouldChangeTheCamera = lane == 1;
        return ride;
    }
}
