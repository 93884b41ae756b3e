using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The authored smashing pieces: per lane a ride hangs at head height from a gantry and is put on
/// by the first head that runs into it, and a field of blocks further on closes the lane until it is
/// broken. The hammer must be wound up (tilted back for its charge time) and slammed (tilted
/// forward); the cannon fires on its own and lets go once its lane's blocks are down.
/// </summary>
public static class SmashRidePieces
{
    public const string Hammer = "Track/Hammer";
    public const string Cannon = "Track/Cannon";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (Hammer, BuildHammerPiece),
        (Cannon, BuildCannonPiece),
    ];

    public const float PieceLength = 20f;
    /// <summary>Where the rides hang: a head running down the lane meets them here.</summary>
    public const float CatchZ = 3f;
    /// <summary>How far above the head's centre a worn ride's body sits.</summary>
    public const float WornLift = 0.35f;
    /// <summary>Height of the gantry beam the rides hang from.</summary>
    public const float GantryHeight = RideKit.HeadHeight + 5f;
    /// <summary>A block: wide as a lane, taller than a runner, a short step deep.</summary>
    public static readonly Vector3 BlockSize = new(1.9f, 2.2f, 0.7f);

    /// <summary>The hammer's blocks: rows across each lane from here, this far apart.</summary>
    public const float HammerBlocksZ = 8.5f, HammerRowStep = 1f;
    public const int HammerRows = 3;
    /// <summary>Past the blocks the hammer is taken off (it drops and shrinks away).</summary>
    public const float HammerOffZ = 15f;
    /// <summary>The hammer's handle: pivot above the ride body, head at the end.</summary>
    public const float HandleLength = 1.05f;
    public static readonly Vector3 HammerHeadSize = new(0.75f, 0.45f, 0.5f);

    /// <summary>
    /// The cannon's blocks: spread down each lane, each shot breaking the nearest. Wide apart, so a
    /// runner that keeps going meets each as the next shot comes, while a slow wearer (a bot) is far
    /// behind when its last block falls.
    /// </summary>
    public const float CannonBlocksZ = 7f, CannonRowStep = 8f;
    public const float CannonPieceLength = 36f;

    /// <summary>
    /// Seconds the bots keep the finger up after putting the hammer on (shortest, longest): longer
    /// than the charge, so the press that follows slams.
    /// </summary>
    public static readonly Vector2 BotWindUp = new(3.4f, 4.4f);

    private static SceneObject Road(string name, float length = PieceLength)
    {
        var root = RideKit.NewPiece(name, length);
        RideKit.RoadSlab(root.Transform, 0f, length, "Road");
        // One gantry over the road at the catch, the rides hang from it on short chains.
        var frame = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            frame.AddRoundedBox(new Vector3(0.22f, GantryHeight + 0.3f, 0.22f), 0.07f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f - 0.15f), (GantryHeight + 0.3f) / 2f, CatchZ - 0.6f)));
        frame.AddRoundedBox(new Vector3(RideKit.RoadWidth, 0.26f, 0.26f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, GantryHeight + 0.3f, CatchZ - 0.6f)));
        RideKit.Mesh(root.Transform, "Gantry", frame, RideKit.Frame);
        return root;
    }

    /// <summary>A worn ride's root on its lane at the catch, with its body (carrying the ride itself) on top of where a head passes.</summary>
    private static (T ride, TimingSnap snap) WornRide<T>(Transform parent, int lane) where T : TimingVehicle, new()
    {
        var rideObj = new SceneObject(typeof(T).Name + lane, parent);
        rideObj.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), 0f, CatchZ);
        // The ride sits on its body: worn, the body goes onto the head and takes the ride with it,
        // so the ride stays among the parents of everything it wears.
        var bodyObj = new SceneObject("Body", rideObj.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + WornLift, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 1.5f;
        var ride = bodyObj.AddComponent<T>();
        ride.vehicleRb = body;
        ride.parentOfRigidbodies = rideObj.Transform;
        ride.doHaveLastT = false;
        // The wearer runs on: the camera keeps following it.
        ride.shouldChangeTheCamera = false;
        var snap = RideKit.Snap<TimingSnap>(bodyObj.Transform, new Vector3(0f, -WornLift, 0f), "Snap", RideKit.Socket, reach: RideKit.DefaultSnapReach);
        snap.shouldKillPuppet = false;
        // The socket ball would sit inside the head: the cap shows where the ride goes on.
        if (snap.Transform.Find("Socket") is { } ball) ball.SceneObject.SetActive(false);
        // The chain up to the gantry stays behind when the ride is put on.
        var chain = new MeshBuilder().AddCylinder(0.04f, GantryHeight - RideKit.HeadHeight - WornLift, 8,
            MeshBuilder.Pose(new Vector3(0f, (GantryHeight + RideKit.HeadHeight + WornLift) / 2f, -0.6f)));
        RideKit.Mesh(rideObj.Transform, "Chain", chain, RideKit.PoleMat);
        var cap = new MeshBuilder()
            .AddCylinder(0.32f, 0.22f, 16, MeshBuilder.Pose(new Vector3(0f, -0.08f, 0f)))
            .AddSphere(0.12f, 10, 8, MeshBuilder.Pose(new Vector3(0f, 0.05f, 0f)));
        RideKit.Mesh(bodyObj.Transform, "Cap", cap, RideKit.Rim);
        return (ride, snap);
    }

    /// <summary>A block on a lane; <paramref name="cannon"/> is the cannon it counts for, if any.</summary>
    public static DestroyableBlock Block(Transform parent, int lane, float z, HeadCannonVehicle? cannon)
    {
        var o = new SceneObject("Block" + lane, parent);
        o.Transform.LocalPosition = new Vector3(RideKit.LaneX(lane), BlockSize.Y / 2f, z + BlockSize.Z / 2f);
        o.AddComponent<BoxCollider>().Size = BlockSize;
        // Dynamic but held in place: a hit needs a moving body on one side, and the hammer's is kinematic.
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 50f;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var block = o.AddComponent<DestroyableBlock>();
        block.pathID = lane;
        block.cannonVehicle = cannon;
        var crate = new MeshBuilder()
            .AddRoundedBox(BlockSize, 0.1f, 2)
            .AddBox(new Vector3(BlockSize.X + 0.02f, 0.16f, BlockSize.Z + 0.02f), MeshBuilder.Pose(new Vector3(0f, BlockSize.Y / 2f - 0.3f, 0f)))
            .AddBox(new Vector3(BlockSize.X + 0.02f, 0.16f, BlockSize.Z + 0.02f), MeshBuilder.Pose(new Vector3(0f, -BlockSize.Y / 2f + 0.3f, 0f)));
        RideKit.Mesh(o.Transform, "Crate", crate, TrackMaterials.Wood);
        return block;
    }

    /// <summary>Bots keep the finger up from just past the catch, then press: by then the hammer is charged.</summary>
    private static void BotsWindUpAt(Transform piece, float z)
    {
        var changer = TrackTriggers.BehaviourChanger(piece, new Vector3(0f, 0f, z), TimingBotBehaviourType.AlwaysOneInput, stopFirst: true);
        changer.stopRandomInterval = BotWindUp;
    }

    private static SceneObject BuildHammerPiece()
    {
        var root = Road("Hammer");
        for (int lane = 1; lane <= 3; lane++)
        {
            BuildHammer(root.Transform, lane);
            for (int row = 0; row < HammerRows; row++) Block(root.Transform, lane, HammerBlocksZ + row * HammerRowStep, null);
        }
        BotsWindUpAt(root.Transform, CatchZ + 1f);
        // Past the blocks every worn ride comes off.
        var off = new SceneObject("HammerOff", root.Transform);
        off.Transform.LocalPosition = new Vector3(0f, 2f, HammerOffZ);
        var box = off.AddComponent<BoxCollider>();
        box.Size = new Vector3(RideKit.RoadWidth, 4f, 1.2f);
        box.IsTrigger = true;
        off.AddComponent<DetachVehicle>().vehicleLayerMask = LayerMask.FromLayer(RagdollLayers.PuppetMaster);
        return root;
    }

    public static HammerVehicle BuildHammer(Transform parent, int lane)
    {
        var (hammer, snap) = WornRide<HammerVehicle>(parent, lane);
        var body = hammer.vehicleRb!.Transform;
        snap.movementType = TimingSnap.SnappedMovement.hammer;
        hammer.vanishOnDetach = true;
        hammer.vanishDelay = 0.6f;
        hammer.destroyTransforms.Add(body);
        var pivot = new SceneObject("Swing", body).Transform;
        pivot.LocalPosition = new Vector3(0f, 0.1f, 0f);
        hammer.swingPivot = pivot;
        var handle = new MeshBuilder().AddCylinder(0.06f, HandleLength, 10, MeshBuilder.Pose(new Vector3(0f, HandleLength / 2f, 0f)));
        RideKit.Mesh(pivot, "Handle", handle, RideKit.PoleMat);
        var head = new SceneObject("HammerHead", pivot) { Tag = "Hammer" };
        head.Transform.LocalPosition = new Vector3(0f, HandleLength, 0f);
        head.AddComponent<BoxCollider>().Size = HammerHeadSize;
        // Its own kinematic body follows the swing: a collider of the ride body would be rebuilt each time the handle turns.
        var headBody = head.AddComponent<Rigidbody>();
        headBody.IsKinematic = true;
        headBody.UseGravity = false;
        var mesh = new MeshBuilder()
            .AddRoundedBox(HammerHeadSize, 0.12f, 2)
            .AddBox(new Vector3(HammerHeadSize.X + 0.04f, HammerHeadSize.Y * 0.35f, HammerHeadSize.Z + 0.04f));
        RideKit.Mesh(head.Transform, "Head", mesh, RideKit.Hub);
        return hammer;
    }

    private static SceneObject BuildCannonPiece()
    {
        var root = Road("Cannon", CannonPieceLength);
        var shot = Projectile();
        for (int lane = 1; lane <= 3; lane++)
        {
            var cannon = BuildCannon(root.Transform, lane, shot);
            for (int i = 0; i < cannon.targetCount; i++) Block(root.Transform, lane, CannonBlocksZ + i * CannonRowStep, cannon);
        }
        return root;
    }

    public static HeadCannonVehicle BuildCannon(Transform parent, int lane, SceneObject projectile)
    {
        var (cannon, snap) = WornRide<HeadCannonVehicle>(parent, lane);
        var body = cannon.vehicleRb!.Transform;
        snap.movementType = TimingSnap.SnappedMovement.normal;
        cannon.pathID = lane;
        cannon.throwObject = projectile;
        cannon.vanishOnDetach = true;
        cannon.vanishDelay = 0.6f;
        cannon.destroyTransforms.Add(body);
        var barrel = new MeshBuilder()
            .AddCylinder(0.16f, 0.8f, 14, MeshBuilder.Pose(new Vector3(0f, 0.12f, 0.2f), Mathx.Euler(90f, 0f, 0f)))
            .AddCylinder(0.2f, 0.1f, 14, MeshBuilder.Pose(new Vector3(0f, 0.12f, 0.58f), Mathx.Euler(90f, 0f, 0f)))
            .AddSphere(0.22f, 12, 8, MeshBuilder.Pose(new Vector3(0f, 0.08f, -0.1f)));
        RideKit.Mesh(body, "Barrel", barrel, RideKit.Frame);
        var muzzle = RideKit.Point(body, "Muzzle", new Vector3(0f, 0.12f, 0.75f));
        // Shots fly level along the lane whichever way the head nods.
        muzzle.SceneObject.AddComponent<LevelAim>();
        cannon.spawnPoint = muzzle;
        return cannon;
    }

    /// <summary>The cannons' shot: a small fast ball that goes on its first touch.</summary>
    public static SceneObject Projectile()
    {
        var o = SceneObject.CreateTemplate("Projectile");
        o.Tag = "Projectile";
        o.AddComponent<SphereCollider>().Radius = 0.18f;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 0.4f;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        o.AddComponent<HeadCannonProjectile>();
        RideKit.Mesh(o.Transform, "Ball", new MeshBuilder().AddSphere(0.18f, 12, 8), RideKit.Gold);
        return o;
    }
}
