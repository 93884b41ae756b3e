/*
 * Tests a runner in a small headless world: its control by finger or bot, its sounds, falls and
 * wins, the camera that follows and the triggers that steer bots. RunnerFixture builds that world
 * and steps it once, and Spawn then adds runners to it, so each test begins with objects that have
 * already started. The tests set inputs or call a method, step the host for a given time and read
 * the runner's public state. Handlers put on the static effect and sound events are taken off
 * again in a finally block, since those events outlive the fixture.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>A headless scene with a floor, a straight lane path, the tuning record, the race controller and runners from the templates.</summary>
internal sealed class RunnerFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new EngineOptions { Seed = 3 });
    public readonly PathHolder Lane;
    public readonly GameManager Game;

    public RunnerFixture()
    {
        new SceneObject("Routines").AddComponent<UtilityRoutines>();
        new SceneObject("Tuning").AddComponent<TimingGameControl>();
        Game = new SceneObject("Game").AddComponent<GameManager>();
        var floor = new SceneObject("Floor");
        // With a height of 1 and its centre at -0.5, the floor's top lies at y = 0. It reaches
        // from z = -50 to 150, well past both ends of the lane.
        floor.Transform.Position = new Vector3(0f, -0.5f, 50f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 200f);
        Lane = new SceneObject("Lane").AddComponent<PathHolder>();
        // The lane runs straight along x = 0, so a runner's x is its distance from the lane and
        // its z is its progress.
        Lane.SetPath([new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 80)]);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        new SceneObject("Camera Rig").AddComponent<CameraManager>();
        // One step lets these objects start before a test spawns a runner that relies on them.
        Host.Step();
    }

    /// <summary>
    /// Puts a player or a bot a little above the floor, 2 along the lane unless told otherwise, and
    /// returns it after its first step.
    /// </summary>
    public TimingCharacterScript Spawn(bool bot, Vector3? at = null)
    {
        var o = Templates.Instantiate(bot ? RunnerTemplates.Bot() : RunnerTemplates.Player(), at ?? new Vector3(0f, 0.1f, 2f), Quaternion.Identity);
        var body = o.GetComponent<TimingCharacterScript>()!;
        // Given before the step, so the runner already has a lane in its first frame.
        body.charPath = Lane;
        Host.Step();
        return body;
    }

    public void Dispose() => Host.Dispose();
}

public class RunControllerTests
{
    [Fact]
    public void Countdown_reads_the_finger_without_moving_and_the_first_playing_frame_has_full_speed()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: false);
        var c = body.charControlTiming!;
        GameManager.isInCountdown = true;
        f.Host.Press();
        f.Host.Step(10);
        Assert.True(c.isPressing);
        // A held finger already aims for the upper angle limit during the countdown, while the
        // speed and move checked next stay at zero.
        Assert.Equal(c.tapAndHoldAngleLimits.Y, c.targetRot);
        Assert.Equal(0f, c.tempSpeed);
        Assert.Equal(Vector3.Zero, c.state.move);
        var z = body.charControllerRb!.Position.Z;
        // The countdown must be over and the runner allowed to play before the finger moves it.
        GameManager.isInCountdown = false;
        c.canPlay = true;
        f.Host.Step();
        // The full speed is there after a single step, with no build-up.
        Assert.Equal(c.constantForwardSpeed, c.tempSpeed);
        Assert.True(c.state.move.Z > 0.99f);
        f.Host.Step(60);
        Assert.True(body.charControllerRb.Position.Z > z + 2f, "a held finger runs the runner along its lane");
        f.Host.Release();
        f.Host.Step(2);
        Assert.Equal(0f, c.tempSpeed);
    }

    [Fact]
    public void Push_back_ignores_the_held_finger_until_the_cooldown_and_two_pushes_in_half_a_second_count_once()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: false);
        var c = body.charControlTiming!;
        c.canPlay = true;
        f.Host.Press();
        f.Host.Step(30);
        // Counts the effects spawned, whatever their kind; a push that is ignored spawns none.
        var pushed = 0;
        RunnerEffects.Spawned += Count;
        void Count(string kind, Vector3 _) => pushed++;
        try
        {
            body.PushBack(PushDir.Back, 6f, Vector3.Zero, Quaternion.Identity);
            f.Host.Step(12);
            body.PushBack(PushDir.Back, 6f, Vector3.Zero, Quaternion.Identity);
            // The second push came too soon after the first, so it left the count at one.
            Assert.Equal(1, pushed);
            Assert.True(c.state.pushedBack);
            Assert.False(c.isPressing);
            Assert.Equal(0f, c.tempSpeed);
            f.Host.StepSeconds(0.45f);
            Assert.False(c.state.pushedBack);
            // The finger has been down all along, so the run starts again without a new press.
            Assert.Equal(1f, c.tempSpeed);
            // Takes the time since the first push past half a second, so the next push counts.
            f.Host.StepSeconds(0.2f);
            body.PushBack(PushDir.Back, 6f, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(2, pushed);
        }
        finally { RunnerEffects.Spawned -= Count; }
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    [InlineData(0.6f, true)]
    public void Lane_constraint_puts_back_a_runner_more_than_a_tenth_off_its_lane(float sideways, bool putBack)
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: false);
        var c = body.charControlTiming!;
        c.canPlay = true;
        var rb = body.charControllerRb!;
        rb.Position = new Vector3(sideways, rb.Position.Y, rb.Position.Z);
        // Called directly with no step in between, so nothing else can move the body before the
        // check.
        c.ConstraintChar();
        // A runner out of bounds goes all the way back to the middle: 0.11 becomes 0, not 0.1,
        // while 0.09 is left as it is.
        Assert.Equal(putBack ? 0f : sideways, rb.Position.X, 3);
    }

    [Fact]
    public void End_of_segment_asks_for_the_next_once_and_re_arms_half_a_second_later_but_not_after_the_last()
    {
        using var f = new RunnerFixture();
        var paths = new SceneObject("Paths").AddComponent<PathManager>();
        Segments(out var mid, out var right, out var left);
        paths.StartPath(mid, right, left);
        var body = f.Spawn(bot: false);
        body.charPath = paths._rightPath;
        var c = body.charControlTiming!;
        c.canPlay = true;
        // The test asks for the direction itself; the runner's own steps stay out of it.
        c.Enabled = false;
        var hip = body.hipRb!;
        // A kinematic hip stays where the test puts it while the host steps.
        hip.IsKinematic = true;
        // The first segment ends at z = 20, so the hip is 1.5 short of its end and close enough to
        // ask for the next.
        hip.Position = new Vector3(2f, 1f, 18.5f);
        c.GetPathDirection(hip, true);
        Assert.False(c.Cancheck);
        Assert.Equal(1, paths.RightCount);
        // The hip has not moved, but with Cancheck off the same request is ignored and the count
        // stays at one. Without this, each frame near the end would skip a segment.
        c.GetPathDirection(hip, true);
        Assert.Equal(1, paths.RightCount);
        // Just over the half second after which asking is allowed again.
        f.Host.StepSeconds(0.55f);
        Assert.True(c.Cancheck);
        // The request that reaches the last segment is never re-armed.
        hip.Position = new Vector3(2f, 1f, 38.5f);
        c.GetPathDirection(hip, true);
        // Two requests lead from the first of the three segments to the last.
        Assert.Equal(2, paths.RightCount);
        // Longer than the wait that re-armed the check before, so its staying off is not a matter
        // of time.
        f.Host.StepSeconds(0.6f);
        Assert.False(c.Cancheck);
    }

    /// <summary>
    /// Builds three lanes at x = 0, 2 and -2, each of three segments: 0 to 20, 18 to 40 and 38 to
    /// 60. Neighbours overlap by 2, so a runner who changes over before the end of one is already
    /// on the next.
    /// </summary>
    private static void Segments(out List<List<Vector3>> mid, out List<List<Vector3>> right, out List<List<Vector3>> left)
    {
        List<List<Vector3>> Lane(float x) => [[new(x, 0, 0), new(x, 0, 10), new(x, 0, 20)], [new(x, 0, 18), new(x, 0, 30), new(x, 0, 40)], [new(x, 0, 38), new(x, 0, 50), new(x, 0, 60)]];
        mid = Lane(0f); right = Lane(2f); left = Lane(-2f);
    }
}

public class RunnerBodyTests
{
    [Fact]
    public void Step_sounds_start_0_65_s_after_moving_and_a_body_sound_follows_each_0_05_s_later()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: false);
        body.charControlTiming!.canPlay = true;
        var heard = new List<(string name, float at)>();
        void Hear(string n) => heard.Add((n, Time.GameTime));
        RunnerSounds.Played += Hear;
        try
        {
            // The runner stands for a while first, so the time is measured from the press and not
            // from the spawn.
            f.Host.Step(20);
            var start = Time.GameTime;
            f.Host.Press();
            f.Host.StepSeconds(1.6f);
            // The two kinds of sound can be told apart by prefix, since stepBodySound does not
            // begin with stepSound.
            var steps = heard.Where(h => h.name.StartsWith("stepSound")).ToList();
            var thumps = heard.Where(h => h.name.StartsWith("stepBodySound")).ToList();
            // The bounds leave room for a frame or so, because a sound can only start on a step.
            Assert.InRange(steps[0].at - start, 0.63f, 0.72f);
            Assert.InRange(thumps[0].at - steps[0].at, 0.04f, 0.09f);
            // The second step falls about 1.1 s after the press, inside the 1.6 s that were run.
            Assert.InRange(steps[1].at - steps[0].at, 0.4f, 0.45f);
        }
        finally { RunnerSounds.Played -= Hear; }
    }

    [Fact]
    public void A_win_while_down_waits_for_getting_up_and_a_second_win_does_nothing()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: true);
        body.SwitchToActiveMode();
        body.OnCharFall();
        // Won while lying down: the checks below show that nothing is applied yet, neither the
        // kinematic mode nor the huge collision threshold.
        body.Win();
        Assert.False(body.ragdollController!.IsKinematicMode);
        Assert.NotEqual(40_000_000f, body.ragdollController.CollisionThreshold);
        // Getting up carries out the win that was waiting.
        body.OnCharRegainBalance();
        Assert.True(body.ragdollController.IsKinematicMode);
        Assert.Equal(40_000_000f, body.ragdollController.CollisionThreshold);
        // 7 is a marker: a second win, or a loss after the win, would overwrite it if it were
        // carried out.
        body.ragdollController.CollisionThreshold = 7f;
        body.Win();
        body.Lose();
        Assert.Equal(7f, body.ragdollController.CollisionThreshold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_that_runs_off_the_track_is_not_put_back_and_a_bot_far_below_leaves_the_race(bool bot)
    {
        using var f = new RunnerFixture();
        // The floor ends at z = 20: a gap with nothing over it.
        var floor = SceneObject.Find("Floor")!;
        // Centre 10 and length 20 make the floor span z = 0 to 20, while the lane goes on to 80
        // over nothing.
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(20f, 1f, 20f);
        var body = f.Spawn(bot);
        var rb = body.charControllerRb!;
        // A bot is started through its own call, while a player needs both permission to play and
        // a held finger.
        if (bot) ((TimingBot)body.charControlTiming!).ChangeBotCanPlay(true);
        else
        {
            body.charControlTiming!.canPlay = true;
            f.Host.Press();
        }
        float highestAfterTheEdge = float.NegativeInfinity;
        bool dropped = false;
        f.Host.StepUntil(() =>
        {
            // Once the runner is more than 1 below the floor it counts as dropped for good, and
            // from then on its highest point is kept. Being put back on the track would show as a
            // height near zero.
            if (rb.Position.Y < -1f) dropped = true;
            if (dropped) highestAfterTheEdge = MathF.Max(highestAfterTheEdge, rb.Position.Y);
            // The player is followed down to -20; a bot ends the wait earlier, when it is taken
            // out.
            return rb.Position.Y < -20f || body.GetComponent<BotFallOut>() is { isOut: true };
        }, 60 * 20);
        Assert.True(dropped, "the held runner never ran off the edge");
        // The first height recorded is already under -1, so anything up to -0.9 means that it
        // never rose again.
        Assert.True(highestAfterTheEdge < -0.9f, $"back up at {highestAfterTheEdge:F1} after the fall");
        if (!bot)
        {
            Assert.Null(body.GetComponent<BotFallOut>());
            var y = rb.Position.Y;
            f.Host.StepSeconds(1f);
            Assert.True(rb.Position.Y < y - 5f, "the player keeps falling: only the restart ends a missed ride");
            return;
        }
        var fallOut = body.GetComponent<BotFallOut>()!;
        Assert.True(fallOut.isOut);
        // The bot is taken out about 12 below the floor and stays there, so its height can still
        // be read after the wait.
        Assert.InRange(rb.Position.Y, -14f, -11.5f);
        var control = (TimingBot)body.charControlTiming!;
        Assert.False(control.canPlay);
        Assert.False(control.isBotPressing);
        // Its figure has left the scene: no body of it is simulated any more.
        Assert.False(control.isReleased);
        var bodies = body.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.All(bodies, b => Assert.False(b.SceneObject.ActiveInHierarchy, $"{b.SceneObject.Name} is still simulated"));
        // Kept to compare after two more seconds: a body that was still simulated would have
        // fallen on.
        var at = bodies.Select(b => b.Transform.Position).ToList();
        // Out means out: a later call to run does not bring it back.
        control.ChangeBotCanPlay(true);
        Assert.False(control.canPlay);
        f.Host.StepSeconds(2f);
        for (int i = 0; i < bodies.Length; i++) Assert.Equal(at[i], bodies[i].Transform.Position);
    }
}

public class CameraRigTests
{
    [Fact]
    public void A_speed_argument_starts_the_follow_speed_there_and_returns_to_6_within_a_second_and_minus_one_keeps_it()
    {
        using var f = new RunnerFixture();
        var cam = CameraManager.I!;
        var point = new SceneObject("Point").Transform;
        cam.ChangeLerpTargetTransform(point, point, Vector3.Zero, 0.4f, false);
        // The given speed applies at once, before any step.
        Assert.Equal(0.4f, cam._followSpeed);
        f.Host.StepSeconds(0.5f);
        // Halfway through the second, an even rise from 0.4 to 6 stands at 3.2.
        Assert.InRange(cam._followSpeed, 2.5f, 4f);
        cam.ChangeLerpTargetTransform(point, point, Vector3.One, -1f, false);
        // Read right after the change and compared one step later: the rise must go on from where
        // it was.
        var during = cam._followSpeed;
        f.Host.Step();
        Assert.True(cam._followSpeed > during, "a -1 change leaves the running speed change alone");
        f.Host.StepSeconds(0.6f);
        // 1.1 s after the first change the rise is over. Had the second change started it anew,
        // only 0.6 s would have passed and the speed would still be short of 6.
        Assert.Equal(6f, cam._followSpeed);
        // The -1 spares only the speed; the new offset is taken over all the same.
        Assert.Equal(Vector3.One, cam.FinalOffset);
    }
}

public class BotDriverTests
{
    [Fact]
    public void Weights_1_and_3_draw_the_second_behaviour_three_times_as_often()
    {
        using var f = new RunnerFixture();
        var a = new TimingBotBehaviour { sameTypeChanceMultiplier = 1 };
        var b = new TimingBotBehaviour { sameTypeChanceMultiplier = 3 };
        var c = new TimingBotBehaviourContainer { behaviourType = TimingBotBehaviourType.Slower, botBehaviours = [a, b] };
        c.InitializeContainer();
        // The weights add up to 4, but the count is expected to be 5. The draws below show that
        // the shares still come out as one to three.
        Assert.Equal(5, c.weightedBehaviourCount);
        int second = 0;
        for (int i = 0; i < 4000; i++) if (c.GetBehaviour() == b) second++;
        // The expected share is 3 / 4 = 0.75. Over 4000 draws chance moves it by about 0.007, so
        // 0.03 either way is a wide margin.
        Assert.InRange(second / 4000f, 0.72f, 0.78f);
        // InitializeContainer hands the container's type on to its behaviours, which were created
        // without one.
        Assert.All(c.botBehaviours, x => Assert.Equal(TimingBotBehaviourType.Slower, x.currentBehaviourType));
    }

    [Fact]
    public void A_going_bot_keeps_going_for_its_minimum_time_and_resumes_0_3_s_after_a_push()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: true);
        var bot = (TimingBot)body.charControlTiming!;
        // Certain to choose stopping, so only the minimum time can keep it going.
        bot.stopPercentage = 100f;
        // Equal ends take the chance out of the interval: it is 2 s exactly, with 1.9 s before it
        // and 2.4 s after it.
        bot.minMoveTimeInterval = new Vector2(2f, 2f);
        bot.ChangeBotCanPlay(true);
        Assert.True(bot.isBotPressing);
        f.Host.StepSeconds(1.9f);
        Assert.True(bot.isBotPressing, "wants to stop at once but goes for the minimum time first");
        f.Host.StepSeconds(0.5f);
        Assert.False(bot.isBotPressing);

        // Now it never chooses to stop, so the pause below can only come from the push.
        bot.stopPercentage = 0f;
        bot.ChangeIsMoving(true);
        f.Host.Step();
        body.PushBack(PushDir.Back, 4f, Vector3.Zero, Quaternion.Identity);
        f.Host.Step(2);
        Assert.False(bot.isBotPressing);
        Assert.True(bot.state.pushedBack);
        // Together with the two steps above, this is just past the 0.3 s after which the bot runs
        // again.
        f.Host.StepSeconds(0.33f);
        Assert.True(bot.isBotPressing);
        Assert.False(bot.state.pushedBack);
    }

    [Fact]
    public void A_waiter_holds_bots_until_the_player_enters_its_mover_then_pushes_them_back()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: true);
        // Set 3 to the side, so the two runners do not start inside each other.
        var player = f.Spawn(bot: false, new Vector3(3f, 0.1f, 2f));
        var bot = (TimingBot)body.charControlTiming!;
        var waiter = new SceneObject("Waiter").AddComponent<AIControllerDuoWaiter>();
        var mover = new SceneObject("Mover").AddComponent<AIControllerDuoMover>();
        // The mover releases the waiters in its list, so without this link the bot would be held
        // on.
        mover.duoWaiters.Add(waiter);
        Trigger.Enter(waiter, body.hipRb!.GetComponent<Collider>()!);
        Assert.True(bot.forceZeroInput);
        // A bot entering the mover changes nothing; only the player sets it off.
        Trigger.Enter(mover, body.hipRb.GetComponent<Collider>()!);
        Assert.False(mover.isActivated);
        Trigger.Enter(mover, player.hipRb!.GetComponent<Collider>()!);
        // The player's entry does it all in one call, with no step needed: the waiter is
        // activated, the hold on the bot ends and its push back is ordered.
        Assert.True(mover.isActivated && waiter.activated);
        Assert.False(bot.forceZeroInput);
        Assert.True(bot.shouldPushBack);
        Assert.Equal(15f, bot.state.pushBackPow);
    }

    [Fact]
    public void A_behaviour_changer_affects_a_bot_once_inside_and_again_only_2_s_after_it_left()
    {
        using var f = new RunnerFixture();
        var body = f.Spawn(bot: true);
        var bot = (TimingBot)body.charControlTiming!;
        var changer = new SceneObject("Changer").AddComponent<TimingBotBehaviourChanger>();
        changer.newBehaviourType = TimingBotBehaviourType.Slower;
        var head = body.puppetHeadRb!.GetComponent<Collider>()!;
        Trigger.Enter(changer, head);
        Assert.Equal(TimingBotBehaviourType.Slower, bot._currentTimingBotBehaviourType);
        // Set back by hand as a marker, so that any later effect of the changer shows.
        bot.ChangeBotBehaviour(TimingBotBehaviourType.Normal, false);
        // The head has not left yet, so entering again has no effect.
        Trigger.Enter(changer, head);
        Assert.Equal(TimingBotBehaviourType.Normal, bot._currentTimingBotBehaviourType);
        Trigger.Exit(changer, head);
        // 1.8 s after leaving is too soon, and the further 0.3 s below makes 2.1 s. The entry
        // refused in between must not start the wait again, or the last check would fail.
        f.Host.StepSeconds(1.8f);
        Trigger.Enter(changer, head);
        Assert.Equal(TimingBotBehaviourType.Normal, bot._currentTimingBotBehaviourType);
        f.Host.StepSeconds(0.3f);
        Trigger.Enter(changer, head);
        Assert.Equal(TimingBotBehaviourType.Slower, bot._currentTimingBotBehaviourType);
    }
}

/// <summary>Hands a collider to a trigger volume as the physics would.</summary>
internal static class Trigger
{
    /// <summary>
    /// Looked up by name because the method is not public, so renaming it in Behaviour means
    /// changing the text here too.
    /// </summary>
    private static readonly System.Reflection.MethodInfo s_enter = typeof(Behaviour).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
    private static readonly System.Reflection.MethodInfo s_exit = typeof(Behaviour).GetMethod("OnTriggerExit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
    /// <summary>
    /// The call reaches the override in the trigger's own class, although the method was looked up
    /// on Behaviour. No shapes need to touch, so a trigger without a collider works as well; an
    /// exception thrown inside arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static void Enter(Behaviour b, Collider c) => s_enter.Invoke(b, [c]);
    public static void Exit(Behaviour b, Collider c) => s_exit.Invoke(b, [c]);
}
