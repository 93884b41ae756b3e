/*
 * Runs particle systems frame by frame in a HeadlessHost and checks emission, motion, drawing,
 * repeatability and the return of particle buffers. Most tests build their system through
 * NewSystem, which silences rate emission and fixes the seed, then lets the test's own setup
 * override either. The first Step gives birth to the bursts set at time 0, so tests take that step
 * before they measure. Lifetimes and durations are often far longer than the run, which keeps
 * deaths and new cycles out of the counts.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// AddComponent comes before setup, so under an active parent the system is already awake when
    /// its settings arrive. They still count because the first burst waits for a Step. Under an
    /// inactive parent it stays unwoken, which the buffer test relies on.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem> setup, SceneObject? parent = null)
    {
        var go = parent is null ? new SceneObject("fx") : new SceneObject("fx", parent.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Seed = 5;
        ps.RateOverTime = 0f;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_all_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = new MinMax(0.5f, 1f);
            // The second burst fires twice, at 0.25 s and 0.35 s, so the total is 30 + 2 × 5 = 40.
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.25f, 5, Cycles: 2, Interval: 0.1f)];
        });
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // About 0.43 s in all: both repeats have fired, yet even the shortest lifetime of 0.5 s
        // has not run out, so all 40 are still there.
        host.Step(25);                                      // past 0.25 s and 0.35 s
        Assert.Equal(40, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // This passes the 0.5 s duration. Playing and being alive are separate: emission is over
        // while the later births live on.
        host.Step(5);
        Assert.False(ps.IsPlaying);                         // the cycle ended and does not loop
        Assert.True(ps.IsAlive);
        // The last particles are born at 0.35 s and live at most 1 s, so all are gone by 1.35 s;
        // the run is now past 1.5 s.
        host.Step(60);                                      // every particle has lived at most 1 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        foreach (var p in ps.Particles) Assert.Fail("no particle should remain");
    }

    [Theory]
    [InlineData(50f, 1f, 50)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(7f, 2f, 14)]
    public void Rate_emission_emits_rate_times_seconds(float rate, float seconds, int expected)
    {
        using var host = new HeadlessHost();
        // With a lifetime of 100 s nothing dies, so the live count equals the number emitted.
        var ps = NewSystem(p => { p.RateOverTime = rate; p.StartLifetime = 100f; p.Duration = 1000f; });
        host.StepSeconds(seconds);
        // One fewer is accepted because the last particle falls due right at the end of the time:
        // 7 a second for 2 s may give 13 or 14.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Looping_repeats_bursts_each_cycle_and_capacity_caps_the_count()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(p => { p.Duration = 0.5f; p.StartLifetime = 100f; p.Bursts = [new ParticleBurst(0f, 10)]; p.MaxParticles = 25; });
        host.StepSeconds(1.2f);                             // cycles starting at 0, 0.5, 1.0
        Assert.Equal(25, ps.ParticleCount);                 // 30 asked for, 25 fit
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Reactivating_the_object_clears_and_restarts_the_effect()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(p => { p.Looping = false; p.Duration = 0.2f; p.StartLifetime = 5f; p.Bursts = [new ParticleBurst(0f, 12)]; });
        // Half a second outlasts the 0.2 s duration but not the 5 s lifetime, so emission has
        // ended with all 12 alive.
        host.Step(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);

        // Deactivation empties the system at once, without a Step. Reactivation starts the cycle
        // again, but the burst itself comes with the next Step.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.Step();
        Assert.Equal(12, ps.ParticleCount);

        ps.Stop(clear: true);
        // Stepping on shows that a stopped system does not fire its burst again.
        host.Step(30);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Local_particles_follow_a_moving_parent_while_world_particles_stay_where_they_were_born()
    {
        using var host = new HeadlessHost();
        var rig = new SceneObject("rig");
        // With no start speed, any movement seen below comes from the rig alone.
        void Still(ParticleSystem p) { p.StartSpeed = 0f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; p.Duration = 100f; }
        var local = NewSystem(p => { Still(p); p.SimulationSpace = SimulationSpace.Local; }, rig);
        var world = NewSystem(p => { Still(p); p.SimulationSpace = SimulationSpace.World; p.RateOverTime = 60f; }, rig);
        host.Step();
        // The rig moves before each Step, so particles born in that Step appear at its new place,
        // x = 1 up to 10.
        for (int i = 0; i < 10; i++) { rig.Transform.Position += new Vector3(1f, 0f, 0f); host.Step(); }

        Assert.Equal(new Vector3(10f, 0f, 0f), local.WorldPosition(local.Particles[0]));
        var xs = world.Particles.ToArray().Select(p => world.WorldPosition(p).X).OrderBy(x => x).ToArray();
        Assert.Equal(0f, xs[0]);                             // the first one stayed at the start
        Assert.Equal(10f, xs[^1]);                           // the newest were born where the rig is now
        // Births can stand at eleven places, 0 to 10; asking for ten leaves room for one frame
        // without a birth.
        Assert.True(xs.Distinct().Count() >= 10);           // a trail of particles behind it
    }

    [Fact]
    public void Motion_follows_speed_gravity_drag_and_drift()
    {
        using var host = new HeadlessHost();
        // A cone of angle 0 sends every particle straight along the emitter's forward axis, so the
        // distance travelled can be predicted.
        var up = NewSystem(p => { p.Shape = EmitterShape.Cone(0f); p.StartSpeed = 10f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; p.Duration = 100f; });
        // Set before the first Step, since the burst takes its direction from the emitter's
        // rotation at birth.
        up.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);  // forward (+Z) turned to point up
        var heavy = NewSystem(p => { p.StartSpeed = 0f; p.GravityModifier = 1f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; p.Duration = 100f; });
        var dragged = NewSystem(p => { p.Shape = EmitterShape.Cone(0f); p.StartSpeed = 10f; p.Drag = 2f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; p.Duration = 100f; });
        var drifting = NewSystem(p => { p.StartSpeed = 0f; p.VelocityOverLifetime = new Vector3(0f, 0f, 3f); p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; p.Duration = 100f; });
        host.Step();
        host.StepSeconds(1f);

        // The tolerance is smaller than one frame's travel, 10 / 60 ≈ 0.17 m, so moving for one
        // frame too many or too few would fail.
        Assert.Equal(10f, up.WorldPosition(up.Particles[0]).Y, 0.05f);
        Assert.Equal(-9.81f / 2f, heavy.WorldPosition(heavy.Particles[0]).Y, 0.2f);     // ½ g t²
        // Drag 2 for one second leaves roughly 10 × e⁻² ≈ 1.4 m/s, under the limit of 2.
        Assert.InRange(dragged.Particles[0].Velocity.Length(), 0f, 2f);                     // most speed lost
        Assert.Equal(3f, drifting.WorldPosition(drifting.Particles[0]).Z, 0.05f);
    }

    [Theory]
    [InlineData(EmitterShapeKind.Sphere)]
    [InlineData(EmitterShapeKind.Hemisphere)]
    [InlineData(EmitterShapeKind.Cone)]
    [InlineData(EmitterShapeKind.Box)]
    public void Shapes_keep_births_inside_them_and_directions_within_bounds(EmitterShapeKind kind)
    {
        var shape = new EmitterShape { Kind = kind, Radius = 2f, Angle = 30f, BoxSize = new Vector3(2f, 4f, 6f) };
        // The fixed seed repeats the same 500 samples on each run; passing the generator by ref
        // lets every call advance it.
        var rng = new FastRandom(9);
        for (int i = 0; i < 500; i++)
        {
            shape.Sample(ref rng, out var pos, out var dir);
            Assert.Equal(1f, dir.Length(), 1e-3f);
            switch (kind)
            {
                case EmitterShapeKind.Sphere: Assert.True(pos.Length() <= 2f + 1e-4f); break;
                case EmitterShapeKind.Hemisphere: Assert.True(pos.Length() <= 2f + 1e-4f && pos.Y >= 0f && dir.Y >= 0f); break;
                // Births lie on the cone's base plane, z = 0, and directions stay within 30° of
                // +Z: Angle is the half angle, measured from the axis.
                case EmitterShapeKind.Cone: Assert.True(Mathx.Angle(dir, Vector3.UnitZ) <= 30f + 0.01f && pos.Z == 0f); break;
                // BoxSize holds full edge lengths, so births stay within half of each: 1, 2 and 3.
                case EmitterShapeKind.Box: Assert.True(MathF.Abs(pos.X) <= 1f && MathF.Abs(pos.Y) <= 2f && MathF.Abs(pos.Z) <= 3f); break;
            }
        }
    }

    /// <summary>Collects what a system draws.</summary>
    internal sealed class DrawRecorder : IDraw3D
    {
        public readonly List<(Vector3 at, float size, Color color)> Billboards = new();
        public readonly List<(PrimitiveShape shape, Vector3 at, Vector3 size, Color color)> Meshes = new();
        public readonly List<(Vector3[] points, float[] widths, Color[] colors)> Ribbons = new();
        public Vector3 CameraPosition => new(0, 0, -10);
        public Quaternion CameraRotation => Quaternion.Identity;
        public void Billboard(Vector3 centre, float size, float rotationDegrees, Color color) => Billboards.Add((centre, size, color));
        public void SmallMesh(PrimitiveShape shape, Vector3 centre, Quaternion rotation, Vector3 size, Color color) => Meshes.Add((shape, centre, size, color));
        /// <summary>
        /// Spans cannot be kept in a list and the caller may reuse their memory, so the contents
        /// are copied.
        /// </summary>
        public void Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors) => Ribbons.Add((points.ToArray(), widths.ToArray(), colors.ToArray()));
        public void Line(Vector3 from, Vector3 to, Color color) { }
        public void WireSphere(Vector3 centre, float radius, Color color) { }
    }

    [Fact]
    public void Drawing_applies_colour_and_size_over_lifetime_and_the_render_mode()
    {
        using var host = new HeadlessHost();
        var ps = NewSystem(p =>
        {
            p.StartLifetime = 1f; p.StartSize = 2f; p.StartSpeed = 0f; p.Duration = 100f;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.ColorOverLifetime = EffectGradients.Between(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.Bursts = [new ParticleBurst(0f, 3)];
        });
        host.Step();
        // Half of the 1 s lifetime, where both curves stand at their midpoint.
        host.StepSeconds(0.5f);
        var d = new DrawRecorder();
        ps.Draw(d);
        Assert.Equal(3, d.Billboards.Count);
        // Size is 2 × 0.5 = 1 and alpha 1 × 0.5. Green is the start colour's 0.5 times a gradient
        // that stays white, so it does not depend on age and gets a tighter tolerance.
        Assert.All(d.Billboards, b => { Assert.Equal(1f, b.size, 0.05f); Assert.Equal(0.5f, b.color.A, 0.05f); Assert.Equal(0.5f, b.color.G, 1e-4f); });
        Assert.True(((ICustomDrawable)ps).IsTransparent);

        ps.RenderMode = ParticleRenderMode.Box;
        ps.MeshProportions = new Vector3(1f, 0.1f, 0.5f);
        // A fresh recorder keeps the billboards of the first draw apart from this one.
        d = new DrawRecorder();
        ps.Draw(d);
        Assert.Equal(3, d.Meshes.Count);
        // The same particle size of 1 is now multiplied by the proportions on each axis.
        Assert.Equal(new Vector3(1f, 0.1f, 0.5f), d.Meshes[0].size, new Vec3Near(0.05f));
        Assert.False(((ICustomDrawable)ps).IsTransparent);
    }

    private sealed class Vec3Near(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Vectors that count as equal must share a hash code; with a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_same_seed_makes_the_same_effect()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost();
            var ps = NewSystem(p => { p.Seed = 77; p.Shape = EmitterShape.Sphere(1f); p.StartSpeed = new MinMax(1f, 3f); p.RateOverTime = 30f; });
            host.Step(20);
            // The positions are copied out before the host is disposed on return.
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        // Compares count, order and exact values, with no tolerance.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// A buffer taken ahead (for an effect that first shows mid-race) goes back to the pool with its system,
    /// woken or not: the next copy takes it again instead of a new one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reserved_buffer_goes_back_when_its_system_goes_whether_or_not_it_woke(bool wakes)
    {
        using var host = new HeadlessHost();
        const int max = 4000;
        void OneCopy()
        {
            var holder = new SceneObject("holder");
            // Deactivated before the system is added, so that ReserveBuffer runs on a system that
            // has not woken.
            holder.SetActive(false);
            var ps = NewSystem(p => p.MaxParticles = max, holder);
            ps.ReserveBuffer();
            if (wakes) holder.SetActive(true);
            // Immediate destruction returns the buffer within the measured call, as no Step
            // follows to carry out a deferred one.
            EngineObject.DestroyImmediate(holder);
        }
        // The first copy pays for the new buffer, outside the measurement; later copies should
        // find it in the pool.
        OneCopy();
        long perCopy = Allocations.Steady(OneCopy, iterations: 20) / 20;
        // The limit is 40,000 bytes. Position alone is 12 bytes a particle, so a new buffer of
        // 4000 would take at least 48,000 and fail.
        Assert.True(perCopy < max * 10, $"{perCopy} bytes a copy: its buffer of {max} particles was not given back");
    }
}
