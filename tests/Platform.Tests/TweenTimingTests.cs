/*
 * Measures when tweens move and call back, with the host stepping frames of 1/60 s and physics
 * steps of 0.02 s. A typical test makes tweens on local variables or a transform, sets loops,
 * delay, clock or scale, runs a frame count worked out from the durations and compares values or
 * callback frames. Where a mid-way value is compared the easing is linear. Time.TimeScale slows
 * frame and physics tweens alike, unless a tween is told to ignore it.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>When tweens advance: loops, physics steps, time scales, delays, sequences.</summary>
public class TweenTimingTests
{
    [Theory]
    // loops, type,                  value at each loop end,  value half way through loop 2
    [InlineData(3, LoopType.Restart,     new[] { 10f, 10f, 10f }, 5f)]
    [InlineData(3, LoopType.Yoyo,        new[] { 10f, 0f, 10f },  5f)]
    [InlineData(2, LoopType.Yoyo,        new[] { 10f, 0f },       5f)]
    [InlineData(3, LoopType.Incremental, new[] { 10f, 20f, 30f }, 15f)]
    public void Loops_end_each_step_where_expected(int loops, LoopType type, float[] atStepEnds, float halfWayLoop2)
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var ends = new List<float>();
        int completes = 0;
        var yoyoMid = 0f;
        var tween = Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => ends.Add(v)).OnComplete(() => completes++);

        // 45 frames are 0.75 s, one and a half loops of 0.5 s: Incremental has then gone 10 and
        // half of the next 10, giving 15.
        host.Step(45);
        yoyoMid = v;
        // The fraction covers the loops together: 1.5 of 3 is 0.5, 1.5 of 2 is 0.75.
        Assert.Equal(0.75f * 30 / (30f * loops) * 2f, tween.ElapsedPercentage(), 2);   // 45 of 30·loops frames
        host.Step(30 * loops);

        // The callback reads v itself, so each loop's end value must be set before OnStepComplete
        // runs, also on the last loop.
        Assert.Equal(atStepEnds, ends);
        Assert.Equal(halfWayLoop2, yoyoMid, 2);
        Assert.Equal(atStepEnds[^1], v);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);          // completed tweens are killed
    }

    [Fact]
    public void Endless_loops_keep_stepping_and_complete_is_refused()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        int steps = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Step(60);
        // Ten loops fit in 1 s; the range allows for the tenth falling a frame late through
        // rounding.
        Assert.InRange(steps, 9, 10);
        t.Complete();
        host.Step(3);
        Assert.True(t.IsPlaying);
        // For endless loops the fraction is that of the current loop: 3 frames are 0.05 s of 0.1
        // s.
        Assert.Equal(0.5f, t.ElapsedPercentage(), 1);
    }

    private sealed class StepProbe : Behaviour
    {
        public readonly List<float> SeenInFixed = new();
        /// <summary>
        /// Replaced by the test, so the probe can sample a tween's value from inside a physics
        /// step.
        /// </summary>
        public Func<float> Read = () => 0f;
        protected internal override void FixedUpdate() => SeenInFixed.Add(Read());
    }

    [Fact]
    public void Physics_tweens_advance_once_per_step_not_per_frame()
    {
        using var host = new HeadlessHost();
        float phys = 0f, frame = 0f;
        int physUpdates = 0, frameUpdates = 0;
        Tween.To(() => phys, x => phys = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateKind.Physics).OnUpdate(() => physUpdates++);
        Tween.To(() => frame, x => frame = x, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() => frameUpdates++);
        var probe = new SceneObject("probe").AddComponent<StepProbe>();
        probe.Read = () => phys;

        host.Step(6);                                  // 0.1 s: five 0.02 s steps

        Assert.Equal((5, 6), (physUpdates, frameUpdates));
        Assert.Equal(0.1f, phys, 4);
        // Each FixedUpdate sees the value of the steps before it: the tween runs after FixedUpdate.
        Assert.Equal(new[] { 0f, 0.02f, 0.04f, 0.06f, 0.08f }, probe.SeenInFixed.Select(x => MathF.Round(x, 4)));
    }

    [Theory]
    // time scale, ignore, own scale, frames to finish a 1 s tween
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0.05f, false, 1f, 1200)]
    [InlineData(0.05f, true, 1f, 60)]
    [InlineData(0f, true, 1f, 60)]
    [InlineData(1f, false, 2f, 30)]
    [InlineData(0.5f, false, 4f, 30)]
    public void Time_scales_and_unscaled_time(float timeScale, bool ignore, float own, int frames)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        float v = 0f;
        var done = false;
        Tween.To(() => v, x => v = x, 1f, 1f).SetUpdate(UpdateKind.Frame, ignore).SetTimeScale(own).OnComplete(() => done = true);
        // Frames needed are 60 / (time scale x own scale), with the time scale left out when
        // ignored: 60 / (0.5 x 4) = 30. One frame less must not finish, so accumulated float time
        // may not drift by a frame.
        host.Step(frames - 1);
        Assert.False(done);
        host.Step(1);
        Assert.True(done);
    }

    [Fact]
    public void Physics_tweens_in_slow_motion_follow_the_steps()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0.05f;
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetUpdate(UpdateKind.Physics);
        host.Step(120);                                // 2 s real = 0.1 s game = 5 steps
        Assert.Equal(0.5f, v, 3);
    }

    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 60)]
    [InlineData(0.5f, true, 30)]
    public void Delayed_call_fires_once_on_time(float timeScale, bool ignore, int frame)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        var firedAt = new List<long>();
        Tweens.DelayedCall(0.5f, () => firedAt.Add(host.Frame), ignore);
        // Running far past the due frame would show a second firing as another entry.
        host.Step(200);
        Assert.Equal(new long[] { frame }, firedAt);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_restart_can_skip_it()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(30);
        Assert.Equal(0f, v, 4);
        host.Step(15);
        Assert.Equal(0.5f, v, 3);
        t.Restart(includeDelay: false);
        Assert.Equal(0f, v);
        host.Step(15);
        // 15 frames are half the tween; with the 0.5 s delay kept, v would still be 0.
        Assert.Equal(0.5f, v, 3);
    }

    [Fact]
    public void Sequence_places_appended_joined_inserted_steps_on_one_timeline()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("s").Transform;
        var log = new List<(string what, long frame)>();
        float side = 0f;
        // On the timeline: the move from 0 to 0.5 s with the scale joined at 0 and done at 0.25, a
        // gap to 0.75, the callback there, and the second move to 1.25. Both moves drive one
        // position, yet neither ends the other as two free tweens would.
        var seq = Tweens.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add(("move", host.Frame))))
            .Join(t.TweenScale(2f, 0.25f).OnComplete(() => log.Add(("scale", host.Frame))))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(("callback", host.Frame)))
            .Append(t.TweenMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .Insert(0.1f, Tween.To(() => side, x => side = x, 1f, 0.1f).OnComplete(() => log.Add(("insert", host.Frame))));
        // The insert runs from 0.1 to 0.2 s, inside the timeline, so it adds no length.
        Assert.Equal(1.25f, seq.Duration, 4);

        host.Step(45);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);           // second move not begun
        host.Step(15);                                             // t = 1.0: second move half way
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), t.Position) < 1e-4f);
        host.Step(15);

        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
        // Sorted by time, not by the order added: 0.2 s is frame 12, 0.75 s is frame 45.
        Assert.Equal(new (string, long)[] { ("insert", 12), ("scale", 15), ("move", 30), ("callback", 45) }, log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    // type, at 0.7 s (loop 2 at 0.2 s), at the end, loop-start callbacks
    [InlineData(LoopType.Restart, 3.2f, 0f, 4f, 4f, 2)]
    [InlineData(LoopType.Yoyo, 4f, 0.8f, 0f, 0f, 1)]
    public void Sequence_loops_rewind_their_children(LoopType type, float midX, float midY, float endX, float endY, int callbacks)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("s").Transform;
        int called = 0, steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => called++)
            .Append(t.TweenMove(new Vector3(4, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenMove(new Vector3(4, 4, 0), 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnStepComplete(() => steps++);

        // 42 frames are 0.7 s, 0.2 s into the second pass. Restart is at 0.2 / 0.25 x 4 = 3.2
        // along X; Yoyo runs back from 0.5 to 0.3 s, which is 0.05 s into the second move, so Y is
        // 0.8.
        host.Step(42);
        Assert.True(Vector3.Distance(new Vector3(midX, midY, 0), t.Position) < 1e-3f, $"mid {t.Position}");
        host.Step(18);
        Assert.Equal(new Vector3(endX, endY, 0), t.Position);
        Assert.Equal(2, steps);
        // Yoyo passes the callback backwards on the second loop, and that does not call it again.
        Assert.Equal(callbacks, called);
    }

    [Fact]
    public void A_from_tween_can_be_sequenced_but_a_running_one_cannot()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var t = new SceneObject("f").Transform;
        t.LocalScale = new Vector3(3);
        var running = new SceneObject("r").Transform.TweenMove(Vector3.One, 1f);
        // Two frames put this tween under way, which is what bars it from the sequence.
        host.Step(2);
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(t.TweenScale(0f, 0.25f).From())
            .Append(running);
        // Only the gap and the scale count, 0.25 s each; the refused tween adds nothing.
        Assert.Equal(0.5f, seq.Duration, 4);
        Assert.Single(cap.At(LogLevel.Error));
        host.Step(30);
        // From() swaps the ends: the scale goes from 0 to the 3 it had.
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.True(running.IsPlaying);           // still its own tween
    }
}
