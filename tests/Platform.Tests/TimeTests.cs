/*
 * Checks how a headless host turns frames into physics steps, scaled game time and pause
 * callbacks. Each test makes its own host, hangs a StepProbe on a scene object, advances frames
 * and then reads what the probe's callbacks collected. Time is static, so the tests count on a new
 * host starting from a scale of 1 and a 0.02 s step.
 */
namespace Trilane.Platform.Tests;

public class TimeTests
{
    private sealed class StepProbe : Behaviour
    {
        public readonly List<float> StepDeltas = new();
        public readonly List<bool> Pauses = new();
        protected internal override void FixedUpdate() => StepDeltas.Add(Time.DeltaTime);
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void Physics_steps_read_the_step_length_follow_a_changed_step_and_clamp_long_frames()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<StepProbe>();
        // Six frames of 1/60 s make 0.1 s, which holds five steps of 0.02 s.
        host.Step(6);
        Assert.Equal(5, p.StepDeltas.Count);
        Assert.All(p.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(1f / 60f, Time.DeltaTime, 5);        // outside a step: the frame's length

        p.StepDeltas.Clear();
        Time.FixedDeltaTime = 0.01f;
        host.Step(6);
        Assert.Equal(10, p.StepDeltas.Count);
        Assert.All(p.StepDeltas, d => Assert.Equal(0.01f, d));

        // A frame of 5 s is taken as the maximum (1/3 s): 33 steps, not 500.
        p.StepDeltas.Clear();
        host.Step(5f);
        // 1/3 s over 0.01 s is 33.3 steps; time left over from earlier frames can add the 34th.
        Assert.InRange(p.StepDeltas.Count, 33, 34);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 4);
    }

    [Fact]
    public void Slow_motion_scales_frame_time_and_step_count_and_a_bad_scale_or_step_throws()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<StepProbe>();
        Time.TimeScale = 0.05f;
        host.Step(120);                                   // 2 s real = 0.1 s game
        Assert.Equal(0.1f, Time.GameTime, 3);
        Assert.Equal(2f, Time.UnscaledTime, 3);
        Assert.Equal(5, p.StepDeltas.Count);
        foreach (var bad in new[] { -3f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
        // A refused assignment leaves the earlier value in place.
        Assert.Equal((0.05f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
    }

    [Fact]
    public void Losing_and_regaining_focus_pauses_and_resumes_once_each()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<StepProbe>();
        host.Step();
        host.SetFocus(false);
        // Three frames run in each state, so a callback repeated per frame would show as extra
        // entries.
        host.Step(3);
        host.SetFocus(true);
        host.Step(3);
        Assert.Equal(new[] { true, false }, p.Pauses);
        Assert.False(host.Engine.IsPaused);
    }
}
