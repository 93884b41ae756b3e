/*
 * Defines the wearable skins as data plus small mesh-building functions, and turns them into the
 * containers the customization manager holds. A skin is known by its position in All: meshes,
 * pictures and containers share that index. Containers makes fresh templates and a fresh material
 * on each call, while the meshes behind them are built on first use and then shared. It also pulls
 * in SkinPictures, which reads All and Meshes back from here on worker threads.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.SkinShapes;

namespace Trilane;

/// <summary>
/// The skin catalogue: head objects (hats, helmets, crowns, ears, hair, masks) and body meshes
/// (costumes over the torso), in shop order. Skin 0 is everyone's first. The last two are the
/// early bots' looks. The offer turns give the level-end unlock a gentle order: simple, cheerful
/// things first, the grand ones later.
/// </summary>
internal static class SkinContent
{
    /// <summary>One catalogue line: how to build it, and its shop facts.</summary>
    public sealed record Skin(string Name, bool Head, Action<MeshBuilder> Build, bool Bots, int OfferTurn, float MaskHeight = 400f);

    private static Color H(string hex) => Color.FromHex(hex);
    private static readonly Color Gold = H("#FFC83D"), GoldDeep = H("#E89B13"), White = H("#FFFFFF"), Black = H("#22222A"),
        Red = H("#E8464E"), Blue = H("#2F6FEB"), Pink = H("#FF8FB1"), Green = H("#22A559"), Silver = H("#C9D1DC"), Brown = H("#6B3F22");

    /// <summary>
    /// The position in this list is the skin's number, which Meshes, SkinPictures.Of and the shop
    /// buttons rely on, so an entry put in the middle renumbers the ones after it. Offer turns run
    /// from 1 to 20 without gaps or repeats but not in list order (Crown is 9, Cat Ears is 4); the
    /// four entries with -1 stand outside that run. No entry passes a MaskHeight, so each gets 400.
    /// </summary>
    public static readonly Skin[] All =
    [
        new("Red Cap", true, b => b.AddDome(Red, 1.02f).AddCylinder(0.62f, 0.06f, 28, P(0, -0.55f, 0.62f, 0, 0, 0, S(1, 1, 0.9f)), Red)
            .AddSphere(0.1f, 10, 8, P(0, 0.1f, -0.1f), White), true, -1),
        new("Party Hat", true, b => b.AddCone(0.42f, 1.1f, P(0, -0.12f, 0, -8), Pink)
            .AddCylinder(0.44f, 0.09f, 24, P(0, -0.1f, 0, -8), Gold).AddSphere(0.14f, 12, 10, P(0, 0.95f, -0.15f), Gold), true, 1),
        new("Bunny Ears", true, b => b.AddCapsule(0.16f, 1.2f, 14, 10, P(-0.3f, 0.45f, -0.1f, 0, 0, 12, S(1, 1, 0.55f)), White)
            .AddCapsule(0.16f, 1.2f, 14, 10, P(0.3f, 0.45f, -0.1f, 0, 0, -12, S(1, 1, 0.55f)), White)
            .AddCapsule(0.09f, 0.9f, 12, 8, P(-0.3f, 0.47f, -0.02f, 0, 0, 12, S(1, 1, 0.4f)), Pink)
            .AddCapsule(0.09f, 0.9f, 12, 8, P(0.3f, 0.47f, -0.02f, 0, 0, -12, S(1, 1, 0.4f)), Pink), true, 2),
        new("Top Hat", true, b => b.AddCylinder(0.55f, 0.75f, 28, P(0, 0.3f, -0.05f), Black)
            .AddCylinder(0.9f, 0.06f, 32, P(0, -0.05f, -0.05f), Black).AddCylinder(0.56f, 0.16f, 28, P(0, 0.05f, -0.05f), Red), true, 3),
        new("Crown", true, b =>
        {
            b.AddCylinder(0.62f, 0.3f, 32, P(0, -0.02f, -0.05f), Gold);
            for (int i = 0; i < 6; i++)
            {
                // Six points stand 60 degrees apart on a ring of radius 0.52. For i = 1 the angle
                // is pi/3, which gives x = 0.26 and z = 0.45 - 0.05 = 0.40.
                float a = 2 * MathF.PI * i / 6;
                b.AddCone(0.15f, 0.38f, P(MathF.Cos(a) * 0.52f, 0.12f, MathF.Sin(a) * 0.52f - 0.05f), Gold);
                // AddCone stands a cone on its base, so the tip is at 0.12 + 0.38 = 0.50; the
                // jewel's centre at 0.53 with radius 0.07 reaches down to 0.46 and hides the tip.
                // Red falls on even points, blue on odd ones.
                b.AddSphere(0.07f, 10, 8, P(MathF.Cos(a) * 0.52f, 0.53f, MathF.Sin(a) * 0.52f - 0.05f), i % 2 == 0 ? Red : Blue);
            }
        }, false, 9),
        new("Viking Helm", true, b => b.AddDome(Silver, 1.04f).AddCylinder(0.78f, 0.1f, 28, P(0, -0.42f, -0.1f, -6), GoldDeep)
            .AddCapsule(0.13f, 0.8f, 12, 8, P(-0.85f, -0.05f, -0.1f, 0, 0, 50), White)
            .AddCapsule(0.13f, 0.8f, 12, 8, P(0.85f, -0.05f, -0.1f, 0, 0, -50), White), true, 5),
        new("Cat Ears", true, b => b.AddCone(0.26f, 0.5f, P(-0.45f, -0.12f, -0.05f, 0, 0, 18, S(1, 1, 0.5f)), Black)
            .AddCone(0.26f, 0.5f, P(0.45f, -0.12f, -0.05f, 0, 0, -18, S(1, 1, 0.5f)), Black)
            .AddCone(0.15f, 0.34f, P(-0.44f, -0.08f, 0.04f, 0, 0, 18, S(1, 1, 0.3f)), Pink)
            .AddCone(0.15f, 0.34f, P(0.44f, -0.08f, 0.04f, 0, 0, -18, S(1, 1, 0.3f)), Pink), true, 4),
        new("Chef Hat", true, b => b.AddCylinder(0.55f, 0.45f, 24, P(0, 0.05f, -0.05f), White)
            .AddBeads(5, 0.32f, 0.36f, 0.45f, _ => White).AddSphere(0.4f, 16, 12, P(0, 0.62f, -0.05f), White), false, 6),
        new("Halo", true, b => b.AddBeads(16, 0.6f, 0.1f, 0.45f, _ => Gold).AddBeads(16, 0.6f, 0.06f, 0.45f, _ => White, 0.2f), false, 12),
        new("Mohawk", true, b =>
        {
            // The cones run from front to back, since the face looks toward +Z: z goes 0.45, 0.17,
            // -0.11, -0.39, -0.67 while the tilt goes from -20 to 36 degrees, which fans them over
            // the skull. Measuring from 1.5 puts the peak between the second and third cone: the
            // heights are 0.52, 0.64, 0.64, 0.52 and 0.40.
            for (int i = 0; i < 5; i++)
                b.AddCone(0.2f, 0.7f - MathF.Abs(i - 1.5f) * 0.12f, P(0, -0.15f, 0.45f - i * 0.28f, -20 + i * 14), i % 2 == 0 ? Green : H("#7CE07A"));
        }, true, 7),
        new("Afro", true, b => b.AddSphere(1.05f, 24, 18, P(0, -0.35f, -0.2f, 0, 0, 0, S(1.2f, 0.95f, 1.05f)), Brown)
            .AddSphere(0.2f, 12, 8, P(0.85f, -0.1f, 0.25f), Pink), true, 8),
        new("Ninja Band", true, b => b.AddCylinder(1.04f, 0.26f, 32, P(0, -0.58f, -0.02f, -8), Black)
            .AddCapsule(0.08f, 0.7f, 8, 6, P(-0.15f, -0.75f, -1.15f, 50, 0, 10), Black)
            .AddCapsule(0.08f, 0.6f, 8, 6, P(0.15f, -0.8f, -1.1f, 55, 0, -12), Black)
            .AddSphere(0.16f, 12, 8, P(0, -0.58f, 1.02f, 0, 0, 0, S(1, 1, 0.4f)), Red), false, 10),
        new("Space Helmet", true, b => b.AddCylinder(1.3f, 0.26f, 32, P(0, -1.9f, 0), White)
            .AddSphere(1.35f, 28, 20, P(0, -1.05f, 0, 0, 0, 0, S(1, 1, 1)), H("#9FD8FF"))
            .AddSphere(0.16f, 10, 8, P(0.9f, 0.0f, 0.2f), Red), false, 16),
        new("Antennae", true, b => b.AddCylinder(0.05f, 0.8f, 8, P(-0.35f, 0.25f, 0, 0, 0, 20), Green)
            .AddCylinder(0.05f, 0.8f, 8, P(0.35f, 0.25f, 0, 0, 0, -20), Green)
            .AddSphere(0.17f, 12, 10, P(-0.5f, 0.65f, 0), H("#B6FF5C")).AddSphere(0.17f, 12, 10, P(0.5f, 0.65f, 0), H("#B6FF5C")), true, 11),
        new("Propeller Cap", true, b => b.AddDome(Blue, 1.01f).AddCylinder(0.05f, 0.35f, 8, P(0, 0.25f, -0.1f), Silver)
            .AddBox(S(1.3f, 0.04f, 0.22f), P(0, 0.43f, -0.1f, 0, 20, 0), Red).AddBox(S(0.22f, 0.04f, 1.3f), P(0, 0.43f, -0.1f, 0, 20, 0), Gold)
            .AddSphere(0.09f, 8, 6, P(0, 0.47f, -0.1f), Silver), true, 13),
        new("Sombrero", true, b => b.AddCylinder(1.6f, 0.07f, 40, P(0, -0.15f, 0), H("#F0C060"))
            .AddCylinder(0.55f, 0.5f, 28, P(0, 0.1f, -0.05f), H("#F0C060")).AddCylinder(0.57f, 0.12f, 28, P(0, -0.05f, -0.05f), Red)
            .AddBeads(12, 1.5f, 0.07f, -0.1f, i => i % 2 == 0 ? Red : Green), true, 14),
        new("Flower Crown", true, b => b.AddBeads(10, 0.78f, 0.17f, -0.4f, i => i % 3 == 0 ? Pink : i % 3 == 1 ? Gold : White)
            .AddBeads(10, 0.8f, 0.11f, -0.43f, _ => Green, 0.31f), false, 15),
        new("Pirate Hat", true, b => b.AddCapsule(0.5f, 2.0f, 20, 12, P(0, 0.05f, -0.05f, 0, 0, 90, S(1, 1, 0.45f)), Black)
            .AddSphere(0.16f, 12, 10, P(0, 0.18f, 0.2f, 0, 0, 0, S(1, 1, 0.4f)), White)
            .AddCapsule(0.05f, 1.9f, 8, 6, P(0, -0.1f, 0.18f, 0, 0, 90), Gold), false, 17),

        // Body meshes: costumes over the torso.
        new("Hero Suit", false, b => b.AddCapsule(1.05f, 2.9f, 24, 14, P(0, 0, 0, 0, 0, 0, S(1, 1, 0.85f)), Blue)
            .AddSphere(0.42f, 14, 10, P(0, 0.35f, 0.7f, 0, 0, 0, S(1, 1, 0.3f)), Gold)
            .AddBox(S(1.9f, 2.6f, 0.08f), P(0, -0.1f, -0.82f, 6), Red).AddCylinder(1.08f, 0.3f, 24, P(0, -0.95f, 0, 0, 0, 0, S(1, 1, 0.85f)), Gold), true, 18),
        new("Knight Armour", false, b => b.AddRoundedBox(S(2.2f, 2.7f, 1.75f), 0.5f, 3, P(0, 0, 0), Silver)
            .AddRoundedBox(S(0.4f, 2.2f, 0.2f), 0.1f, 2, P(0, 0.05f, 0.85f), Red).AddRoundedBox(S(1.7f, 0.4f, 0.2f), 0.1f, 2, P(0, 0.45f, 0.85f), Red)
            .AddSphere(0.5f, 14, 10, P(-1.05f, 1.05f, 0), Silver).AddSphere(0.5f, 14, 10, P(1.05f, 1.05f, 0), Silver), false, 19),
        new("Tuxedo", false, b => b.AddCapsule(1.05f, 2.9f, 24, 14, P(0, 0, 0, 0, 0, 0, S(1, 1, 0.85f)), Black)
            .AddBox(S(0.7f, 2.0f, 0.1f), P(0, 0.2f, 0.86f), White)
            .AddSphere(0.2f, 10, 8, P(-0.22f, 1.05f, 0.95f, 0, 0, 0, S(1.2f, 0.8f, 0.5f)), Red).AddSphere(0.2f, 10, 8, P(0.22f, 1.05f, 0.95f, 0, 0, 0, S(1.2f, 0.8f, 0.5f)), Red)
            .AddSphere(0.07f, 8, 6, P(0, 0.4f, 0.93f), Black).AddSphere(0.07f, 8, 6, P(0, -0.1f, 0.93f), Black), false, 20),
        new("Sailor Stripes", false, b =>
        {
            // The band height and the step are both 0.42, so the six bands meet without gap or
            // overlap, from y = -1.05 to 1.05; change the two together.
            for (int i = 0; i < 6; i++)
                b.AddCylinder(1.06f, 0.42f, 28, P(0, -1.05f + i * 0.42f, 0, 0, 0, 0, S(1, 1, 0.85f)), i % 2 == 0 ? White : Blue);
            // Turning the cone 180 degrees about X points it down: the base is at y = 0.75 and the
            // tip at 0.75 - 0.7 = 0.05. The 0.3 depth scale flattens it against the chest.
            b.AddCone(0.5f, 0.7f, P(0, 0.75f, 0.8f, 180, 0, 0, S(1, 1, 0.3f)), Red);
        }, true, -1),
        new("Robot Shell", false, b => b.AddRoundedBox(S(2.15f, 2.75f, 1.7f), 0.18f, 2, P(0, 0, 0), H("#8A95A5"))
            .AddRoundedBox(S(1.3f, 0.9f, 0.15f), 0.08f, 2, P(0, 0.3f, 0.85f), H("#2B2350"))
            .AddSphere(0.13f, 10, 8, P(-0.35f, 0.35f, 0.92f), H("#5CFF8A")).AddSphere(0.13f, 10, 8, P(0.35f, 0.35f, 0.92f), Red)
            .AddSphere(0.13f, 10, 8, P(0, 0.05f, 0.92f), Gold), true, -1),
        new("Life Vest", false, b => b.AddCapsule(1.08f, 2.7f, 24, 14, P(0, -0.05f, 0, 0, 0, 0, S(1, 1, 0.88f)), H("#FF7A1A"))
            .AddBox(S(0.18f, 2.2f, 0.1f), P(-0.45f, 0, 0.92f), H("#F1F1F1")).AddBox(S(0.18f, 2.2f, 0.1f), P(0.45f, 0, 0.92f), H("#F1F1F1"))
            .AddRoundedBox(S(1.5f, 1.8f, 0.7f), 0.25f, 3, P(0, 0, -1.1f), Green), true, -1),
    ];

    public static int Count => All.Length;

    /// <summary>Builds the containers for one scene: head objects as templates, body meshes with one lit material each.</summary>
    public static List<CustomizationContainer> Containers()
    {
        var list = new List<CustomizationContainer>(All.Length);
        // One material serves the whole call: the shapes carry their colours into the mesh, so
        // white is enough. Head templates and body containers hold this same instance, so changing
        // it alters each skin of the scene.
        var material = new Material("Skin", Color.White);
        foreach (var (skin, i) in All.Select((s, i) => (s, i)))
        {
            // The first SkinPictures.Of call draws the pictures of the whole catalogue, and needs
            // the meshes for that, so the cost of both falls on the first pass of this loop.
            var c = new CustomizationContainer
            {
                customizationName = skin.Name,
                isCustomizationObject = skin.Head,
                canBotEquip = skin.Bots,
                OfferTurn = skin.OfferTurn,
                customizationMaskHeight = skin.MaskHeight,
                shopSprite = SkinPictures.Of(i),
            };
            // A head object needs a template with filter and renderer; a costume is handed over as
            // bare mesh and material. Just one of the two forms is filled, and StoreContentCheck
            // tests the one that isCustomizationObject selects.
            if (skin.Head)
            {
                var template = SceneObject.CreateTemplate(skin.Name);
                var mesh = Meshes[i];
                template.AddComponent<MeshFilter>().SharedMesh = mesh;
                template.AddComponent<MeshRenderer>().SharedMaterial = material;
                c.customizationObject = template;
            }
            else
            {
                c.customizationMesh = Meshes[i];
                c.addedMeshMaterials.Add(material);
            }
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Lazy lets one thread run the builders while others wait for the result, which matters
    /// because SkinPictures asks for the meshes from parallel workers. An exception in a builder is
    /// kept and thrown again on later reads. Callers get the shared array itself, so they must not
    /// write to it.
    /// </summary>
    private static readonly Lazy<Mesh[]> s_meshes = new(() => All.Select(s =>
    {
        var b = new MeshBuilder();
        s.Build(b);
        return b.Build(s.Name);
    }).ToArray());

    /// <summary>The skins' meshes, built once: they never change.</summary>
    public static Mesh[] Meshes => s_meshes.Value;
}
