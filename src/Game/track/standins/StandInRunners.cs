using Trilane.Platform;

namespace Trilane;

// Stand-in runner templates until the runners land: the runner figure with the components the level build wires.
public static class StandInRunners
{
    private static readonly RunnerPalette BotPalette = RunnerPalette.Default with { Primary = Color.FromHex("#7A4DFF"), Secondary = Color.FromHex("#FFB400") };
    private static readonly RunnerPalette PlayerPalette = RunnerPalette.Default with { Primary = Color.FromHex("#FF7A1A"), Secondary = Color.FromHex("#2EC4B6") };

    public static SceneObject Bot() => Build("Bot", isBot: true);
    public static SceneObject Player() => Build("Player", isBot: false);

    private static SceneObject Build(string name, bool isBot)
    {
        var root = SceneObject.CreateTemplate(name);
        var rig = RunnerFigureBuilder.Build(root.Transform, isBot, isBot ? BotPalette : PlayerPalette);
        var body = root.AddComponent<TimingCharacterScript>();
        body.isBot = isBot;
        body.ragdollController = rig.Ragdoll;
        body.hipRb = rig.Ragdoll.HipBody;
        body.currentCustomizable = rig.Figure.SceneObject.AddComponent<Customizable>();
        if (isBot) root.AddComponent<TimingBot>().rootObj = rig.SceneObject;
        else root.AddComponent<PlayerThirdPerson>();
        return root;
    }
}
