/*
 * Assembles the bot and player templates. Both go through Build, which makes the root, the figure
 * in its kind's palette and the body script, then branches: a bot gets its driver and a name tag,
 * a player gets lane control and a camera view point. SetRunners in TrackScene is where the level
 * catalogue receives such templates.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

// Stand-in runner templates until the runners land: the runner figure with the components the level build wires.
public static class StandInRunners
{
    private static readonly RunnerPalette BotPalette = RunnerPalette.Default with { Primary = Color.FromHex("#7A4DFF"), Secondary = Color.FromHex("#FFB400") };
    private static readonly RunnerPalette PlayerPalette = RunnerPalette.Default with { Primary = Color.FromHex("#FF7A1A"), Secondary = Color.FromHex("#2EC4B6") };

    public static SceneObject Bot() => Build("Bot", isBot: true);
    public static SceneObject Player() => Build("Player", isBot: false);

    private static readonly Material TagMaterial = new("StandInNameTag", Color.White);

    private static SceneObject NameTag(Transform parent)
    {
        var tag = new SceneObject("NameTag", parent);
        tag.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var card = Primitives.Create(new MeshBuilder().AddRoundedBox(new Vector3(0.8f, 0.36f, 0.06f), 0.1f, 2).Build("NameTag"), "Card", tag.Transform, TagMaterial);
        card.Transform.LocalPosition = Vector3.Zero;
        return tag;
    }

    private static SceneObject Build(string name, bool isBot)
    {
        var root = SceneObject.CreateTemplate(name);
        var rig = RunnerFigureBuilder.Build(root.Transform, isBot, isBot ? BotPalette : PlayerPalette);
        var body = root.AddComponent<TimingCharacterScript>();
        body.isBot = isBot;
        // The hip body must come from the same rig as the ragdoll, or the two references would
        // describe different figures.
        body.ragdollController = rig.Ragdoll;
        body.hipRb = rig.Ragdoll.HipBody;
        body.currentCustomizable = rig.Figure.SceneObject.AddComponent<Customizable>();
        if (isBot)
        {
            var bot = root.AddComponent<TimingBot>();
            // This is the rig's object, not the template root. TimingBot ignores run-flag changes
            // while it is inactive.
            bot.rootObj = rig.SceneObject;
            bot.charScript = body;
            // Parented to the rig, so the tag moves and hides with the figure.
            bot.countdownCloseObject = NameTag(rig.SceneObject.Transform);
            body.charControl = bot;
        }
        else
        {
            body.charControl = root.AddComponent<CharControlTiming>();
            body.charControl.lane = 1;
            var view = new SceneObject("PlayerView", root.Transform).Transform;
            // The view sits 5.2 up and 6.8 behind the root. Adding the look direction gives (0, 1,
            // 6), so it aims at a point 1 up and 6 ahead.
            view.SetLocalPositionAndRotation(new Vector3(0f, 5.2f, -6.8f), Mathx.LookRotation(new Vector3(0f, -4.2f, 12.8f), Vector3.UnitY));
            root.AddComponent<PlayerThirdPerson>().lerpTargetTransform = view;
        }
        return root;
    }
}
