using System.Numerics;
using Trilane.Platform;

namespace Trilane;

// Stand-in runner templates until the runners land: a capsule figure with the components the level build wires.
public static class StandInRunners
{
    private static readonly Material BotBody = new("StandInBot", Color.FromHex("#7A4DFF"));
    private static readonly Material PlayerBody = new("StandInPlayer", Color.FromHex("#FF7A1A"));
    private static readonly Material Head = new("StandInHead", Color.FromHex("#FFE2C4"));

    public static SceneObject Bot() => Build("Bot", isBot: true);
    public static SceneObject Player() => Build("Player", isBot: false);

    private static SceneObject Build(string name, bool isBot)
    {
        var root = SceneObject.CreateTemplate(name);
        var body = root.AddComponent<TimingCharacterScript>();
        body.isBot = isBot;
        var figure = new SceneObject("Figure", root.Transform);
        var hip = new SceneObject("Hip", figure.Transform);
        hip.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var rb = hip.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        body.hipRb = rb;
        var torso = Primitives.Create(PrimitiveShape.Capsule, "Torso", figure.Transform, isBot ? BotBody : PlayerBody);
        torso.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        torso.Transform.LocalScale = new Vector3(0.7f, 0.45f, 0.7f);
        var head = Primitives.Create(PrimitiveShape.Sphere, "Head", figure.Transform, Head);
        head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        head.Transform.LocalScale = new Vector3(0.55f);
        body.currentCustomizable = figure.AddComponent<Customizable>();
        if (isBot)
        {
            var bot = root.AddComponent<TimingBot>();
            bot.rootObj = figure;
        }
        else root.AddComponent<PlayerThirdPerson>();
        return root;
    }
}
