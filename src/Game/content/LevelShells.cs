using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level catalogue's authored content: the regular and bonus level shells in the resource
/// store, their names in play order, and the theme pool. A shell is a ready-laid stand-in level
/// (start piece, a straight three-lane run, finish, player and two waiting bots) until level
/// assembly builds real tracks.
/// </summary>
public static class LevelShells
{
    public static readonly string[] LevelNames =
        ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7", "Level 8"];

    public static readonly string[] BonusLevelNames = ["Bonus 1", "Bonus 2", "Bonus 3"];

    /// <summary>Themes in play order; the cycle restarts at index 3 after the first pass.</summary>
    public static List<ThemeList> ThemePool() =>
    [
        new() { themeName = "Candy Meadow", themeEnvironmentIndexAtResources = 1 },
        new() { themeName = "Sunset Dunes", themeEnvironmentIndexAtResources = 2 },
        new() { themeName = "Frosty Peaks", themeEnvironmentIndexAtResources = 3 },
        new() { themeName = "Lagoon Isles", themeEnvironmentIndexAtResources = 4 },
        new() { themeName = "Neon Night", themeEnvironmentIndexAtResources = 5 },
    ];

    // Accent colours per shell, so each level reads differently.
    private static readonly string[][] Accents =
    [
        ["#FF6B9A", "#FFC83D"], ["#4FC3F7", "#FF8A3D"], ["#2ECC71", "#7A4DFF"], ["#FFB400", "#00A6ED"],
        ["#FF5A5F", "#2EC4B6"], ["#7A4DFF", "#FFD23F"], ["#00A6ED", "#FF7EB6"], ["#FF8A3D", "#2ECC71"],
    ];

    public const float LaneSpacing = 2.4f;
    public const float TrackLength = 90f;

    /// <summary>Registers every shell in the resource store under "Levels/" and "Bonus/".</summary>
    public static void Register(ResourceStore store)
    {
        for (int i = 0; i < LevelNames.Length; i++)
        {
            int k = i;
            store.Register(LevelManager.LevelsFolder + "/" + LevelNames[i], () => Build(LevelNames[k], k, bonus: false));
        }
        for (int i = 0; i < BonusLevelNames.Length; i++)
        {
            int k = i;
            store.Register(LevelManager.BonusFolder + "/" + BonusLevelNames[i], () => Build(BonusLevelNames[k], k, bonus: true));
        }
    }

    public static SceneObject Build(string name, int index, bool bonus)
    {
        var accent = Accents[index % Accents.Length];
        var a = Color.FromHex(bonus ? "#FFC83D" : accent[0]);
        var b = Color.FromHex(bonus ? "#FF6B9A" : accent[1]);

        var root = new SceneObject(name);
        var level = root.AddComponent<LevelScript>();
        level.isBonus = bonus;
        var road = new SceneObject("Road", root.Transform);

        var track = new Material("Track", Color.FromHex("#F6EBDD"));
        var edge = new Material("Edge", UiKit.Darken(a, 0.9f));
        var stripe = new Material("Stripe", Color.White);
        var trackMesh = new MeshBuilder().AddRoundedBox(new Vector3(LaneSpacing * 3 + 0.4f, 0.5f, TrackLength), 0.2f, 2).Build("Track");
        Primitives.Create(trackMesh, "Track", road.Transform, track).Transform.LocalPosition = new Vector3(0, -0.25f, TrackLength / 2 - 6);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = Primitives.Create(PrimitiveShape.Box, "Rail", road.Transform, edge);
            rail.Transform.LocalScale = new Vector3(0.35f, 0.6f, TrackLength);
            rail.Transform.LocalPosition = new Vector3(side * (LaneSpacing * 1.5f + 0.35f), -0.05f, TrackLength / 2 - 6);
            for (int i = 0; i < 22; i++)
            {
                var s = Primitives.Create(PrimitiveShape.Box, "Lane Mark", road.Transform, stripe);
                s.Transform.LocalScale = new Vector3(0.12f, 0.02f, 1.6f);
                s.Transform.LocalPosition = new Vector3(side * LaneSpacing / 2, 0.01f, -2 + i * 4f);
            }
        }

        // Start piece with its two start views.
        var startPiece = new SceneObject("Start", road.Transform);
        var pad = Primitives.Create(PrimitiveShape.Box, "Start Pad", startPiece.Transform, new Material("Start Pad", b));
        pad.Transform.LocalScale = new Vector3(LaneSpacing * 3 + 0.4f, 0.04f, 1.2f);
        pad.Transform.LocalPosition = new Vector3(0, 0.02f, 1.2f);
        var changer = startPiece.AddComponent<CameraTargetChanger>();
        changer.newLerpTargetTransforms.Add(View("Before Game View", startPiece.Transform, new Vector3(0.6f, 7.4f, -8.2f), new Vector3(0.6f, 0.2f, 9f)));
        changer.newLerpTargetTransforms.Add(View("Countdown View", startPiece.Transform, new Vector3(1.6f, 4.6f, -6.5f), new Vector3(1.2f, 1f, 8f)));
        level._start = startPiece.Transform;

        // Scenery along the run: blocks and coins, placed from the shell's index.
        var blockMats = new[] { new Material("Block A", a), new Material("Block B", b) };
        var rng = new Random(1000 + index * 31 + (bonus ? 7 : 0));
        for (int i = 0; i < 10; i++)
        {
            float z = 12 + i * 7.5f;
            int lane = rng.Next(0, 3) - 1;
            var blockMesh = new MeshBuilder().AddRoundedBox(new Vector3(1.2f, 0.9f, 1.2f), 0.25f, 2).Build("Block");
            var block = Primitives.Create(blockMesh, "Block", road.Transform, blockMats[i % 2]);
            block.Transform.LocalPosition = new Vector3(lane * LaneSpacing, 0.45f, z);
            block.Transform.LocalRotation = Mathx.Euler(0, rng.Next(0, 45), 0);
        }
        var coinMat = new Material("Coin", Color.FromHex("#FFC83D"));
        coinMat.SetFloat(Material.GlossinessProperty, 0.8f);
        for (int i = 0; i < (bonus ? 24 : 9); i++)
        {
            var coin = Primitives.Create(PrimitiveShape.Cylinder, "Coin", road.Transform, coinMat);
            coin.Transform.LocalScale = new Vector3(0.55f, 0.08f, 0.55f);
            coin.Transform.LocalRotation = Mathx.Euler(90, 0, 0);
            coin.Transform.LocalPosition = new Vector3(((i / 3) % 3 - 1) * LaneSpacing, 0.7f, 9 + i * 2.6f);
        }

        // Finish arch.
        var end = new SceneObject("Level End", road.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, TrackLength - 14);
        var archMat = new Material("Arch", b);
        for (int side = -1; side <= 1; side += 2)
        {
            var post = Primitives.Create(PrimitiveShape.Cylinder, "Post", end.Transform, archMat);
            post.Transform.LocalScale = new Vector3(0.5f, 2.4f, 0.5f);
            post.Transform.LocalPosition = new Vector3(side * (LaneSpacing * 1.5f + 0.3f), 2.4f, 0);
        }
        var beam = Primitives.Create(new MeshBuilder().AddRoundedBox(new Vector3(LaneSpacing * 3 + 1.6f, 0.8f, 0.6f), 0.3f, 2).Build("Beam"), "Beam", end.Transform, new Material("Beam", a));
        beam.Transform.LocalPosition = new Vector3(0, 4.8f, 0);
        for (int i = 0; i < 8; i++)
        {
            var tile = Primitives.Create(PrimitiveShape.Box, "Checker", end.Transform, i % 2 == 0 ? stripe : new Material("Checker Dark", UiKit.Ink));
            tile.Transform.LocalScale = new Vector3(LaneSpacing * 3 / 8f, 0.03f, 0.9f);
            tile.Transform.LocalPosition = new Vector3(-LaneSpacing * 1.5f + (i + 0.5f) * LaneSpacing * 3 / 8f, 0.02f, 0);
        }
        level.levelEnd = end.Transform;

        // Bots on the middle and left lanes, the player on the right lane.
        var botColours = new[] { Color.FromHex("#FF6F61"), Color.FromHex("#2ECC71") };
        int[] botLanes = [0, -1];
        for (int i = 0; i < 2; i++)
        {
            var bot = Runner("Bot " + (i + 1), road.Transform, botLanes[i], botColours[i], isBot: true, out var body);
            var control = bot.AddComponent<TimingBot>();
            control.lane = i == 0 ? 2 : 3;
            control.behaviourContainers = BotBehaviourContent.Containers((BotBehaviourContent.Persona)i);
            control.rootObj = bot;
            control.charScript = body;
            body.charControlTiming = control;
            var tag = new SceneObject("Name Tag", bot.Transform);
            tag.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
            var flagPole = Primitives.Create(PrimitiveShape.Box, "Flag", tag.Transform, new Material("Tag", Color.White));
            flagPole.Transform.LocalScale = new Vector3(0.7f, 0.34f, 0.05f);
            control.countdownCloseObject = tag;
            level.levelBots.Add(control);
            level.levelBotChars.Add(bot);
        }
        var player = Runner("Player", road.Transform, 1, Color.FromHex("#4FC3F7"), isBot: false, out var playerBody);
        var playerControl = player.AddComponent<CharControlTiming>();
        playerControl.lane = 1;
        playerBody.charControlTiming = playerControl;
        var third = player.AddComponent<PlayerThirdPerson>();
        third.lerpTargetTransform = View("Player View", player.Transform, new Vector3(0, 5.2f, -6.8f), new Vector3(0, 1f, 6f));
        level.playerCharScript = playerBody;
        level.playerThirdPerson = third;
        level._player = player.Transform;
        return root;
    }

    private static Transform View(string name, Transform parent, Vector3 at, Vector3 lookAt)
    {
        var v = new SceneObject(name, parent);
        v.Transform.LocalPosition = at;
        v.Transform.LocalRotation = Mathx.LookRotation(Vector3.Normalize(lookAt - at), Vector3.UnitY);
        return v.Transform;
    }

    /// <summary>A rounded stand-in runner: capsule body, round head with eyes, blob shadow.</summary>
    private static SceneObject Runner(string name, Transform parent, int lane, Color color, bool isBot, out TimingCharacterScript body)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = new Vector3(lane * LaneSpacing, 0, 2f);
        var paint = new Material(name + " Paint", color);
        paint.SetFloat(Material.GlossinessProperty, 0.45f);
        var torso = Primitives.Create(PrimitiveShape.Capsule, "Body", go.Transform, paint);
        torso.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        torso.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.7f);
        var head = Primitives.Create(PrimitiveShape.Sphere, "Head", go.Transform, new Material("Skin", Color.FromHex("#FFE1C9")));
        head.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
        head.Transform.LocalScale = new Vector3(0.78f);
        var eyeMat = new Material("Eye", UiKit.Ink);
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = Primitives.Create(PrimitiveShape.Sphere, "Eye", head.Transform, eyeMat);
            eye.Transform.LocalPosition = new Vector3(s * 0.16f, 0.06f, 0.44f);
            eye.Transform.LocalScale = new Vector3(0.12f, 0.16f, 0.08f);
        }
        go.AddComponent<BlobShadow>().Radius = 0.55f;
        body = go.AddComponent<TimingCharacterScript>();
        body.isBot = isBot;
        return go;
    }
}
