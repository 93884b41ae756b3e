/*
 * Drives a camera shaker frame by frame on a headless host and checks what it does to its own
 * transform, then samples the noise function on its own. The shaker sits on a middle object
 * between a rig and a camera, so its offset can be measured against a known rest position while
 * the rig moves independently. Shakes are added to it, the host is stepped by hand, and fades,
 * offsets and the active count are read back after the steps.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class ShakeTests
{
    /// <summary>
    /// Rest position is (0, 1, 0) rather than zero, so a shaker that reset to the origin instead of
    /// to its starting place would fail the tests.
    /// </summary>
    private static CameraShaker NewShaker(out SceneObject rig)
    {
        rig = new SceneObject("rig");
        var shake = new SceneObject("shake", rig.Transform);
        shake.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        new SceneObject("camera", shake.Transform);
        var s = shake.AddComponent<CameraShaker>();
        s.UseUnscaledTime = false;
        return s;
    }

    [Fact]
    public void A_one_off_shake_moves_the_shake_object_within_its_strength_then_returns_it_exactly_to_rest()
    {
        using var host = new HeadlessHost();
        var shaker = NewShaker(out var rig);
        // Fade in and fade out add up to 0.6 s. The 20 single steps end before that, so the handle
        // is still running; the further 0.6 s then carries it past the end.
        var h = shaker.ShakeOnce(magnitude: 2f, roughness: 10f, fadeInTime: 0.1f, fadeOutTime: 0.5f);
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            rig.Transform.Position += new Vector3(1f, 0f, 0f);      // the rig moves freely meanwhile
            host.Step();
            var off = shaker.Transform.LocalPosition - new Vector3(0f, 1f, 0f);
            peak = MathF.Max(peak, off.Length());
            // For magnitude 2 the X offset may reach 0.3, plus a little for rounding.
            Assert.True(MathF.Abs(off.X) <= 2f * 0.15f + 1e-4f);
        }
        Assert.True(peak > 0.05f);
        Assert.False(h.IsDone);
        host.StepSeconds(0.6f);
        Assert.True(h.IsDone);
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(new Vector3(0f, 1f, 0f), shaker.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Transform.LocalRotation);
        Assert.Equal(new Vector3(20f, 0f, 0f), rig.Transform.Position);   // the shaker never touched the rig
    }

    [Fact]
    public void Shakes_add_up()
    {
        using var host = new HeadlessHost();
        var a = NewShaker(out _); var b = NewShaker(out _); var both = NewShaker(out _);
        // Local functions build a new instance per call with a fixed seed, so the separate and the
        // combined shakers play the same shake without sharing its progress.
        CameraShakeInstance S1() => new(1f, 5f, 0.2f, 0.3f, sustain: false, seed: 11);
        CameraShakeInstance S2() => new(0.5f, 20f, 0f, 0.5f, sustain: false, seed: 42);
        a.Add(S1()); b.Add(S2()); both.Add(S1()); both.Add(S2());
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(a.PositionOffset + b.PositionOffset, both.PositionOffset, new Near(1e-5f));
            Assert.Equal(a.RotationOffset + b.RotationOffset, both.RotationOffset, new Near(1e-5f));
        }
    }

    [Fact]
    public void A_sustained_shake_holds_until_faded_out_and_zero_magnitude_does_nothing()
    {
        using var host = new HeadlessHost();
        var shaker = NewShaker(out _);
        var none = shaker.ShakeOnce(0f, 10f, 0f, 1f);
        Assert.True(none.IsDone);
        Assert.Equal(0, shaker.ActiveShakeCount);
        host.Step(5);
        Assert.Equal(new Vector3(0f, 1f, 0f), shaker.Transform.LocalPosition);

        var held = shaker.StartShake(1f, 3f, fadeInTime: 0.2f);
        host.StepSeconds(2f);
        Assert.Equal(1f, held.CurrentFade);
        Assert.False(held.IsDone);
        // After 0.1 s of a 0.25 s fade a straight line would stand at 0.6; the wide range allows
        // other fade curves. The next 0.2 s makes 0.3 s, past the end.
        held.StartFadeOut(0.25f);
        host.StepSeconds(0.1f);
        Assert.InRange(held.CurrentFade, 0.2f, 0.8f);
        host.StepSeconds(0.2f);
        Assert.True(held.IsDone);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(new Vector3(0f, 1f, 0f), shaker.Transform.LocalPosition);
    }

    [Fact]
    public void Noise_is_smooth_and_stays_in_range()
    {
        float prev = SmoothNoise.Perlin(0f, 3);
        float lo = 0f, hi = 0f;
        for (int i = 1; i < 20000; i++)
        {
            float x = i * 0.01f, v = SmoothNoise.Perlin(x, 3);
            Assert.InRange(v, -1f, 1f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"jump at {x}");
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            prev = v;
        }
        Assert.True(hi - lo > 1f);                              // it really wanders
        Assert.NotEqual(SmoothNoise.Perlin(1.5f, 3), SmoothNoise.Perlin(1.5f, 4));
    }

    private sealed class Near(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Vectors that are equal within a tolerance can differ in every bit, so only a constant
        /// hash keeps equal values hashing alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
