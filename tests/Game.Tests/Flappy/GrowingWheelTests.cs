/*
 * Drives a growing wheel worn on a runner's head and checks its size, its motor and how it meets
 * spans and bars. Worn builds the wheel and leaves it caught and controlling, and both tests start
 * from that state. They then set the runner's control input to 1 or -1 and step the simulation,
 * because the size moves a little with each fixed step. Each test owns its fixture and disposes it
 * at the end.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The growing wheel, built by the authored builder: its size and motor follow the finger; bars knock a big one off, spans hold only a big one.</summary>
public sealed class GrowingWheelTests
{
    /// <summary>
    /// Places the runner 3 m short of the wheel and catches it by a direct call, so no run-up is
    /// simulated. The asserts stop a test here if the ride did not start, before its own checks
    /// could mislead.
    /// </summary>
    private static (WheelResizeVehicle wheel, TimingCharacterScript runner) Worn(RideFixture f)
    {
        var wheel = FlappyRidePieces.BuildGrowWheel(f.World.Transform, 2);
        var runner = f.Runner(lane: 2, at: wheel.Transform.Position - new Vector3(0f, 0f, 3f));
        f.Ready();
        Assert.True(wheel.timingSnaps[0].Catch(runner));
        Assert.True(wheel.isControlling);
        Assert.True(wheel.vehicleRb!.Transform.IsChildOf(runner.puppetHeadRb!.Transform), "the wheel is not on the head");
        return (wheel, runner);
    }

    private static Vector3 Scale(WheelResizeVehicle w) => w.wheelTransforms[0].LocalScale;

    [Fact]
    public void Held_the_wheel_grows_a_scale_speed_share_of_the_way_each_step_and_let_go_it_shrinks_and_its_motor_follows_its_size()
    {
        using var f = new RideFixture();
        var (wheel, runner) = Worn(f);
        var control = runner.charControlTiming!;
        Assert.Equal(0f, wheel.wheelRb!.AngularDrag);
        Assert.True(wheel.wheelJoint!.UseMotor);

        control.inputBetweenMinusOneAndOne = 1f;
        // This step lets the new input reach the wheel before the starting size is read and the
        // fixed steps are counted.
        f.Host.Step();
        float k = Time.FixedDeltaTime * wheel.scaleSpeed;
        long steps0 = f.Host.Engine.FixedStepCount;
        var s0 = Scale(wheel);
        f.Host.Step(30);
        // The engine's own count is used, so the formula does not rely on one fixed step per host
        // step.
        int n = (int)(f.Host.Engine.FixedStepCount - steps0);
        // Each fixed step closes a share k of the gap to the largest size, so n steps leave the
        // first gap times (1 - k)^n. With k = 0.1 and a gap of 1, two steps would leave 0.81.
        float expected = wheel.targetMaxLocalScale.X - (wheel.targetMaxLocalScale.X - s0.X) * MathF.Pow(1f - k, n);
        Assert.True(MathF.Abs(Scale(wheel).X - expected) < 1e-3f, $"after {n} steps: {Scale(wheel).X}, expected {expected}");
        Assert.True(MathF.Abs(wheel.wheelJoint.Motor.TargetVelocity - wheel.SpeedFor(Scale(wheel)) * wheel.wheelRb.Mass) < 1e-3f);
        f.Seconds(2f);
        Assert.True(MathF.Abs(Scale(wheel).X - wheel.targetMaxLocalScale.X) < 0.01f, "never reached its largest size");
        float fastMotor = wheel.wheelJoint.Motor.TargetVelocity;

        control.inputBetweenMinusOneAndOne = -1f;
        f.Seconds(2f);
        Assert.True(MathF.Abs(Scale(wheel).X - wheel.targetMinLocalScale.X) < 0.01f, "never shrank to its smallest size");
        Assert.True(wheel.wheelJoint.Motor.TargetVelocity < fastMotor * 0.5f, "the small wheel's motor is not slower");
        Assert.True(MathF.Abs(wheel.wheelJoint.Velocity) > 10f, "the motor does not turn the wheel");

        wheel.DetachPuppet();
        Assert.False(wheel.wheelJoint.UseMotor);
        Assert.Equal(wheel.notPressingAngularDrag, wheel.wheelRb.AngularDrag);
        Assert.False(runner.isInVehicle);
    }

    /// <summary>
    /// Input 1 grows the wheel, so floor, glow and knock are expected; input -1 expects none of
    /// them.
    /// </summary>
    public static TheoryData<float, bool> Sizes => new() { { 1f, true }, { -1f, false } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_low_bar_knocks_off_only_a_grown_wheel_and_a_gap_is_spanned_only_by_one(float input, bool grown)
    {
        using var f = new RideFixture();
        var (wheel, runner) = Worn(f);
        runner.charControlTiming!.inputBetweenMinusOneAndOne = input;
        f.Seconds(1.5f);
        var span = wheel.GetComponentsInChildren<WheelSpan>()[0];
        Assert.Equal(grown, span.floor!.Enabled);
        Assert.Equal(grown, span.glow!.Enabled);

        var bar = wheel.GetComponentsInChildren<WheelBar>()[0];
        // Only Z changes, so the runner keeps its lane and height.
        runner.Transform.Position = runner.Transform.Position with { Z = bar.Transform.Position.Z };
        f.Host.Step(3);
        // Three steps at the bar must count a single knock, not one per step.
        Assert.Equal(grown ? 1 : 0, bar.knocks);
        Assert.Equal(!grown, wheel.isControlling);
        if (grown)
        {
            Assert.False(wheel.vehicleRb!.IsKinematic, "a knocked-off wheel does not drop");
            f.Seconds(0.5f);
            Assert.False(span.floor.Enabled, "a span holds without a wheel");
        }
    }
}
