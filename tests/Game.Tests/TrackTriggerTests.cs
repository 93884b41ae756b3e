using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// The runners' trigger volumes placed in the track pieces, met in a real race: level 4 runs the gates
/// (a waiter/mover pair), the curve (a camera point) and the bridges (camera presets and behaviour changers).
/// </summary>
public class PlacedTriggerTests
{
    [Fact]
    public void A_race_through_gates_curve_and_bridges_fires_the_camera_volumes_and_changes_the_bots()
    {
        // The autopilot plays (it knows when to go at the level's wheel) and stays on the end screen.
        using var race = RaceFixture.AutopilotRace(levelCount: 3);
        race.UntilStartable();
        var level = race.Level;
        T[] Placed<T>() where T : Behaviour => level.GetComponentsInChildren<T>(includeInactive: true);
        var presets = Placed<CameraChanger>();
        var point = Assert.Single(Placed<ChangeCameraTrigger>());
        var mover = Assert.Single(Placed<AIControllerDuoMover>());
        Assert.Contains(presets, c => c.type == PlayerThirdPerson.CamType.Bridge);

        var bots = level.levelBots;
        var seen = bots.ToDictionary(b => b, _ => new HashSet<TimingBotBehaviourType>());
        var followed = new HashSet<string>();
        var end = level.platformScripts.Single(p => p.SceneObject.Name.Contains("Bridges")).Transform.GetChild(0).Position.Z;
        race.Host.StepUntil(() =>
        {
            foreach (var b in bots) seen[b].Add(b._currentTimingBotBehaviourType);
            if (CameraManager.I?.lerpTargetTransform is { } follow) followed.Add(follow.Name);
            return bots.All(b => b.Position.Z > end);
        }, 60 * 90);

        Assert.All(presets, c => Assert.False(c.canDo));
        Assert.True(point.isActivated, "the curve's camera point was not reached");
        Assert.True(mover.isActivated, "the gates' mover was not reached");
        Assert.Contains("Camera Bridge", followed);
        Assert.Contains("Camera Point View", followed);
        // Every bot crossed the bridges; each stopped before the planks and went on slowly.
        var crossed = bots.Where(b => b.Position.Z > end).ToList();
        Assert.Equal(bots.Count, crossed.Count);
        Assert.All(crossed, b => Assert.Contains(TimingBotBehaviourType.Slower, seen[b]));
        Assert.All(crossed, b => Assert.Contains(TimingBotBehaviourType.AlwaysZeroInput, seen[b]));
    }
}

public class BotVarietyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_two_bots_of_a_level_differ_in_persona_body_shirt_and_tag_and_keep_their_everyday_behaviours(int seed)
    {
        using var race = new RaceFixture(seed: seed);
        race.UntilStartable();
        var bots = race.Level.levelBots;
        Assert.Equal(2, bots.Count);
        var figures = bots.Select(b => b.GetComponentInChildren<RunnerFigure>(includeInactive: true)!).ToArray();
        Assert.NotEqual(bots[0].persona, bots[1].persona);
        Assert.NotEqual(figures[0].PrimaryMaterial!.Color, figures[1].PrimaryMaterial!.Color);
        Assert.NotSame(figures[0].PrimaryMaterial, figures[1].PrimaryMaterial);
        Assert.NotEqual(figures[0].ShirtColor, figures[1].ShirtColor);
        var player = race.Level.playerCharScript!.GetComponentInChildren<RunnerFigure>(includeInactive: true)!;
        Assert.DoesNotContain(player.PrimaryMaterial!.Color, figures.Select(f => f.PrimaryMaterial!.Color));
        foreach (var bot in bots)
            foreach (var type in new[] { TimingBotBehaviourType.Normal, TimingBotBehaviourType.AlwaysOneInput })
                Assert.NotEmpty(bot.behaviourContainers.First(c => c.behaviourType == type).botBehaviours);
    }
}
