using System.Numerics;
using Trilane.Platform;
using static Trilane.Game.Tests.RagdollTestKit;

namespace Trilane.Game.Tests;

/// <summary>
/// Continuous collision on the runner capsule only while it is launched, airborne or fast, and no runner
/// passing through the road when it comes down hard.
/// </summary>
public class RunnerCollisionModeTests
{
    private const float Step = 0.02f;

    public enum Situation { RunningOnTheFloor, InTheAir, LaunchedFromTheFloor, FastOnTheFloor, JustJumped }

    [Theory]
    [InlineData(Situation.RunningOnTheFloor, false)]
    [InlineData(Situation.InTheAir, true)]
    [InlineData(Situation.LaunchedFromTheFloor, true)]
    [InlineData(Situation.FastOnTheFloor, true)]
    [InlineData(Situation.JustJumped, true)]
    public void The_capsule_sweeps_only_when_it_may_move_far(Situation situation, bool continuous)
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var c = rig.Controller;
        if (situation == Situation.InTheAir) c.Teleport(new Vector3(0f, 4f, 0f));
        Run(rig, 0.5f);
        host.StepSeconds(0.5f);
        Assert.Equal(situation != Situation.InTheAir, c.IsGrounded);
        Assert.Equal(CollisionDetectionMode.Discrete == c.Body!.CollisionDetectionMode, situation != Situation.InTheAir);

        switch (situation)
        {
            case Situation.LaunchedFromTheFloor:
                c.Control.pushedBack = true; c.Control.pushDir = -Vector3.UnitZ; c.Control.pushBackPow = 4f;
                break;
            case Situation.FastOnTheFloor:
                Run(rig, 0f);
                c.Body.Velocity = new Vector3(0f, 0f, 12f);
                break;
            case Situation.JustJumped:
                c.Control.jump = true;
                break;
        }
        host.Step(Step);
        Assert.Equal(continuous, c.Body.CollisionDetectionMode != CollisionDetectionMode.Discrete);
    }

    /// <summary>The hardest throw any pusher or jump pad of the hazard levels gives, in m/s.</summary>
    private static float HighestLaunchSpeed()
    {
        float max = 0f;
        foreach (var p in SceneObject.FindObjectsOfType<TimingPushBack>(includeInactive: true)) max = MathF.Max(max, p.pushForce);
        foreach (var j in SceneObject.FindObjectsOfType<CharJumper>(includeInactive: true))
            max = MathF.Max(max, new Vector2(j.jumpForce, j.airSpeed).Length());
        return max;
    }

    /// <summary>
    /// The road is a surface with no thickness, the thinnest floor there is. The player is thrown down at it
    /// at the highest launch speed of the level (and at three times that, more than a capsule's width per
    /// step) and has to end up standing on it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_runner_thrown_down_at_the_road_lands_on_it(float speedFactor)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 1));   // the entry with the pushers and jump pads
        race.StartRace();
        race.Host.Press();
        race.Seconds(1f);
        race.Host.Release();
        race.Seconds(0.5f);
        var launch = HighestLaunchSpeed();
        Assert.True(launch >= 9f, $"the level's pushers and pads throw at {launch} m/s at most");

        var controller = race.Level.playerCharScript!.characterThirdPerson!;
        var body = controller.Body!;
        var above = body.Position + new Vector3(0f, 3f, 0f);
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, out var road, 10f, 1 << TrackLayers.Track, QueryTriggerInteraction.Ignore),
            "no road under the runner");
        controller.Teleport(road.Point + new Vector3(0f, 1.5f, 0f));
        body.Velocity = new Vector3(0f, -launch * speedFactor, 0f);
        race.Host.Step();
        Assert.NotEqual(CollisionDetectionMode.Discrete, body.CollisionDetectionMode);

        race.Seconds(1f);
        Assert.True(body.Position.Y > road.Point.Y - 0.1f, $"the runner went through the road: {body.Position.Y:F2} under {road.Point.Y:F2}");
        Assert.True(controller.IsGrounded, "the runner does not stand on the road");
    }
}
