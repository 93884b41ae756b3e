using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Building blocks of the authored rides: named, themable materials, snap points with their joints,
/// floor slabs and small decorations. Every ride piece and the level-end pieces are made from these.
/// </summary>
public static class RideKit
{
    public const float LaneOffset = 2.5f;
    public const float RoadWidth = 8.6f;
    /// <summary>Where a standing runner's head is: the height every catching snap waits at.</summary>
    public const float HeadHeight = 1.62f;

    public static readonly Material Frame = Make("RideFrame", "#3F4A7A", 0.35f);
    public static readonly Material Hub = Make("RideHub", "#FFC21A", 0.55f);
    public static readonly Material Rim = Make("RideRim", "#FF5A8C", 0.45f);
    public static readonly Material Socket = Make("RideSocket", "#2FD6C2", 0.6f);
    public static readonly Material Road = Make("RideRoad", "#A99BF0", 0.12f);
    public static readonly Material Edge = Make("RideEdge", "#FF5A6E", 0.25f);
    public static readonly Material Water = Make("RideWater", "#4FD2FF", 0.7f);
    public static readonly Material Line = Make("RideLine", "#FFFFFF", 0.3f);
    public static readonly Material Glow = Make("RideGlow", "#FFF36B", 0.9f);
    public static readonly Material PoleMat = Make("RidePole", "#E9E4FF", 0.5f);
    public static readonly Material Gold = Make("RideGold", "#FFB81C", 0.85f);

    /// <summary>The colours a coloured wheel picks from (one right, the rest wrong).</summary>
    public static readonly Material[] SnapColours =
    [
        Make("RideColourRed", "#FF3B4E", 0.5f), Make("RideColourBlue", "#2F7BFF", 0.5f),
        Make("RideColourGreen", "#2ED36B", 0.5f), Make("RideColourYellow", "#FFD21F", 0.5f),
        Make("RideColourPurple", "#A75BFF", 0.5f),
    ];

    public static IReadOnlyList<Material> All { get; } =
        [Frame, Hub, Rim, Socket, Road, Edge, Water, Line, Glow, PoleMat, Gold, .. SnapColours];

    /// <summary>Lane number (1 the player's, 2 the middle, 3 the last) to its sideways offset.</summary>
    public static float LaneX(int lane) => lane switch { 1 => LaneOffset, 2 => 0f, _ => -LaneOffset };

    private static Material Make(string name, string hex, float gloss)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    /// <summary>A piece root: child 0 its exit, child 1 its entry at the origin, heading +Z.</summary>
    public static SceneObject NewPiece(string name, float length)
    {
        var root = SceneObject.CreateTemplate(name);
        new SceneObject("Exit", root.Transform).Transform.LocalPosition = new Vector3(0f, 0f, length);
        new SceneObject("Entry", root.Transform);
        // A straight piece to the level builder: its lanes run from entry to exit.
        root.AddComponent<PlatformScript>();
        return root;
    }

    /// <summary>A three-lane road slab from z0 to z1 with its collider.</summary>
    public static void RoadSlab(Transform parent, float z0, float z1, string name = "Road")
    {
        float len = z1 - z0;
        var slab = new SceneObject(name, parent);
        slab.Transform.LocalPosition = new Vector3(0f, -0.3f, z0 + len / 2f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth, 0.6f, len);
        var mesh = new MeshBuilder().AddRoundedBox(new Vector3(RoadWidth, 0.6f, len), 0.12f, 2).Build(name);
        Primitives.Create(mesh, "Slab", slab.Transform, Road);
        var edges = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            edges.AddRoundedBox(new Vector3(0.3f, 0.25f, len), 0.1f, 2, MeshBuilder.Pose(new Vector3(s * (RoadWidth / 2f - 0.15f), 0.42f, 0f)));
        Primitives.Create(edges.Build("Edges"), "Edges", slab.Transform, Edge);
        var dashes = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            for (float z = -len / 2f + 0.8f; z < len / 2f - 0.8f; z += 2.4f)
                dashes.AddBox(new Vector3(0.12f, 0.02f, 1.2f), MeshBuilder.Pose(new Vector3(s * LaneOffset / 2f, 0.31f, z + 0.6f)));
        if (dashes.VertexCount > 0) Primitives.Create(dashes.Build("Dashes"), "Dashes", slab.Transform, Line);
    }

    /// <summary>Water far below a gap, so the drop reads at a glance.</summary>
    public static void GapWater(Transform parent, float z0, float z1)
    {
        var w = Primitives.Create(new MeshBuilder().AddBox(new Vector3(RoadWidth + 4f, 0.1f, z1 - z0 + 1f)).Build("Water"), "GapWater", parent, Water);
        w.Transform.LocalPosition = new Vector3(0f, -3.2f, (z0 + z1) / 2f);
        // Hazard stripes on both lips of the gap.
        var lips = new MeshBuilder();
        foreach (var z in new[] { z0 - 0.2f, z1 + 0.2f })
            for (int i = 0; i < 9; i++)
                lips.AddBox(new Vector3(0.5f, 0.03f, 0.35f), MeshBuilder.Pose(new Vector3(-RoadWidth / 2f + 0.5f + i * 1f, 0.01f, z), Mathx.Euler(0f, 30f, 0f)));
        Primitives.Create(lips.Build("Lips"), "GapLips", parent, Hub);
    }

    /// <summary>Radius (m) of a snap point's catching trigger unless a ride asks for another.</summary>
    public const float DefaultSnapReach = 0.6f;

    /// <summary>
    /// A holding snap point: a trigger ball, the joint body that holds the head and the push direction
    /// (the piece's forward). Returns the snap; its visible socket is the first mesh under it.
    /// </summary>
    public static TSnap Snap<TSnap>(Transform parent, Vector3 localPos, string name, Material socket, bool upright = false,
        float reach = DefaultSnapReach) where TSnap : TimingSnap, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = reach;
        trigger.IsTrigger = true;
        var snap = o.AddComponent<TSnap>();
        var joint = new SceneObject("Joint", o.Transform);
        var jointBody = joint.AddComponent<Rigidbody>();
        jointBody.IsKinematic = true;
        jointBody.UseGravity = false;
        joint.AddComponent<ConfigurableJoint>();
        snap.jointTransform = joint.Transform;
        if (upright) joint.AddComponent<UprightJoint>();
        var push = new SceneObject("PushDirection", o.Transform);
        snap.onLoseControlForceT = push.Transform;
        Primitives.Create(SocketMesh(), "Socket", o.Transform, socket);
        return snap;
    }

    /// <summary>A snap's ball on its collar, with a coarser stand-in for far away (a ride has up to a dozen).</summary>
    private static Mesh SocketMesh()
    {
        var socket = new MeshBuilder().AddSphere(0.2f, 14, 10).AddCylinder(0.26f, 0.08f, 16, MeshBuilder.Pose(new Vector3(0f, 0.2f, 0f))).Build("Socket");
        var far = new MeshBuilder().AddSphere(0.2f, 8, 6).AddCylinder(0.26f, 0.08f, 8, MeshBuilder.Pose(new Vector3(0f, 0.2f, 0f))).Build("Socket far");
        socket.SetCoarse(far, MathF.Max(MeshBuilder.FacetError(0.2f, 8, 6), MeshBuilder.FacetError(0.26f, 8)));
        return socket;
    }

    /// <summary>Sparkles shown while a ride carries.</summary>
    public static SceneObject CarryEffect(Transform parent, Vector3 localPos, Color a, Color b)
    {
        var o = new SceneObject("CarryEffect", parent);
        o.Transform.LocalPosition = localPos;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 40f;
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(1.5f, 3f);
        ps.StartSize = new MinMax(0.08f, 0.18f);
        ps.StartColor = new MinMaxColor(a, b);
        ps.Shape = EmitterShape.Sphere(0.4f);
        ps.SimulationSpace = SimulationSpace.World;
        ps.GravityModifier = 0.3f;
        return o;
    }

    public static Transform Point(Transform parent, string name, Vector3 localPos)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        return o.Transform;
    }

    public static SceneObject Mesh(Transform parent, string name, MeshBuilder mesh, Material mat, Vector3? at = null)
    {
        var o = Primitives.Create(mesh.Build(name), name, parent, mat);
        if (at is { } p) o.Transform.LocalPosition = p;
        return o;
    }
}
