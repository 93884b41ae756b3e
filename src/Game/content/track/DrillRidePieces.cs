using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The drill piece: the road runs into a tank of dirt per lane standing over a chasm, with a drill
/// hanging at head height before each tank. A runner on foot stops at the dirt; the drill goes on the
/// head, drives through at a fixed speed and lets go past the tank, over a short gap to the far road.
/// Holding tilts it down, letting go tilts it up: dig too deep and the rider comes out under the far
/// road and falls. The tanks are open on their right, so the camera beside the player's lane looks
/// into the tunnel as it is dug.
/// </summary>
public static class DrillRidePieces
{
    public const string Drill = "Track/Drill";

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } = [(Drill, BuildDrillPiece)];

    public const float PieceLength = 30f;
    /// <summary>The near road ends at the tanks; they stand over the chasm up to its far side, then a short gap.</summary>
    public const float DirtStart = 7f, DirtLength = 14f, FarRoad = 23f;
    public const float DirtEnd = DirtStart + DirtLength;
    /// <summary>Where the drills hang: the head meets the snap just short of the dirt.</summary>
    public const float CatchZ = DirtStart - 0.8f;
    /// <summary>Height of the dirt's bottom and the cell size; the tanks are <see cref="DirtCellsY"/> cells tall.</summary>
    public const float DirtBottom = -1.5f, Cell = 0.5f;
    public const int DirtCellsY = 11;
    public const float DirtTop = DirtBottom + DirtCellsY * Cell;
    /// <summary>A tank spans this far to the left of its lane and to the right (where the tunnel breaks through its open side).</summary>
    public const float TankLeft = 1.25f, TankRight = 0.75f;
    /// <summary>The drill body sits this far above the snap (the top of the head).</summary>
    public const float HelmetRise = 0.3f;
    /// <summary>The last point: past the gap, at the height a rider best comes out at to land on the far road.</summary>
    public static readonly Vector3 ExitPoint = new(0f, RideKit.HeadHeight + HelmetRise + 0.9f, FarRoad + 0.6f);
    /// <summary>Where the camera rides beside the player's drill, looking into the open side of its tank.</summary>
    public static readonly Vector3 SideCameraPoint = new(8.5f, 1.2f, -1.5f);

    public static readonly Material Dirt = MakeDirt();

    private static Material MakeDirt()
    {
        var m = new Material("DrillDirt", Color.White);
        m.SetFloat(Material.GlossinessProperty, 0.08f);
        return m;
    }

    private static SceneObject BuildDrillPiece()
    {
        var root = RideKit.NewPiece("Drill", PieceLength);
        RideKit.RoadSlab(root.Transform, 0f, DirtStart, "RoadNear");
        RideKit.RoadSlab(root.Transform, FarRoad, PieceLength, "RoadFar");
        RideKit.GapWater(root.Transform, DirtStart, FarRoad);
        for (int lane = 1; lane <= 3; lane++) BuildDrill(root.Transform, lane);
        // Bots steer by their drill behaviour from the catch, and run on once they are past.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, CatchZ + 0.5f), TimingBotBehaviourType.VehicleDrill);
        var on = TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, FarRoad + 2.5f), TimingBotBehaviourType.AlwaysOneInput);
        // Tall: a bot that came out high still passes through it on its way down.
        var box = on.GetComponent<BoxCollider>()!;
        box.Size = box.Size with { Y = 12f };
        on.Transform.LocalPosition = on.Transform.LocalPosition with { Y = 5f };
        return root;
    }

    /// <summary>One lane's tank of dirt and the drill that hangs before it.</summary>
    public static DrillVehicle BuildDrill(Transform parent, int lane)
    {
        float x = RideKit.LaneX(lane);
        var dig = Tank(parent, lane);

        var holder = new SceneObject("DrillRide" + lane, parent);
        holder.Transform.LocalPosition = new Vector3(x, 0f, CatchZ);
        var bodyObj = new SceneObject("Drill", holder.Transform);
        bodyObj.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + HelmetRise, 0f);
        var body = bodyObj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Heavy, so the rider hanging from it barely slows it between two frames.
        body.Mass = 60f;
        var drill = bodyObj.AddComponent<DrillVehicle>();
        drill.vehicleRb = body;
        drill.parentOfRigidbodies = holder.Transform;
        drill.digScript = dig;
        drill.lastTransform = RideKit.Point(holder.Transform, "LastPoint", ExitPoint with { Z = ExitPoint.Z - CatchZ });
        drill.cameraLerpTransform = RideKit.Point(holder.Transform, "CameraPoint", SideCameraPoint + new Vector3(0f, RideKit.HeadHeight + HelmetRise, 0f));
        drill.shouldChangeTheCamera = lane == 1;
        drill.vanishOnDetach = true;
        drill.destroyTransforms.Add(bodyObj.Transform);

        var snap = RideKit.Snap<TimingSnap>(bodyObj.Transform, new Vector3(0f, -HelmetRise, 0f), "Snap", RideKit.Socket, upright: true, reach: RidePieces.RideSnapReach);
        snap.shouldKillPuppet = false;
        snap.movementType = TimingSnap.SnappedMovement.stable;
        snap.stableSpeed = 0f;
        // The catching ball hides inside the helmet once it is on.
        snap.Transform.GetChild(snap.Transform.ChildCount - 1).SceneObject.SetActive(false);

        var helmet = new MeshBuilder()
            .AddSphere(0.3f, 14, 8, MeshBuilder.Pose(new Vector3(0f, -0.05f, 0f)))
            .AddCylinder(0.32f, 0.08f, 16, MeshBuilder.Pose(new Vector3(0f, -0.12f, 0f)))
            .AddRoundedBox(new Vector3(0.36f, 0.3f, 0.3f), 0.08f, 2, MeshBuilder.Pose(new Vector3(0f, 0.02f, 0.28f)));
        RideKit.Mesh(bodyObj.Transform, "Helmet", helmet, RideKit.Hub);
        var bit = new SceneObject("Bit", bodyObj.Transform);
        bit.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.42f);
        var cone = new MeshBuilder();
        // A stepped cone with a thread of rings: it reads as a drill bit at a glance.
        for (int i = 0; i < 5; i++)
        {
            float r = 0.2f * (1f - i / 5f) + 0.02f;
            cone.AddCylinder(r, 0.14f, 10, MeshBuilder.Pose(new Vector3(0f, 0f, 0.07f + i * 0.13f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)));
        }
        RideKit.Mesh(bit.Transform, "Cone", cone, RideKit.PoleMat);
        drill.spinningBit = bit.Transform;

        // Dirt thrown up and falling back, rather than the carry sparkles.
        var spray = RideKit.CarryEffect(bodyObj.Transform, new Vector3(0f, 0f, 1f), Color.FromHex("#8A5A32"), Color.FromHex("#D2A46A"));
        var ps = spray.GetComponent<ParticleSystem>()!;
        ps.RateOverTime = 70f;
        ps.StartLifetime = new MinMax(0.25f, 0.6f);
        ps.StartSpeed = new MinMax(2f, 4.5f);
        ps.GravityModifier = 1f;
        spray.SetActive(false);
        drill.Particle = spray;

        // A little crane beside the lane holds the drill until a head comes.
        var crane = new MeshBuilder()
            .AddRoundedBox(new Vector3(0.16f, RideKit.HeadHeight + HelmetRise + 0.6f, 0.16f), 0.05f, 2, MeshBuilder.Pose(new Vector3(-0.9f, (RideKit.HeadHeight + HelmetRise + 0.6f) / 2f, 0f)))
            .AddRoundedBox(new Vector3(0.95f, 0.12f, 0.12f), 0.04f, 2, MeshBuilder.Pose(new Vector3(-0.45f, RideKit.HeadHeight + HelmetRise + 0.55f, 0f)))
            .AddCylinder(0.03f, 0.3f, 6, MeshBuilder.Pose(new Vector3(0f, RideKit.HeadHeight + HelmetRise + 0.4f, 0f)));
        RideKit.Mesh(holder.Transform, "Crane", crane, RideKit.Frame);
        return drill;
    }

    /// <summary>A lane's tank: the dig layer over the chasm, and a frame round it that leaves its right side open.</summary>
    private static DigLayer Tank(Transform parent, int lane)
    {
        float x = RideKit.LaneX(lane);
        var o = new SceneObject("DirtTank" + lane, parent);
        o.Transform.LocalPosition = new Vector3(x - TankLeft, DirtBottom, DirtStart);
        o.Layer = DigLayer.Layer;
        var dig = o.AddComponent<DigLayer>();
        dig.cellSize = Cell;
        dig.cellsX = (int)MathF.Round((TankLeft + TankRight) / Cell);
        dig.cellsY = DirtCellsY;
        dig.cellsZ = (int)MathF.Round(DirtLength / Cell);
        dig.dirtMaterial = Dirt;

        float w = TankLeft + TankRight, h = DirtTop - DirtBottom, foot = -3.2f - DirtBottom;
        var frame = new MeshBuilder();
        foreach (var fx in new[] { 0f, w })
            foreach (var fz in new[] { 0f, DirtLength })
                frame.AddRoundedBox(new Vector3(0.14f, h - foot + 0.1f, 0.14f), 0.05f, 2, MeshBuilder.Pose(new Vector3(fx, (h + foot) / 2f, fz)));
        foreach (var fy in new[] { 0f, h })
            foreach (var fx in new[] { 0f, w })
                frame.AddRoundedBox(new Vector3(0.12f, 0.12f, DirtLength), 0.04f, 2, MeshBuilder.Pose(new Vector3(fx, fy, DirtLength / 2f)));
        RideKit.Mesh(o.Transform, "TankFrame", frame, RideKit.Frame);
        return dig;
    }
}
