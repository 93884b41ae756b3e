using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The winged ride pieces and the growing wheel. The flapping lift hangs a runner under a winged cab on
/// a rail that climbs over the gap, one tap at a time, and tips it off at the far side; the glider
/// waits on a perch at the near lip and is flown over a long gap by taps; the growing wheel is put on
/// the runner's head, grown by holding to span the gaps and shrunk by letting go to pass the low bars.
/// </summary>
public static class FlappyRidePieces
{
    public const string FlapLift = "Track/FlapLift";
    public const string Glider = "Track/Glider";
    public const string GrowWheel = "Track/GrowWheel";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (FlapLift, BuildFlapLiftPiece),
        (Glider, BuildGliderPiece),
        (GrowWheel, BuildGrowWheelPiece),
    ];

    /// <summary>Layer of the glider bodies: they rest on their perches and land on the road but never meet a runner.</summary>
    public const int FlyerLayer = 14;

    /// <summary>The wing colours.</summary>
    public static readonly Material Wing = RideKitMaterial("RideWing", "#FFFFFF", 0.5f);

    private static Material RideKitMaterial(string name, string hex, float gloss)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    // ---- The flapping lift ----

    public const float LiftPieceLength = 20f;
    public const float LiftGapNear = 7f, LiftGapFar = 13f;
    /// <summary>The snap hangs this far under the cab.</summary>
    public const float LiftArm = 0.9f;
    /// <summary>Where the lift's line ends, from its start: over the far road, a little higher.</summary>
    public static readonly Vector3 LiftRun = new(0f, 1.1f, LiftGapFar - LiftGapNear + 1.4f);
    /// <summary>A tap's rise and the sink term, in percent of the line per frame (see the lift's flight).</summary>
    public const float LiftTapRise = 1.2f, LiftSink = 0.05f / 60f;
    /// <summary>A bot flaps at most once per this many seconds (shortest, longest).</summary>
    public static readonly Vector2 LiftBotCooldown = new(0.18f, 0.4f);

    private static SceneObject BuildFlapLiftPiece()
    {
        var root = RideKit.NewPiece("FlapLift", LiftPieceLength);
        RideKit.RoadSlab(root.Transform, 0f, LiftGapNear, "RoadNear");
        RideKit.RoadSlab(root.Transform, LiftGapFar, LiftPieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, LiftGapNear, LiftGapFar);
        for (int lane = 1; lane <= 3; lane++) BuildFlapLift(root.Transform, lane);
        return root;
    }

    /// <summary>A winged cab under a rail from the near lip up over the gap; lane 1's teaches the tap.</summary>
    public static FlappyLinearVehicle BuildFlapLift(Transform parent, int lane)
    {
        var rideObj = new SceneObject("FlapLift" + lane, parent);
        rideObj.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), 0f, LiftGapNear - 0.4f);
        var lift = rideObj.AddComponent<FlappyLinearVehicle>();
        var body = Body(rideObj.Transform, new Vector3(0f, RideKit.HeadHeight + LiftArm, 0f), kinematic: true);
        var cab = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.55f, 0.4f, 0.75f), 0.15f, 2, MeshBuilder.Pose(new Vector3(0f, 0.12f, 0f)))
            .AddCylinder(0.05f, LiftArm, 8, MeshBuilder.Pose(new Vector3(0f, -LiftArm / 2f, 0f)));
        RideKit.Mesh(body.Transform, "Cab", cab, RideKit.Rim);
        Wings(body.Transform, new Vector3(0f, 0.2f, 0f), 0.8f, out var animator);
        RideKit.Snap<TimingSnap>(body.Transform, new Vector3(0f, -LiftArm, 0f), "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);

        // The rail runs just above the cab along the whole line, on a post at each end.
        var from = body.Transform.LocalPosition + new Vector3(0f, 0.45f, 0f);
        var to = from + LiftRun;
        var rail = new MeshBuilder();
        float len = Vector3.Distance(from, to);
        rail.AddRoundedBox(new Vector3(0.12f, 0.12f, len + 0.6f), 0.05f, 2, MeshBuilder.Pose((from + to) / 2f, Mathx.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY)));
        rail.AddRoundedBox(new Vector3(0.14f, from.Y, 0.14f), 0.05f, 2, MeshBuilder.Pose(new Vector3(0f, from.Y / 2f, -0.3f)));
        rail.AddRoundedBox(new Vector3(0.14f, to.Y, 0.14f), 0.05f, 2, MeshBuilder.Pose(new Vector3(0f, to.Y / 2f, to.Z + 0.3f)));
        RideKit.Mesh(rideObj.Transform, "Rail", rail, RideKit.PoleMat);

        lift.vehicleRb = body;
        lift.parentOfRigidbodies = rideObj.Transform;
        lift.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RidePieces.RideCameraPoint);
        lift.shouldChangeTheCamera = lane == 1;
        lift.flappyWingAnimator = animator;
        lift.offsetPointFromObjectAtStart = LiftRun;
        lift.oneTapRisePercentage = LiftTapRise;
        lift.oneSecondFallPercentage = LiftSink;
        lift.botRandomCooldownInterval = LiftBotCooldown;
        lift.endEuler = new Vector3(-70f, 0f, 0f);
        lift.rotateStartDelay = 0.1f;
        lift.rotateDuration = 0.4f;
        lift.rotateEndDelay = 0.15f;
        lift.rotateEase = Ease.OutQuad;
        if (lane == 1)
        {
            lift.isTutorialEnabled = true;
            lift.tutorialObjectCloserCollider = Closer(body.Transform);
            CloserVolume(rideObj.Transform, body.Transform.LocalPosition + LiftRun + new Vector3(0f, 0.6f, 0f), lift);
        }
        return lift;
    }

    // ---- The glider ----

    public const float GliderPieceLength = 26f;
    public const float GliderGapNear = 7f, GliderGapFar = 17f;
    /// <summary>The glider body sits this high above its snap; the perch bar is under it.</summary>
    public const float GliderArm = 0.9f;
    /// <summary>A flap's push per standard step, and how long it pushes.</summary>
    public const float GliderFlapPower = 1f, GliderFlapSeconds = 0.12f;
    /// <summary>A bot flaps at most once per this many seconds: a little quicker than holding height needs, so bots climb.</summary>
    public static readonly Vector2 GliderBotCooldown = new(0.8f, 1.1f);
    /// <summary>How high over the far road the landing lets a glider's rider go.</summary>
    public const float LandingHeight = 40f;
    static readonly Vector3 GliderBodySize = new(0.7f, 0.24f, 0.9f);

    private static SceneObject BuildGliderPiece()
    {
        var root = RideKit.NewPiece("Glider", GliderPieceLength);
        RideKit.RoadSlab(root.Transform, 0f, GliderGapNear, "RoadNear");
        RideKit.RoadSlab(root.Transform, GliderGapFar, GliderPieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, GliderGapNear, GliderGapFar);
        var perches = new MeshBuilder();
        for (int lane = 1; lane <= 3; lane++)
        {
            BuildGlider(root.Transform, lane);
            PerchMesh(perches, RideKit.LaneX(lane));
        }
        RideKit.Mesh(root.Transform, "Perches", perches, RideKit.Frame);
        // Bots keep going while they glide: a fresh going spell at the perch and again half-way.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, GliderGapNear - 0.6f), TimingBotBehaviourType.AlwaysOneInput);
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, (GliderGapNear + GliderGapFar) / 2f), TimingBotBehaviourType.AlwaysOneInput).changeBotBehaviourChance = 100f;
        return root;
    }

    private static float PerchTop => RideKit.HeadHeight + GliderArm - GliderBodySize.Y / 2f;

    private static void PerchMesh(MeshBuilder m, float x)
    {
        // A bar across the lane under the glider, on two posts beside the lane.
        m.AddRoundedBox(new Vector3(1.5f, 0.12f, 0.16f), 0.05f, 2, MeshBuilder.Pose(new Vector3(x, PerchTop - 0.06f, GliderGapNear - 0.4f)));
        for (int s = -1; s <= 1; s += 2)
            m.AddRoundedBox(new Vector3(0.12f, PerchTop, 0.12f), 0.04f, 2, MeshBuilder.Pose(new Vector3(x + s * 0.75f, PerchTop / 2f, GliderGapNear - 0.4f)));
    }

    /// <summary>A winged glider resting on its perch at the near lip, with the release volumes over the far road and in the gap.</summary>
    public static FlappyPlugVehicle BuildGlider(Transform parent, int lane)
    {
        var rideObj = new SceneObject("Glider" + lane, parent);
        rideObj.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), 0f, GliderGapNear - 0.4f);
        var glider = rideObj.AddComponent<FlappyPlugVehicle>();
        var body = Body(rideObj.Transform, new Vector3(0f, RideKit.HeadHeight + GliderArm, 0f), kinematic: false);
        body.Mass = 2f;
        var box = body.SceneObject.AddComponent<BoxCollider>();
        box.Size = GliderBodySize;
        body.SceneObject.Layer = FlyerLayer;
        RideKit.Mesh(body.Transform, "Hull", new MeshBuilder()
            .AddRoundedBox(GliderBodySize, 0.1f, 2)
            .AddCylinder(0.05f, GliderArm, 8, MeshBuilder.Pose(new Vector3(0f, -GliderArm / 2f, 0f))), RideKit.Hub);
        Wings(body.Transform, new Vector3(0f, 0.05f, 0f), 1.3f, out var animator);
        var snap = RideKit.Snap<TimingSnap>(body.Transform, new Vector3(0f, -GliderArm, 0f), "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);
        // A perch bar to rest on; it stands clear of the runners' heads.
        var perch = new SceneObject("Perch", rideObj.Transform);
        perch.Transform.LocalPosition = new Vector3(0f, PerchTop - 0.06f, 0f);
        perch.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.12f, 0.16f);
        // Trails of sparkle while it flies.
        var trail = RideKit.CarryEffect(body.Transform, new Vector3(0f, -0.1f, -0.4f), Color.FromHex("#FFF36B"), Color.FromHex("#7CF7FF"));

        // Over the far road the rider is let go with a push ahead; falling into the gap lets go too.
        float across = GliderGapFar - GliderGapNear;
        // The landing reaches far up: a glider flown high is let go over the road too.
        Release(rideObj.Transform, "Landing", new Vector3(0f, LandingHeight / 2f, across + 0.4f + 1.5f), new Vector3(1.6f, LandingHeight, 3f));
        Release(rideObj.Transform, "Splash", new Vector3(0f, -1.6f, across / 2f + 0.4f), new Vector3(1.6f, 2f, across));
        snap.onLoseControlForceT!.Rotation = Mathx.Euler(-25f, 0f, 0f);

        glider.vehicleRb = body;
        glider.parentOfRigidbodies = rideObj.Transform;
        glider.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RidePieces.RideCameraPoint);
        glider.shouldChangeTheCamera = lane == 1;
        glider.flappyWingAnimator = animator;
        glider.bodyJoint = snap.jointTransform!.SceneObject.GetComponent<ConfigurableJoint>();
        glider.flapPower = GliderFlapPower;
        glider.flapDuration = GliderFlapSeconds;
        glider.botRandomCooldownInterval = GliderBotCooldown;
        glider.objToActivateOnGainControl = trail;
        glider.shouldAddForce = true;
        glider.forceAmount = 10f;
        glider.forceDuration = 0.15f;
        if (lane == 1)
        {
            glider.isTutorialEnabled = true;
            glider.tutorialObjectCloserCollider = box;
            CloserVolume(rideObj.Transform, new Vector3(0f, LandingHeight / 2f, across + 0.4f), glider, new Vector3(1.6f, LandingHeight, 1f));
        }
        return glider;
    }

    private static void Release(Transform ride, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, ride);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<DetachVehicle>().vehicleLayerMask = LayerMask.FromLayer(FlyerLayer);
    }

    // ---- The growing wheel ----

    public const float WheelPieceLength = 31f;
    /// <summary>Where each lane's wheel hangs for a head to take it.</summary>
    public const float WheelPickZ = 2.5f;
    /// <summary>The low bars and the gaps, in order along the piece: shrink under a bar, grow over a gap.</summary>
    public static readonly float[] WheelBarZ = [7.5f, 16.5f];
    public static readonly (float from, float to)[] WheelGaps = [(10f, 13f), (19f, 22f)];
    /// <summary>Where a worn wheel is taken off again, past the last gap.</summary>
    public const float WheelDropZ = 25f;
    /// <summary>Heights above the road: the worn pack over the head, its hub, the underside of a bar.</summary>
    public const float WheelPackLift = 0.3f, WheelHubHeight = RideKit.HeadHeight + WheelPackLift + 1f, WheelBarHeight = 3.65f;
    /// <summary>Wheel radius at its smallest and largest (the wheel's scale; its radius is 1 at scale 1).</summary>
    public const float WheelMinRadius = 0.35f, WheelMaxRadius = 1.2f;
    /// <summary>Size share from which the wheel spans a gap (radius about 0.86 m).</summary>
    public const float WheelSpanShare = 0.6f;
    /// <summary>How fast the wheel follows the finger (share of the way per second).</summary>
    public const float WheelScaleSpeed = 5f;
    /// <summary>The wearer's pace while the finger only sizes the wheel.</summary>
    public const float WheelRunSpeed = 0.8f;

    private static SceneObject BuildGrowWheelPiece()
    {
        var root = RideKit.NewPiece("GrowWheel", WheelPieceLength);
        float z = 0f;
        foreach (var (from, to) in WheelGaps)
        {
            RideKit.RoadSlab(root.Transform, z, from, "Road" + from);
            RideKit.GapWater(root.Transform, from, to);
            z = to;
        }
        RideKit.RoadSlab(root.Transform, z, WheelPieceLength, "RoadFar");
        for (int lane = 1; lane <= 3; lane++) BuildGrowWheel(root.Transform, lane);
        // The bots size their wheels by where they are: let go before each bar, hold before each gap.
        foreach (var bar in WheelBarZ)
        {
            TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, bar - 3f), TimingBotBehaviourType.AlwaysZeroInput).changeBotBehaviourChance = 100f;
            TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, bar + 0.9f), TimingBotBehaviourType.AlwaysOneInput).changeBotBehaviourChance = 100f;
        }
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, WheelDropZ + 1.5f), TimingBotBehaviourType.AlwaysOneInput);
        return root;
    }

    /// <summary>
    /// A lane's growing wheel: a pack with a wheel on a post, hung at head height for a runner to put
    /// on; the low bars and the spans over the gaps that it meets; and the drop point past the gaps.
    /// </summary>
    public static WheelResizeVehicle BuildGrowWheel(Transform parent, int lane)
    {
        var rideObj = new SceneObject("GrowWheel" + lane, parent);
        rideObj.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), 0f, WheelPickZ);
        var wheel = rideObj.AddComponent<WheelResizeVehicle>();
        var body = Body(rideObj.Transform, new Vector3(0f, RideKit.HeadHeight + WheelPackLift, 0f), kinematic: true);
        body.SceneObject.Tag = "Deactivate";
        // The marked part the drop point waits for; a trigger, so it never bumps the head it waits for.
        var mark = body.SceneObject.AddComponent<BoxCollider>();
        mark.Size = new Vector3(0.45f, 0.2f, 0.45f);
        mark.IsTrigger = true;
        RideKit.Mesh(body.Transform, "Pack", new MeshBuilder()
            .AddRoundedBox(new Vector3(0.45f, 0.2f, 0.45f), 0.08f, 2)
            .AddCylinder(0.06f, 1f, 8, MeshBuilder.Pose(new Vector3(0f, 0.5f, 0f))), RideKit.Frame);
        var snap = RideKit.Snap<TimingSnap>(body.Transform, new Vector3(0f, -WheelPackLift, 0f), "Snap", RideKit.Socket, reach: RidePieces.RideSnapReach);
        snap.shouldKillPuppet = false;
        snap.movementType = TimingSnap.SnappedMovement.stable;
        snap.stableSpeed = WheelRunSpeed;

        // The wheel turns on its hub at the top of the pack's post, driven by the hinge's motor.
        var wheelBody = Body(body.Transform, new Vector3(0f, 1f, 0f), kinematic: false);
        wheelBody.SceneObject.Name = "Wheel";
        wheelBody.UseGravity = false;
        wheelBody.Mass = 0.3f;
        // It faces the lane like a fan, so the runner behind it is seen through it and its size reads at a glance.
        var hinge = wheelBody.SceneObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = body;
        hinge.Axis = Vector3.UnitZ;
        var hoop = new SceneObject("Hoop", wheelBody.Transform).Transform;
        hoop.LocalScale = new Vector3(WheelMinRadius);
        var rim = new MeshBuilder();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            rim.AddRoundedBox(new Vector3(0.3f, 0.16f, 0.16f), 0.05f, 2, MeshBuilder.Pose(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.92f, Mathx.AngleAxis(a * Mathx.Rad2Deg, Vector3.UnitZ)));
        }
        RideKit.Mesh(hoop, "Rim", rim, RideKit.Rim);
        var spokes = new MeshBuilder();
        for (int k = 0; k < 4; k++)
            spokes.AddBox(new Vector3(0.06f, 1.8f, 0.06f), MeshBuilder.Pose(Vector3.Zero, Mathx.AngleAxis(k * 45f, Vector3.UnitZ)));
        RideKit.Mesh(hoop, "Spokes", spokes, RideKit.Hub);

        // The hanger it waits on, beside the lane, and the drop point past the gaps.
        var hanger = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.14f, WheelHubHeight + 1.5f, 0.14f), 0.05f, 2, MeshBuilder.Pose(new Vector3(1.05f, (WheelHubHeight + 1.5f) / 2f, 0f)))
            .AddRoundedBox(new Vector3(1.1f, 0.12f, 0.12f), 0.04f, 2, MeshBuilder.Pose(new Vector3(0.5f, WheelHubHeight + 1.5f, 0f)));
        RideKit.Mesh(rideObj.Transform, "Hanger", hanger, RideKit.PoleMat);
        var drop = new SceneObject("Drop", rideObj.Transform);
        drop.Transform.LocalPosition = new Vector3(0f, 2f, WheelDropZ - WheelPickZ);
        var dropBox = drop.AddComponent<BoxCollider>();
        dropBox.Size = new Vector3(2f, 4f, 1.2f);
        dropBox.IsTrigger = true;
        var deactivate = drop.AddComponent<VehicleDeactivate>();
        deactivate._target = body.Transform;
        deactivate.vehicle = wheel;

        foreach (var barZ in WheelBarZ) Bar(rideObj.Transform, barZ - WheelPickZ, wheel);
        foreach (var (from, to) in WheelGaps) Span(rideObj.Transform, from - WheelPickZ, to - WheelPickZ, wheel);

        wheel.vehicleRb = body;
        wheel.bodyRb = body;
        wheel.centralRb = body;
        wheel.wheelRb = wheelBody;
        wheel.wheelJoint = hinge;
        wheel.parentOfRigidbodies = rideObj.Transform;
        wheel.cameraLerpTransform = RideKit.Point(rideObj.Transform, "CameraPoint", RidePieces.RideCameraPoint);
        wheel.shouldChangeTheCamera = false;
        wheel.wheelTransforms = [hoop];
        wheel.targetMinLocalScale = new Vector3(WheelMinRadius);
        wheel.targetMaxLocalScale = new Vector3(WheelMaxRadius);
        wheel.scaleSpeed = WheelScaleSpeed;
        wheel.minScaleAngularSpeed = 240f;
        wheel.maxScaleAngularSpeed = 900f;
        wheel.maxAngularVelocity = 30f;
        return wheel;
    }

    private static void Bar(Transform ride, float z, WheelResizeVehicle wheel)
    {
        var o = new SceneObject("LowBar", ride);
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var bar = o.AddComponent<WheelBar>();
        bar.vehicle = wheel;
        bar.height = WheelBarHeight;
        var mesh = new MeshBuilder()
            .AddRoundedBox(new Vector3(2.3f, 0.22f, 0.22f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, WheelBarHeight + 0.11f, 0f)));
        for (int s = -1; s <= 1; s += 2)
            mesh.AddRoundedBox(new Vector3(0.16f, WheelBarHeight + 0.22f, 0.16f), 0.05f, 2, MeshBuilder.Pose(new Vector3(s * 1.1f, (WheelBarHeight + 0.22f) / 2f, 0f)));
        RideKit.Mesh(o.Transform, "Bar", mesh, RideKit.Edge);
    }

    private static void Span(Transform ride, float from, float to, WheelResizeVehicle wheel)
    {
        var o = new SceneObject("WheelSpan", ride);
        o.Transform.LocalPosition = new Vector3(0f, -0.3f, (from + to) / 2f);
        var floor = o.AddComponent<BoxCollider>();
        floor.Size = new Vector3(2.2f, 0.6f, to - from + 0.4f);
        floor.Enabled = false;
        var span = o.AddComponent<WheelSpan>();
        span.vehicle = wheel;
        span.floor = floor;
        span.minShare = WheelSpanShare;
        // Two rails over the gap, always there; a glowing deck between them while the wheel spans it.
        var rails = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            rails.AddRoundedBox(new Vector3(0.12f, 0.12f, to - from + 0.6f), 0.04f, 2, MeshBuilder.Pose(new Vector3(s * 1.05f, 0.32f, 0f)));
        RideKit.Mesh(o.Transform, "Rails", rails, RideKit.PoleMat);
        var deck = RideKit.Mesh(o.Transform, "Deck", new MeshBuilder().AddBox(new Vector3(2f, 0.05f, to - from)), RideKit.Glow, new Vector3(0f, 0.3f, 0f));
        span.glow = deck.GetComponent<MeshRenderer>();
        span.glow!.Enabled = false;
    }

    // ---- Shared parts ----

    private static Rigidbody Body(Transform ride, Vector3 at, bool kinematic)
    {
        var bodyObj = new SceneObject("Body", ride);
        bodyObj.Transform.LocalPosition = at;
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = !kinematic;
        return body;
    }

    /// <summary>A small trigger over the cab: what the tutorial's closing volume waits for.</summary>
    private static Collider Closer(Transform body)
    {
        var o = new SceneObject("TutorialCloser", body);
        o.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.3f, 0.3f, 0.3f);
        c.IsTrigger = true;
        return c;
    }

    private static void CloserVolume(Transform ride, Vector3 at, FlappyVehicle vehicle, Vector3? size = null)
    {
        var o = new SceneObject("TutorialCloseVolume", ride);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(1.2f, 1.2f, 1.2f);
        box.IsTrigger = true;
        o.AddComponent<FlapTutorialCloser>().vehicle = vehicle;
    }

    /// <summary>
    /// Two wings at the sides of a body, each on its own hinge point, moved by an animator whose left and
    /// right upper arms stand for the wings: a slow glide and a quick "FlappyWingFlap".
    /// </summary>
    public static void Wings(Transform body, Vector3 at, float span, out Animator animator)
    {
        var rig = new SceneObject("Wings", body);
        rig.Transform.LocalPosition = at;
        Transform MakeWing(string name, float side)
        {
            var hinge = new SceneObject(name, rig.Transform).Transform;
            hinge.LocalPosition = new Vector3(side * 0.22f, 0f, 0f);
            var w = new MeshBuilder()
                .AddRoundedBox(new Vector3(span, 0.05f, 0.55f), 0.025f, 2, MeshBuilder.Pose(new Vector3(side * span / 2f, 0f, 0f)))
                .AddRoundedBox(new Vector3(span * 0.6f, 0.06f, 0.2f), 0.03f, 2, MeshBuilder.Pose(new Vector3(side * span * 0.6f, 0.02f, -0.3f)));
            RideKit.Mesh(hinge, "Feathers", w, Wing);
            return hinge;
        }
        var left = MakeWing("WingLeft", -1f);
        var right = MakeWing("WingRight", 1f);
        animator = rig.AddComponent<Animator>();
        animator.ApplyToBones = false;
        var glide = animator.AddState("WingGlide", WingClip("WingGlide", 1.2f, true, p => 8f * ClipAuthoring.Wave(p)));
        var flap = animator.AddState("FlappyWingFlap", WingClip("FlappyWingFlap", 0.3f, false, p => 55f * MathF.Sin(MathF.PI * p) - 25f * MathF.Sin(2f * MathF.PI * p)));
        flap.AddTransition(glide, 0.1f).AfterExitTime(1f);
        animator.DefaultState = glide;
        var pose = rig.AddComponent<WingPose>();
        pose.animator = animator;
        pose.leftWing = left;
        pose.rightWing = right;
    }

    // A wing's beat as the two upper arms: up is a turn about the body's forward axis, mirrored.
    private static AnimationClip WingClip(string name, float length, bool loop, Func<float, float> up)
    {
        const int samples = 12;
        var keys = new (float, PoseSketch)[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            float p = (float)i / samples;
            float a = up(p);
            keys[i] = (length * p, new PoseSketch().Raw(HumanBone.UpperArmL, new Vector3(0f, 0f, -a)).Raw(HumanBone.UpperArmR, new Vector3(0f, 0f, a)));
        }
        return ClipAuthoring.Keyed(name, length, loop, keys);
    }
}
