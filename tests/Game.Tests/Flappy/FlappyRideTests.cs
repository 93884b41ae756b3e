/*
 * Tests the two winged rides on their own in a RideFixture, without a full race. The usual order
 * is to build the ride and its runner, call Ready, have the first snap catch the runner, then step
 * the host while pressing, releasing or setting a bot's input. Lane 1 is the player's and starts
 * the tutorial; tests of plain flight use lane 2 to stay clear of it. The time scale, the physics
 * step and the tutorial's seen flag are shared by everything in a test, so the clock is always
 * checked as a pair.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The winged rides, built by the authored builders: the flap tutorial, the lift's flight, bot cooldowns and the glider's fall.</summary>
public sealed class FlappyRideTests
{
    public static TheoryData<string> Kinds => new() { nameof(FlappyLinearVehicle), nameof(FlappyPlugVehicle) };

    /// <summary>
    /// Any kind other than the lift's name gives a glider. The default lane 1 is the one where a
    /// catch can start the tutorial.
    /// </summary>
    private static FlappyVehicle Make(RideFixture f, string kind, int lane = 1) =>
        kind == nameof(FlappyLinearVehicle) ? FlappyRidePieces.BuildFlapLift(f.World.Transform, lane) : FlappyRidePieces.BuildGlider(f.World.Transform, lane);

    /// <summary>A HUD with the tap hint, as the game scene has it.</summary>
    private static SceneObject Hint()
    {
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        ui.flapTutorialObj = new SceneObject("Flap Tutorial");
        ui.flapTutorialObj.SetActive(false);
        return ui.flapTutorialObj;
    }

    /// <summary>
    /// Checks the time scale and the physics step together, since restoring only one would leave
    /// the physics running at the wrong rate.
    /// </summary>
    private static void AssertClock(float scale, float step, string when)
    {
        Assert.True(MathF.Abs(Time.TimeScale - scale) < 1e-5f, $"{when}: time scale {Time.TimeScale}, expected {scale}");
        Assert.True(MathF.Abs(Time.FixedDeltaTime - step) < 1e-6f, $"{when}: physics step {Time.FixedDeltaTime}, expected {step}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_catch_slows_the_game_until_a_tap_and_the_ride_ignores_the_finger_meanwhile(string kind)
    {
        using var f = new RideFixture();
        var hint = Hint();
        var ride = Make(f, kind);
        var runner = f.Runner();
        f.Ready();
        f.Host.Press();
        f.Host.Step();
        Assert.True(ride.timingSnaps[0].Catch(runner));
        Assert.True(ride.isFlapTutorialActive);
        // A tap during the ease-down is seen by neither the ride nor the tutorial.
        f.Host.Release();
        f.Host.Step();
        f.Host.Press();
        f.Host.Step();
        // Long enough for the ease-down to finish with the finger still held, so the clock is then
        // at its slow value.
        f.Host.Step(40);
        AssertClock(FlapTutorial.SlowTimeScale, FlapTutorial.SlowTimeScale * FlapTutorial.StepAtScaleOne, "slowed");
        Assert.True(hint.ActiveSelf, "the tap hint is not shown");
        Assert.True(ride.isFlapTutorialActive);
        // The catch may have flapped the wings already, so the tap is measured as one more than
        // this count rather than as a total.
        int flapsBefore = ride.wingFlaps;
        if (ride is FlappyLinearVehicle lift) Assert.Equal(0, lift.rises);
        Assert.False(FlapTutorial.Seen);

        // Held, then lifted: still slowed. The next finger down is the tap.
        f.Host.Release();
        f.Host.Step(3);
        AssertClock(FlapTutorial.SlowTimeScale, FlapTutorial.SlowTimeScale * FlapTutorial.StepAtScaleOne, "still slowed");
        f.Host.Press();
        f.Host.Step();
        AssertClock(1f, FlapTutorial.StepAtScaleOne, "after the tap");
        Assert.False(ride.isFlapTutorialActive);
        Assert.True(FlapTutorial.Seen, "the tutorial is not remembered");
        Assert.Equal(flapsBefore + 1, ride.wingFlaps);
        if (ride is FlappyLinearVehicle l) Assert.Equal(1, l.rises);
        Assert.True(hint.ActiveSelf, "the hint stays up until the ride reaches its closing volume");

        // Taught once: a second ride of the kind flies at once.
        var second = Make(f, kind, lane: 2);
        var again = f.Runner(lane: 2);
        f.Host.Step(2);
        // This ride was built after the fixture's Ready call, so it has to be told itself that the
        // platforms are ready.
        second.PlatformsReady();
        Assert.True(second.timingSnaps[0].Catch(again));
        f.Host.Step(30);
        Assert.False(second.isFlapTutorialActive);
        AssertClock(1f, FlapTutorial.StepAtScaleOne, "second ride");
    }

    /// <summary>
    /// Pairs each ride with ways to lose it in mid-tutorial: by itself, together with its level, or
    /// by being switched off while it still exists.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { nameof(FlappyLinearVehicle), "ride destroyed" },
        { nameof(FlappyPlugVehicle), "ride destroyed" },
        { nameof(FlappyLinearVehicle), "level destroyed" },
        { nameof(FlappyPlugVehicle), "ride switched off" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_tutorial_ended_without_its_tap_gives_the_game_its_normal_clock_back(string kind, string ending)
    {
        using var f = new RideFixture();
        Hint();
        var ride = Make(f, kind);
        var runner = f.Runner();
        f.Ready();
        Assert.True(ride.timingSnaps[0].Catch(runner));
        f.Host.Step(60);
        AssertClock(FlapTutorial.SlowTimeScale, FlapTutorial.SlowTimeScale * FlapTutorial.StepAtScaleOne, "slowed");
        switch (ending)
        {
            case "ride destroyed": EngineObject.Destroy(ride.SceneObject); break;
            // The static level reference is cleared first, so that nothing reaches the destroyed
            // level through it.
            case "level destroyed": LevelManager._currentLevel = null; EngineObject.Destroy(f.Level.SceneObject); break;
            default: ride.SceneObject.SetActive(false); break;
        }
        // Destroy takes effect only later in the frame, so the clean-up gets two steps before the
        // clock is read.
        f.Host.Step(2);
        AssertClock(1f, FlapTutorial.StepAtScaleOne, ending);
        Assert.False(FlapTutorial.Seen, "a tutorial never tapped through is not remembered");
    }

    /// <summary>
    /// Gives a lift in lane 2 already holding the runner. The runner must be made for lane 2 and
    /// before this call, because Ready runs in here.
    /// </summary>
    private static FlappyLinearVehicle Lift(RideFixture f, TimingCharacterScript runner)
    {
        var lift = FlappyRidePieces.BuildFlapLift(f.World.Transform, 2);
        f.Ready();
        Assert.True(lift.timingSnaps[0].Catch(runner));
        return lift;
    }

    [Fact]
    public void Two_taps_closer_than_the_flap_fade_give_two_rises_and_one_wing_flap_and_the_lift_sinks_back_without_taps()
    {
        using var f = new RideFixture();
        var runner = f.Runner(lane: 2);
        var lift = Lift(f, runner);
        Assert.False(lift.isFlapTutorialActive, "only the player's lane teaches");
        f.Host.Press();
        f.Host.Step();
        f.Host.Release();
        f.Host.Step(2);
        f.Host.Press();
        f.Host.Step();
        // The second press comes three frames after the first, about 0.05 s. Each tap raises the
        // lift, but the wing animation is still fading, so it plays only once.
        Assert.Equal(2, lift.rises);
        Assert.Equal(1, lift.wingFlaps);
        f.Host.Release();
        f.Host.Step(20);
        f.Host.Press();
        f.Host.Step();
        // This press is 21 frames after the last, about 0.35 s, which is past the fade: the rise
        // and the wing flap both count again.
        Assert.Equal(3, lift.rises);
        Assert.Equal(2, lift.wingFlaps);
        Assert.True(lift.currentPercentage > 0f);
        // Without taps it sinks back to its start and waits there.
        f.Host.Step(120);
        Assert.Equal(0f, lift.currentPercentage);
        Assert.True(Vector3.Distance(lift.vehicleRb!.Transform.LocalPosition, lift.firstVec) < 1e-4f);
        Assert.True(lift.isControlling);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    public void A_tap_is_a_finger_going_down_from_the_mouse_or_the_space_key_and_a_held_one_is_no_tap(string device)
    {
        using var f = new RideFixture();
        var runner = f.Runner(lane: 2);
        var lift = Lift(f, runner);
        // Both devices go through the same steps below, so a tap has to mean the same for either.
        void Down() { if (device == "mouse") f.Host.Press(); else f.Host.KeyDown(Key.Space); }
        void Up() { if (device == "mouse") f.Host.Release(); else f.Host.KeyUp(Key.Space); }
        Down();
        f.Host.Step();
        Assert.Equal(1, lift.rises);
        // Half a second of holding must add no rise; only the release and a new press do.
        f.Host.Step(30);
        Assert.Equal(1, lift.rises);
        Up();
        f.Host.Step();
        Down();
        f.Host.Step();
        Assert.Equal(2, lift.rises);
    }

    [Fact]
    public void Steady_taps_carry_the_lift_to_its_end_point_where_it_tips_and_lets_go_once()
    {
        using var f = new RideFixture();
        var runner = f.Runner(lane: 2);
        var lift = Lift(f, runner);
        // The condition does the tapping itself: each check presses, steps one frame and releases,
        // so the next check's press is a new finger going down.
        bool reached = f.Until(() =>
        {
            f.Host.Press();
            f.Host.Step();
            f.Host.Release();
            return lift.currentPercentage >= 1f;
        }, 6f);
        Assert.True(reached, "never reached the end point");
        Assert.True(Vector3.Distance(lift.vehicleRb!.Transform.LocalPosition, lift.targetVec) < 1e-4f);
        Assert.True(lift.isControlling);
        // Taken before the release, so that the effects of the catch and the flight do not count.
        int plugOuts = RideFixture.Count(ObjectType.PlugOut);
        // The lift lets go after the whole tip: the delay, the turn and the pause at its end, with
        // 0.2 s to spare.
        Assert.True(f.Until(() => !lift.isControlling, lift.rotateStartDelay + lift.rotateDuration + lift.rotateEndDelay + 0.2f), "never let go");
        Assert.False(runner.isInVehicle);
        // A further second gives a repeated release time to show up as a second PlugOut.
        f.Seconds(1f);
        Assert.Equal(plugOuts + 1, RideFixture.Count(ObjectType.PlugOut));
        Assert.True(Mathx.Angle(Quaternion.Identity, lift.vehicleRb.Transform.Rotation) > 60f, "did not tip");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pressing_bot_flaps_once_per_cooldown_drawn_anew_each_time_and_a_bot_that_lets_go_never_flaps(string kind)
    {
        using var f = new RideFixture();
        var ride = Make(f, kind, lane: 2);
        ride.botRandomCooldownInterval = new Vector2(0.3f, 0.6f);
        // Kept in the air whatever it does: no landing or splash lets the bot go.
        foreach (var d in ride.GetComponentsInChildren<DetachVehicle>()) EngineObject.DestroyImmediate(d.SceneObject);
        var bot = f.Runner(bot: true, lane: 2);
        f.Ready();
        var control = bot.charControlTiming!;
        // At -1 the bot is not pressing and at 1 it is; the test holds each value for a while to
        // see both behaviours.
        control.inputBetweenMinusOneAndOne = -1f;
        Assert.True(ride.timingSnaps[0].Catch(bot));
        int Flaps() => ride is FlappyLinearVehicle l ? l.rises : ((FlappyPlugVehicle)ride).flaps;
        // The catch may flap the glider once by itself, so later flaps are counted from here.
        int atCatch = Flaps();
        f.Seconds(1.5f);
        Assert.Equal(atCatch, Flaps());

        control.inputBetweenMinusOneAndOne = 1f;
        var times = new List<float>();
        int last = Flaps();
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            if (Flaps() != last) { times.Add(Time.GameTime); last = Flaps(); }
        }
        // Four seconds hold 6.7 gaps of 0.6 s or 13.3 gaps of 0.3 s, which gives the bounds of 7
        // and 14.
        Assert.InRange(times.Count, 7, 14);
        // Pairs each flap time with the next: times 1.0, 1.4 and 1.9 give gaps 0.4 and 0.5.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // A flap can only happen on a frame, so a gap may run over its cooldown; two frames, about
        // 0.033 s, are allowed for that.
        Assert.All(gaps, g => Assert.InRange(g, 0.3f - 1e-3f, 0.6f + 2f / 60f));
        // A cooldown drawn once and reused would give equal gaps, apart from frame rounding.
        Assert.True(gaps.Max() - gaps.Min() > 0.05f, $"every cooldown was the same: {string.Join(", ", gaps)}");
    }

    /// <summary>
    /// Gives a glider that holds a bot which never presses, so it only falls after the catch. The
    /// release volumes are removed unless asked for, as they would end the ride before a long fall
    /// can be measured.
    /// </summary>
    private static FlappyPlugVehicle CaughtGlider(RideFixture f, bool keepReleases = false)
    {
        var glider = FlappyRidePieces.BuildGlider(f.World.Transform, 2);
        if (!keepReleases)
            foreach (var d in glider.GetComponentsInChildren<DetachVehicle>()) EngineObject.DestroyImmediate(d.SceneObject);
        var bot = f.Runner(bot: true, lane: 2);
        f.Ready();
        bot.charControlTiming!.inputBetweenMinusOneAndOne = -1f;
        Assert.True(glider.timingSnaps[0].Catch(bot));
        return glider;
    }

    [Fact]
    public void A_falling_glider_is_held_at_its_fall_speed_and_keeps_its_least_forward_speed()
    {
        using var f = new RideFixture();
        var glider = CaughtGlider(f);
        var body = glider.vehicleRb!;
        // The catch itself pushes the glider upward, so the measurement waits until it is really
        // falling.
        Assert.True(f.Until(() => body.Velocity.Y < 0f, 2f), "the catch flap never ended");
        float fastest = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            // Falling is negative, so the smallest value is the fastest fall.
            fastest = MathF.Min(fastest, body.Velocity.Y);
            // Forward speed is taken along the glider's own z axis, so a pitched body is measured
            // correctly.
            Assert.True(body.Transform.InverseTransformDirection(body.Velocity).Z >= glider.minGoingDownZVelocity - 0.05f, "slower than its least forward speed");
            Assert.True(MathF.Abs(body.Transform.LocalPosition.X) < 1e-4f, "left its lane's line");
        }
        // Gravity alone would have it at about 40 m/s by now.
        Assert.InRange(fastest, -glider.goingDownLimitYVelocity - 0.25f, -glider.goingDownLimitYVelocity + 0.25f);
        Assert.True(glider.isControlling);
    }

    [Fact]
    public void A_flap_kicks_alike_at_the_normal_step_and_at_the_tutorial_step()
    {
        // Each kick gets a fresh fixture and glider, so the second starts from the same state as
        // the first and not from its leftovers.
        Vector3 Kick(float scale)
        {
            using var f = new RideFixture();
            var glider = CaughtGlider(f);
            f.Seconds(1f);
            FlapTutorial.SetTimeScale(scale);
            glider.Flap();
            var start = Time.GameTime;
            // A null flapRoutine marks the end of the push. The wait is capped at 10 s, in case it
            // never ends.
            f.Until(() => glider.flapRoutine is null, 10f);
            var v = glider.vehicleRb!.Velocity;
            // Gravity during the flap taken out: what is left is the push.
            return v - Physics.Gravity * (Time.GameTime - start);
        }
        var normal = Kick(1f);
        var slowed = Kick(FlapTutorial.SlowTimeScale);
        Assert.True(normal.Y > 3f, $"kick {normal}");
        // The difference may be a fifth of the normal kick: for a kick of 5 m/s, up to 1 m/s in
        // any direction.
        Assert.True(Vector3.Distance(normal, slowed) < 0.2f * normal.Length(), $"normal {normal}, slowed {slowed}");
    }

    [Fact]
    public void A_glider_that_sinks_into_the_gap_lets_its_rider_go()
    {
        using var f = new RideFixture();
        var glider = CaughtGlider(f, keepReleases: true);
        Assert.True(f.Until(() => !glider.isControlling, 5f), "carried its rider down into the water");
        // The body moves while the glider's root stays where it was built, so the root's height
        // serves as the reference for having sunk.
        Assert.True(glider.vehicleRb!.Position.Y < glider.Transform.Position.Y, "let go before it sank below the road");
    }
}
