using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The player and bot templates on the runner figure. The root carries the runner body and its run
/// controller (and, for the player, the camera target with its presets); the figure hangs under it.
/// </summary>
public static class RunnerTemplates
{
    public static readonly RunnerPalette PlayerPalette = RunnerPalette.Default with { Primary = Color.FromHex("#2F6FEB"), Secondary = Color.FromHex("#FFB400") };

    public static readonly RunnerPalette[] BotPalettes =
    [
        RunnerPalette.Default with { Primary = Color.FromHex("#E8464E"), Secondary = Color.FromHex("#F1F1F1"), Hair = Color.FromHex("#2B1B12") },
        RunnerPalette.Default with { Primary = Color.FromHex("#22A559"), Secondary = Color.FromHex("#FF8FB1"), Hair = Color.FromHex("#C98B3C") },
        RunnerPalette.Default with { Primary = Color.FromHex("#8E44EC"), Secondary = Color.FromHex("#7FE0FF"), Hair = Color.FromHex("#111111") },
    ];

    /// <summary>Where a bot's name tag rests, relative to its controller (feet): a hand above the head.</summary>
    public static readonly Vector3 NameTagPoint = new(0f, 1.65f, 0f);

    /// <summary>Follow point of the player's camera, relative to the player: behind, above and a little toward the middle lane.</summary>
    public static readonly Vector3 FollowOffset = new(-2.0f, 5.6f, -7.8f);

    /// <summary>
    /// What the player's camera looks at, relative to the player's feet: a little ahead and toward the
    /// track's middle, so the rivals on the other lanes stay in the portrait view beside the player.
    /// </summary>
    public static readonly Vector3 LookOffset = new(-2.3f, 0f, 2.2f);

    /// <summary>Camera presets by kind, as (offset from the player, pitch, starting follow speed).</summary>
    public static readonly (PlayerThirdPerson.CamType type, Vector3 offset, float pitch, float speed)[] Presets =
    [
        (PlayerThirdPerson.CamType.Original, FollowOffset, 24f, -1f),
        (PlayerThirdPerson.CamType.Loop, new(3.5f, 5.5f, -7.5f), 26f, 2f),
        (PlayerThirdPerson.CamType.Spiral, new(-4f, 6.5f, -6f), 32f, 2f),
        (PlayerThirdPerson.CamType.Bridge, new(2.5f, 3.2f, -7f), 14f, 3f),
        (PlayerThirdPerson.CamType.Forward, new(0f, 6.5f, -4f), 45f, 3f),
        (PlayerThirdPerson.CamType.Drill, new(-3f, 4f, -6.5f), 20f, 2f),
        (PlayerThirdPerson.CamType.Wheel, new(5f, 5f, -6f), 24f, 2f),
        (PlayerThirdPerson.CamType.Angle8, new(-5f, 5f, -5f), 28f, 2f),
        (PlayerThirdPerson.CamType.Angle9, new(0f, 8f, -8f), 36f, 2f),
        (PlayerThirdPerson.CamType.Angle10, new(4f, 2.8f, -5f), 10f, 2f),
        (PlayerThirdPerson.CamType.Test, new(0f, 3.5f, -9f), 14f, -1f),
        (PlayerThirdPerson.CamType.Static, new(6f, 7f, 0f), 40f, 1f),
    ];

    public static SceneObject Player() => Build("Player", isBot: false, PlayerPalette, BotBehaviourContent.Persona.Steady);

    public static SceneObject Bot(int index = 0) =>
        Build("Bot", isBot: true, BotPalettes[index % BotPalettes.Length], (BotBehaviourContent.Persona)(index % 3));

    private static SceneObject Build(string name, bool isBot, RunnerPalette palette, BotBehaviourContent.Persona persona)
    {
        var root = SceneObject.CreateTemplate(name);
        var rig = RunnerFigures.Build(root.Transform, isBot, palette);
        var controller = rig.Controller.Transform;

        // The head target rides with the controller but keeps the lane's heading.
        var aim = new SceneObject("Head Aim", rig.Transform);
        var headTarget = aim.AddComponent<RotatingHeadTarget>();
        headTarget.targetTransform = controller;
        rig.HeadTarget.SetParent(aim.Transform, worldPositionStays: false);
        rig.HeadTarget.LocalPosition = RunnerFigureBuilder.HeadTargetOffset;

        var lean = new SceneObject("Lean Pivot", controller);

        var body = root.AddComponent<TimingCharacterScript>();
        body.isBot = isBot;
        body.ragdollController = rig.Ragdoll;
        body.puppetHeadRb = rig.Ragdoll.HeadBody;
        body.hipRb = rig.Ragdoll.HipBody;
        body.charControllerRb = rig.Controller.Body;
        body.charAnimThirdPerson = rig.Animation;
        body.characterThirdPerson = rig.Controller;
        body.rotatingHeadTarget = headTarget;
        body.headEffector = rig.HeadEffector;
        body.currentCustomizable = Customizable.Attach(rig);
        CoinContent.AddCollector(controller);

        CharControlTiming control;
        if (isBot)
        {
            var bot = root.AddComponent<TimingBot>();
            bot.rootObj = rig.SceneObject;
            bot.hipTransform = rig.Ragdoll.HipBody.Transform;
            bot.behaviourContainers = BotBehaviourContent.Containers(persona);
            bot.persona = persona;
            var tag = new SceneObject("Name Tag", controller);
            tag.Transform.LocalPosition = NameTagPoint;
            tag.AddComponent<NameTag>();
            bot.countdownCloseObject = tag;
            root.AddComponent<BotFallOut>().charScript = body;
            control = bot;
        }
        else
        {
            control = root.AddComponent<CharControlTiming>();
            control.lane = 1;
            var third = root.AddComponent<PlayerThirdPerson>();
            var look = new SceneObject("Camera Look Point", controller);
            look.Transform.LocalPosition = LookOffset;
            third.playerTransform = look.Transform;
            third.lerpTargetTransform = Point(root.Transform, "Camera Follow Point", FollowOffset, 24f);
            third._playerAngles = Presets.Select(p => new PlayerAngle
            {
                type = p.type,
                transform = Point(root.Transform, "Camera " + p.type, p.offset, p.pitch),
                lerpSpeed = p.speed,
            }).ToArray();
        }
        control.rotatingParentT = lean.Transform;
        control.charScript = body;
        body.charControlTiming = control;
        return root;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, float pitch)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Mathx.Euler(pitch, 0f, 0f);
        return o.Transform;
    }
}
