using Trilane.Platform;

namespace Trilane;

/// <summary>Builds the game's runner figures: the runner clips and state machine, the get-up clip and the part tags.</summary>
public static class RunnerFigures
{
    public static RunnerFigureSetup Setup { get; } = new(
        a => RunnerAnimatorSetup.Create(a),
        RunnerClips.GetUp,
        Player: new RagdollTags(RunnerTags.Head, SceneObject.Untagged),
        Bot: new RagdollTags(RunnerTags.BotHead, RunnerTags.BotHip));

    public static RunnerRig Build(Transform? parent, bool isBot, RunnerPalette palette) =>
        RunnerFigureBuilder.Build(parent, isBot, palette, Setup);
}
