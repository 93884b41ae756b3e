/*
 * Holds the game's themes as data and turns them into what the game uses: colour palettes, scenery
 * models and a changer set up with the materials to recolour. Register gives the resource store
 * one factory per theme; running it goes through BuildScenery, which hands a fresh ThemeScenery to
 * the theme's own method and then builds the result. ThemePool converts the palettes and carries
 * the same scenery number that Register puts in the path, so that number joins the two. Palette
 * and Groups must agree on colour groups: one supplies colours by group, the other names the
 * materials that take them.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The themes in play order: each has its scenery set under "ThemeObjects/" + n and three palettes.
/// The cycle restarts at the fourth theme and never reaches the last one.
/// </summary>
public static class ThemeContent
{
    /// <summary>One palette as authored: the sky's two ends, then ground, decor, rails and road; fog follows from the sky.</summary>
    public sealed record PaletteInfo(string Name, string SkyHigh, string SkyLow, string Ground, string Decor, string Rails, string Road);

    /// <summary>
    /// Scenery is the theme's identity: it goes into the resource path, the pool entry and the
    /// number ThemeScenery is built with, so two themes must not share one. Build only adds shapes
    /// to the ThemeScenery it is given; BuildScenery makes the object afterwards.
    /// </summary>
    public sealed record ThemeInfo(string Name, int Scenery, PaletteInfo[] Palettes, Action<ThemeScenery> Build);

    /// <summary>
    /// Only data and method references are held here: colours are parsed when Palette runs and
    /// scenery is modelled when BuildScenery runs. A new theme needs an unused scenery number; its
    /// place in the list does not set that number.
    /// </summary>
    public static IReadOnlyList<ThemeInfo> All { get; } =
    [
        new("Candy Meadow", 1,
        [
            new("Morning", "#5AB0FF", "#D8F1FF", "#8FDC7A", "#6FD35B", "#2FA8FF", "#A99BF0"),
            new("Bubblegum", "#FF8FC8", "#FFE3F1", "#9BE58A", "#FF7FB5", "#8A5BFF", "#B9A4FF"),
            new("Mint", "#46C8E8", "#E0FFF6", "#7FD8A8", "#4CC38A", "#FF6FA8", "#C7B3FF"),
        ], CandyMeadow),
        new("Sunset Dunes", 2,
        [
            new("Noon", "#4FA8E8", "#FFE9C2", "#F2C77E", "#7FBF5A", "#E8743B", "#D99A6C"),
            new("Sunset", "#7A4FB8", "#FFB36B", "#E9A66A", "#6FAF4F", "#FF5A5A", "#C98A78"),
            new("Dusk", "#3B3F8F", "#FF8F7A", "#C98A6A", "#5E9C5A", "#FFC21A", "#A87F95"),
        ], SunsetDunes),
        new("Frosty Peaks", 3,
        [
            new("Clear", "#5AA8FF", "#EAF6FF", "#F4FAFF", "#4FA38A", "#2F7BFF", "#B8C8F0"),
            new("Aurora", "#2A3A7A", "#7FF0D8", "#DDEBFF", "#3C8F7A", "#7A5BFF", "#9FB0E0"),
            new("Blizzard", "#9AB0C8", "#E4ECF4", "#EEF3F8", "#5E8F88", "#FF6F61", "#C2CCE0"),
        ], FrostyPeaks),
        new("Lagoon Isles", 4,
        [
            new("Lagoon", "#2FB8FF", "#D4FBFF", "#F5E3A8", "#3FC86A", "#FF8A3D", "#6FD3E0"),
            new("Golden Hour", "#4F7FE0", "#FFE0A8", "#EED39A", "#4FB85A", "#FF5A8C", "#7FCBD8"),
            new("Lilac Tide", "#8F7FE8", "#FFE8F4", "#EBD7B0", "#35B07A", "#2FD6C2", "#A89BF0"),
        ], LagoonIsles),
        new("Neon Night", 5,
        [
            new("Violet", "#120A3A", "#5A2A8F", "#2A1F4F", "#FF3FD0", "#2FF0FF", "#5A4A9A"),
            new("Cyber", "#0A1A3A", "#2A5A9F", "#1F2A4F", "#3FFFB0", "#FF3F8F", "#4A5A9A"),
            new("Ember", "#2A0A2A", "#9F2A6A", "#3A1A3A", "#FFB03F", "#3FA0FF", "#7A4A8A"),
        ], NeonNight),
        new("Autumn Hollow", 6,
        [
            new("Harvest", "#6FA8E0", "#FFE8C8", "#C8B46A", "#FF8A2F", "#8F4F2F", "#D8B89A"),
            new("Maple", "#8F9FC8", "#F4D8C0", "#B89F5A", "#E8502F", "#3F6F9F", "#C8A890"),
            new("Amber", "#E08F5A", "#FFE0A0", "#A8A85A", "#FFC21A", "#8F2F4F", "#B8A0A8"),
        ], AutumnHollow),
        new("Crystal Caves", 7,
        [
            new("Amethyst", "#3A2A6A", "#9F7FE0", "#4A3F6A", "#7FF0FF", "#FF5AC8", "#8F7FC8"),
            new("Sapphire", "#1A3A5A", "#5FC8E0", "#2F4A5A", "#C87FFF", "#FFD03F", "#6F9FB8"),
            new("Rose Quartz", "#4A1A3A", "#E07FB0", "#5A3A4A", "#7FFFA8", "#3FA8FF", "#A87F9F"),
        ], CrystalCaves),
        new("Jungle Ruins", 8,
        [
            new("Canopy", "#4FB0D8", "#E0FFE0", "#5FA84A", "#2F8F3F", "#C8A05A", "#B8A888"),
            new("Mist", "#6F8FA8", "#D8F0C8", "#4F8F4A", "#3FA86A", "#FF6F3F", "#A89F8F"),
            new("Temple Dusk", "#E0A05A", "#FFF0B0", "#6FA04A", "#2F7F4F", "#8F5AFF", "#C8B090"),
        ], JungleRuins),
        new("Cloud Kingdom", 9,
        [
            new("Daybreak", "#7FC8FF", "#FFFFFF", "#E8F0FF", "#FFD0F0", "#FFC21A", "#C8B8FF"),
            new("Candyfloss", "#FFB0D8", "#FFF4FA", "#F0E8FF", "#A8E0FF", "#8A5BFF", "#E0C8FF"),
            new("Gold Sky", "#FFCF7F", "#FFF8E8", "#FFF0E0", "#B0F0C8", "#FF6FA8", "#D8C8F0"),
        ], CloudKingdom),
    ];

    /// <summary>The colours the game scene is authored with (the changer's current palette).</summary>
    public static readonly PaletteInfo Neutral = new("Authored", "#5AB0FF", "#D8F1FF", "#8FDC7A", "#6FD35B", "#2FA8FF", "#A99BF0");

    /// <summary>Where on the sky gradient (percent, horizon to top) the fog colours are taken.</summary>
    private const float FogPercent = 8f, GroundFogPercent = 0f;

    /// <summary>
    /// Makes a new ThemeScriptable on each call, so the changer's starting palette and those in the
    /// pool are separate objects.
    /// </summary>
    public static ThemeScriptable Palette(PaletteInfo p)
    {
        // The gradient runs from the horizon up, so its zero end is SkyLow and its one end
        // SkyHigh, the reverse of their order in PaletteInfo. Both are plain strings, so the
        // compiler will not notice a swap.
        var palette = new ThemeScriptable
        {
            name = p.Name,
            gradientZeroColor = Color.FromHex(p.SkyLow),
            gradientOneColor = Color.FromHex(p.SkyHigh),
            fogColorPercentageOnGradient = FogPercent,
            groundHeightFogColorPercentageOnGradient = GroundFogPercent,
        };
        // Must come after the gradient ends and percentages are set and before the list below,
        // which reads fogColor.
        palette.OnGradientColorsChanged();
        // Rails go to the Obstacles group and the road to VehicleBody, because Groups ties
        // TrackMaterials.Rail and TrackMaterials.Road to those. SkyBoxLow, SkyBoxHigh and
        // GroundHeightFog also have containers in Groups but get no entry in this list.
        palette.colorsToAddGroupColors =
        [
            new(GroupType.S_RendererFog, palette.fogColor),
            new(GroupType.Ground, Color.FromHex(p.Ground)),
            new(GroupType.Decor, Color.FromHex(p.Decor)),
            new(GroupType.Obstacles, Color.FromHex(p.Rails)),
            new(GroupType.VehicleBody, Color.FromHex(p.Road)),
        ];
        // Called last, once the list is complete; a colour added to the list after this call would
        // come too late for it.
        palette.AddFromList();
        return palette;
    }

    /// <summary>The theme pool of the level catalogue, palettes included.</summary>
    public static List<ThemeList> ThemePool() =>
        All.Select(t => new ThemeList
        {
            themeName = t.Name,
            themeEnvironmentIndexAtResources = t.Scenery,
            themeList = t.Palettes.Select(Palette).ToList(),
        }).ToList();

    /// <summary>
    /// Registers factories only, so no scenery is modelled during this call. The path comes from
    /// the scenery number, the same one ThemePool stores as themeEnvironmentIndexAtResources;
    /// change one side and the other no longer finds its set.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        foreach (var t in All)
        {
            // The lambda outlives the loop, so it captures a local that belongs to this one pass
            // and builds its own theme.
            var info = t;
            store.Register(ThemeChanger.ScenePath(info.Scenery), () => BuildScenery(info));
        }
    }

    public static SceneObject BuildScenery(ThemeInfo info)
    {
        // The number depends on the theme alone, so each rebuild of a theme starts from the same
        // value and different themes start from different ones: 7919 for scenery 1, 15838 for
        // scenery 2.
        var s = new ThemeScenery(info.Scenery * 7919);
        // The theme's method has to fill the builders before s.Build turns them into a scene
        // object.
        info.Build(s);
        return s.Build(info.Name);
    }

    /// <summary>
    /// The changer of the game scene: the scenery parent and every recolourable material by group.
    /// <paramref name="look"/> holds the sky and fog; <paramref name="ground"/> the ground plane.
    /// </summary>
    public static ThemeChanger CreateChanger(SceneObject host, Material look, Material ground)
    {
        // Created without a parent, so the scenery does not hang under the host that carries the
        // changer.
        var parent = new SceneObject("Theme Objects");
        var changer = host.AddComponent<ThemeChanger>();
        changer.themeObjectsParentT = parent.Transform;
        changer.groupContainers = Groups(look, ground);
        // Neutral has the same six colours as Candy Meadow's Morning palette, so a start in that
        // palette shows no jump in these colours.
        changer.currentTheme = Palette(Neutral);
        return changer;
    }

    /// <summary>
    /// Lists the materials a theme may recolour. One material can sit in several groups under
    /// different properties: look takes the fog and both sky colours, ground its own colour and the
    /// height fog. The track and decor materials are shared statics, so a recolour shows wherever
    /// they are used; one not listed, such as TrackMaterials.Wood on the crates, is left out.
    /// </summary>
    public static List<ColorGroupContainer> Groups(Material look, Material ground)
    {
        // Pairs each material with the name of the property to recolour, so a group can drive
        // several materials, as Decor does.
        ColorGroupContainer G(GroupType g, params (Material m, string property)[] members) =>
            new() { colorGroupType = g, memberInfos = members.Select(x => new MaterialAndColorName(x.m, x.property)).ToList() };
        const string Main = Material.ColorProperty;
        return
        [
            G(GroupType.S_RendererFog, (look, Material.FogColorProperty)),
            G(GroupType.SkyBoxLow, (look, SceneLook.SkyLowProperty)),
            G(GroupType.SkyBoxHigh, (look, SceneLook.SkyHighProperty)),
            G(GroupType.Ground, (ground, Main)),
            G(GroupType.Decor, (ThemeMaterials.Decor, Main), (TrackMaterials.Foliage, Main)),
            G(GroupType.Obstacles, (TrackMaterials.Rail, Main)),
            G(GroupType.VehicleBody, (TrackMaterials.Road, Main)),
            G(GroupType.GroundHeightFog, (ground, Material.FogColorProperty)),
        ];
    }

    // ---- Scenery sets ----

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Like the other scenery methods, this is the Build of one entry in All. Each callback gets a
    /// spot p and a scale k; sizes and offsets are mostly multiplied by k so that a prop keeps its
    /// proportions and its foot stays at p. Cylinders and boxes are placed by their centre, hence
    /// the half heights: a stick 3k tall sits at 1.5k.
    /// </summary>
    private static void CandyMeadow(ThemeScenery s)
    {
        s.Scatter(46, (p, k) => s.RoundTree(p, k));
        s.Scatter(18, (p, k) =>
        {
            // Lollipops: a stick and a striped disc.
            s.Props.AddCylinder(0.12f * k, 3f * k, 8, MeshBuilder.Pose(p + Vector3.UnitY * 1.5f * k), C("#FFFFFF"));
            // Turned 90° about X so the flat face looks along the track. It spans 2.5k to 4.7k in
            // height, covering the top of the 3k stick.
            s.Props.AddCylinder(1.1f * k, 0.3f * k, 18, MeshBuilder.Pose(p + Vector3.UnitY * 3.6f * k, Mathx.Euler(90f, 0f, 0f)), C(s.Chance(0.5f) ? "#FF5A8C" : "#FFC21A"));
            // Slightly thicker than the coloured disc (0.34 against 0.3), so it stands out 0.02k
            // on both faces instead of lying in the same plane.
            s.Props.AddCylinder(0.6f * k, 0.34f * k, 14, MeshBuilder.Pose(p + Vector3.UnitY * 3.6f * k, Mathx.Euler(90f, 0f, 0f)), C("#FFFFFF"));
        }, minScale: 0.9f, maxScale: 1.4f);
        s.Scatter(20, (p, k) =>
        {
            // Mushrooms: a white stem and a spotted red cap.
            s.Props.AddCylinder(0.35f * k, 1.2f * k, 10, MeshBuilder.Pose(p + Vector3.UnitY * 0.6f * k), C("#FFF4E0"));
            s.Props.AddSphere(1f * k, 14, 8, MeshBuilder.Pose(p + Vector3.UnitY * 1.25f * k, null, new Vector3(1f, 0.55f, 1f)), C("#FF4F5E"));
            // 1.6 radians is just over a quarter turn, which spreads the four spots round the cap.
            // At 0.6k from the axis the flattened cap is about 1.69k high, so spots centred at
            // 1.7k sit half sunk in it.
            for (int d = 0; d < 4; d++)
                s.Props.AddSphere(0.16f * k, 6, 4, MeshBuilder.Pose(p + new Vector3(MathF.Cos(d * 1.6f) * 0.6f, 1.7f, MathF.Sin(d * 1.6f) * 0.6f) * k), C("#FFFFFF"));
        }, nearX: 13f, farX: 30f);
        // The chance is drawn inside the callback, so the two colours mix flower by flower.
        s.Scatter(60, (p, k) => s.Flower(p, k, s.Chance(0.5f) ? "#FF8FC4" : "#FFE45A"), nearX: 12f, farX: 26f);
        s.Scatter(6, (p, k) => s.Pond(p, 4f * k), nearX: 22f, farX: 40f);
        s.Skyline(8, (p, k) => s.Hill(p, k, "#7ACF6A"));
    }

    private static void SunsetDunes(ThemeScenery s)
    {
        s.Scatter(34, (p, k) =>
        {
            // Cacti: a ribbed column with one or two arms.
            s.Props.AddCapsule(0.45f * k, 4f * k, 10, 6, MeshBuilder.Pose(p + Vector3.UnitY * 2f * k), C("#4FA04A"));
            s.Props.AddCapsule(0.3f * k, 1.6f * k, 8, 6, MeshBuilder.Pose(p + new Vector3(0.8f, 2.4f, 0f) * k), C("#4FA04A"));
            if (s.Chance(0.6f)) s.Props.AddCapsule(0.28f * k, 1.3f * k, 8, 6, MeshBuilder.Pose(p + new Vector3(-0.75f, 1.9f, 0f) * k), C("#5AB050"));
        });
        s.Scatter(26, (p, k) => s.Rock(p, k, "#D9775A"));
        // Dunes are flattened balls 2.1k high from centre to top, sunk by a fixed 1.2 that does
        // not scale: at k = 1 they rise 0.9 above the ground. A scale of about 0.57 or less would
        // bury them.
        s.Scatter(14, (p, k) => s.Props.AddSphere(6f * k, 14, 7, MeshBuilder.Pose(p + Vector3.UnitY * -1.2f, null, new Vector3(1.8f, 0.35f, 1f)), C("#F0C27A")), nearX: 20f, farX: 50f);
        s.Scatter(4, (p, k) =>
        {
            // Oases: a pond ringed by palms.
            s.Pond(p, 4.5f * k);
            // Steps of 2.1 radians are about a third of a turn, so three palms go once round;
            // another count needs another step.
            for (int i = 0; i < 3; i++) s.Palm(p + new Vector3(MathF.Cos(i * 2.1f) * 5f, 0f, MathF.Sin(i * 2.1f) * 4f) * k, 0.9f * k);
        }, nearX: 26f, farX: 40f);
        // A cone with four sides is a pyramid.
        s.Skyline(5, (p, k) => s.ConeAt(s.Props, p, 12f * k, 13f * k, C("#E9B86A"), 4, 45f), x: 72f);
    }

    private static void FrostyPeaks(ThemeScenery s)
    {
        s.Scatter(60, (p, k) => s.Pine(p, k, snow: "#FFFFFF"));
        s.Scatter(8, (p, k) =>
        {
            // Igloos: a white dome with a block door.
            s.Props.AddSphere(2.2f * k, 16, 8, MeshBuilder.Pose(p, null, new Vector3(1f, 0.8f, 1f)), C("#F4FBFF"));
            // The door is on the -Z side, facing a runner who comes up the track. It reaches 2.7k
            // out from the centre, 0.5k beyond the dome's 2.2k radius.
            s.Props.AddRoundedBox(new Vector3(1.3f, 1.4f, 1.4f) * k, 0.3f * k, 2, MeshBuilder.Pose(p + new Vector3(0f, 0.6f, -2f) * k), C("#E2F0FA"));
        }, nearX: 18f, farX: 36f);
        s.Scatter(10, (p, k) =>
        {
            // Snowmen with a carrot nose.
            s.Props.AddSphere(0.9f * k, 12, 8, MeshBuilder.Pose(p + Vector3.UnitY * 0.9f * k), C("#FFFFFF"));
            // Each ball overlaps the one below so no gap shows: the lowest ends at 1.8k and this
            // one starts at 1.48k.
            s.Props.AddSphere(0.62f * k, 12, 8, MeshBuilder.Pose(p + Vector3.UnitY * 2.1f * k), C("#FFFFFF"));
            s.Props.AddSphere(0.42f * k, 10, 8, MeshBuilder.Pose(p + Vector3.UnitY * 2.95f * k), C("#FFFFFF"));
            // Laid along Z and centred 0.5k in front of the head's middle, just outside its 0.42k
            // radius, so the rear of the nose is held in the snow.
            s.Props.AddCapsule(0.08f * k, 0.5f * k, 6, 4, MeshBuilder.Pose(p + new Vector3(0f, 2.95f, -0.5f) * k, Mathx.Euler(90f, 0f, 0f)), C("#FF8A2F"));
        }, nearX: 13f, farX: 24f);
        s.Scatter(5, (p, k) => s.Pond(p, 5f * k), nearX: 22f, farX: 44f);
        s.Scatter(18, (p, k) => s.Rock(p, k, "#C9D6E8"));
        s.Skyline(7, (p, k) => s.Mountain(p, k, "#9FB4D8", "#FFFFFF"));
    }

    private static void LagoonIsles(ThemeScenery s)
    {
        // The sea beyond the beaches.
        for (int side = -1; side <= 1; side += 2)
            s.Water.AddBox(new Vector3(70f, 0.1f, 420f), MeshBuilder.Pose(new Vector3(side * 62f, -0.55f, 150f)));
        // The sea boxes are 70 wide and centred at 62, so the water begins 27 from the middle. The
        // far limit of 26 here and for the huts keeps them on the beach.
        s.Scatter(40, (p, k) => s.Palm(p, k), nearX: 13f, farX: 26f);
        s.Scatter(10, (p, k) =>
        {
            // Beach huts on stilts with a straw roof.
            for (int i = 0; i < 4; i++)
                s.Props.AddCylinder(0.12f * k, 1.4f * k, 6, MeshBuilder.Pose(p + new Vector3(i % 2 == 0 ? -1f : 1f, 0.7f, i < 2 ? -1f : 1f) * k), C("#8F6040"));
            // The hut stacks without gaps: stilts to 1.4k, walls from there to 3k, and the roof
            // cone based at 3k. Changing one height means moving everything above it.
            s.Props.AddRoundedBox(new Vector3(2.6f, 1.6f, 2.6f) * k, 0.1f * k, 1, MeshBuilder.Pose(p + Vector3.UnitY * 2.2f * k), C("#F2E2C0"));
            s.ConeAt(s.Props, p + Vector3.UnitY * 3f * k, 2.3f * k, 1.6f * k, C("#D9B460"), 8);
        }, nearX: 16f, farX: 26f);
        s.Scatter(16, (p, k) => s.Rock(p, k, "#9A9FB0"), nearX: 20f, farX: 28f);
        // At x 55 the islands fall inside the water, which runs from 27 to 97.
        s.Skyline(6, (p, k) =>
        {
            // Islands out at sea, each with a palm.
            s.Props.AddSphere(6f * k, 14, 7, MeshBuilder.Pose(p + Vector3.UnitY * -1.6f, null, new Vector3(1.3f, 0.4f, 1f)), C("#F5E3A8"));
            // The island's top is at 2.4k - 1.6, which is 0.8 at k = 1, so a palm based at 0.6 is
            // rooted slightly below the surface. Neither offset scales with k, so check both when
            // changing sizes.
            s.Palm(p + Vector3.UnitY * 0.6f, 1.2f * k);
        }, x: 55f);
    }

    private static void NeonNight(ThemeScenery s)
    {
        var towers = new[] { "#2A2450", "#34306A", "#221C40" };
        var windows = new[] { "#FF3FD0", "#2FF0FF", "#FFE45A" };
        s.Scatter(44, (p, k) =>
        {
            // Towers with glowing window bands.
            float h = s.Range(6f, 18f) * k, w = s.Range(3f, 5f);
            // The cast drops the fraction, so a draw from 0 to 2.99 gives index 0, 1 or 2. The
            // limit must stay below the array's length and grow with it.
            s.Props.AddBox(new Vector3(w, h, w), MeshBuilder.Pose(p + Vector3.UnitY * h / 2f), C(towers[(int)s.Range(0, 2.99f)]));
            var glow = C(windows[(int)s.Range(0, 2.99f)]);
            // Bands start at 1.5 and stop short of the roof: a tower 6 high gets them at 1.5, 3.1
            // and 4.7. Each is 0.06 wider than the tower, so it shows 0.03 proud of every wall.
            for (float y = 1.5f; y < h - 0.5f; y += 1.6f)
                s.Glow.AddBox(new Vector3(w + 0.06f, 0.3f, w + 0.06f), MeshBuilder.Pose(p + Vector3.UnitY * y), glow);
        }, nearX: 16f, farX: 46f);
        s.Scatter(30, (p, k) =>
        {
            // Street lamps.
            s.Props.AddCylinder(0.1f, 3.4f, 6, MeshBuilder.Pose(p + Vector3.UnitY * 1.7f), C("#3A3A5A"));
            // Lamps ignore k, and the scatter fixes the scale at 1, so they are all the same
            // height. The globe reaches down to 3.15 and hides the top of the 3.4 pole.
            s.Glow.AddSphere(0.35f, 10, 6, MeshBuilder.Pose(p + Vector3.UnitY * 3.5f), C("#FFF3A0"));
        }, nearX: 11f, farX: 14f, minScale: 1f, maxScale: 1f);
        s.Scatter(8, (p, k) =>
        {
            // Neon rings standing on the ground.
            for (int i = 0; i < 16; i++)
            {
                float a = MathF.Tau * i / 16f;
                // X stays constant, so the ring stands in the plane along the track and turns its
                // open face to the road. Its lowest ball is centred at 0.4k, just clear of the
                // ground at k = 1.
                s.Glow.AddSphere(0.3f, 6, 4, MeshBuilder.Pose(p + new Vector3(0f, 3f + MathF.Sin(a) * 2.6f, MathF.Cos(a) * 2.6f) * k), C("#FF3FD0"));
            }
        }, nearX: 14f, farX: 22f);
        s.Skyline(10, (p, k) => s.Props.AddBox(new Vector3(7f, 30f * k, 7f), MeshBuilder.Pose(p + Vector3.UnitY * 15f * k), C("#1A1638")), x: 66f);
    }

    private static void AutumnHollow(ThemeScenery s)
    {
        s.Scatter(50, (p, k) => s.RoundTree(p, k, "#7A4A2A"));
        s.Scatter(8, (p, k) => s.House(p, 1.3f * k, "#C8402F", "#6A3A2A"), nearX: 20f, farX: 40f);
        // Bales are cylinders tipped on their side; the centre height equals the 0.9k radius, so
        // they rest on the ground. Half a turn of random yaw covers every look, since a cylinder's
        // two ends are alike.
        s.Scatter(22, (p, k) =>
            s.Props.AddCylinder(0.9f * k, 1.6f * k, 14, MeshBuilder.Pose(p + Vector3.UnitY * 0.9f * k, Mathx.Euler(0f, s.Range(0, 180), 90f)), C("#E8C25A")), nearX: 13f, farX: 30f);
        s.Scatter(24, (p, k) =>
        {
            // A pumpkin: the squashed ball tops out at 1.11k, and the stalk below starts at 1k so
            // that it is rooted in it.
            s.Props.AddSphere(0.7f * k, 12, 8, MeshBuilder.Pose(p + Vector3.UnitY * 0.55f * k, null, new Vector3(1.2f, 0.8f, 1.2f)), C("#FF7A1A"));
            s.Props.AddCylinder(0.08f * k, 0.4f * k, 6, MeshBuilder.Pose(p + Vector3.UnitY * 1.2f * k), C("#4F7F2F"));
        }, nearX: 12f, farX: 20f);
        s.Scatter(4, (p, k) => s.Pond(p, 4f * k), nearX: 24f, farX: 40f);
        s.Skyline(8, (p, k) => s.Hill(p, k, "#C89A4A"));
    }

    private static void CrystalCaves(ThemeScenery s)
    {
        var gems = new[] { "#7FF0FF", "#FF7FE0", "#B07FFF", "#7FFFA8" };
        s.Scatter(40, (p, k) =>
        {
            // Crystal clusters: tall six-sided spikes leaning out.
            int n = 2 + (int)s.Range(0, 2.99f);
            // Drawn once per cluster, so its two to four spikes share a colour. The 3.99 limit
            // fits the four gems.
            var glow = C(gems[(int)s.Range(0, 3.99f)]);
            for (int i = 0; i < n; i++)
                s.Glow.AddMesh(ThemeScenery.Cone(6), MeshBuilder.Pose(p + new Vector3(s.Range(-1f, 1f), 0f, s.Range(-1f, 1f)) * k,
                    Mathx.Euler(s.Range(-20f, 20f), s.Range(0, 60), s.Range(-20f, 20f)), new Vector3(0.7f, s.Range(2.5f, 5f), 0.7f) * k), glow);
        });
        s.Scatter(26, (p, k) =>
        {
            s.Props.AddCylinder(s.Range(1f, 1.8f) * k, s.Range(5f, 12f) * k, 7, MeshBuilder.Pose(p + Vector3.UnitY * 3f * k), C("#4A3F6A"));
        }, nearX: 18f, farX: 46f);
        s.Scatter(30, (p, k) => s.Rock(p, k, "#5A4F7A"), nearX: 12f, farX: 30f);
        s.Scatter(20, (p, k) =>
        {
            s.Props.AddCylinder(0.15f * k, 0.9f * k, 6, MeshBuilder.Pose(p + Vector3.UnitY * 0.45f * k), C("#E0D8F0"));
            // The cap goes into the Decor builder without a colour of its own, while the stem
            // keeps a fixed one.
            s.Decor.AddSphere(0.5f * k, 10, 6, MeshBuilder.Pose(p + Vector3.UnitY * 0.95f * k, null, new Vector3(1f, 0.5f, 1f)));
        }, nearX: 11f, farX: 18f);
        s.Skyline(8, (p, k) => s.Mountain(p, k, "#3A2F5A", ""));
    }

    private static void JungleRuins(ThemeScenery s)
    {
        s.Scatter(44, (p, k) =>
        {
            // Tall jungle trees with wide crowns.
            s.Props.AddCylinder(0.4f * k, 5f * k, 8, MeshBuilder.Pose(p + Vector3.UnitY * 2.5f * k), C("#6A4A30"));
            // The crown hangs down to 3.86k, below the trunk's 5k top, and the smaller one beside
            // it starts at 5.32k, inside this one's height.
            s.Decor.AddSphere(2.2f * k, 12, 8, MeshBuilder.Pose(p + Vector3.UnitY * 5.4f * k, null, new Vector3(1.3f, 0.7f, 1.3f)));
            s.Decor.AddSphere(1.4f * k, 10, 7, MeshBuilder.Pose(p + new Vector3(1.2f, 6.3f, 0.4f) * k, null, new Vector3(1.2f, 0.7f, 1.2f)));
        });
        s.Scatter(6, (p, k) =>
        {
            // Stepped temples of grey-green stone.
            for (int i = 0; i < 4; i++)
                s.Props.AddBox(new Vector3(8f - i * 1.8f, 1.3f, 8f - i * 1.8f) * k, MeshBuilder.Pose(p + Vector3.UnitY * (0.65f + i * 1.3f) * k), C(i % 2 == 0 ? "#9AA08A" : "#8A907A"));
            // The four steps are 1.3k each and end at 5.2k, exactly where this 1.6k block centred
            // at 6k begins. Another step count or height must move it too.
            s.Props.AddBox(new Vector3(1.8f, 1.6f, 1.8f) * k, MeshBuilder.Pose(p + Vector3.UnitY * 6f * k), C("#7A806A"));
        }, nearX: 24f, farX: 44f);
        s.Scatter(18, (p, k) =>
        {
            // Broken columns.
            s.Props.AddCylinder(0.6f * k, s.Range(1.5f, 4f) * k, 10, MeshBuilder.Pose(p + Vector3.UnitY * 1.2f * k), C("#B8B8A0"));
        }, nearX: 12f, farX: 22f);
        // A channel on each side from 16 to 22 out; the temples' near limit of 24 places them
        // beyond it.
        for (int side = -1; side <= 1; side += 2)
            s.Water.AddBox(new Vector3(6f, 0.1f, 420f), MeshBuilder.Pose(new Vector3(side * 19f, -0.55f, 150f)));
        s.Skyline(8, (p, k) => s.Hill(p, 1.3f * k, "#3F7F3A"));
    }

    private static void CloudKingdom(ThemeScenery s)
    {
        s.Scatter(34, (p, k) =>
        {
            // Balls are 1.4k apart along X with radii of at least 1.2k, so even with the random
            // shifts neighbours overlap and read as one cloud.
            for (int i = 0; i < 4; i++)
                s.Props.AddSphere(s.Range(1.2f, 2f) * k, 12, 8, MeshBuilder.Pose(p + new Vector3(i * 1.4f - 2f, 1.5f + s.Range(0f, 0.8f), s.Range(-0.5f, 0.5f)) * k), C("#FFFFFF"));
        });
        s.Scatter(12, (p, k) =>
        {
            // Castle towers with pointed roofs.
            s.Props.AddCylinder(1.3f * k, 7f * k, 14, MeshBuilder.Pose(p + Vector3.UnitY * 3.5f * k), C("#F4EEFF"));
            // The roof's base is at the tower's full height of 7k, and its wider radius leaves
            // eaves of 0.4k.
            s.ConeAt(s.Props, p + Vector3.UnitY * 7f * k, 1.7f * k, 3f * k, C("#8A5BFF"), 14);
        }, nearX: 18f, farX: 40f);
        s.Scatter(20, (p, k) =>
        {
            s.Decor.AddSphere(0.9f * k, 12, 10, MeshBuilder.Pose(p + Vector3.UnitY * 5f * k, null, new Vector3(1f, 1.2f, 1f)));
            // A balloon's string: it runs from 0.8k to 4.4k, ending inside the balloon, whose
            // underside is at 3.92k, and hanging free of the ground.
            s.Props.AddCylinder(0.03f, 3.6f * k, 4, MeshBuilder.Pose(p + Vector3.UnitY * 2.6f * k), C("#FFFFFF"));
        }, nearX: 12f, farX: 26f);
        s.Skyline(9, (p, k) => s.Props.AddSphere(7f * k, 14, 8, MeshBuilder.Pose(p + Vector3.UnitY * 2f, null, new Vector3(1.6f, 0.6f, 1f)), C("#FFFFFF")));
    }
}
