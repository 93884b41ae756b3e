using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The slider and the tipping slider, built by the authored builders.</summary>
public sealed class MovingRideTests
{
    private static TimingLinear Slider(RideFixture f, bool moveAtStart = true)
    {
        var s = MovingRidePieces.BuildSlider(f.World.Transform, 1);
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
            f.Seconds(t - now);
            now = t;
            Assert.True(MathF.Abs(body.Position.Y - y) < 0.08f, $"at {t} s the slider is at {body.Position.Y:0.00}, expected {y:0.00}");
        }
        // The prediction the autopilot times its run by agrees with what happens.
        var snap = slider.timingSnaps[0];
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
        Assert.False(slider.startTween.IsPlaying);
        var target = slider.targetTransform!.Position;
        Assert.True(f.Until(() => Vector3.Distance(slider.vehicleRb!.Position, target) < 0.01f, 5f), "the slider never reached its target");
        Assert.True(slider.isControlling, "let go before the end delay");
        Assert.True(f.Until(() => !slider.isControlling, slider.endMoveDelay + 0.1f), "held past the end delay");
        Assert.False(runner.isInVehicle);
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
        Assert.True(f.Until(() => tip.isRewinding && tip.moveTween.IsPlaying, 8f), "no backward slide");
        f.Seconds(0.2f);
        Assert.True(tip.timingSnaps[0].Catch(runner));
        var home = tip.CatchPoint()!.Value;
        bool wentHome = false;
        Assert.True(f.Until(() =>
        {
            wentHome |= Vector3.Distance(tip.timingSnaps[0].Transform.Position, home) < 0.05f;
            return tip.tips > 0;
        }, 10f), "never tipped");
        Assert.True(wentHome, "tipped before going back to the near end");
        Assert.True(tip.isControlling);
        Assert.True(f.Until(() => !tip.isControlling, tip.rotateStartDelay + tip.rotateDuration + tip.rotateEndDelay + 0.1f));
        // Let go over the far road, then tipped back and sliding home.
        Assert.True(runner.puppetHeadRb!.Position.Z > f.World.Transform.Position.Z + MovingRidePieces.GapFar - MovingRidePieces.GapNear);
        Assert.True(f.Until(() => Mathx.Angle(Quaternion.Identity, tip.vehicleRb!.Transform.Rotation) < 0.5f && tip.moveTween.IsPlaying, 3f), "never tipped back and slid on");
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
        float from = 0f, slide = 0f;
        Assert.True(f.Until(() =>
        {
            bool moving = tip.moveTween.IsPlaying && tip.vehicleRb!.Position.Z > tip.Transform.Position.Z + 0.01f;
            if (moving && from == 0f) from = Time.GameTime;
            if (from > 0f && slide == 0f && tip.tips > 0) slide = Time.GameTime - from;
            return slide > 0f;
        }, 10f));
        Assert.InRange(slide, tip.moveDurationEachTour * tip.inControlMoveDurationMultiplier - 0.1f, tip.moveDurationEachTour * tip.inControlMoveDurationMultiplier + 0.1f);
    }
}
