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

    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (GateEnd, BuildGateEnd),
    ];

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
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, z);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2.2f, 1.2f);
        var block = new MeshBuilder().AddRoundedBox(new Vector3(1.6f, 2.2f, 1.2f), 0.3f, 3);
        RideKit.Mesh(o.Transform, "Block", block, RideKit.Rim);
        var stripes = new MeshBuilder();
        for (int i = 0; i < 3; i++)
            stripes.AddBox(new Vector3(1.66f, 0.22f, 1.26f), MeshBuilder.Pose(new Vector3(0f, -0.6f + i * 0.6f, 0f)));
        RideKit.Mesh(o.Transform, "Stripes", stripes, RideKit.Line);
        var sweeper = o.AddComponent<BonusSweeper>();
        sweeper.phase = phase;
        Gate(o.Transform, "LoseGate", Vector3.Zero, new Vector3(1.9f, 2.5f, 1.5f), win: false);
        return sweeper;
    }

    /// <summary>A golden arch over the road with the win gate under it.</summary>
    public static TriggerBonusEndOrLose WinGate(Transform parent, float z)
    {
        var arch = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            arch.AddRoundedBox(new Vector3(0.6f, 5f, 0.6f), 0.2f, 2, MeshBuilder.Pose(new Vector3(s * (RideKit.RoadWidth / 2f + 0.3f), 2.5f, z)));
        arch.AddRoundedBox(new Vector3(RideKit.RoadWidth + 1.4f, 0.9f, 0.6f), 0.3f, 2, MeshBuilder.Pose(new Vector3(0f, 5f, z)));
        RideKit.Mesh(parent, "WinArch", arch, RideKit.Gold);
        var stars = new MeshBuilder();
        for (int i = -2; i <= 2; i++) stars.AddSphere(0.35f, 10, 8, MeshBuilder.Pose(new Vector3(i * 1.8f, 5.75f, z)));
        RideKit.Mesh(parent, "WinLights", stars, RideKit.Glow);
        return Gate(parent, "WinGate", new Vector3(0f, 1.2f, z), new Vector3(RideKit.RoadWidth, 2.4f, 0.6f), win: true);
    }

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
