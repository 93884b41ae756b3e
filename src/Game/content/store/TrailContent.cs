/*
 * Holds the trails as data and makes effect templates and button pictures from it. Objects pairs a
 * new template with the shared picture at the same index, so a trail's number is its position in
 * All. Templates are made again on each call, while the pictures are drawn once, on first use.
 * PlacePickups stands apart from the catalogue: it builds trigger objects with a TrailChanger and
 * reads none of the trails.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The trail catalogue: ribbons and particle trails of different colours, widths and sparkle, each
/// with its picture, and the pickups that trail levels show in the track pieces.
/// </summary>
internal static class TrailContent
{
    /// <summary>One trail: ribbon colours (none for a pure particle trail), width and length in seconds, and its sparkle.</summary>
    public sealed record Trail(string Name, Color[] Ribbon, float Width, float Seconds, Color[] Sparkle, float SparkleRate, float SparkleSize);

    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// An empty Ribbon leaves out the ribbon, an empty Sparkle the particles; at least one must be
    /// filled or the template has no effect to show.
    /// </summary>
    public static readonly Trail[] All =
    [
        new("Rainbow", [H("#FF5A5F"), H("#FFB400"), H("#2EE59D"), H("#2F8CFF"), H("#7A4DFF")], 0.5f, 0.7f, [], 0f, 0f),
        new("Fire", [H("#FFF6C8"), H("#FFB400"), H("#FF4D5A")], 0.45f, 0.45f, [H("#FFB400"), H("#FF8A3D")], 30f, 0.12f),
        new("Ice", [H("#FFFFFF"), H("#3DDCFF"), H("#2F8CFF")], 0.35f, 0.6f, [H("#FFFFFF"), H("#9FE8FF")], 20f, 0.08f),
        new("Bubblegum", [H("#FF7EB6"), H("#FFB3D1")], 0.6f, 0.5f, [], 0f, 0f),
        new("Gold Dust", [], 0f, 0f, [H("#FFD23F"), H("#FFF6C8"), H("#FFB400")], 45f, 0.1f),
        new("Toxic", [H("#B6FF5C"), H("#2EE59D")], 0.3f, 0.8f, [H("#B6FF5C")], 15f, 0.14f),
        new("Night Sky", [H("#2B2350"), H("#7A4DFF")], 0.5f, 0.6f, [H("#FFFFFF"), H("#FFD23F")], 25f, 0.07f),
        new("Confetti", [], 0f, 0f, [H("#FF4D5A"), H("#FFB400"), H("#3DDCFF"), H("#7A4DFF"), H("#2EE59D")], 40f, 0.12f),
        new("Sunset", [H("#FFD23F"), H("#FF8A3D"), H("#FF4D5A"), H("#7A4DFF")], 0.7f, 0.5f, [], 0f, 0f),
        new("Mint Ribbon", [H("#E6FFF5"), H("#2EC4B6")], 0.2f, 1.0f, [], 0f, 0f),
        new("Hearts", [H("#FF7EB6")], 0.15f, 0.6f, [H("#FF4D5A"), H("#FF7EB6")], 20f, 0.16f),
        new("Thunder", [H("#FFFFFF"), H("#FFE95C")], 0.25f, 0.3f, [H("#FFE95C"), H("#FFFFFF")], 35f, 0.06f),
        new("Ocean", [H("#2EC4B6"), H("#2F8CFF"), H("#2B2350")], 0.55f, 0.65f, [H("#FFFFFF")], 10f, 0.1f),
        new("Lava", [H("#FF8A3D"), H("#D9473B"), H("#3A1F1A")], 0.65f, 0.55f, [H("#FFB400")], 18f, 0.15f),
        new("Ghost", [H("#FFFFFF"), H("#C9B6FF")], 0.8f, 0.4f, [], 0f, 0f),
        new("Galaxy", [H("#7A4DFF"), H("#FF7EB6"), H("#3DDCFF")], 0.45f, 0.9f, [H("#FFFFFF"), H("#FFD23F"), H("#3DDCFF")], 30f, 0.09f),
    ];

    public static int Count => All.Length;

    public static List<TrailObject> Objects() => All.Select((t, i) => new TrailObject { trailObject = Template(t), trailSprite = Pictures[i] }).ToList();

    private static SceneObject Template(Trail t)
    {
        var root = SceneObject.CreateTemplate("Trail " + t.Name);
        if (t.Ribbon.Length > 0)
        {
            var ribbon = root.AddComponent<TrailRenderer>();
            ribbon.Time = t.Seconds;
            ribbon.MinVertexDistance = 0.12f;
            ribbon.StartWidth = t.Width;
            ribbon.EndWidth = 0f;
            ribbon.Colors = EffectGradients.Spread(0.7f, t.Ribbon);
        }
        if (t.Sparkle.Length > 0)
        {
            var ps = root.AddComponent<ParticleSystem>();
            ps.RateOverTime = t.SparkleRate;
            // Particles live at most 0.8, so about rate * 0.8 are alive at once and the cap leaves
            // headroom. For Fire it is 30 * 1.2 + 8 = 44 against about 24 alive.
            ps.MaxParticles = (int)(t.SparkleRate * 1.2f) + 8;
            ps.StartSpeed = new MinMax(0f, 0.4f);
            ps.StartLifetime = new MinMax(0.4f, 0.8f);
            ps.StartSize = new MinMax(t.SparkleSize * 0.6f, t.SparkleSize * 1.4f);
            ps.StartColor = new MinMaxColor(t.Sparkle);
            ps.Shape = EmitterShape.Sphere(0.2f);
            ps.ColorOverLifetime = EffectGradients.FadeInOut(Color.White, 0.15f);
            ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
            ps.SimulationSpace = SimulationSpace.World;
        }
        return root;
    }

    // Drawn side by side: each picture has its own canvas and its own sparkle stream.
    private static readonly Lazy<Sprite[]> s_pictures = new(() =>
    {
        // Each worker writes its own slot, so the result keeps the order of All. Lazy also keeps
        // the parallel work out of the type initialiser, which the workers would otherwise wait
        // for.
        var pictures = new Sprite[All.Length];
        Parallel.For(0, pictures.Length, i => pictures[i] = Picture(All[i]));
        return pictures;
    });

    public static Sprite[] Pictures => s_pictures.Value;

    /// <summary>A swoosh of the ribbon's colours, narrowing toward its tail, with the trail's sparkle around it.</summary>
    private static Sprite Picture(Trail t)
    {
        const int size = 128;
        var c = new SpriteCanvas(size, size, "trail-" + t.Name);
        // The tail, u = 0, is at (16, 96) and the head, u = 1, at about (100, 30.7), from 96 - 52
        // + 14 * sin(1.6 pi).
        Vector2 At(float u) => new(16 + u * 84, 96 - 52 * u + 14 * MathF.Sin(u * MathF.PI * 1.6f));
        if (t.Ribbon.Length > 0)
        {
            var g = EffectGradients.Spread(1f, t.Ribbon);
            float width = MathF.Min(40f, 14f + t.Width * 36f);
            const int steps = 40;
            // Drawn from the wide head back to the tail, so each narrower segment lies over the
            // wider one's end and is not buried by it.
            for (int k = steps - 1; k >= 0; k--)
            {
                float u0 = k / (float)steps, u1 = (k + 1) / (float)steps;
                var a = At(u0); var b = At(u1);
                // The gradient runs opposite to u, so the first ribbon colour is at the head.
                var col = g.Evaluate(1f - u1).WithAlpha(1f);
                // The floor of 3 keeps the tail visible: for Rainbow, 32 wide, the last segment
                // would be 0.8.
                c.Line(a.X, a.Y, b.X, b.Y, MathF.Max(3f, width * u1), col);
            }
            var tip = At(1f);
            c.FillCircle(tip.X, tip.Y, width / 2f, g.Evaluate(0f).WithAlpha(1f));
        }
        // A seed taken from the data repeats the same scatter whenever a trail is drawn. Trails
        // with equal name length and sparkle count share it: Toxic and Ocean both get 5 * 31 + 1 =
        // 156.
        var rng = new Random(t.Name.Length * 31 + t.Sparkle.Length);
        // Zero dots without sparkle also keeps the modulo below from dividing by zero. A trail
        // without a ribbon gets 22, as the dots are its whole picture.
        int dots = t.Sparkle.Length == 0 ? 0 : t.Ribbon.Length == 0 ? 22 : 9;
        for (int i = 0; i < dots; i++)
        {
            float u = (float)rng.NextDouble();
            var p = At(u) + new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 30 - 15);
            var col = t.Sparkle[i % t.Sparkle.Length];
            float r = 3f + t.SparkleSize * 25f * (float)rng.NextDouble();
            if (i % 3 == 0) c.Star(p.X, p.Y, r * 1.6f, r * 0.7f, 4, col); else c.FillCircle(p.X, p.Y, r, col);
        }
        return c.Finish();
    }

    // ---- Pickups in the track pieces ----

    /// <summary>One pickup per lane across a piece at <paramref name="at"/> (piece space): each runner can take its own.</summary>
    public static void PlacePickups(Transform piece, Vector3 at)
    {
        // Reuses the piece's Triggers child if there is one, so a second call does not add another
        // holder.
        var holder = piece.Find("Triggers") ?? new SceneObject("Triggers", piece).Transform;
        var ring = new Material("Trail Pickup", Color.FromHex("#FFD23F"));
        ring.SetFloat(Material.UnlitProperty, 1f);
        var orb = new Material("Trail Pickup Orb", Color.FromHex("#FF5FA8"));
        orb.SetFloat(Material.UnlitProperty, 1f);
        foreach (var x in new[] { TrackDimensions.LaneOffset, 0f, -TrackDimensions.LaneOffset })
        {
            var o = new SceneObject("Trail Pickup", holder);
            o.Transform.LocalPosition = at + new Vector3(x, 1.1f, 0f);
            var box = o.AddComponent<BoxCollider>();
            // Lanes are one LaneOffset apart and a box is 0.9 of that wide, so neighbouring boxes
            // leave a gap between them.
            box.Size = new Vector3(TrackDimensions.LaneOffset * 0.9f, 2.2f, TrackTriggers.Depth);
            box.IsTrigger = true;
            // The picture is a child of its own, so the changer's visual can turn without moving
            // the trigger box.
            var spin = new SceneObject("Picture", o.Transform);
            var r = Primitives.Create(EffectKit.Ring, "Ring", spin.Transform, ring);
            r.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
            r.Transform.LocalScale = new Vector3(0.62f, 2.2f, 0.62f);
            r.GetComponent<MeshRenderer>()!.CastShadows = false;
            var ball = Primitives.Create(PrimitiveShape.Sphere, "Orb", spin.Transform, orb);
            ball.Transform.LocalScale = new Vector3(0.42f);
            ball.GetComponent<MeshRenderer>()!.CastShadows = false;
            var changer = o.AddComponent<TrailChanger>();
            changer.visual = spin.Transform;
        }
    }
}
