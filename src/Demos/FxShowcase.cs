/*
 * Builds an effects stage as an iterator that yields rising fractions up to 1 between steps: sky,
 * camera and ground first, then sounds, then the confetti cannon, sparkling orb, comet and music.
 * After that the behaviours take over. Popper watches the confetti system's clock and fires the
 * sound, haptic buzz and camera shake each time it wraps, while Orbit moves the comet that its
 * trail and dust follow. AddConfetti is shared with EngineShowcase, which uses the burst without a
 * Popper.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Effects on show: confetti pops with a pop sound and a camera bump, soft sparkles, a comet trail, the music.</summary>
internal static class FxShowcase
{
    private static readonly Color[] Confetti =
        [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#00A6ED"), Color.FromHex("#7A4DFF"), Color.FromHex("#FF7EB6"), Color.FromHex("#2EC4B6")];

    /// <summary>
    /// Nothing runs until the caller enumerates, and each section is built only when the next value
    /// is asked for, so stopping early leaves a partial stage.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        DemoStage.Sky("#5B7CFF", "#FFD9F0", 30f, 90f);
        DemoStage.Sun(55f, -25f, 0.75f);

        // Rig → Shake → Camera: the shaker owns only the middle object's local pose.
        var rig = new SceneObject("Camera Rig");
        rig.Transform.Position = new Vector3(0f, 3.2f, -7.5f);
        // LookAt aims from the current position, so the rig has to be placed first.
        rig.Transform.LookAt(new Vector3(0f, 2.2f, 3f));
        var shakeObj = new SceneObject("Shake", rig.Transform);
        var shaker = shakeObj.AddComponent<CameraShaker>();
        var camObj = new SceneObject("Main Camera", shakeObj.Transform) { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().FieldOfView = 60f;

        DemoStage.Ground("Ground", "#B9A6F2", new Vector3(6f, 1f, 6f), new Vector3(0f, 0f, 8f));
        yield return 0.2f;

        var sounds = GameSounds.CreateAll();
        Engine.Current.Audio.Preload(sounds.Values);
        yield return 0.6f;

        // Confetti: flat little boxes thrown up from a cannon, tumbling down.
        var cannon = Primitives.Create(PrimitiveShape.Cylinder, "Cannon", null, new Material("Cannon", Color.FromHex("#7A4DFF")));
        cannon.Transform.Position = new Vector3(-1.5f, 0.4f, 2f);
        cannon.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.6f);
        var confettiObj = new SceneObject("Confetti");
        confettiObj.Transform.Position = new Vector3(-1.5f, 0.8f, 2f);
        // Bursts leave along the forward axis; the -80 degree pitch tips it to within 10 degrees
        // of straight up.
        confettiObj.Transform.Rotation = Mathx.Euler(-80f, 30f, 0f);
        var confetti = AddConfetti(confettiObj, count: 70, cycleSeconds: 1.6f);
        // Pieces keep full size for 80% of their life, then shrink to nothing; one living 3 s
        // shrinks over its last 0.6 s instead of vanishing at once.
        confetti.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
        // Must follow AddConfetti on the same object, because Popper looks up the ParticleSystem
        // in Awake.
        var popper = confettiObj.AddComponent<Popper>();
        popper.Shaker = shaker;
        popper.Pop = sounds["plugIn"];

        // Sparkles: soft warm discs drifting up from a glowing orb.
        var orb = Primitives.Create(PrimitiveShape.Sphere, "Orb", null, new Material("Orb", Color.FromHex("#FFE27A")));
        orb.Transform.Position = new Vector3(1.5f, 1.2f, 2.5f);
        orb.Transform.LocalScale = new Vector3(0.8f);
        var sparkles = orb.AddComponent<ParticleSystem>();
        sparkles.RateOverTime = 55f;
        // Adds 25 to the steady 55 a second, so about 80 sparkles per one-second cycle.
        sparkles.Bursts = [new ParticleBurst(0f, 25)];
        sparkles.Duration = 1f;
        sparkles.Shape = new EmitterShape { Kind = EmitterShapeKind.Sphere, Radius = 0.55f, SurfaceOnly = true };
        sparkles.StartSpeed = new MinMax(0.3f, 1.1f);
        sparkles.StartLifetime = new MinMax(0.7f, 1.4f);
        sparkles.StartSize = new MinMax(0.07f, 0.18f);
        sparkles.StartColor = new MinMaxColor(Color.FromHex("#FFF6C8"), Color.FromHex("#FFC95A"));
        sparkles.StartRotation = new MinMax(0f, 90f);
        sparkles.AngularVelocity = new MinMax(-120f, 120f);
        sparkles.VelocityOverLifetime = new Vector3(0f, 0.6f, 0f);
        sparkles.ColorOverLifetime = EffectGradients.FadeInOut(Color.White, 0.2f);
        sparkles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        sparkles.SimulationSpace = SimulationSpace.World;

        // A comet circling the stage, its trail running through the rainbow.
        var comet = Primitives.Create(PrimitiveShape.Sphere, "Comet", null, new Material("Comet", Color.FromHex("#FF7EB6")));
        comet.Transform.LocalScale = new Vector3(0.45f);
        var orbit = comet.AddComponent<Orbit>();
        orbit.Centre = new Vector3(0f, 2.4f, 4f);
        orbit.Radius = 2.2f;
        var trail = comet.AddComponent<TrailRenderer>();
        // At 110 degrees a second the comet covers 88 degrees in 0.8 s, so the ribbon spans about
        // a quarter of the circle.
        trail.Time = 0.8f;
        trail.MinVertexDistance = 0.12f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.Colors = EffectGradients.Spread(0.6f, Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#2EC4B6"), Color.FromHex("#7A4DFF"));
        var dust = comet.AddComponent<ParticleSystem>();
        dust.RateOverTime = 30f;
        dust.StartSpeed = new MinMax(0f, 0.3f);
        dust.StartLifetime = new MinMax(0.4f, 0.7f);
        dust.StartSize = new MinMax(0.06f, 0.14f);
        dust.ColorOverLifetime = EffectGradients.Between(Color.White, Color.FromHex("#FF7EB6").WithAlpha(0f));
        // Dust stays where it was shed; in local space it would be carried round with the comet.
        dust.SimulationSpace = SimulationSpace.World;

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = sounds[GameSounds.Music];
        music.Loop = true;
        music.Volume = 0.6f;
        music.Output = Engine.Current.Audio.Mixer.FindGroup("Music");
        yield return 1f;
    }

    /// <summary>Flat little boxes thrown up in a cone along the object's forward axis, tumbling down; one burst per cycle.</summary>
    internal static ParticleSystem AddConfetti(SceneObject host, int count, float cycleSeconds)
    {
        var ps = host.AddComponent<ParticleSystem>();
        // Room for six bursts. The longest life is 3 s, so a 1.6 s cycle overlaps at most two;
        // cycles under 0.5 s would reach the cap.
        ps.MaxParticles = count * 6;
        ps.Duration = cycleSeconds;
        ps.RateOverTime = 0f;
        // The burst sits at time 0 of the cycle, the moment Popper detects; moving it would put
        // sound and confetti out of step.
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = EmitterShape.Cone(28f, 0.15f);
        ps.StartSpeed = new MinMax(6f, 9.5f);
        ps.StartLifetime = new MinMax(2.2f, 3f);
        ps.StartSize = new MinMax(0.14f, 0.22f);
        ps.StartColor = new MinMaxColor(Confetti);
        ps.AngularVelocity = new MinMax(180f, 720f);
        ps.GravityModifier = 0.55f;
        ps.Drag = 1.2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Box;
        ps.MeshProportions = new Vector3(1f, 0.12f, 0.65f);
        return ps;
    }

    /// <summary>Each time the confetti cycle starts: a pop, a light buzz and a bump of the camera.</summary>
    private sealed class Popper : Behaviour
    {
        public CameraShaker? Shaker;
        public AudioClip? Pop;
        private ParticleSystem? _ps;
        private AudioSource? _source;
        /// <summary>
        /// Starts at the maximum so the first Update already counts as a wrap and the opening burst
        /// gets its pop.
        /// </summary>
        private float _lastTime = float.MaxValue;

        protected override void Awake()
        {
            _ps = GetComponent<ParticleSystem>();
            _source = AddComponent<AudioSource>();
            _source.PlayOnAwake = false;
        }

        protected override void Update()
        {
            // Without a particle system on the object there is no clock to follow, so nothing
            // fires.
            if (_ps is null) return;
            // The cycle clock wrapped (or just began): a new burst went off this frame.
            if (_ps.Time < _lastTime)
            {
                _source?.PlayOneShot(Pop, 0.8f);
                Shaker?.ShakeOnce(1.2f, 8f, 0.05f, 0.45f);
                Haptics.Light();
            }
            // Stored after the comparison: with a 1.6 s cycle, 1.59 followed by 0.01 pops, then
            // 0.03 does not.
            _lastTime = _ps.Time;
        }
    }

    /// <summary>Flies round a circle, bobbing.</summary>
    private sealed class Orbit : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 3f;
        public float DegreesPerSecond = 110f;

        protected override void Update()
        {
            // The angle comes from total game time, not a running sum, so changing
            // DegreesPerSecond in flight makes the object jump.
            float a = Time.GameTime * DegreesPerSecond * Mathx.Deg2Rad;
            // The doubled angle gives two bobs per lap, 0.5 either side of Centre, while the
            // horizontal distance stays at Radius.
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.5f, MathF.Sin(a) * Radius);
        }
    }
}
