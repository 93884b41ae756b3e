/*
 * Builds the track pieces as scene templates entirely in code, one builder per key in the
 * catalogue list. A builder starts with NewPiece, which fixes the exit, entry and platform script,
 * then adds road meshes, edges, scenery, pickups and triggers under the returned root. Shape comes
 * from a CentreLine, a function from t in 0..1 to a point in piece space, and handing the same one
 * to road, dashes, edges and triggers keeps them aligned. Curved pieces also clear the platform's
 * straight flag and fill its lane point groups. Materials are shared through TrackMaterials, so
 * recolouring one shows on all pieces that use it.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The authored track pieces, registered in the asset catalogue under "Track/…". Every piece runs
/// from its entry at the local origin towards +Z and leaves heading +Z, so the track keeps heading
/// forward. Add a piece: write its builder, then list it in <see cref="All"/>.
/// </summary>
public static class TrackPieces
{
    /// <summary>
    /// Each key is "Track/" plus the same name its builder gives the root object, so change the two
    /// together.
    /// </summary>
    public const string StraightShort = "Track/StraightShort";
    public const string StraightLong = "Track/StraightLong";
    public const string Railed = "Track/Railed";
    public const string Bump = "Track/Bump";
    public const string Ramp = "Track/Ramp";
    public const string Bridges = "Track/Bridges";
    public const string Gates = "Track/Gates";
    public const string SRight = "Track/SRight";
    public const string SLeft = "Track/SLeft";
    public const string Wave = "Track/Wave";

    /// <summary>Every piece key with its builder.</summary>
    public static IReadOnlyList<(string key, Func<SceneObject> build)> All { get; } =
    [
        (StraightShort, () => Straight("StraightShort", 12f, rails: false, scenery: 1)),
        (StraightLong, () => Straight("StraightLong", 24f, rails: false, scenery: 2)),
        (Railed, () => Straight("Railed", 18f, rails: true, scenery: 0)),
        (Bump, BuildBump),
        (Ramp, BuildRamp),
        (Bridges, BuildBridges),
        (Gates, BuildGates),
        (SRight, () => Curve("SRight", 26f, t => 6f * Smooth(t), [5, 5], SRightTriggers)),
        (SLeft, () => Curve("SLeft", 24f, t => -6f * Smooth(t), [7])),
        (Wave, () => Curve("Wave", 36f, t => 4.5f * MathF.Pow(MathF.Sin(MathF.PI * t), 2f), [4, 4, 4], WaveTriggers)),
    ];

    private const float W = TrackDimensions.RoadWidth;

    /// <summary>
    /// Eases from 0 to 1 with zero slope at both ends, which is why the S curves enter and leave
    /// heading +Z. Smooth(0.25) is 0.156 and Smooth(0.5) is 0.5. It does not clamp, so callers must
    /// keep t within 0..1.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A piece root with child 0 the exit and child 1 the entry.</summary>
    internal static (SceneObject root, PlatformScript platform) NewPiece(string name, Vector3 exit)
    {
        var root = SceneObject.CreateTemplate(name);
        // Creation order sets the child indices: the exit must be made first and the entry second,
        // before a builder adds anything else to the root.
        new SceneObject("Exit", root.Transform).Transform.LocalPosition = exit;
        new SceneObject("Entry", root.Transform);
        var platform = root.AddComponent<PlatformScript>();
        return (root, platform);
    }

    /// <summary>
    /// Spreads t evenly along +Z and takes y from the height function, or 0 when there is none.
    /// With length 18, t = 0.5 gives z = 9.
    /// </summary>
    private static CentreLine StraightLine(float length, Func<float, float>? height = null) =>
        t => new Vector3(0f, height?.Invoke(t) ?? 0f, t * length);

    /// <summary>
    /// Flat piece with either rails or curbs. It drops the platform script that NewPiece returns,
    /// so the straight flag keeps its initial value and no lane points are made.
    /// </summary>
    private static SceneObject Straight(string name, float length, bool rails, int scenery)
    {
        var (root, _) = NewPiece(name, new Vector3(0f, 0f, length));
        var line = StraightLine(length);
        var road = new SceneObject("Road", root.Transform).Transform;
        TrackGeometry.Road(road, "Road", line, length, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.LaneDashes(road, line, length);
        if (rails) TrackGeometry.Rails(road, line, length, W);
        else TrackGeometry.Curbs(road, line, length, W);
        // The seed is the length of the name, so renaming a piece can move its scenery.
        // "StraightShort" has 13 letters, which puts its one island on the -X side; "StraightLong"
        // has 12 and starts on +X.
        AddScenery(root.Transform, length, scenery, seed: name.Length);
        TrailContent.PlacePickups(root.Transform, line(0.5f));
        return root;
    }

    private static SceneObject BuildBump()
    {
        const float length = 18f;
        var (root, _) = NewPiece("Bump", new Vector3(0f, 0f, length));
        // The hump fills only the middle half, z 4.5 to 13.5. Squaring the sine makes it meet the
        // flat road without a kink: height is 0 at t = 0.25, 0.45 at 0.375 and 0.9 at 0.5.
        var line = StraightLine(length, t => t < 0.25f || t > 0.75f ? 0f : 0.9f * MathF.Pow(MathF.Sin(MathF.PI * (t - 0.25f) / 0.5f), 2f));
        var road = new SceneObject("Road", root.Transform).Transform;
        TrackGeometry.Road(road, "Road", line, length, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.LaneDashes(road, line, length);
        TrackGeometry.Curbs(road, line, length, W, blockLength: 1.2f);
        // Warning chevrons on the hump.
        var marks = new MeshBuilder();
        foreach (var t in new[] { 0.42f, 0.5f, 0.58f })
        {
            // The forward direction from the frame tilts each mark with the slope of the hump; a
            // fixed rotation would sink one edge into the road.
            var (p, fwd, _) = TrackGeometry.Frame(line, t);
            for (int lane = -1; lane <= 1; lane++)
                marks.AddRoundedBox(new Vector3(1.2f, 0.04f, 0.35f), 0.05f, 1,
                    MeshBuilder.Pose(p + new Vector3(lane * TrackDimensions.LaneOffset, 0.02f, 0f), Mathx.LookRotation(fwd, Vector3.UnitY)));
        }
        // All nine marks go into one mesh, so they form a single object with one material.
        Primitives.Create(marks.Build("BumpMarks"), "BumpMarks", road, TrackMaterials.Accent);
        AddScenery(root.Transform, length, 1, seed: 3);
        return root;
    }

    private static SceneObject BuildRamp()
    {
        const float length = 26f, top = 1.6f;
        var (root, _) = NewPiece("Ramp", new Vector3(0f, 0f, length));
        // Height profile in five parts: flat, climb, deck, descent, flat. Over 26 units the climb
        // runs from z 3.9 to 9.1 and the descent from 16.9 to 22.1, with t = 0.25 halfway up at
        // 0.8. Both ends stay at 0 to meet the neighbouring pieces.
        float H(float t) => t < 0.15f ? 0f : t < 0.35f ? top * Smooth((t - 0.15f) / 0.2f)
            : t < 0.65f ? top : t < 0.85f ? top * (1f - Smooth((t - 0.65f) / 0.2f)) : 0f;
        var line = StraightLine(length, H);
        var road = new SceneObject("Road", root.Transform).Transform;
        // The thickness of 0.6 is repeated in the pillar height below; change both or the pillars
        // no longer meet the deck.
        TrackGeometry.Road(road, "Road", line, length, W, TrackMaterials.Road, TrackMaterials.Side, thickness: 0.6f);
        TrackGeometry.LaneDashes(road, line, length);
        TrackGeometry.Rails(road, line, length, W);
        // Pillars under the raised deck.
        var pillars = new MeshBuilder();
        // The pillars stand at z 10.4, 13 and 15.6, all within the level deck, so one height fits
        // them all. Their centre at y = -0.3 and height of 2.6 put the tops at 1.0, which is the
        // deck height less its thickness.
        foreach (var z in new[] { 0.4f, 0.5f, 0.6f })
            for (int side = -1; side <= 1; side += 2)
                pillars.AddRoundedBox(new Vector3(0.8f, 2.6f, 0.8f), 0.2f, 2, MeshBuilder.Pose(new Vector3(side * (W / 2f - 1f), top - 0.6f - 1.3f, z * length)));
        Primitives.Create(pillars.Build("RampPillars"), "RampPillars", root.Transform, TrackMaterials.Rock);
        // The bots commit to the climb, wait on the deck for a player who is behind, and settle after the descent.
        TrackTriggers.BehaviourChanger(root.Transform, line(0.1f), TimingBotBehaviourType.AlwaysOneInput);
        // Points taken from the line carry its height, so both triggers sit at deck level, 1.6:
        // waiting at z 15.6, release at z 13.
        TrackTriggers.WaitForPlayer(root.Transform, wait: line(0.6f), move: line(0.5f));
        // Placed past t = 0.85, where the road is level again, and before the exit, so the changed
        // behaviour does not carry into the next piece.
        TrackTriggers.BehaviourChanger(root.Transform, line(0.92f), TimingBotBehaviourType.Normal);
        return root;
    }

    /// <summary>
    /// Two solid pads, z 0 to 4 and 16 to 20, joined by three separate planks. There is no road
    /// between the planks, so a runner has to be in a lane to cross.
    /// </summary>
    private static SceneObject BuildBridges()
    {
        const float length = 20f, pad = 4f;
        var (root, _) = NewPiece("Bridges", new Vector3(0f, 0f, length));
        var road = new SceneObject("Road", root.Transform).Transform;
        // Maps t in 0..1 onto a stretch of the piece, letting each pad and the gap be built as a
        // road of its own.
        CentreLine Span(float z0, float z1) => t => new Vector3(0f, 0f, z0 + t * (z1 - z0));
        TrackGeometry.Road(road, "PadIn", Span(0f, pad), pad, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.Road(road, "PadOut", Span(length - pad, length), pad, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.Curbs(road, Span(0f, pad), pad, W, 1f);
        TrackGeometry.Curbs(road, Span(length - pad, length), pad, W, 1f);
        // One narrow plank bridge per lane over the water.
        var gap = Span(pad - 0.05f, length - pad + 0.05f);
        // The planks follow a span that reaches 0.05 into each pad, so no seam opens at the joins.
        for (int lane = -1; lane <= 1; lane++)
            TrackGeometry.Road(road, "Bridge" + (lane + 1), gap, length - 2 * pad, 1.5f, TrackMaterials.Wood, TrackMaterials.Wood,
                offset: lane * TrackDimensions.LaneOffset, thickness: 0.3f);
        var slats = new MeshBuilder();
        // Slats sit one unit apart from z 4.5 to 15.5, twelve per lane. At 1.7 wide they stick out
        // 0.1 on each side of the 1.5 wide planks.
        for (int lane = -1; lane <= 1; lane++)
            for (float z = pad + 0.5f; z < length - pad; z += 1f)
                slats.AddRoundedBox(new Vector3(1.7f, 0.08f, 0.3f), 0.04f, 1, MeshBuilder.Pose(new Vector3(lane * TrackDimensions.LaneOffset, 0.02f, z)));
        Primitives.Create(slats.Build("Slats"), "Slats", road, TrackMaterials.Dark);
        // The water runs from z 3.5 to 16.5, half a unit under each pad, and 3 units beyond the
        // road on each side, which hides its edges.
        var water = new MeshBuilder().AddRoundedBox(new Vector3(W + 6f, 0.3f, length - 2 * pad + 1f), 0.15f, 2,
            MeshBuilder.Pose(new Vector3(0f, -2.4f, length / 2f)));
        Primitives.Create(water.Build("Water"), "Water", root.Transform, TrackMaterials.Water);
        var posts = new MeshBuilder();
        // Two posts per lane, at z 8 and 12. They reach from inside the plank's thickness down
        // into the water.
        for (int lane = -1; lane <= 1; lane++)
            foreach (var z in new[] { pad + 4f, length - pad - 4f })
                posts.AddCylinder(0.2f, 2.4f, 10, MeshBuilder.Pose(new Vector3(lane * TrackDimensions.LaneOffset, -1.35f, z)));
        Primitives.Create(posts.Build("BridgePosts"), "BridgePosts", root.Transform, TrackMaterials.Wood);
        // A low side view over the planks; the bots stop to look before they step on and then go slowly.
        TrackTriggers.CameraPreset(root.Transform, new Vector3(0f, 0f, 1.5f), PlayerThirdPerson.CamType.Bridge);
        // Set at z 2.5, still on the entry pad, so that the stop happens on solid ground before
        // the planks begin at z 4.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, 2.5f), TimingBotBehaviourType.Slower, stopFirst: true);
        // Behaviour and camera are both put back on the exit pad, after the planks end at z 16.
        TrackTriggers.BehaviourChanger(root.Transform, new Vector3(0f, 0f, length - 2f), TimingBotBehaviourType.Normal);
        TrackTriggers.CameraPreset(root.Transform, new Vector3(0f, 0f, length - 1.5f), PlayerThirdPerson.CamType.Original);
        return root;
    }

    /// <summary>
    /// Flat road under two arches at z 4 and 12, with the pickups halfway between them at z 8.
    /// </summary>
    private static SceneObject BuildGates()
    {
        const float length = 16f;
        var (root, _) = NewPiece("Gates", new Vector3(0f, 0f, length));
        var line = StraightLine(length);
        var road = new SceneObject("Road", root.Transform).Transform;
        TrackGeometry.Road(road, "Road", line, length, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.LaneDashes(road, line, length);
        TrackGeometry.Curbs(road, line, length, W, blockLength: 2f);
        TrackGeometry.Arch(root.Transform, new Vector3(0f, 0f, 4f), W, TrackMaterials.Rail, TrackMaterials.Accent);
        TrackGeometry.Arch(root.Transform, new Vector3(0f, 0f, 12f), W, TrackMaterials.Side, TrackMaterials.Rail);
        AddScenery(root.Transform, length, 1, seed: 5);
        // Bots that are ahead wait under the second arch until the player has come through the first.
        TrackTriggers.WaitForPlayer(root.Transform, wait: new Vector3(0f, 0f, 12f), move: new Vector3(0f, 0f, 5f));
        TrailContent.PlacePickups(root.Transform, new Vector3(0f, 0f, 8f));
        return root;
    }

    /// <summary>
    /// A curved piece: the lanes follow point groups laid along the curve, so its straight flag is off.
    /// <paramref name="groups"/> gives the points per group; groups do not share points.
    /// </summary>
    private static SceneObject Curve(string name, float length, Func<float, float> sideways, int[] groups,
        Action<Transform, CentreLine>? triggers = null)
    {
        // The sideways function must return 0 at t = 0 for the road to start at the entry, and be
        // level at both ends for it to head +Z there.
        CentreLine line = t => new Vector3(sideways(t), 0f, t * length);
        // Taking the exit from the line itself keeps it on the road's end: x = 6 for SRight, -6
        // for SLeft and about 0 for Wave.
        var (root, platform) = NewPiece(name, line(1f));
        platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm = false;
        var road = new SceneObject("Road", root.Transform).Transform;
        TrackGeometry.Road(road, "Road", line, length, W, TrackMaterials.Road, TrackMaterials.Side);
        TrackGeometry.LaneDashes(road, line, length);
        TrackGeometry.Curbs(road, line, length, W, blockLength: 1.3f);
        AddLaneGroups(root.Transform, platform, line, groups);
        // Trees on the inside of the bends.
        foreach (var t in new[] { 0.2f, 0.8f })
        {
            var (p, _, right) = TrackGeometry.Frame(line, t);
            // Pieces ending at x >= 0 get a tree on the right at t = 0.2 and on the left at 0.8;
            // those ending at x < 0 get the reverse. Wave takes the first case, as its squared
            // sine cannot go negative.
            float side = sideways(1f) >= 0f ? (t < 0.5f ? 1f : -1f) : (t < 0.5f ? -1f : 1f);
            var at = p + right * side * (W / 2f + 3.2f);
            TrackGeometry.Island(root.Transform, at, 2.2f);
            TrackGeometry.Tree(root.Transform, at, 1f, alt: t > 0.5f);
        }
        // Optional: SLeft passes no triggers, so nothing is added for it.
        triggers?.Invoke(root.Transform, line);
        return root;
    }

    /// <summary>
    /// The camera swings out high and wide on the right, so the bend shows the whole field across the
    /// lanes, and comes back behind the player at its end.
    /// </summary>
    private static void SRightTriggers(Transform root, CentreLine line)
    {
        TrackTriggers.CameraPoint(root, line(0.06f), view: new Vector3(TrackDimensions.LaneOffset + 5.5f, 7.5f, -8f), lookAt: line(0.3f));
        // Restores the camera shortly before the exit, at z 24.44 of 26, so the wide view ends
        // with this piece.
        TrackTriggers.CameraPreset(root, line(0.94f), PlayerThirdPerson.CamType.Original);
    }

    /// <summary>The bots hurry through the wave and slow to their usual pace after it.</summary>
    private static void WaveTriggers(Transform root, CentreLine line)
    {
        TrackTriggers.BehaviourChanger(root, line(0.05f), TimingBotBehaviourType.Faster, onlyTapHold: true);
        TrackTriggers.BehaviourChanger(root, line(0.95f), TimingBotBehaviourType.Normal);
    }

    /// <summary>Lane point groups under a "LanePoints" child, evenly along the line, none on the ends.</summary>
    internal static void AddLaneGroups(Transform root, PlatformScript platform, CentreLine line, int[] groups)
    {
        // Relies on NewPiece having run first, so that this holder does not take the child index
        // of the exit or entry.
        var holder = new SceneObject("LanePoints", root).Transform;
        int total = groups.Sum();
        var mid = new Transforms[groups.Length];
        var right = new Transforms[groups.Length];
        var left = new Transforms[groups.Length];
        // Counts points across all groups and is not reset per group, so each group carries on
        // where the last one stopped.
        int k = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            var m = new Transform[groups[g]]; var r = new Transform[groups[g]]; var l = new Transform[groups[g]];
            for (int i = 0; i < groups[g]; i++, k++)
            {
                // The half step keeps points off both ends, where they would coincide with a
                // neighbour's. For SRight's groups of 5 and 5, t runs 0.05, 0.15 up to 0.95, and
                // the second group starts at 0.55.
                var (p, fwd, side) = TrackGeometry.Frame(line, (k + 0.5f) / total);
                var rot = Mathx.LookRotation(fwd, Vector3.UnitY);
                m[i] = Point(holder, $"Mid{g}_{i}", p, rot);
                // The lanes are offset along the road's own sideways direction, not along X, so
                // their spacing holds through a bend. The same group and point index gives
                // matching points in all three lanes.
                r[i] = Point(holder, $"Right{g}_{i}", p + side * TrackDimensions.LaneOffset, rot);
                l[i] = Point(holder, $"Left{g}_{i}", p - side * TrackDimensions.LaneOffset, rot);
            }
            mid[g] = new Transforms(m); right[g] = new Transforms(r); left[g] = new Transforms(l);
        }
        // The three arrays have equal length and are indexed by group.
        platform.PathPointsMid = mid;
        platform.PathPointsRight = right;
        platform.PathPointsLeft = left;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion rotation)
    {
        var t = new SceneObject(name, parent).Transform;
        t.SetLocalPositionAndRotation(at, rotation);
        return t;
    }

    /// <summary>Islands with trees, rocks and flags beside a straight piece.</summary>
    internal static void AddScenery(Transform root, float length, int count, int seed)
    {
        // A count of 0 adds nothing and never reaches the division by count.
        for (int i = 0; i < count; i++)
        {
            // Alternates sides from one island to the next; the parity of the seed picks the
            // first, even for +X and odd for -X.
            float side = ((i + seed) & 1) == 0 ? 1f : -1f;
            // Centres each island in its equal share of the length: two over 24 units stand at z 6
            // and 18.
            float z = length * (i + 0.5f) / count;
            var at = new Vector3(side * (W / 2f + 3.4f), 0f, z);
            TrackGeometry.Island(root, at, 2.3f);
            // Multiplying the x offset by the side mirrors the layout, so the tree is always on
            // the far side of the island and the rock nearer the road. The alternate tree appears
            // when index plus seed divides by 3.
            TrackGeometry.Tree(root, at + new Vector3(0.4f * side, 0f, -0.5f), 1f, alt: ((i + seed) % 3) == 0);
            TrackGeometry.Rock(root, at + new Vector3(-0.9f * side, 0f, 1.1f), 0.8f);
        }
    }
}
