using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The authored ride pieces ("Track/…" keys): each is a road with a gap that only its rides cross,
/// and one ride per lane, because a ride carries one rider and a snap point catches once a level.
/// Only lane 1's ride (the player's) moves the camera.
/// </summary>
public static class RidePieces
{
    public const string Wheel = "Track/Wheel";
    public const string ColourWheel = "Track/ColourWheel";
    public const string Swing = "Track/Swing";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Wheel, BuildWheelPiece),
        (ColourWheel, BuildColourWheelPiece),
        (Swing, BuildSwingPiece),
    ];

    /// <summary>Wheel measures: hub at head height, so a snap meets a standing runner's head at the near side and sets it down at the far side.</summary>
    public const float WheelRadius = 3f;
    public const float WheelCentreZ = 9.5f;
    public const float WheelGapHalf = 2.5f;
    public const float WheelPieceLength = 19f;
    /// <summary>Snaps on a plain wheel: few enough that a runner arriving at a random moment often finds none at the near side.</summary>
    public const int WheelSnapCount = 3;
    /// <summary>How much faster than a carrying turn the wheels turn while idle: slow enough that a snap is a moment to aim for.</summary>
    public const float WheelIdlePace = 1.1f;
    /// <summary>Snaps on a coloured wheel, one of them the right colour.</summary>
    public const int ColourWheelSnapCount = 4;

    /// <summary>Radius (m) of the catching trigger of a ride's snap: small, so a head must meet it, not pass near it.</summary>
    public const float RideSnapReach = 0.45f;

    /// <summary>Metres before a ride's catch point where the bots' stop volume begins: a bot stops as its head enters it.</summary>
    public const float BotStopShort = 0.15f;
    /// <summary>Seconds a stopped bot waits beyond one wait for the next carrying snap (shortest, longest).</summary>
    public static readonly Vector2 BotStandExtra = new(0.3f, 1.5f);

    /// <summary>Chance (%) that a bot holding on is stopped at a ride; the others run on and meet it by chance.</summary>
    public const float BotStandChance = 85f;

    /// <summary>
    /// Bots see nothing of a ride's motion, but a runner standing at the catch point is met by the next
    /// snap that comes by. So before each ride a volume stops the bots there and sends them on after a
    /// pause longer than one wait for a snap (<paramref name="period"/>, s): those it stops are carried
    /// when a snap comes in time. A bot that keeps holding may run on past it (the changer's chance)
    /// and reaches the ride at whatever moment it comes.
    /// </summary>
    internal static TimingBotBehaviourChanger BotsStandAt(Transform piece, float catchZ, float period)
    {
        var changer = TrackTriggers.BehaviourChanger(piece, new Vector3(0f, 0f, catchZ - BotStopShort + TrackTriggers.Depth / 2f), TimingBotBehaviourType.AlwaysOneInput, stopFirst: true, onlyTapHold: true);
        changer.stopRandomInterval = new Vector2(period + BotStandExtra.X, period + BotStandExtra.Y);
        changer.changeBotBehaviourChance = BotStandChance;
        return changer;
    }

    private static SceneObject BuildWheelPiece()
    {
        var root = RideKit.NewPiece("Wheel", WheelPieceLength);
        RideKit.RoadSlab(root.Transform, 0f, WheelCentreZ - WheelGapHalf, "RoadNear");
        RideKit.RoadSlab(root.Transform, WheelCentreZ + WheelGapHalf, WheelPieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, WheelCentreZ - WheelGapHalf, WheelCentreZ + WheelGapHalf);
        TimingDonmeDolap? any = null;
        for (int lane = 1; lane <= 3; lane++)
        {
            var wheel = BuildWheel<TimingDonmeDolap, TimingSnap>(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, WheelCentreZ), lane, WheelSnapCount, RideKit.Socket);
            // Each wheel starts at its own moment within one snap's wait: arriving by chance finds any phase.
            wheel.shouldDelayStartRandomly = true;
            wheel.minMaxStartingDelayAddition = new Vector2(0f, wheel.IdleSecondsPerDegree * 360f / WheelSnapCount);
            any = wheel;
        }
        BotsStandAt(root.Transform, WheelCentreZ - WheelRadius, any!.IdleSecondsPerDegree * 360f / WheelSnapCount);
        return root;
    }

    /// <summary>Where on the coloured-wheel piece the bots wait for the player (before the colour gate).</summary>
    public const float ColourWaitZ = 3f;

    private static SceneObject BuildColourWheelPiece()
    {
        const float length = 24f, centre = 13f;
        var root = RideKit.NewPiece("ColourWheel", length);
        RideKit.RoadSlab(root.Transform, 0f, centre - WheelGapHalf, "RoadNear");
        RideKit.RoadSlab(root.Transform, centre + WheelGapHalf, length, "RoadFar");
        RideKit.GapWater(root.Transform, centre - WheelGapHalf, centre + WheelGapHalf);
        TimingDonmeDolapColored? any = null;
        for (int lane = 1; lane <= 3; lane++)
        {
            var wheel = any = BuildWheel<TimingDonmeDolapColored, TimingSnapRightWrong>(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, centre), lane, ColourWheelSnapCount, RideKit.Socket);
            wheel.materialsToSet = [.. RideKit.SnapColours];
            wheel.shouldDelayStartRandomly = true;
            wheel.minMaxStartingDelayAddition = new Vector2(0f, wheel.IdleSecondsPerDegree * 360f);
            wheel.startColorChanger = ColourGate(wheel.Transform, new Vector3(0f, 0f, -8f), normaliser: false);
            // Past the wheel the runners are painted back to white.
            ColourGate(wheel.Transform, new Vector3(0f, 0f, WheelGapHalf + 4.5f), normaliser: true);
        }
        // Bots ahead wait at the piece's start until the player comes by (then they are shoved back and
        // run on together). At the wheel they stand like at any ride: they cannot tell the colours, so
        // the first snap to come decides.
        TrackTriggers.WaitForPlayer(root.Transform, wait: new Vector3(0f, 0f, ColourWaitZ), move: new Vector3(0f, 0f, ColourWaitZ - 1.5f));
        BotsStandAt(root.Transform, centre - WheelRadius, any!.IdleSecondsPerDegree * 360f / ColourWheelSnapCount);
        return root;
    }

    /// <summary>Where the camera watches a carrying ride from, beside its hub: far enough back to see the whole turn.</summary>
    public static readonly Vector3 RideCameraPoint = new(3f, RideKit.HeadHeight + 4.4f, -10f);

    /// <summary>A wheel ride on one lane: idle turning, carrying turns of 60°, release at the far side.</summary>
    public static TWheel BuildWheel<TWheel, TSnap>(Transform parent, Vector3 at, int lane, int snapCount, Material socket)
        where TWheel : TimingDonmeDolap, new() where TSnap : TimingSnap, new()
    {
        var rideObj = new SceneObject("WheelRide" + lane, parent);
        rideObj.Transform.LocalPosition = at;
        var wheel = rideObj.AddComponent<TWheel>();

        // The body's own Z is the world X axis: the wheel turns on one Euler angle, never through a pole.
        var bodyObj = new SceneObject("WheelBody", rideObj.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight, 0f);
        bodyObj.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        const float r = WheelRadius;
        var rim = RideKit.Mesh(bodyObj.Transform, "Rim", WheelRim(0.08f, 20), RideKit.Rim).GetComponent<MeshFilter>()!.SharedMesh!;
        // Far off the rounded blocks are square and the axle has half the sides (3,104 triangles against 376).
        rim.SetCoarse(WheelRim(0f, 10).Build("Rim far"), MathF.Max(0.08f * (MathF.Sqrt(3f) - 1f), MeshBuilder.FacetError(0.45f, 10)));
        var spokes = new MeshBuilder();
        for (int k = 0; k < snapCount; k++)
        {
            float a = k * MathF.Tau / snapCount;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            spokes.AddRoundedBox(new Vector3(r - 0.3f, 0.16f, 0.16f), 0.06f, 2, MeshBuilder.Pose(dir * ((r - 0.3f) / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a)));
        }
        RideKit.Mesh(bodyObj.Transform, "Spokes", spokes, RideKit.Frame);
        RideKit.Mesh(bodyObj.Transform, "Cap", new MeshBuilder().AddSphere(0.32f, 14, 10, MeshBuilder.Pose(new Vector3(0f, 0f, 0.4f))).AddSphere(0.32f, 14, 10, MeshBuilder.Pose(new Vector3(0f, 0f, -0.4f))), RideKit.Hub);

        for (int k = 0; k < snapCount; k++)
        {
            float a = k * MathF.Tau / snapCount;
            // Local +X of the body faces the runners coming down the lane.
            var pos = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * r;
            var snap = RideKit.Snap<TSnap>(bodyObj.Transform, pos, "Snap" + k, socket, upright: true, reach: RideSnapReach);
            snap.onLoseControlForceT!.Rotation = Quaternion.Identity;
            if (snap is TimingSnapRightWrong coloured)
            {
                coloured.snapRenderer = snap.Transform.GetChild(snap.Transform.ChildCount - 1).SceneObject.GetComponent<MeshRenderer>();
                coloured.rendererMatIndex = 0;
            }
        }

        // A frame on both sides holds the axle; it stands in the water, not on the road.
        var frame = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 0.55f;
            foreach (var dz in new[] { -1.4f, 1.4f })
            {
                var foot = new Vector3(x, -3.2f, dz);
                var top = new Vector3(x, RideKit.HeadHeight, 0f);
                var mid = (foot + top) / 2f;
                var dir = Vector3.Normalize(top - foot);
                frame.AddRoundedBox(new Vector3(0.16f, Vector3.Distance(foot, top), 0.16f), 0.06f, 2, MeshBuilder.Pose(mid, Mathx.FromToRotation(Vector3.UnitY, dir)));
            }
        }
        RideKit.Mesh(rideObj.Transform, "Frame", frame, RideKit.Frame);

        var carry = RideKit.CarryEffect(bodyObj.Transform, Vector3.Zero, Color.FromHex("#FFF36B"), Color.FromHex("#FF8AD8"));
        wheel._particle = carry;
        wheel._fireTransdorm = RideKit.Point(rideObj.Transform, "ReleasePoint", new Vector3(0f, RideKit.HeadHeight, r));
        wheel._releaseRadius = 0.7f;
        wheel.vehicleRb = body;
        wheel.parentOfRigidbodies = rideObj.Transform;
        wheel.rotateDuration = 0.9f;
        wheel.rotateAngle = 60f;
        wheel.endDelay = 0.25f;
        wheel.startSpeedMultiplier = WheelIdlePace;
        wheel.axisToRotateAround = Vector3.UnitZ;
        // Both turn the near side up: the rider goes over the top and never swings into the gap's lips.
        wheel.startRotateCounterClockwise = false;
        wheel.startRotateClockwise = false;
        wheel.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RideCameraPoint);
        wheel.shouldChangeTheCamera = lane == 1;
        return wheel;
    }

    /// <summary>The wheel's axle and the ring of blocks round its rim, the blocks' edges rounded by <paramref name="round"/>.</summary>
    private static MeshBuilder WheelRim(float round, int axleSides)
    {
        var spin = new MeshBuilder();
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        spin.AddCylinder(0.45f, 0.7f, axleSides, MeshBuilder.Pose(Vector3.Zero, axle));
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28f;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (WheelRadius - 0.35f);
            spin.AddRoundedBox(new Vector3(0.22f, 0.72f, 0.22f), round, 2, MeshBuilder.Pose(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a)));
        }
        return spin;
    }

    /// <summary>An arch with a glowing panel that paints each runner passing through.</summary>
    public static ColorChanger ColourGate(Transform parent, Vector3 at, bool normaliser)
    {
        var gate = new SceneObject(normaliser ? "NormaliserGate" : "ColourGate", parent);
        gate.Transform.LocalPosition = at;
        var posts = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            posts.AddRoundedBox(new Vector3(0.2f, 2.6f, 0.2f), 0.08f, 2, MeshBuilder.Pose(new Vector3(s * 1.05f, 1.3f, 0f)));
        posts.AddRoundedBox(new Vector3(2.3f, 0.22f, 0.22f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, 2.6f, 0f)));
        RideKit.Mesh(gate.Transform, "Arch", posts, normaliser ? RideKit.Line : RideKit.Frame);
        var panelObj = RideKit.Mesh(gate.Transform, "Panel", new MeshBuilder().AddBox(new Vector3(1.9f, 2.4f, 0.05f)), normaliser ? RideKit.Line : RideKit.Glow, new Vector3(0f, 1.25f, 0f));
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.9f, 2.4f, 0.6f);
        trigger.Center = new Vector3(0f, 1.25f, 0f);
        trigger.IsTrigger = true;
        var changer = gate.AddComponent<ColorChanger>();
        changer.isNormalizer = normaliser;
        changer.colorChangerRenderer = panelObj.GetComponent<MeshRenderer>();
        return changer;
    }

    /// <summary>Swing measures: the pivot sits so both ends of the swing are at head height.</summary>
    public const float SwingArm = 4f;
    public const float SwingHalfAngle = 35f;
    public const float SwingCentreZ = 9f;
    public const float SwingGapHalf = 1.7f;
    /// <summary>Seconds the swing rests at each end: the moment to arrive at the near end.</summary>
    public const float SwingEndPause = 0.15f;

    private static SceneObject BuildSwingPiece()
    {
        const float length = 18f;
        var root = RideKit.NewPiece("Swing", length);
        RideKit.RoadSlab(root.Transform, 0f, SwingCentreZ - SwingGapHalf, "RoadNear");
        RideKit.RoadSlab(root.Transform, SwingCentreZ + SwingGapHalf, length, "RoadFar");
        RideKit.GapWater(root.Transform, SwingCentreZ - SwingGapHalf, SwingCentreZ + SwingGapHalf);
        TimingSwing? any = null;
        for (int lane = 1; lane <= 3; lane++)
            any = BuildSwing(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, SwingCentreZ), lane, startSwing: false);
        var reach = SwingArm * MathF.Sin(SwingHalfAngle * Mathx.Deg2Rad);
        BotsStandAt(root.Transform, SwingCentreZ - reach, 2f * (any!.rotateDuration + any.rotateDelayEachTour));
        return root;
    }

    public static TimingSwing BuildSwing(Transform parent, Vector3 at, int lane, bool startSwing)
    {
        float pivotY = RideKit.HeadHeight + SwingArm * MathF.Cos(SwingHalfAngle * Mathx.Deg2Rad);
        float reach = SwingArm * MathF.Sin(SwingHalfAngle * Mathx.Deg2Rad);
        var rideObj = new SceneObject("SwingRide" + lane, parent);
        rideObj.Transform.LocalPosition = at;
        var swing = rideObj.AddComponent<TimingSwing>();

        // At rest the swing waits at the near end (+35° about X puts the arm's end towards the runners).
        var bodyObj = new SceneObject("SwingBody", rideObj.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, pivotY, 0f);
        bodyObj.Transform.LocalRotation = Mathx.Euler(SwingHalfAngle, 0f, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var arm = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.14f, SwingArm, 0.14f), 0.06f, 2, MeshBuilder.Pose(new Vector3(-0.28f, -SwingArm / 2f, 0f)))
            .AddRoundedBox(new Vector3(0.14f, SwingArm, 0.14f), 0.06f, 2, MeshBuilder.Pose(new Vector3(0.28f, -SwingArm / 2f, 0f)))
            .AddRoundedBox(new Vector3(0.8f, 0.16f, 0.4f), 0.07f, 2, MeshBuilder.Pose(new Vector3(0f, -SwingArm + 0.35f, 0f)))
            .AddCylinder(0.2f, 0.9f, 14, MeshBuilder.Pose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)));
        RideKit.Mesh(bodyObj.Transform, "Arm", arm, RideKit.Rim);
        RideKit.Snap<TimingSnap>(bodyObj.Transform, new Vector3(0f, -SwingArm, 0f), "Snap", RideKit.Socket, upright: true, reach: RideSnapReach);

        var frame = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            foreach (var dz in new[] { -1.6f, 1.6f })
            {
                var foot = new Vector3(s * 0.75f, -3.2f, dz);
                var top = new Vector3(s * 0.55f, pivotY, 0f);
                frame.AddRoundedBox(new Vector3(0.16f, Vector3.Distance(foot, top), 0.16f), 0.06f, 2,
                    MeshBuilder.Pose((foot + top) / 2f, Mathx.FromToRotation(Vector3.UnitY, Vector3.Normalize(top - foot))));
            }
        frame.AddRoundedBox(new Vector3(1.4f, 0.18f, 0.18f), 0.07f, 2, MeshBuilder.Pose(new Vector3(0f, pivotY, 0f)));
        RideKit.Mesh(rideObj.Transform, "Frame", frame, RideKit.Frame);

        swing.vehicleRb = body;
        swing.parentOfRigidbodies = rideObj.Transform;
        swing.axisToRotateAround = Vector3.UnitX;
        swing.endEuler = new Vector3(2f * SwingHalfAngle, 0f, 0f);
        swing.shouldRewindEachTour = true;
        swing.rotateMode = RotateMode.Fast;
        swing.rotateDuration = 1.7f;
        swing.rotateDelayEachTour = SwingEndPause;
        swing.rotateEase = Ease.InOutSine;
        swing.endDelay = 0.2f;
        swing.fireTransform1 = RideKit.Point(rideObj.Transform, "ReleasePoint1", new Vector3(0f, RideKit.HeadHeight, reach));
        swing.fireTransform2 = RideKit.Point(rideObj.Transform, "ReleasePoint2", new Vector3(0f, RideKit.HeadHeight + 0.3f, reach + 0.35f));
        swing.releaseRadius = 0.3f;
        swing.isThereParticle = true;
        swing.particle = RideKit.CarryEffect(bodyObj.Transform, new Vector3(0f, -SwingArm, 0f), Color.FromHex("#7CF7FF"), Color.FromHex("#FFFFFF"));
        // Each swing starts at its own moment within one back-and-forth.
        swing.shouldDelayStartRandomly = true;
        swing.minMaxStartingDelayAddition = new Vector2(0f, 2f * (swing.rotateDuration + swing.rotateDelayEachTour));
        swing.isStartDifferent = startSwing;
        swing.startEuler = new Vector3(12f, 0f, 0f);
        swing.startRotateDuration = 0.8f;
        swing.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RideCameraPoint);
        swing.shouldChangeTheCamera = lane == 1;
        return swing;
    }
}
