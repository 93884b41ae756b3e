using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The hazard piece ("Track/Hazard"): two rows of swinging pushers that knock runners back, a jump
/// pad over a short gap, and a speed pick-up per lane. Every lane gets the same hazards. The pushers
/// come first, so no throw lands a runner in the gap.
/// </summary>
public static class HazardPieces
{
    public const string Hazard = "Track/Hazard";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Hazard, BuildHazardPiece),
    ];

    public const float Length = 30f;
    /// <summary>The jump pad's middle, and the gap it clears.</summary>
    public const float PadZ = 17.4f, GapStart = 18.6f, GapEnd = 20.6f;
    /// <summary>Rows of pushers.</summary>
    public static readonly float[] PusherRows = [5f, 11f];
    /// <summary>Where the pick-ups float.</summary>
    public const float PickupZ = 26f;
    /// <summary>Pusher measures: a bob on an arm, swinging ±<see cref="PusherSwing"/>° across its lane, never into the next.</summary>
    public const float PusherShell = 0.35f;
    public const float PusherArm = 5.2f, PusherBob = 0.45f, PusherSwing = 18f, PusherBobHeight = 1f;
    /// <summary>Authored jump: up at 7 m/s clears the gap from a standstill; the boost runs at 1.8 × speed, a 3 × run would overshoot the rides that follow.</summary>
    public const float JumpForce = 7f, JumpAirSpeed = 6f, JumpAirControl = 1f, BoostValue = 1.8f;

    /// <summary>Which colliders the hazards act on: the runners' ragdolls and their controller bodies.</summary>
    public static LayerMask RunnerLayers => new((1 << RagdollLayers.PuppetMaster) | (1 << RagdollLayers.Character));

    private static SceneObject BuildHazardPiece()
    {
        var root = RideKit.NewPiece("Hazard", Length);
        RideKit.RoadSlab(root.Transform, 0f, GapStart, "RoadNear");
        RideKit.RoadSlab(root.Transform, GapEnd, Length, "RoadFar");
        RideKit.GapWater(root.Transform, GapStart, GapEnd);
        for (int lane = 1; lane <= 3; lane++)
        {
            float x = RideKit.LaneX(lane);
            JumpPad(root.Transform, new Vector3(x, 0f, PadZ), lane);
            for (int row = 0; row < PusherRows.Length; row++)
                Pusher(root.Transform, new Vector3(x, 0f, PusherRows[row]), lane, row);
            SpeedPickup(root.Transform, new Vector3(x, 0f, PickupZ), lane);
        }
        // A high gantry over each row of pushers holds their arms, clear above the camera.
        var gantry = new MeshBuilder();
        float top = PusherBobHeight + PusherArm;
        foreach (var z in PusherRows)
        {
            gantry.AddRoundedBox(new Vector3(RideKit.RoadWidth + 1.2f, 0.26f, 0.3f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, top + 0.15f, z)));
            for (int s = -1; s <= 1; s += 2)
                gantry.AddRoundedBox(new Vector3(0.24f, top + 0.3f, 0.24f), 0.08f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f + 0.5f), (top + 0.3f) / 2f, z)));
        }
        RideKit.Mesh(root.Transform, "Gantries", gantry, RideKit.Frame);
        // The bots commit to the jump, then go back to their own pace.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, PadZ - 2f), TimingBotBehaviourType.AlwaysOneInput);
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, GapEnd + 2.5f), TimingBotBehaviourType.Normal);
        return root;
    }

    public static CharJumper JumpPad(Transform parent, Vector3 at, int lane)
    {
        var pad = new SceneObject("JumpPad" + lane, parent);
        pad.Transform.LocalPosition = at;
        var look = new MeshBuilder().AddRoundedBox(new Vector3(1.9f, 0.12f, 1.3f), 0.05f, 2, MeshBuilder.Pose(new Vector3(0f, 0.06f, 0f)));
        RideKit.Mesh(pad.Transform, "Pad", look, RideKit.Hub);
        var arrows = new MeshBuilder();
        foreach (var dz in new[] { -0.3f, 0.25f })
            for (int s = -1; s <= 1; s += 2)
                arrows.AddBox(new Vector3(0.55f, 0.03f, 0.14f), MeshBuilder.Pose(new Vector3(s * 0.2f, 0.13f, dz), Mathx.Euler(0f, s * 40f, 0f)));
        RideKit.Mesh(pad.Transform, "Arrows", arrows, RideKit.Rim);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.9f, 2f, 1.2f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        var jumper = pad.AddComponent<CharJumper>();
        jumper.effectingLayers = RunnerLayers;
        jumper.jumpForce = JumpForce;
        jumper.airSpeed = JumpAirSpeed;
        jumper.airControl = JumpAirControl;
        return jumper;
    }

    /// <summary>A bob on an arm from an overhead beam, swinging across its lane; the bob throws runners back.</summary>
    public static TimingPushBack Pusher(Transform parent, Vector3 at, int lane, int row)
    {
        float pivotY = PusherBobHeight + PusherArm;
        var o = new SceneObject($"Pusher{lane}_{row}", parent);
        o.Transform.LocalPosition = at;
        var bodyObj = new SceneObject("PusherBody", o.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, pivotY, 0f);
        bodyObj.Transform.LocalRotation = Mathx.Euler(0f, 0f, PusherSwing);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        RideKit.Mesh(bodyObj.Transform, "Arm", new MeshBuilder().AddRoundedBox(new Vector3(0.12f, PusherArm, 0.12f), 0.05f, 2, MeshBuilder.Pose(new Vector3(0f, -PusherArm / 2f, 0f))), RideKit.Frame);
        var bob = new SceneObject("Bob", bodyObj.Transform);
        bob.Transform.LocalPosition = new Vector3(0f, -PusherArm, 0f);
        bob.AddComponent<SphereCollider>().Radius = PusherBob;
        // A contact shell a little outside the bob: the push starts as the runner touches it, before the
        // runner's own run into the solid bob would knock it over and swallow the throw.
        var shell = bob.AddComponent<SphereCollider>();
        shell.Radius = PusherBob + PusherShell;
        shell.IsTrigger = true;
        RideKit.Mesh(bob.Transform, "BobMesh", new MeshBuilder().AddSphere(PusherBob, 16, 12)
            .AddCylinder(PusherBob * 0.7f, 0.25f, 16, MeshBuilder.Pose(Vector3.Zero, Mathx.Euler(90f, 0f, 0f))), RideKit.Rim);
        var pusher = bob.AddComponent<TimingPushBack>();
        pusher.pusherLayer = RunnerLayers;
        pusher.pushDir = PushDir.Back;
        RideKit.Mesh(bodyObj.Transform, "Hub", new MeshBuilder().AddCylinder(0.16f, 0.3f, 12, MeshBuilder.Pose(Vector3.Zero, Mathx.Euler(90f, 0f, 0f))), RideKit.Hub);

        // Swings from +30° to −30° and back; the second row swings against the first.
        var swing = o.AddComponent<RotatingObject>();
        swing.rigidbodyToRotate = body;
        swing.axisToRotateAround = Vector3.UnitZ;
        swing.shouldRewindEachTour = true;
        swing.angleRotatedEachTour = 2f * PusherSwing;
        swing.rotateDurationEachTour = 1.1f;
        swing.rotateEase = Ease.InOutSine;
        swing.startDelay = 0.2f + 1.1f * row;
        return pusher;
    }

    public static SpeedPowerUp SpeedPickup(Transform parent, Vector3 at, int lane)
    {
        var o = new SceneObject("SpeedPickup" + lane, parent);
        o.Transform.LocalPosition = at + new Vector3(0f, 1f, 0f);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var look = new SceneObject("Bolt", o.Transform);
        var bolt = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.18f, 0.5f, 0.12f), 0.04f, 2, MeshBuilder.Pose(new Vector3(0.06f, 0.2f, 0f), Mathx.Euler(0f, 0f, -20f)))
            .AddRoundedBox(new Vector3(0.18f, 0.5f, 0.12f), 0.04f, 2, MeshBuilder.Pose(new Vector3(-0.06f, -0.2f, 0f), Mathx.Euler(0f, 0f, -20f)))
            .AddRoundedBox(new Vector3(0.36f, 0.12f, 0.12f), 0.04f, 2);
        RideKit.Mesh(look.Transform, "BoltMesh", bolt, RideKit.Glow);
        RideKit.Mesh(look.Transform, "Ring", new MeshBuilder().AddCylinder(0.5f, 0.04f, 24, MeshBuilder.Pose(Vector3.Zero, Mathx.Euler(90f, 0f, 0f))), RideKit.Socket);
        look.AddComponent<Spinner>().DegreesPerSecond = 150f;
        var active = RideKit.CarryEffect(o.Transform, Vector3.Zero, Color.FromHex("#FFF36B"), Color.FromHex("#7CF7FF"));
        active.Name = "Active";
        var pickup = o.AddComponent<SpeedPowerUp>();
        pickup.componentsToDisableWhenCollected.Add(look);
        pickup.powerUpActivateObj = active;
        pickup._powerUpValue = BoostValue;
        return pickup;
    }
}
