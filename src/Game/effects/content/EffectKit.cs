/*
 * Assembles effect templates from particle layers and pulsing meshes hung under one root object.
 * Root makes the template and Layer adds an emitter that stays silent until it gets a burst or a
 * rate. Sparks, Puff and Confetti start from Layer and fill in a look, while Flash, with its
 * shortcuts Ball and RingPulse, adds a mesh driven by FlashPulse. Each of these builders returns
 * the component it made, so a caller can overwrite single properties afterwards. The ring and disc
 * meshes are built on first use and then shared.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Building blocks of the effect templates: particle layers, glow meshes and the game's effect colours.</summary>
internal static class EffectKit
{
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Cream = Color.FromHex("#FFF6C8");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Amber = Color.FromHex("#FFB400");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Red = Color.FromHex("#FF4D5A");
    public static readonly Color Pink = Color.FromHex("#FF7EB6");
    public static readonly Color Purple = Color.FromHex("#7A4DFF");
    public static readonly Color Lilac = Color.FromHex("#C9B6FF");
    public static readonly Color Blue = Color.FromHex("#2F8CFF");
    public static readonly Color Cyan = Color.FromHex("#3DDCFF");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Green = Color.FromHex("#2EE59D");
    public static readonly Color Dust = Color.FromHex("#E9DCC6");
    public static readonly Color DustDark = Color.FromHex("#B8A387");
    public static readonly Color Smoke = Color.FromHex("#5A5470");

    /// <summary>
    /// Must stay below the colours it lists: static fields are initialised in the order they are
    /// written, so higher up it would pick up unset values.
    /// </summary>
    public static readonly Color[] Party = [Red, Amber, Cyan, Purple, Pink, Green, Gold];

    /// <summary>
    /// Boxes 0.09 wide centred on radius 1, so the band runs from about 0.955 to 1.045. The mesh is
    /// shared by the ring pulses, which must resize their object and leave the mesh alone.
    /// </summary>
    private static readonly Lazy<Mesh> s_ring = new(() => BuildRing(1f, 0.09f, 0.04f, 40));
    private static readonly Lazy<Mesh> s_disc = new(() => new MeshBuilder().AddCylinder(1f, 0.02f, 32).Build("Flash Disc"));

    /// <summary>A flat ring of radius 1 lying in the XZ plane.</summary>
    public static Mesh Ring => s_ring.Value;
    public static Mesh Disc => s_disc.Value;

    /// <summary>Particle sizes are authored for a close view; the game camera sits a little further back.</summary>
    public const float SizeScale = 1.6f;

    /// <summary>
    /// Sparks and Puff pass their sizes through here, so 0.1 to 0.2 becomes 0.16 to 0.32. A size
    /// written straight to StartSize, as Confetti does, skips the enlargement and has to be given
    /// at its final value.
    /// </summary>
    public static MinMax Scaled(MinMax size) => new(size.Min * SizeScale, size.Max * SizeScale);

    public static SceneObject Root(ObjectType type) => SceneObject.CreateTemplate("Fx " + type);

    /// <summary>A one-shot layer: no steady rate, simulated in the world so it stays where it went off.</summary>
    public static ParticleSystem Layer(SceneObject root, string name, int max, Vector3? offset = null)
    {
        var o = new SceneObject(name, root.Transform);
        if (offset is { } at) o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        // Sparks, Puff and Confetti pass their burst count as this cap, so raising a burst later
        // without raising the cap leaves no room for the extra particles.
        ps.MaxParticles = max;
        ps.Looping = false;
        // With no rate and no bursts a plain layer emits nothing; the caller has to add one or the
        // other.
        ps.RateOverTime = 0f;
        ps.Duration = 1f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartRotation = new MinMax(0f, 360f);
        return ps;
    }

    /// <summary>Particles that leave in every direction at once and slow down in the air.</summary>
    public static ParticleSystem Sparks(SceneObject root, string name, int count, MinMaxColor colors, MinMax speed, MinMax size, MinMax life, float drag = 3f, Vector3? offset = null)
    {
        var ps = Layer(root, name, count, offset);
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = EmitterShape.Sphere(0.1f);
        ps.StartColor = colors;
        ps.StartSpeed = speed;
        ps.StartSize = Scaled(size);
        ps.StartLifetime = life;
        ps.Drag = drag;
        ps.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.05f);
        // Shrinks to a tenth over the particle's life: an authored 0.2 is born at 0.32 and ends at
        // 0.032. Many callers replace this curve with PopIn.
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        return ps;
    }

    /// <summary>Soft billowing clouds that swell as they fade.</summary>
    public static ParticleSystem Puff(SceneObject root, string name, int count, MinMaxColor colors, MinMax speed, MinMax size, MinMax life, float radius = 0.25f, Vector3? offset = null)
    {
        var ps = Layer(root, name, count, offset);
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = EmitterShape.Sphere(radius);
        ps.StartColor = colors;
        ps.StartSpeed = speed;
        ps.StartSize = Scaled(size);
        ps.StartLifetime = life;
        ps.Drag = 2.5f;
        ps.AngularVelocity = new MinMax(-60f, 60f);
        ps.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.12f);
        // Grows instead of shrinking: an authored 0.5 becomes 0.8, is born at 0.48 and ends at
        // 1.28.
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        return ps;
    }

    /// <summary>Flat tumbling boxes thrown out of a cone along the layer's +Z.</summary>
    public static ParticleSystem Confetti(SceneObject root, string name, int count, MinMaxColor colors, MinMax speed, float coneAngle, MinMax life, Vector3? offset = null, Quaternion? aim = null)
    {
        var ps = Layer(root, name, count, offset);
        // Without an aim the cone keeps pointing along the parent's +Z, which is sideways for a
        // template that faces up.
        if (aim is { } q) ps.Transform.LocalRotation = q;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = EmitterShape.Cone(coneAngle, 0.15f);
        ps.StartColor = colors;
        ps.StartSpeed = speed;
        ps.StartSize = new MinMax(0.16f, 0.26f);
        ps.StartLifetime = life;
        ps.AngularVelocity = new MinMax(200f, 720f);
        ps.GravityModifier = 0.5f;
        ps.Drag = 1.4f;
        ps.RenderMode = ParticleRenderMode.Box;
        // Paper-thin by default: a piece of size 0.2 measures 0.2 by 0.024 by 0.12. Callers that
        // want solid chunks raise the middle number.
        ps.MeshProportions = new Vector3(1f, 0.12f, 0.6f);
        // No fade is set here, so a piece leaves by shrinking to nothing over the last fifth of
        // its life.
        ps.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
        return ps;
    }

    /// <summary>A glowing mesh that pops from one scale to another and fades out.</summary>
    public static FlashPulse Flash(SceneObject root, string name, Mesh mesh, Color color, float duration, float from, float to, float delay = 0f, Vector3? offset = null)
    {
        // Transparency is needed for the alpha fade to show. The pulse tints through a property
        // block, so this material keeps its colour.
        var material = new Material(name, color) { IsTransparent = true };
        material.SetFloat(Material.UnlitProperty, 1f);
        var o = Primitives.Create(mesh, name, root.Transform, material);
        if (offset is { } at) o.Transform.LocalPosition = at;
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        var pulse = o.AddComponent<FlashPulse>();
        pulse.Duration = duration;
        // FlashPulse keeps the mesh hidden until the delay has passed: a delay of 0.06 with a
        // duration of 0.3 shows it from 0.06 to 0.36 seconds.
        pulse.Delay = delay;
        pulse.FromScale = from;
        pulse.ToScale = to;
        // The alpha of the colour passed in is where the fade starts. A caller may replace the
        // gradient on the returned pulse.
        pulse.Colors = EffectGradients.Between(color, color.WithAlpha(0f));
        return pulse;
    }

    /// <summary>
    /// Takes no delay; a sphere that has to wait goes through Flash directly.
    /// </summary>
    public static FlashPulse Ball(SceneObject root, string name, Color color, float duration, float from, float to, Vector3? offset = null) =>
        Flash(root, name, Mesh.Primitive(PrimitiveShape.Sphere), color, duration, from, to, 0f, offset);

    /// <summary>
    /// The ring has radius 1, so the scales read as radii under an unscaled root. The band thickens
    /// along with it: at 3.5 it is 0.315 wide.
    /// </summary>
    public static FlashPulse RingPulse(SceneObject root, string name, Color color, float duration, float from, float to, float delay = 0f, Vector3? offset = null) =>
        Flash(root, name, Ring, color, duration, from, to, delay, offset);

    /// <summary>
    /// The hold must lie between 0 and 1, or the keys fall out of order.
    /// </summary>
    public static AnimationCurve Shrink(float hold = 0.5f) => new(new Keyframe(0f, 1f), new Keyframe(hold, 1f), new Keyframe(1f, 0f));

    /// <summary>
    /// Overshoots to 1.2 at 15% of the life, settles at 35%, then shrinks away. For a life of 0.4
    /// seconds that is a peak at 0.06 and full size at 0.14.
    /// </summary>
    public static AnimationCurve PopIn() => new(new Keyframe(0f, 0.2f), new Keyframe(0.15f, 1.2f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));

    // A ring of thin boxes around the Y axis, each a little longer than its share so the joints close.
    private static Mesh BuildRing(float radius, float width, float height, int segments)
    {
        var b = new MeshBuilder();
        float step = MathF.Tau / segments;
        // The tangent gives the side of a polygon drawn around the circle, and 1.08 adds the
        // overlap. With 40 segments a side is 0.157 and a box 0.170, enough to close the gap at
        // the outer edge too, where 0.164 is needed. It takes at least three segments, as the
        // tangent blows up at two.
        float length = 2f * radius * MathF.Tan(step / 2f) * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            var pos = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            // The angle is negative because a positive turn about Y carries +X towards -Z. At a
            // quarter circle the box sits at +Z, and -90 degrees points its width outward and its
            // length along the ring.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            b.AddBox(new Vector3(width, height, length), MeshBuilder.Pose(pos, rot));
        }
        return b.Build("Flash Ring");
    }
}
