/*
 * Builds the two bonus-level ends as scene object trees, each starting from a fresh piece root
 * with a road slab. One adds a sweeping hazard and then an arch, whose trigger boxes share one
 * component and differ only in a win flag; the other stands a lift in each lane and hands its
 * moving parts to a vehicle component. Nothing is shared between builds but the constants.
 * CoinContent matches the same keys and lays coin rows at literal distances around these
 * positions, so moving a sweeper, gate or lift means checking those rows too.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The ends of bonus levels. The gate end: a sweeper with a lose gate crosses the road on its way to
/// a win gate, so the bonus is won by timing the run past it; touching it fails the level.
/// </summary>
public static class BonusPieces
{
    public const string GateEnd = "Track/BonusGateEnd";
    public const float GateLength = 30f;
    public const float SweeperZ = 9f, WinGateZ = 20f;

    public const string LiftEnd = "Track/BonusLiftEnd";
    public const float LiftLength = 22f, LiftZ = 12f, LiftHeight = 7f;
    public const int GaugeMarks = 6;

    /// <summary>
    /// Holds the builders as delegates, so reading the list builds nothing; each call of a builder
    /// makes a new piece.
    /// </summary>
    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (GateEnd, BuildGateEnd),
        (LiftEnd, BuildLiftEnd),
    ];

    /// <summary>The lift end: one level-end lift per lane; each runner rides its own up and down again to win.</summary>
    public static SceneObject BuildLiftEnd()
    {
        var root = RideKit.NewPiece("BonusLiftEnd", LiftLength);
        RideKit.RoadSlab(root.Transform, 0f, LiftLength + 2f);
        for (int lane = 1; lane <= 3; lane++) Lift(root.Transform, new Vector3(RideKit.LaneX(lane), 0f, LiftZ));
        return root;
    }

    /// <summary>A lift: a tower with gauge marks, a car that rises along it carrying the rider by the head, a cup on top.</summary>
    public static LevelEndVehicle Lift(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Lift", parent);
        o.Transform.LocalPosition = at;
        var lift = o.AddComponent<LevelEndVehicle>();
        lift.shouldChangeTheCamera = false;
        lift.getUpMoveDuration = 3f;
        lift.getUpStartMoveDelay = 0.4f;
        lift.getUpEndMoveDelay = 0.6f;
        lift.getDownMoveDuration = 2f;
        lift.getDownStartMoveDelay = 0.3f;
        lift.getDownEndMoveDelay = 0.6f;
        lift.getUpEase = Ease.InOutQuad;
        lift.getDownEase = Ease.OutBounce;
        lift.cupScaleDuration = 0.8f;

        // The tower is 7 + 3.4 = 10.4 m tall and posed at half that height, so its foot rests at
        // the lift's origin. It stands at z 0.9, behind the car.
        RideKit.Mesh(o.Transform, "Tower", new MeshBuilder()
            .AddRoundedBox(new Vector3(0.5f, LiftHeight + 3.4f, 0.5f), 0.15f, 2, MeshBuilder.Pose(new Vector3(0f, (LiftHeight + 3.4f) / 2f, 0.9f)))
            .AddCylinder(1.2f, 0.2f, 24, MeshBuilder.Pose(new Vector3(0f, 0.1f, 0f))), RideKit.Frame);
        // The light is slightly larger than the mark on every axis, so it shows as a rim around
        // it.
        var markMesh = new MeshBuilder().AddRoundedBox(new Vector3(0.8f, 0.22f, 0.3f), 0.08f, 2);
        var lightMesh = new MeshBuilder().AddRoundedBox(new Vector3(0.9f, 0.28f, 0.36f), 0.1f, 2);
        for (int i = 0; i < GaugeMarks; i++)
        {
            var mark = new SceneObject("Mark" + i, o.Transform);
            // Marks climb in steps of (7 - 0.6) / 6, about 1.07 m, from 0.4 m above head height to
            // about 5.73 m above it, short of the car's 7 m rise. At z 0.62 they straddle the
            // tower's front face at 0.65.
            mark.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight + 0.4f + i * (LiftHeight - 0.6f) / GaugeMarks, 0.62f);
            RideKit.Mesh(mark.Transform, "Light", lightMesh, RideKit.Glow);
            RideKit.Mesh(mark.Transform, "Mark", markMesh, i % 2 == 0 ? RideKit.PoleMat : RideKit.Rim);
            lift.compareTransforms.Add(mark.Transform);
        }

        var car = new SceneObject("Car", o.Transform);
        car.Transform.LocalPosition = new Vector3(0f, RideKit.HeadHeight, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        RideKit.Mesh(car.Transform, "Cage", new MeshBuilder()
            .AddRoundedBox(new Vector3(1.3f, 0.3f, 0.9f), 0.12f, 2, MeshBuilder.Pose(new Vector3(0f, 0.2f, 0.2f)))
            .AddRoundedBox(new Vector3(0.16f, 0.16f, 0.75f), 0.06f, 2, MeshBuilder.Pose(new Vector3(0f, 0f, -0.35f))), RideKit.Hub);
        // The snap sits at the tip of the cage's arm, which ends at z -0.725, and level with the
        // car's origin, so it waits at head height on the side the runner comes from.
        RideKit.Snap<TimingSnap>(car.Transform, new Vector3(0f, 0f, -0.75f), "Snap", RideKit.Socket);
        lift.gostergeTransform = RideKit.Point(car.Transform, "Indicator", new Vector3(0f, 0.1f, 0f));
        lift.vehicleRb = body;
        lift.parentOfRigidbodies = o.Transform;
        // Measured in the lift's own space, as the car is its direct child. It reads the car's
        // position, so it must come after that is set.
        lift.localLastPos = car.Transform.LocalPosition + Vector3.UnitY * LiftHeight;

        // The cup is modelled upwards from its own origin, which lies on the tower's top, so
        // scaling its transform keeps the foot in place.
        var cup = RideKit.Mesh(o.Transform, "Cup", new MeshBuilder()
            .AddCylinder(0.3f, 0.3f, 14, MeshBuilder.Pose(new Vector3(0f, 0.15f, 0f)))
            .AddCylinder(0.1f, 0.4f, 10, MeshBuilder.Pose(new Vector3(0f, 0.5f, 0f)))
            .AddSphere(0.5f, 16, 10, MeshBuilder.Pose(new Vector3(0f, 1f, 0f), null, new Vector3(1f, 0.9f, 1f))), RideKit.Gold,
            new Vector3(0f, LiftHeight + 3.4f, 0.9f));
        lift.cupTransform = cup.Transform;
        return lift;
    }

    public static SceneObject BuildGateEnd()
    {
        var root = RideKit.NewPiece("BonusGateEnd", GateLength);
        RideKit.RoadSlab(root.Transform, 0f, GateLength + 2f);
        Sweeper(root.Transform, SweeperZ);
        WinGate(root.Transform, WinGateZ);
        return root;
    }

    /// <summary>A striped block that sweeps across the three lanes; its lose gate is a little larger than it.</summary>
    public static BonusSweeper Sweeper(Transform parent, float z, float phase = 0f)
    {
        var o = new SceneObject("Sweeper", parent);
        // Half the block's 2.2 m height, so it stands on the road.
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, z);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 2.2f, 1f);
        var block = new MeshBuilder().AddRoundedBox(new Vector3(1.3f, 2.2f, 1f), 0.3f, 3);
        RideKit.Mesh(o.Transform, "Block", block, RideKit.Rim);
        var stripes = new MeshBuilder();
        // Three bands at -0.6, 0 and 0.6 from the block's middle, 0.06 m larger than it across and
        // along, so they stand 0.03 m proud and don't share its faces.
        for (int i = 0; i < 3; i++)
            stripes.AddBox(new Vector3(1.36f, 0.22f, 1.06f), MeshBuilder.Pose(new Vector3(0f, -0.6f + i * 0.6f, 0f)));
        RideKit.Mesh(o.Transform, "Stripes", stripes, RideKit.Line);
        var sweeper = o.AddComponent<BonusSweeper>();
        sweeper.phase = phase;
        // A child of the sweeper, so it travels with it. It reaches 0.1 m beyond the block at the
        // sides, front and back, so a runner enters the trigger before touching the block itself.
        Gate(o.Transform, "LoseGate", Vector3.Zero, new Vector3(1.5f, 2.5f, 1.2f), win: false);
        return sweeper;
    }

    /// <summary>A golden arch over the road with the win gate under it.</summary>
    public static TriggerBonusEndOrLose WinGate(Transform parent, float z)
    {
        var arch = new MeshBuilder();
        // One post per side, its inner face flush with the road's edge. The distance z is baked
        // into the mesh, because the arch hangs directly on the piece.
        for (int s = -1; s <= 1; s += 2)
            arch.AddRoundedBox(new Vector3(0.6f, 5f, 0.6f), 0.2f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f + 0.3f), 2.5f, z)));
        arch.AddRoundedBox(new Vector3(RideKit.RoadWidth + 1.4f, 0.9f, 0.6f), 0.3f, 2, MeshBuilder.Pose(new Vector3(0f, 5f, z)));
        RideKit.Mesh(parent, "WinArch", arch, RideKit.Gold);
        var stars = new MeshBuilder();
        for (int i = -2; i <= 2; i++) stars.AddSphere(0.35f, 10, 8, MeshBuilder.Pose(new Vector3(i * 1.8f, 5.75f, z)));
        RideKit.Mesh(parent, "WinLights", stars, RideKit.Glow);
        // Centred at half its height, the box spans the full road width from the surface up to 2.4
        // m, so every lane leads through it.
        return Gate(parent, "WinGate", new Vector3(0f, 1.2f, z), new Vector3(RideKit.RoadWidth, 2.4f, 0.6f), win: true);
    }

    /// <summary>
    /// Makes the trigger box for either outcome, centred on the given point in the parent's space;
    /// the win flag alone decides which one it reports.
    /// </summary>
    public static TriggerBonusEndOrLose Gate(Transform parent, string name, Vector3 at, Vector3 size, bool win)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var gate = o.AddComponent<TriggerBonusEndOrLose>();
        gate.isTriggerWin = win;
        return gate;
    }
}
