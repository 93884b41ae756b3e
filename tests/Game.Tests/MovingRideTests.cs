/*
 * Times the moving rides alone in a fixture world, without a level or an autopilot. A test builds
 * one ride, adds a runner if it is to be caught, calls Ready, and then steps time while reading
 * the ride's position, tweens and counters. The slider tests cover alternating slides and tipping,
 * and the path tests cover laps, release and going on again. Positions predicted for the autopilot
 * are compared with where the ride really goes. Settings are changed before Ready, as that is when
 * the motion begins.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The slider and the tipping slider, built by the authored builders.</summary>
public sealed class MovingRideTests
{
    private static TimingLinear Slider(RideFixture f, bool moveAtStart = true)
    {
        var s = MovingRidePieces.BuildSlider(f.World.Transform, 1);
        // A random start delay would make the times checked below unpredictable, so it is switched
        // off and the delays get round numbers.
        s.shouldDelayStartRandomly = false;
        s.moveAtStart = moveAtStart;
        s.startDelay = 1f;
        s.moveDelayEachTour = 0.5f;
        s.moveDurationEachTour = 0.5f;
        s.startMoveEase = Ease.Linear;
        return s;
    }

    [Fact]
    public void A_slider_alternates_up_and_down_slides_the_first_after_its_start_delay_the_others_after_the_tour_delay()
    {
        using var f = new RideFixture();
        var slider = Slider(f);
        f.Ready();
        var body = slider.vehicleRb!;
        float home = body.Position.Y, up = home + slider.offsetPointFromObjectAtStart.Y;
        // (seconds since ready, expected height): rest 1 s, up in 0.5 s, rest 0.5 s, down, rest, up again.
        var expected = new (float t, float y)[] { (0.9f, home), (1.55f, up), (1.95f, up), (2.55f, home), (2.95f, home), (3.55f, up) };
        float now = 0f;
        foreach (var (t, y) in expected)
        {
            // The table holds times since Ready, so just the difference is waited: 1.55 - 0.9 =
            // 0.65 seconds for the second row. The samples at 1.55, 2.55 and 3.55 come 0.05
            // seconds after a slide should have ended.
            f.Seconds(t - now);
            now = t;
            Assert.True(MathF.Abs(body.Position.Y - y) < 0.08f, $"at {t} s the slider is at {body.Position.Y:0.00}, expected {y:0.00}");
        }
        // The prediction the autopilot times its run by agrees with what happens.
        var snap = slider.timingSnaps[0];
        // Asked at about 3.55 seconds for 0.75 ahead. The slider rests until 4.0 and is then about
        // three fifths of the way down at 4.3, so the prediction has to cover both a rest and part
        // of a slide.
        var predicted = slider.PredictSnapPosition(snap, 0.75f);
        f.Seconds(0.75f);
        Assert.True(Vector3.Distance(predicted, snap.Transform.Position) < 0.1f, $"predicted {predicted}, came to {snap.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slider_caught_moving_or_not_carries_to_its_target_and_lets_go_there_after_the_end_delay(bool moveAtStart)
    {
        using var f = new RideFixture();
        var slider = Slider(f, moveAtStart);
        var runner = f.Runner();
        f.Ready();
        Assert.True(slider.timingSnaps[0].Catch(runner));
        Assert.True(slider.isControlling);
        // The catch must stop the idle motion at once, or it would work against the slide to the
        // target.
        Assert.False(slider.startTween.IsPlaying);
        var target = slider.targetTransform!.Position;
        Assert.True(f.Until(() => Vector3.Distance(slider.vehicleRb!.Position, target) < 0.01f, 5f), "the slider never reached its target");
        Assert.True(slider.isControlling, "let go before the end delay");
        Assert.True(f.Until(() => !slider.isControlling, slider.endMoveDelay + 0.1f), "held past the end delay");
        Assert.False(runner.isInVehicle);
        // Two seconds is longer than one rest and one slide together, 0.5 + 0.5, so a slider that
        // took up its idle motion again would be found away from the target.
        f.Seconds(2f);
        Assert.True(Vector3.Distance(slider.vehicleRb!.Position, target) < 0.01f, "the slider stays at its target");
    }

    private static LinearAndRotateVehicle TipSlider(RideFixture f)
    {
        var t = MovingRidePieces.BuildTipSlider(f.World.Transform, 1);
        t.startDelay = 0.2f;
        return t;
    }

    [Fact]
    public void A_tipping_slider_caught_on_a_backward_slide_tips_only_when_its_next_forward_slide_ends()
    {
        using var f = new RideFixture();
        var tip = TipSlider(f);
        var runner = f.Runner();
        f.Ready();
        // Waits for a slide that is really under way in the backward direction; the flag alone
        // could also hold during a rest. The catch then comes 0.2 seconds into it.
        Assert.True(f.Until(() => tip.isRewinding && tip.moveTween.IsPlaying, 8f), "no backward slide");
        f.Seconds(0.2f);
        Assert.True(tip.timingSnaps[0].Catch(runner));
        var home = tip.CatchPoint()!.Value;
        bool wentHome = false;
        Assert.True(f.Until(() =>
        {
            // Noted inside the polled condition, because the ride is at its near end only briefly
            // before it slides forward and tips.
            wentHome |= Vector3.Distance(tip.timingSnaps[0].Transform.Position, home) < 0.05f;
            return tip.tips > 0;
        }, 10f), "never tipped");
        Assert.True(wentHome, "tipped before going back to the near end");
        Assert.True(tip.isControlling);
        Assert.True(f.Until(() => !tip.isControlling, tip.rotateStartDelay + tip.rotateDuration + tip.rotateEndDelay + 0.1f));
        // Let go over the far road, then tipped back and sliding home.
        Assert.True(runner.puppetHeadRb!.Position.Z > f.World.Transform.Position.Z + MovingRidePieces.GapFar - MovingRidePieces.GapNear);
        Assert.True(f.Until(() => Mathx.Angle(Quaternion.Identity, tip.vehicleRb!.Transform.Rotation) < 0.5f && tip.moveTween.IsPlaying, 3f), "never tipped back and slid on");
        // The idle slide that follows the release must not count another tip.
        Assert.Equal(1, tip.tips);
    }

    [Fact]
    public void A_tipping_slider_slides_faster_while_it_carries()
    {
        using var f = new RideFixture();
        var tip = TipSlider(f);
        var runner = f.Runner();
        f.Ready();
        Assert.True(tip.timingSnaps[0].Catch(runner));
        // Zero stands for not yet taken. The start is the first frame in which the ride is sliding
        // and past its near end, and the end is the frame in which the tip is counted.
        float from = 0f, slide = 0f;
        Assert.True(f.Until(() =>
        {
            bool moving = tip.moveTween.IsPlaying && tip.vehicleRb!.Position.Z > tip.Transform.Position.Z + 0.01f;
            if (moving && from == 0f) from = Time.GameTime;
            if (from > 0f && slide == 0f && tip.tips > 0) slide = Time.GameTime - from;
            return slide > 0f;
        }, 10f));
        // The carried slide must last the normal tour duration times the multiplier, give or take
        // 0.1 seconds.
        Assert.InRange(slide, tip.moveDurationEachTour * tip.inControlMoveDurationMultiplier - 0.1f, tip.moveDurationEachTour * tip.inControlMoveDurationMultiplier + 0.1f);
    }
}

/// <summary>The path movers: release and resumption timing, the tip at the lap's end, the prediction.</summary>
public sealed class PathRideTests
{
    private static T Mover<T>(RideFixture f) where T : TimingPathVehicle, new() => MovingRidePieces.BuildPathMover<T>(f.World.Transform, 1);

    public static TheoryData<string> Kinds => new() { nameof(TimingPathVehicle), nameof(LoopPathVehicle) };

    /// <summary>
    /// Turns the type name from the theory data into a mover; any name but the loop path's gives
    /// the plain path mover.
    /// </summary>
    private static TimingPathVehicle Make(RideFixture f, string kind) =>
        kind == nameof(LoopPathVehicle) ? Mover<LoopPathVehicle>(f) : Mover<TimingPathVehicle>(f);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_path_mover_lets_go_its_detach_delay_after_the_lap_and_goes_on_its_resume_delay_after_that(string kind)
    {
        using var f = new RideFixture();
        var mover = Make(f, kind);
        var runner = f.Runner();
        f.Ready();
        Assert.True(mover.timingSnaps[0].Catch(runner));
        Assert.True(mover.isActivated);
        Assert.True(f.Until(() => mover.laps > 0, 8f), "no lap end");
        float lapEnd = Time.GameTime;
        // Taken at the lap's end and used twice: the mover must still be here when it lets go, and
        // leaving this point later marks that it went on.
        var paused = mover.vehicleRb!.Position;
        Assert.True(f.Until(() => !mover.isControlling, 2f));
        Assert.InRange(Time.GameTime - lapEnd, mover.detachDelay - 0.02f, mover.detachDelay + 0.04f);
        float released = Time.GameTime;
        Assert.True(Vector3.Distance(paused, mover.vehicleRb.Position) < 1e-3f, "moved before the release");
        Assert.False(mover.isActivated);
        Assert.True(runner.puppetHeadRb!.Position.Z > mover.Transform.Position.Z + MovingRidePieces.GapFar - MovingRidePieces.GapNear, "let go short of the far road");
        Assert.True(f.Until(() => Vector3.Distance(paused, mover.vehicleRb.Position) > 1e-3f, 2f), "never went on");
        // The resume delay counts from the release, not from the lap's end, so the whole pause is
        // detachDelay plus delayAfterDetach.
        Assert.InRange(Time.GameTime - released, mover.delayAfterDetach - 0.02f, mover.delayAfterDetach + 0.05f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_idle_path_mover_is_where_its_prediction_said(string kind)
    {
        using var f = new RideFixture();
        var mover = Make(f, kind);
        f.Ready();
        f.Seconds(0.5f);
        var snap = mover.timingSnaps[0];
        // The waits add up: the predictions are made at about 0.5, 0.9 and 2.2 seconds and the
        // last is checked at 5.1, so they start from different points of the lap.
        foreach (var ahead in new[] { 0.4f, 1.3f, 2.9f })
        {
            var predicted = mover.PredictSnapPosition(snap, ahead);
            f.Seconds(ahead);
            Assert.True(Vector3.Distance(predicted, snap.Transform.Position) < 0.15f, $"{ahead} s ahead: predicted {predicted}, came to {snap.Transform.Position}");
        }
        // The snap comes down to head height at the near lip once a lap.
        var catchAt = mover.CatchPoint()!.Value;
        Assert.True(Vector3.Distance(catchAt, mover.Transform.Position + new Vector3(0f, RideKit.HeadHeight, 0f)) < 0.01f, $"catch point {catchAt}");
        // The snap passes this point once a lap, so 1.3 laps is enough wherever on the path the
        // wait begins.
        Assert.True(f.Until(() => Vector3.Distance(snap.Transform.Position, catchAt) < 0.1f, mover.tweenPath!.Duration * 1.3f), "the snap never came to the catch point");
    }

    [Fact]
    public void A_tipping_path_mover_tips_at_the_end_of_the_carried_lap_lets_go_tips_back_and_goes_on()
    {
        using var f = new RideFixture();
        var mover = Mover<TimingPathVehicleWithRotate>(f);
        var runner = f.Runner();
        f.Ready();
        Assert.True(mover.timingSnaps[0].Catch(runner));
        Assert.True(f.Until(() => mover.tips > 0, 8f), "never tipped");
        Assert.True(mover.isControlling);
        Assert.True(f.Until(() => !mover.isControlling, 2f));
        // The body must still be leaning more than 60 degrees when it lets go, so the release
        // comes before the tip back.
        Assert.True(Mathx.Angle(Quaternion.Identity, mover.vehicleRb!.Transform.Rotation) > 60f, "let go before the tip was over");
        var paused = mover.vehicleRb.Position;
        Assert.True(f.Until(() => Vector3.Distance(paused, mover.vehicleRb.Position) > 1e-3f, 3f), "never went on");
        // Read in the first frame in which the body has moved again, so tipping back must be
        // finished before the path goes on.
        Assert.True(Mathx.Angle(Quaternion.Identity, mover.vehicleRb.Transform.Rotation) < 0.5f, "went on still tipped");
        Assert.Equal(1, mover.tips);
    }

    [Fact]
    public void A_tipping_path_mover_ending_a_lap_while_playing_backwards_does_not_tip()
    {
        using var f = new RideFixture();
        var mover = Mover<TimingPathVehicleWithRotate>(f);
        f.Ready();
        f.Seconds(0.5f);
        mover.pathTween.PlayBackwards();
        // Calls the handler for the lap's end directly, with the tween running backwards, so no
        // real lap has to finish. The path must keep playing and no tip may start.
        mover.OnPathStepComplete();
        Assert.Equal(0, mover.tips);
        Assert.True(mover.pathTween.IsPlaying);
        Assert.False(mover.rotateTween.IsPlaying);
    }
}
