/*
 * Turns each effect kind into a pool entry. CreatePools walks ObjectType, CreateTemplate picks the
 * builder for a kind, and the builder hangs particle layers and glow meshes from EffectKit under a
 * fresh root. Apply hands the list to the pooler, which reads it once on start and makes its
 * copies from the templates. Builders usually begin with a kit preset and then overwrite single
 * properties, so a change to a preset reaches the layers that leave that property alone. Nothing
 * is cached: another call builds another set of templates.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.EffectKit;

namespace Trilane;

/// <summary>
/// The game's effect templates and pool sizes, one per <see cref="ObjectType"/>. Kinds that go off many
/// times a level (plugging, coins, pushes) get deep pools so a copy is not restarted while still showing.
/// Templates face up along +Y; cones aim along +Z, so upward layers are turned to point up.
/// </summary>
public static class EffectLibrary
{
    /// <summary>
    /// A turn of -90 degrees about X carries +Z to +Y. It goes on the layer and not on the root, so
    /// the other layers and the rings keep their own orientation.
    /// </summary>
    private static readonly Quaternion Up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>The authored pool of each kind; the order is the enumeration's.</summary>
    public static readonly IReadOnlyDictionary<ObjectType, int> Sizes = new Dictionary<ObjectType, int>
    {
        [ObjectType.PlugIn] = 10,
        [ObjectType.PlugOut] = 10,
        [ObjectType.Fail] = 2,
        [ObjectType.LevelEnd] = 4,
        [ObjectType.BonusEnd] = 2,
        [ObjectType.CollectibleCollect] = 14,
        [ObjectType.MissPlug] = 8,
        [ObjectType.HitStaticObject] = 4,
        [ObjectType.BuyNewSkinParticle] = 2,
        [ObjectType.BotSpawnParticle] = 3,
        [ObjectType.CharCollectSpeedPowerUp] = 4,
        [ObjectType.CharUpgradeLevelEndParticle] = 2,
        [ObjectType.CharUpgradeGemParticle] = 2,
        [ObjectType.CollectibleCollectEnd] = 10,
        [ObjectType.OnGetUp] = 4,
        [ObjectType.HammerSlam] = 3,
        [ObjectType.TrailCollected] = 2,
        [ObjectType.MinigamePerfect] = 2,
        [ObjectType.MinigameOK] = 2,
        [ObjectType.MinigameBad] = 2,
        [ObjectType.LevelEndUnplug] = 3,
    };

    /// <summary>Builds every template (they need a running engine) and the pool list for the pooler.</summary>
    public static List<ObjectPooler.Pool> CreatePools()
    {
        var pools = new List<ObjectPooler.Pool>();
        // A kind missing from the size table still gets one copy, which each spawn then restarts
        // even if it is still showing.
        foreach (var type in Enum.GetValues<ObjectType>())
            pools.Add(new ObjectPooler.Pool { Type = type, Prefab = CreateTemplate(type), Size = Sizes.GetValueOrDefault(type, 1) });
        return pools;
    }

    /// <summary>Gives <paramref name="pooler"/> the game's pools; call before it starts.</summary>
    public static void Apply(ObjectPooler pooler) => pooler.Pools = CreatePools();

    /// <summary>
    /// Builders that serve two kinds take the type so the root is named after the right one. A kind
    /// without a case gets an empty root: spawning it works and shows nothing, with no warning from
    /// the pooler.
    /// </summary>
    public static SceneObject CreateTemplate(ObjectType type) => type switch
    {
        ObjectType.PlugIn => PlugIn(),
        ObjectType.PlugOut => PlugOut(),
        ObjectType.Fail => Fail(),
        ObjectType.LevelEnd => LevelEnd(),
        ObjectType.BonusEnd => BonusEnd(),
        ObjectType.CollectibleCollect => CoinSparkle(type, 18, 1f),
        ObjectType.MissPlug => MissPlug(),
        ObjectType.HitStaticObject => HitStatic(),
        ObjectType.BuyNewSkinParticle => BuySkin(),
        ObjectType.BotSpawnParticle => BotSpawn(),
        ObjectType.CharCollectSpeedPowerUp => SpeedAura(),
        ObjectType.CharUpgradeLevelEndParticle => UpgradeGlow(type, Gold, Amber, Cream, ParticleRenderMode.Billboard),
        ObjectType.CharUpgradeGemParticle => UpgradeGlow(type, Green, Teal, Cyan, ParticleRenderMode.Box),
        ObjectType.CollectibleCollectEnd => CoinSparkle(type, 30, 1.4f),
        ObjectType.OnGetUp => GetUpDust(),
        ObjectType.HammerSlam => HammerSlam(),
        ObjectType.TrailCollected => TrailSwirl(),
        ObjectType.MinigamePerfect => Verdict(type, [Gold, Amber, Pink, Cyan, White], Gold, 46, 1.3f, stars: true),
        ObjectType.MinigameOK => Verdict(type, [Green, Teal, White], Green, 26, 1f, stars: false),
        ObjectType.MinigameBad => Bad(),
        ObjectType.LevelEndUnplug => Unplug(),
        _ => Root(type),
    };

    // A bright electric pop where the head snaps in: a white-hot ball, a cyan ring and quick sparks.
    private static SceneObject PlugIn()
    {
        // The longest part lives 0.55 seconds, so with ten copies a visible one is cut short only
        // when an eleventh plug comes within that time.
        var root = Root(ObjectType.PlugIn);
        Ball(root, "Flash", Cream.WithAlpha(0.95f), 0.22f, 0.3f, 1.4f);
        RingPulse(root, "Ring", Cyan, 0.35f, 0.2f, 1.7f);
        // Starts 0.06 seconds late and stays smaller, so it reads as an echo inside the first
        // ring; the two end almost together, at 0.36 and 0.35 seconds.
        RingPulse(root, "Ring 2", White, 0.3f, 0.1f, 1.1f, 0.06f);
        var sparks = Sparks(root, "Sparks", 36, new MinMaxColor(Cyan, White, Blue), new MinMax(5f, 9f), new MinMax(0.1f, 0.2f), new MinMax(0.3f, 0.55f), drag: 5f);
        // Replaces the preset's fade so the sparks cool from white to cyan as they vanish.
        sparks.ColorOverLifetime = EffectGradients.Between(White, Cyan.WithAlpha(0f));
        var glints = Sparks(root, "Glints", 10, new MinMaxColor(White, Cream), new MinMax(1.5f, 3f), new MinMax(0.25f, 0.4f), new MinMax(0.25f, 0.35f));
        // Swaps the steady shrink for a swell and fade, which makes these few slow particles
        // twinkle.
        glints.SizeOverLifetime = PopIn();
        return root;
    }

    // Letting go: a soft lilac puff with a few blue flecks falling away.
    private static SceneObject PlugOut()
    {
        var root = Root(ObjectType.PlugOut);
        Puff(root, "Puff", 14, new MinMaxColor(White, Lilac), new MinMax(0.8f, 2f), new MinMax(0.3f, 0.5f), new MinMax(0.5f, 0.8f));
        var flecks = Sparks(root, "Flecks", 12, new MinMaxColor(Cyan, Blue), new MinMax(2f, 3.5f), new MinMax(0.06f, 0.12f), new MinMax(0.4f, 0.7f), drag: 2f);
        // The spark preset sets no gravity, so without this line the flecks would only drift to a
        // stop.
        flecks.GravityModifier = 0.6f;
        // Starts at 0.8, already near its final 1.3, so it loosens gently where the plug-in ring
        // shoots out from 0.2.
        RingPulse(root, "Ring", Lilac.WithAlpha(0.8f), 0.3f, 0.8f, 1.3f);
        return root;
    }

    // Losing: a red shock, dark smoke and broken bits thrown up and falling.
    private static SceneObject Fail()
    {
        var root = Root(ObjectType.Fail);
        Ball(root, "Flash", Red.WithAlpha(0.85f), 0.3f, 0.4f, 2.2f, new Vector3(0f, 0.6f, 0f));
        RingPulse(root, "Shock", Red, 0.5f, 0.3f, 3.5f, offset: new Vector3(0f, 0.05f, 0f));
        // The upward drift is set on the layer that Puff returns. Over the longest life of 1.3
        // seconds it lifts the smoke by about one unit.
        Puff(root, "Smoke", 16, new MinMaxColor(Smoke, Smoke.WithAlpha(0.7f)), new MinMax(1f, 2.5f), new MinMax(0.6f, 1f), new MinMax(0.8f, 1.3f), 0.4f, new Vector3(0f, 0.6f, 0f))
            .VelocityOverLifetime = new Vector3(0f, 0.8f, 0f);
        var bits = Confetti(root, "Debris", 22, new MinMaxColor(Red, Orange, Smoke), new MinMax(5f, 8f), 40f, new MinMax(1.2f, 1.8f), aim: Up);
        // This and the proportions below turn confetti into rubble: more than twice the preset's
        // pull, and pieces 0.6 thick instead of 0.12.
        bits.GravityModifier = 1.2f;
        bits.MeshProportions = new Vector3(1f, 0.6f, 0.8f);
        Sparks(root, "Embers", 30, new MinMaxColor(Orange, Amber, Red), new MinMax(4f, 9f), new MinMax(0.08f, 0.16f), new MinMax(0.4f, 0.8f), offset: new Vector3(0f, 0.6f, 0f))
            .GravityModifier = 0.5f;
        return root;
    }

    // Crossing the finish: two cannons of confetti and a gold shimmer overhead.
    private static SceneObject LevelEnd()
    {
        var root = Root(ObjectType.LevelEnd);
        var tilt = 20f * Mathx.Deg2Rad;
        // The right-hand rotation is applied first: Up raises the cone, then the tilt leans it to
        // about (-0.34, 0.94, 0), outward on the left. Swapped, the tilt would spin the cone about
        // its own axis and the cannon would fire straight up.
        Confetti(root, "Confetti Left", 70, new MinMaxColor(Party), new MinMax(7f, 11f), 18f, new MinMax(2.4f, 3.4f),
            new Vector3(-1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt) * Up);
        // The mirror image: the same numbers with the offset and the tilt negated, so a change to
        // one cannon belongs in the other as well.
        Confetti(root, "Confetti Right", 70, new MinMaxColor(Party), new MinMax(7f, 11f), 18f, new MinMax(2.4f, 3.4f),
            new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tilt) * Up);
        var shimmer = Sparks(root, "Shimmer", 40, new MinMaxColor(Gold, Cream, White), new MinMax(1f, 3f), new MinMax(0.1f, 0.22f), new MinMax(1f, 1.8f), drag: 2f, new Vector3(0f, 3f, 0f));
        // Widens the preset's small sphere to 1.5 around a centre three units up, so the shimmer
        // appears between heights 1.5 and 4.5 instead of bursting from a point.
        shimmer.Shape = EmitterShape.Sphere(1.5f);
        shimmer.GravityModifier = 0.08f;
        shimmer.SizeOverLifetime = PopIn();
        RingPulse(root, "Ring", Gold, 0.6f, 0.3f, 3f, offset: new Vector3(0f, 0.05f, 0f));
        return root;
    }

    // Bonus end: three firework shells bursting one after another over a gold fountain.
    private static SceneObject BonusEnd()
    {
        var root = Root(ObjectType.BonusEnd);
        (Vector3 at, float time, Color a, Color b)[] shells =
        [
            (new Vector3(-1.6f, 3.6f, 0f), 0.1f, Pink, Gold),
            (new Vector3(1.7f, 4.2f, 0.4f), 0.45f, Cyan, White),
            (new Vector3(0f, 4.8f, -0.3f), 0.8f, Green, Amber),
        ];
        // One time per shell drives three parts: the shell's burst, the delay of its flash and the
        // spacing and speed of its rocket. Change it in the table and they stay in step.
        for (int i = 0; i < shells.Length; i++)
        {
            var (at, time, a, b) = shells[i];
            var shell = Sparks(root, "Shell " + (i + 1), 70, new MinMaxColor(a, b), new MinMax(5f, 6.5f), new MinMax(0.12f, 0.2f), new MinMax(1f, 1.5f), drag: 2.2f, at);
            // Replaces the burst at time zero that Sparks set. The count has to match the 70 given
            // above, which is also the layer's particle cap.
            shell.Bursts = [new ParticleBurst(time, 70)];
            // The last shell bursts at 0.8 seconds; the longer run leaves room beyond that within
            // the emission window.
            shell.Duration = 2f;
            // Leaving from the surface of a tiny sphere at nearly equal speeds keeps the particles
            // in a round, hollow shell.
            shell.Shape = new EmitterShape { Kind = EmitterShapeKind.Sphere, Radius = 0.05f, SurfaceOnly = true };
            shell.GravityModifier = 0.25f;
            shell.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.02f);
            shell.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 0.8f), new Keyframe(1f, 0f));
            // Uses Flash because Ball has no delay, and the flash has to wait for its shell.
            var core = Flash(root, "Shell Flash " + (i + 1), Mesh.Primitive(PrimitiveShape.Sphere), White.WithAlpha(0.9f), 0.2f, 0.3f, 1.4f, time, at);
            // Replaces the gradient Flash made, so the pulse starts at full white, not at 0.9
            // alpha, and takes on the shell's colour as it fades.
            core.Colors = EffectGradients.Between(White, a.WithAlpha(0f));
            // The rocket's climb, timed to arrive as its shell bursts.
            var rocket = Layer(root, "Rocket " + (i + 1), 24, new Vector3(at.X * 0.6f, 0f, at.Z));
            rocket.Duration = 2f;
            // Eight puffs of three fill the cap of 24. Spaced at an eighth of the shell's time,
            // the last leaves just before the burst: for 0.8 seconds the puffs are 0.1 apart and
            // end at 0.7. The floor keeps the interval above zero if a shell is set to burst at
            // once.
            rocket.Bursts = [new ParticleBurst(0f, 3, Cycles: 8, Interval: MathF.Max(0.01f, time / 8f))];
            rocket.Shape = EmitterShape.Cone(4f, 0.05f);
            rocket.Transform.LocalRotation = Up;
            // Height divided by time plus a quarter second: about 10.3 for the first shell, 6 for
            // the second and 4.6 for the third. The floor of 0.3 matters only for times under
            // 0.05.
            rocket.StartSpeed = new MinMax(at.Y / MathF.Max(0.3f, time + 0.25f));
            rocket.StartLifetime = new MinMax(0.25f, 0.35f);
            rocket.StartSize = new MinMax(0.1f, 0.16f);
            rocket.StartColor = new MinMaxColor(Cream, a);
            rocket.ColorOverLifetime = EffectGradients.Between(White, a.WithAlpha(0f));
        }
        var fountain = Layer(root, "Fountain", 120);
        fountain.Duration = 1.2f;
        // Over 1.2 seconds this makes about 108 particles, under the cap of 120; raise the cap
        // along with the rate or the duration.
        fountain.RateOverTime = 90f;
        fountain.Shape = EmitterShape.Cone(14f, 0.2f);
        fountain.Transform.LocalRotation = Up;
        fountain.StartSpeed = new MinMax(5f, 7f);
        fountain.StartLifetime = new MinMax(0.8f, 1.2f);
        fountain.StartSize = new MinMax(0.08f, 0.14f);
        fountain.StartColor = new MinMaxColor(Gold, Amber, Cream);
        fountain.GravityModifier = 0.8f;
        fountain.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.05f);
        return root;
    }

    // A coin picked up: a gold ring, twinkling stars and glints drifting up.
    private static SceneObject CoinSparkle(ObjectType type, int count, float scale)
    {
        var root = Root(type);
        // The scale stretches end sizes and top speeds but not durations or starting sizes, so the
        // larger version opens faster in the same time.
        Ball(root, "Flash", Cream.WithAlpha(0.9f), 0.15f, 0.2f, 0.7f * scale);
        RingPulse(root, "Ring", Gold, 0.35f, 0.2f, 1.1f * scale);
        // Only the top speed is scaled: at 1.4 the range is 2.5 to 6.3, which spreads the stars
        // wider without losing the slow ones near the middle.
        var stars = Sparks(root, "Stars", count, new MinMaxColor(Gold, Amber, Cream), new MinMax(2.5f, 4.5f * scale), new MinMax(0.12f, 0.24f), new MinMax(0.4f, 0.7f), drag: 4f);
        stars.SizeOverLifetime = PopIn();
        var glints = Layer(root, "Glints", count / 2);
        // A third now and a sixth shortly after together fit the cap of half the count: 18 gives 6
        // and 3 of 9, and 30 gives 10 and 5 of 15. Integer division rounds down, so a count under
        // 6 would lose the second burst.
        glints.Bursts = [new ParticleBurst(0f, count / 3), new ParticleBurst(0.12f, count / 6)];
        glints.Shape = EmitterShape.Sphere(0.35f * scale);
        glints.StartSpeed = new MinMax(0.2f, 0.6f);
        // The glints barely move by themselves; this steady lift carries them up, by about 1.3
        // units over the longest life.
        glints.VelocityOverLifetime = new Vector3(0f, 1.4f, 0f);
        glints.StartLifetime = new MinMax(0.5f, 0.9f);
        glints.StartSize = new MinMax(0.07f, 0.13f);
        glints.StartColor = new MinMaxColor(White, Cream);
        glints.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.2f);
        return root;
    }

    // A push-back hit: a dusty thump with grit kicked out and a white impact star.
    private static SceneObject MissPlug()
    {
        var root = Root(ObjectType.MissPlug);
        Ball(root, "Impact", White.WithAlpha(0.9f), 0.14f, 0.2f, 0.8f);
        var dust = Puff(root, "Dust", 16, new MinMaxColor(Dust, DustDark), new MinMax(1.5f, 3f), new MinMax(0.3f, 0.55f), new MinMax(0.5f, 0.9f), 0.2f);
        // Overwrites the shape that Puff made from its radius argument, so this is the radius to
        // change.
        dust.Shape = EmitterShape.Hemisphere(0.2f);
        var grit = Confetti(root, "Grit", 10, new MinMaxColor(DustDark, Smoke), new MinMax(3f, 5f), 50f, new MinMax(0.6f, 0.9f), aim: Up);
        // Grit is much finer than the preset's confetti. The size is final, as it does not go
        // through the kit's enlargement.
        grit.StartSize = new MinMax(0.06f, 0.11f);
        // Equal sides make small cubes in place of paper flakes.
        grit.MeshProportions = Vector3.One;
        grit.GravityModifier = 1.4f;
        Sparks(root, "Stars", 6, new MinMaxColor(Cream), new MinMax(2f, 3f), new MinMax(0.16f, 0.26f), new MinMax(0.25f, 0.35f)).SizeOverLifetime = PopIn();
        return root;
    }

    // Striking something hard: hot sparks that arc and fall.
    private static SceneObject HitStatic()
    {
        var root = Root(ObjectType.HitStaticObject);
        Ball(root, "Flash", Cream.WithAlpha(0.9f), 0.12f, 0.2f, 0.6f);
        var sparks = Sparks(root, "Sparks", 26, new MinMaxColor(Amber, Orange, Cream), new MinMax(4f, 8f), new MinMax(0.06f, 0.12f), new MinMax(0.4f, 0.7f), drag: 1.5f);
        // With light drag and full gravity the sparks keep their speed long enough to curve
        // downward; the preset's drag of 3 would slow them sooner.
        sparks.GravityModifier = 1f;
        sparks.ColorOverLifetime = EffectGradients.Between(White, Orange.WithAlpha(0f));
        Puff(root, "Smoke", 6, new MinMaxColor(Dust.WithAlpha(0.7f)), new MinMax(0.4f, 1f), new MinMax(0.25f, 0.4f), new MinMax(0.5f, 0.8f));
        return root;
    }

    // A new skin: a pink flash, a burst of stars in every colour and a shower of confetti.
    private static SceneObject BuySkin()
    {
        var root = Root(ObjectType.BuyNewSkinParticle);
        Ball(root, "Flash", Pink.WithAlpha(0.85f), 0.3f, 0.3f, 2f, new Vector3(0f, 1f, 0f));
        RingPulse(root, "Ring", Pink, 0.5f, 0.3f, 2.6f, offset: new Vector3(0f, 0.05f, 0f));
        // Begins 0.12 seconds after the pink ring and stays inside it, so both colours can be seen
        // at once.
        RingPulse(root, "Ring 2", Cyan, 0.5f, 0.3f, 2.2f, 0.12f, new Vector3(0f, 0.05f, 0f));
        var stars = Sparks(root, "Stars", 50, new MinMaxColor(Party), new MinMax(4f, 7f), new MinMax(0.14f, 0.26f), new MinMax(0.6f, 1f), drag: 3f, new Vector3(0f, 1f, 0f));
        stars.SizeOverLifetime = PopIn();
        // The slowest part to clear, at up to 2.6 seconds. The pool holds two copies, so a third
        // spawn within that time cuts off falling confetti.
        Confetti(root, "Confetti", 60, new MinMaxColor(Party), new MinMax(6f, 9f), 35f, new MinMax(1.8f, 2.6f), aim: Up);
        return root;
    }

    // A bot arriving: a thick cartoon poof with purple twinkles.
    private static SceneObject BotSpawn()
    {
        var root = Root(ObjectType.BotSpawnParticle);
        var poof = Puff(root, "Poof", 22, new MinMaxColor(White, Lilac), new MinMax(1.5f, 3f), new MinMax(0.5f, 0.8f), new MinMax(0.6f, 1f), 0.4f, new Vector3(0f, 0.8f, 0f));
        // Starts and ends larger than the puff preset, 0.8 to 1.8 instead of 0.6 to 1.6, which
        // gives the cloud its thickness from the first frame.
        poof.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 1.8f);
        var ring = Puff(root, "Ground Puff", 14, new MinMaxColor(White), new MinMax(2f, 3f), new MinMax(0.35f, 0.5f), new MinMax(0.5f, 0.7f), 0.3f);
        // A cone opened to 88 degrees is almost a flat disc. Once turned up by the next line it
        // pushes the puff out along the ground; unturned, the disc would stand upright.
        ring.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 88f, Radius = 0.4f };
        ring.Transform.LocalRotation = Up;
        var twinkle = Sparks(root, "Twinkles", 20, new MinMaxColor(Purple, Pink, Lilac), new MinMax(2f, 4f), new MinMax(0.12f, 0.2f), new MinMax(0.5f, 0.8f), drag: 3f, new Vector3(0f, 0.9f, 0f));
        twinkle.SizeOverLifetime = PopIn();
        return root;
    }

    // Speed boost: a blue aura around the runner that keeps going while the boost lasts — a pulsing ground
    // ring, energy swirling up the body and streaks left behind in the world.
    private static SceneObject SpeedAura()
    {
        var root = Root(ObjectType.CharCollectSpeedPowerUp);
        var pulse = RingPulse(root, "Ground Ring", Cyan, 0.6f, 0.5f, 1.1f, offset: new Vector3(0f, 0.05f, 0f));
        // The pulse then wraps round instead of hiding: with a duration of 0.6, a time of 0.65
        // becomes 0.05. The ring and the looping layers do not end by themselves, so the aura runs
        // until its copy is switched off.
        pulse.Loop = true;
        // The spinner gets its own object so that it turns only the rising energy; the ground ring
        // and the streaks hang from the root and stay still.
        var swirl = new SceneObject("Swirl", root.Transform);
        swirl.AddComponent<Spinner>().DegreesPerSecond = 420f;
        var rise = Layer(swirl, "Rise", 80);
        rise.Looping = true;
        rise.Duration = 1f;
        // With lives of up to 0.9 seconds about 63 particles are alive at once, under the cap of
        // 80. A higher rate or longer life needs a higher cap.
        rise.RateOverTime = 70f;
        // Local space is what makes the particles turn with the spinner and travel with the
        // runner; in world space they would stay where they were emitted.
        rise.SimulationSpace = SimulationSpace.Local;
        // An angle of zero sends the particles straight up, so they form a tube of radius 0.55
        // around the body.
        rise.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 0f, Radius = 0.55f };
        rise.Transform.LocalRotation = Up;
        rise.StartSpeed = new MinMax(1.6f, 2.4f);
        rise.StartLifetime = new MinMax(0.6f, 0.9f);
        rise.StartSize = new MinMax(0.16f, 0.28f);
        rise.StartColor = new MinMaxColor(Cyan, Blue, White);
        rise.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.15f);
        rise.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        // Keeps the world space set by Layer, so a moving runner leaves these particles behind as
        // streaks.
        var streaks = Layer(root, "Streaks", 90, new Vector3(0f, 0.9f, 0f));
        streaks.Looping = true;
        streaks.Duration = 1f;
        streaks.RateOverTime = 70f;
        streaks.Shape = EmitterShape.Sphere(0.45f);
        streaks.StartSpeed = new MinMax(0.1f, 0.4f);
        streaks.StartLifetime = new MinMax(0.4f, 0.6f);
        streaks.StartSize = new MinMax(0.2f, 0.34f);
        streaks.StartColor = new MinMaxColor(Cyan.WithAlpha(0.8f), White.WithAlpha(0.8f));
        streaks.ColorOverLifetime = EffectGradients.Between(White, Blue.WithAlpha(0f));
        streaks.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        return root;
    }

    // An upgrade: a column of light rising from a ring at the feet, in the upgrade's colours.
    private static SceneObject UpgradeGlow(ObjectType type, Color main, Color deep, Color light, ParticleRenderMode mode)
    {
        var root = Root(type);
        RingPulse(root, "Ring", main, 0.5f, 0.2f, 1.5f, offset: new Vector3(0f, 0.05f, 0f));
        // Waits a quarter second, halfway through the first ring, so a second wave follows in the
        // lighter colour.
        RingPulse(root, "Ring 2", light, 0.5f, 0.2f, 1.2f, 0.25f, new Vector3(0f, 0.05f, 0f));
        var column = Layer(root, "Column", 120);
        column.Duration = 1.2f;
        // About 96 particles over the 1.2 seconds, within the cap of 120.
        column.RateOverTime = 80f;
        column.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 2f, Radius = 0.6f };
        column.Transform.LocalRotation = Up;
        // Keeps the column around whatever the copy is attached to; the burst below stays in world
        // space and is left where it went off.
        column.SimulationSpace = SimulationSpace.Local;
        column.StartSpeed = new MinMax(1.5f, 3f);
        column.StartLifetime = new MinMax(0.7f, 1.1f);
        // The mode decides both the look and the size: boxes, used for the gem upgrade, get a
        // slightly smaller range than billboards.
        column.StartSize = mode == ParticleRenderMode.Box ? new MinMax(0.09f, 0.15f) : new MinMax(0.1f, 0.2f);
        column.StartColor = new MinMaxColor(main, deep, light);
        column.RenderMode = mode;
        column.AngularVelocity = new MinMax(90f, 300f);
        column.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.1f);
        column.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
        var burst = Sparks(root, "Burst", 30, new MinMaxColor(light, main), new MinMax(3f, 5f), new MinMax(0.12f, 0.22f), new MinMax(0.5f, 0.8f), drag: 3f, new Vector3(0f, 1f, 0f));
        burst.SizeOverLifetime = PopIn();
        burst.RenderMode = mode;
        burst.AngularVelocity = new MinMax(120f, 400f);
        return root;
    }

    // Getting up from a fall: a low ring of dust rolling out along the ground.
    private static SceneObject GetUpDust()
    {
        var root = Root(ObjectType.OnGetUp);
        var dust = Puff(root, "Dust Ring", 18, new MinMaxColor(Dust, Dust.WithAlpha(0.8f)), new MinMax(1.5f, 2.5f), new MinMax(0.3f, 0.5f), new MinMax(0.6f, 0.9f));
        // Replaces the puff's sphere with a nearly flat cone, which needs the turn on the next
        // line to lie along the ground.
        dust.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 86f, Radius = 0.35f };
        dust.Transform.LocalRotation = Up;
        // A slight lift, at most about 0.36 units over the dust's life, so the ring loosens as it
        // spreads.
        dust.VelocityOverLifetime = new Vector3(0f, 0.4f, 0f);
        RingPulse(root, "Ring", Dust.WithAlpha(0.7f), 0.4f, 0.3f, 1.3f, offset: new Vector3(0f, 0.03f, 0f));
        return root;
    }

    // A hammer slam: a white shockwave racing out on the ground, dust thrown outward and chunks flying.
    private static SceneObject HammerSlam()
    {
        var root = Root(ObjectType.HammerSlam);
        // The filled disc marks the blow itself and is gone after 0.2 seconds, while the shockwave
        // is still widening.
        Flash(root, "Impact", Disc, White.WithAlpha(0.9f), 0.2f, 0.3f, 1.5f, offset: new Vector3(0f, 0.03f, 0f));
        RingPulse(root, "Shockwave", White, 0.45f, 0.3f, 4f, offset: new Vector3(0f, 0.05f, 0f));
        // Follows 0.08 seconds behind, smaller and slower, and outlasts the white ring: it ends at
        // 0.58 seconds against 0.45.
        RingPulse(root, "Shockwave 2", Amber.WithAlpha(0.8f), 0.5f, 0.2f, 3f, 0.08f, new Vector3(0f, 0.05f, 0f));
        var dust = Puff(root, "Dust", 26, new MinMaxColor(Dust, DustDark), new MinMax(4f, 6f), new MinMax(0.4f, 0.7f), new MinMax(0.6f, 1f), 0.3f);
        // At 84 degrees the dust leaves a little more steeply than in the get-up ring, and its
        // much higher speed throws it outward.
        dust.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 84f, Radius = 0.5f };
        dust.Transform.LocalRotation = Up;
        var chunks = Confetti(root, "Chunks", 16, new MinMaxColor(DustDark, Smoke, Dust), new MinMax(4f, 7f), 45f, new MinMax(0.9f, 1.3f), aim: Up);
        chunks.MeshProportions = new Vector3(1f, 0.8f, 0.9f);
        // Over three times the preset's gravity, so the chunks drop quickly instead of fluttering.
        chunks.GravityModifier = 1.6f;
        return root;
    }

    // A trail picked up: rainbow strands spiralling up around the runner, then a sparkle at the top. The
    // emitters turn while their particles are left in the world, which is what draws the spiral.
    private static SceneObject TrailSwirl()
    {
        var root = Root(ObjectType.TrailCollected);
        var spin = new SceneObject("Swirl", root.Transform);
        // At 540 degrees a second the arms make about 1.65 turns during the 1.1 seconds they emit.
        // The crown hangs from the root and does not turn.
        spin.AddComponent<Spinner>().DegreesPerSecond = 540f;
        Color[] rainbow = [Red, Amber, Gold, Green, Cyan, Purple, Pink];
        for (int arm = 0; arm < 3; arm++)
        {
            // Spaces the arms evenly at 0, 120 and 240 degrees on a circle of radius 0.7.
            float a = arm * MathF.Tau / 3f;
            var strand = Layer(spin, "Strand " + (arm + 1), 80, new Vector3(MathF.Cos(a) * 0.7f, 0.1f, MathF.Sin(a) * 0.7f));
            strand.Duration = 1.1f;
            // About 77 particles per strand, just under the cap of 80.
            strand.RateOverTime = 70f;
            // No angle and no radius make the emitter a single point firing straight up, which
            // keeps each strand a thin line. Any spread would blur the spiral.
            strand.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 0f, Radius = 0f };
            strand.Transform.LocalRotation = Up;
            // One fixed speed keeps the strand even. With lives of 0.8 to 1 second it climbs 1.4
            // to 1.8 units, ending just below the crown at height 2.
            strand.StartSpeed = new MinMax(1.8f);
            strand.StartLifetime = new MinMax(0.8f, 1f);
            strand.StartSize = new MinMax(0.14f, 0.2f);
            strand.StartColor = new MinMaxColor(rainbow);
            strand.ColorOverLifetime = EffectGradients.FadeInOut(White, 0.1f);
            strand.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        }
        var crown = Sparks(root, "Crown", 36, new MinMaxColor(rainbow), new MinMax(2.5f, 4f), new MinMax(0.12f, 0.2f), new MinMax(0.5f, 0.8f), drag: 3f, new Vector3(0f, 2f, 0f));
        // Moves the burst from time zero to 0.9 seconds, when the first strand particles are near
        // the top. The count repeats the 36 that Sparks used as the cap.
        crown.Bursts = [new ParticleBurst(0.9f, 36)];
        crown.Duration = 2f;
        crown.SizeOverLifetime = PopIn();
        return root;
    }

    // A minigame verdict that cheers: a flash, rings and a spray of stars; the better, the bigger.
    private static SceneObject Verdict(ObjectType type, Color[] colors, Color main, int count, float scale, bool stars)
    {
        var root = Root(type);
        var at = new Vector3(0f, 1f, 0f);
        Ball(root, "Flash", main.WithAlpha(0.85f), 0.22f, 0.3f, 1.3f * scale, at);
        RingPulse(root, "Ring", main, 0.45f, 0.2f, 2f * scale, offset: new Vector3(0f, 0.05f, 0f));
        // Only the top speed grows with the scale: 5.5 for an OK and about 7.2 for a perfect.
        var spray = Sparks(root, "Spray", count, new MinMaxColor(colors), new MinMax(3f, 5.5f * scale), new MinMax(0.12f, 0.24f), new MinMax(0.5f, 0.9f), drag: 3f, at);
        spray.SizeOverLifetime = PopIn();
        // The flag adds the confetti and a second ring; the star spray above is made either way.
        if (stars)
        {
            Confetti(root, "Confetti", 40, new MinMaxColor(colors), new MinMax(6f, 8f), 30f, new MinMax(1.6f, 2.2f), aim: Up);
            RingPulse(root, "Ring 2", White, 0.45f, 0.2f, 1.6f * scale, 0.12f, new Vector3(0f, 0.05f, 0f));
        }
        return root;
    }

    // A bad minigame result: a grey-blue fizzle that droops and drips down.
    private static SceneObject Bad()
    {
        var root = Root(ObjectType.MinigameBad);
        var at = new Vector3(0f, 1f, 0f);
        // No flash or ring here, unlike the cheering verdicts, so the result looks limp beside
        // them.
        Puff(root, "Fizzle", 10, new MinMaxColor(Smoke.WithAlpha(0.8f), Lilac.WithAlpha(0.7f)), new MinMax(0.5f, 1.2f), new MinMax(0.35f, 0.55f), new MinMax(0.7f, 1f), 0.3f, at);
        // Very low drag lets gravity, set below, take over, so the drops fall instead of hanging
        // in the air.
        var drips = Sparks(root, "Drips", 16, new MinMaxColor(Blue, Smoke), new MinMax(1.5f, 2.5f), new MinMax(0.1f, 0.16f), new MinMax(0.8f, 1.1f), drag: 0.5f, at);
        drips.GravityModifier = 0.9f;
        drips.Shape = EmitterShape.Hemisphere(0.2f);
        return root;
    }

    // The level-end ride letting go: a pink pop with a ring and a handful of confetti.
    private static SceneObject Unplug()
    {
        var root = Root(ObjectType.LevelEndUnplug);
        Ball(root, "Flash", Cream.WithAlpha(0.9f), 0.2f, 0.3f, 1.2f);
        RingPulse(root, "Ring", Pink, 0.4f, 0.2f, 1.8f);
        // Of the glowing parts the sparks last longest, up to 0.7 seconds; the confetti stays up
        // to 2 and sets how soon one of the three copies can be reused unnoticed.
        Sparks(root, "Sparks", 30, new MinMaxColor(Pink, Gold, White), new MinMax(3f, 6f), new MinMax(0.1f, 0.2f), new MinMax(0.4f, 0.7f), drag: 3.5f).SizeOverLifetime = PopIn();
        Confetti(root, "Confetti", 24, new MinMaxColor(Party), new MinMax(4f, 6f), 50f, new MinMax(1.4f, 2f), aim: Up);
        return root;
    }
}
