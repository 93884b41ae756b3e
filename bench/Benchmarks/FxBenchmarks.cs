using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Effects in steady state: 20 particle systems of ~100 live particles, and a 200-point trail. Both should allocate nothing.</summary>
[MemoryDiagnoser]
public class FxBenchmarks
{
    private const int Systems = 20;
    private HeadlessHost _host = null!;
    private readonly ParticleSystem[] _systems = new ParticleSystem[Systems];
    private TrailRenderer _trail = null!;
    private readonly NullDraw _draw = new();
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        for (int i = 0; i < Systems; i++)
        {
            var ps = new SceneObject($"fx{i}").AddComponent<ParticleSystem>();
            ps.MaxParticles = 200;
            ps.RateOverTime = 100f;                 // 100 a second living 1 s: ~100 alive
            ps.StartLifetime = 1f;
            ps.Shape = EmitterShape.Sphere(0.5f);
            ps.StartSpeed = new MinMax(1f, 3f);
            ps.GravityModifier = 0.5f;
            ps.Drag = 0.5f;
            ps.ColorOverLifetime = EffectGradients.FadeInOut(Color.White);
            ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            _systems[i] = ps;
        }
        _trail = new SceneObject("comet").AddComponent<TrailRenderer>();
        _trail.MaxPoints = 200;
        _trail.Time = 1000f;
        _trail.MinVertexDistance = 0.01f;
        _trail.Colors = EffectGradients.Between(Color.White, Color.Clear);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of simulation and emission for all twenty systems.</summary>
    [Benchmark]
    public int UpdateTwentySystems()
    {
        int live = 0;
        foreach (var ps in _systems) { ps.Update(); live += ps.ParticleCount; }
        return live;
    }

    /// <summary>Building the draw calls of all twenty systems (to a drawer that does nothing).</summary>
    [Benchmark]
    public int DrawTwentySystems()
    {
        _draw.Calls = 0;
        foreach (var ps in _systems) ps.Draw(_draw);
        return _draw.Calls;
    }

    /// <summary>The trail follows one step and draws its 200 points.</summary>
    [Benchmark]
    public int TrailOf200Points()
    {
        _angle += 0.05f;
        _trail.Transform.Position = new Vector3(MathF.Cos(_angle) * 3f, 1f, MathF.Sin(_angle) * 3f);
        _trail.LateUpdate();
        _trail.Draw(_draw);
        return _trail.PointCount;
    }

    private sealed class NullDraw : IDraw3D
    {
        public int Calls;
        public Vector3 CameraPosition => Vector3.Zero;
        public Quaternion CameraRotation => Quaternion.Identity;
        public void Billboard(Vector3 centre, float size, float rotationDegrees, Color color) => Calls++;
        public void SmallMesh(PrimitiveShape shape, Vector3 centre, Quaternion rotation, Vector3 size, Color color) => Calls++;
        public void Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors) => Calls += points.Length;
        public void Line(Vector3 from, Vector3 to, Color color) { }
        public void WireSphere(Vector3 centre, float radius, Color color) { }
    }
}

/// <summary>Start-up cost of synthesising every game sound and the music loop.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark]
    public int RenderAllGameSounds() => GameSounds.CreateAll().Count;
}
