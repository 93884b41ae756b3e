using System.Buffers;
using System.Numerics;

namespace Trilane.Platform;

public enum SimulationSpace { Local, World }

public enum ParticleRenderMode { Billboard, Box, Sphere }

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle, repeated <paramref name="Cycles"/> times <paramref name="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    /// <summary>Spin axis of mesh particles (unit).</summary>
    public Vector3 Axis;
    public float Age, Lifetime, Size;
    /// <summary>Degrees: in the view plane for billboards, about <see cref="Axis"/> for meshes.</summary>
    public float Rotation, Spin;
    public Color Color;
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A small CPU particle effect: bursts and a steady rate from a shape, particles that fly, fall,
/// slow, spin, change colour and size over their life, drawn as soft camera-facing discs or little
/// boxes and spheres. Local space moves the particles with the object; world space leaves them
/// behind where they were born. Storage is fixed at <see cref="MaxParticles"/>: no allocation per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour, ICustomDrawable
{
    private const float Gravity = 9.81f;

    // Rented when a live copy wakes and given back when it is destroyed: templates hold no buffer, and
    // the next level's effects take the buffers this one's gave back instead of making new ones.
    [NotCopied] private Particle[] _particles = [];
    [NotCopied] private int _count;
    private int _maxParticles = 256;
    private FastRandom _rng;
    private bool _seeded;
    private int _seed;
    private bool _emitting;
    private float _time;
    private double _rateCarry;

    // ---- Main ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 2f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts emitting each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Multiple of 9.81 m/s² pulling down the world's −Y.</summary>
    public float GravityModifier { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    /// <summary>Ignore time scale (for effects over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>A fixed seed makes every play identical; 0 draws one from the engine's random source.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _seeded = false; }
    }

    /// <summary>The most particles alive at once. Changing it reallocates (and keeps the live ones that fit).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == _maxParticles) return;
            _maxParticles = value;
            _count = Math.Min(_count, value);
            if (_particles.Length > 0) Reserve();
        }
    }

    // ---- Emission and shape ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];
    public EmitterShape Shape { get; set; } = EmitterShape.Point();

    // ---- Over lifetime ----
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }
    /// <summary>A steady drift added to every particle, in the simulation space (units per second).</summary>
    public Vector3 VelocityOverLifetime { get; set; }
    /// <summary>Fraction of speed lost per second (air resistance).</summary>
    public float Drag { get; set; }

    // ---- Drawing ----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Proportions of mesh particles, scaled by their size (a flat box makes confetti).</summary>
    public Vector3 MeshProportions { get; set; } = Vector3.One;

    // ---- State ----
    /// <summary>Emitting: between <see cref="Play"/> and <see cref="Stop"/> (or the end of a cycle that does not loop).</summary>
    public bool IsPlaying => _emitting;
    /// <summary>Still emitting or with particles alive.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    bool ICustomDrawable.IsTransparent => RenderMode == ParticleRenderMode.Billboard;

    /// <summary>Starts emitting from the beginning of the cycle. Live particles carry on.</summary>
    public void Play()
    {
        if (_seed != 0) _seeded = false;
        EnsureSeeded();
        _emitting = true;
        _time = 0f;
        _rateCarry = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>The particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    protected internal override void Awake()
    {
        EnsureSeeded();
        // A live copy takes its buffer now, while its level is being built, not at its first emission mid-race.
        Reserve();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnDestroy()
    {
        _count = 0;
        GiveBack();
    }

    // A system given its buffer before it ever woke gets no destroy callback: the buffer goes back here.
    internal override void OnTeardown()
    {
        _count = 0;
        GiveBack();
    }

    /// <summary>
    /// Takes the particle buffer now, for a system that stays switched off until some moment mid-race:
    /// otherwise it takes it when it first wakes. Nothing else about the system changes.
    /// </summary>
    public void ReserveBuffer() => Reserve();

    /// <summary>A buffer that holds <see cref="MaxParticles"/>, keeping the live particles.</summary>
    private void Reserve()
    {
        if (_particles.Length >= _maxParticles) return;
        var next = ArrayPool<Particle>.Shared.Rent(_maxParticles);
        _particles.AsSpan(0, _count).CopyTo(next);
        GiveBack();
        _particles = next;
    }

    private void GiveBack()
    {
        if (_particles.Length > 0) ArrayPool<Particle>.Shared.Return(_particles);
        _particles = [];
    }

    protected internal override void Update()
    {
        var dt = UseUnscaledTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        AdvanceEmission(dt);
    }

    private void Simulate(float dt)
    {
        var gravity = Vector3.Zero;
        if (GravityModifier != 0f)
        {
            gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
            if (SimulationSpace == SimulationSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var drift = VelocityOverLifetime;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];      // the order of particles does not matter
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += (p.Velocity + drift) * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void AdvanceEmission(float dt)
    {
        if (!_emitting) return;
        var duration = MathF.Max(0.01f, Duration);
        float from = _time, to = _time + dt;
        if (to < duration) { EmitSpan(from, to); _time = to; return; }
        EmitSpan(from, duration);
        if (!Looping) { _time = duration; _emitting = false; return; }
        var rest = (to - duration) % duration;
        EmitSpan(0f, rest);
        _time = rest;
    }

    // Rate and bursts due in the cycle interval [from, to).
    private void EmitSpan(float from, float to)
    {
        if (to <= from) return;
        _rateCarry += RateOverTime * (double)(to - from);
        int n = (int)(_rateCarry + 1e-6);
        _rateCarry -= n;
        foreach (var b in Bursts)
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                var t = b.Time + c * b.Interval;
                if (t >= from && t < to) n += b.Count;
            }
        if (n > 0) EmitNow(n);
    }

    private void EmitNow(int n)
    {
        if (!IsAttached) return;
        n = Math.Min(n, _maxParticles - _count);
        if (n <= 0) return;
        Reserve();
        EnsureSeeded();
        bool world = SimulationSpace == SimulationSpace.World;
        var t = Transform;
        for (int k = 0; k < n; k++)
        {
            Shape.Sample(ref _rng, out var pos, out var dir);
            var speed = StartSpeed.Pick(ref _rng);
            ref var p = ref _particles[_count++];
            p.Position = world ? t.TransformPoint(pos) : pos;
            p.Velocity = (world ? t.TransformDirection(dir) : dir) * speed;
            p.Axis = _rng.OnUnitSphere();
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.001f, StartLifetime.Pick(ref _rng));
            p.Size = StartSize.Pick(ref _rng);
            p.Rotation = StartRotation.Pick(ref _rng);
            p.Spin = AngularVelocity.Pick(ref _rng);
            p.Color = StartColor.Pick(ref _rng);
        }
    }

    private void EnsureSeeded()
    {
        if (_seeded) return;
        // An unseeded system draws from the stream of looks: adding an effect never moves a race.
        _rng = new FastRandom(_seed != 0 ? _seed : Rand.Cosmetic.Range(1, int.MaxValue));
        _seeded = true;
    }

    public void Draw(IDraw3D draw)
    {
        bool local = SimulationSpace == SimulationSpace.Local;
        var t = Transform;
        var parentRotation = local ? t.Rotation : Quaternion.Identity;
        var colorRamp = ColorOverLifetime;
        var sizeRamp = SizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.NormalizedAge;
            var color = colorRamp is null ? p.Color : p.Color * colorRamp.Evaluate(life);
            float size = sizeRamp is null ? p.Size : p.Size * sizeRamp.Evaluate(life);
            if (size <= 0f || color.A <= 0f) continue;
            var pos = local ? t.TransformPoint(p.Position) : p.Position;
            if (RenderMode == ParticleRenderMode.Billboard)
                draw.Billboard(pos, size, p.Rotation, color);
            else
                draw.SmallMesh(RenderMode == ParticleRenderMode.Box ? PrimitiveShape.Box : PrimitiveShape.Sphere, pos,
                    parentRotation * Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation * Mathx.Deg2Rad), MeshProportions * size, color);
        }
    }
}
