using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// A headless scene with the tuning record, a level, a camera shaker and a sound manager, plus small
/// runners (a head and a hip body, no figure) and rides built by the authored builders on a live parent.
/// </summary>
internal sealed class RideFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TimingGameControl Tuning;
    public readonly LevelScript Level;
    public readonly CameraShaker Shaker;
    public readonly SceneObject World;

    public RideFixture(int seed = 5)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed });
        RagdollLayers.Ensure();
        Spawns.Clear();
        Armed = false;
        Tuning = new SceneObject("Tuning").AddComponent<TimingGameControl>();
        Tuning.puppetLayer = LayerMask.FromLayer(RagdollLayers.PuppetMaster);
        var levelObj = new SceneObject("Level");
        Level = levelObj.AddComponent<LevelScript>();
        // The level is laid by hand here: it must not assemble pieces of its own.
        Level.Enabled = false;
        Level.playerThirdPerson = levelObj.AddComponent<PlayerThirdPerson>();
        Level._levelRoadParent = levelObj.Transform;
        LevelManager._currentLevel = Level;
        World = new SceneObject("World", levelObj.Transform);
        // Two bots in the level, so the place counter runs to 3.
        for (int i = 0; i < 2; i++) Level.levelBots.Add(new SceneObject("BotSlot" + i, levelObj.Transform).AddComponent<TimingBot>());
        var managers = new SceneObject("Managers");
        managers.SetActive(false);
        Sounds = managers.AddComponent<SoundManager>();
        GameSoundList.Apply(Sounds);
        var pooler = managers.AddComponent<ObjectPooler>();
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            var probe = SceneObject.CreateTemplate("Probe" + type);
            probe.AddComponent<SpawnProbe>().Type = type;
            pooler.Pools.Add(new ObjectPooler.Pool { Type = type, Prefab = probe, Size = 16 });
        }
        managers.SetActive(true);
        Shaker = new SceneObject("Camera").AddComponent<CameraShaker>();
        Host.Step();
        Armed = true;
    }

    public readonly SoundManager Sounds;

    /// <summary>The named sound is playing now.</summary>
    public bool Playing(string name) => Sounds.sounds.Single(s => s.Name == name).source!.IsPlaying;

    /// <summary>Pooled copies handed out since the fixture was ready, in order.</summary>
    public static List<(ObjectType type, SceneObject copy)> Spawns => s_spawns.Value;
    private static bool Armed { get => s_armed.Value; set => s_armed.Value = value; }
    // Per engine: fixtures of tests running side by side keep their own record.
    private static readonly EngineLocal<List<(ObjectType type, SceneObject copy)>> s_spawns = new(static () => new());
    private static readonly EngineLocal<bool> s_armed = new();

    private sealed class SpawnProbe : Behaviour
    {
        public ObjectType Type;
        protected override void OnEnable()
        {
            if (Armed) Spawns.Add((Type, SceneObject));
        }
    }

    public static IEnumerable<(ObjectType type, Vector3 pos, Transform? parent)> Effects(ObjectType type) =>
        Spawns.Where(s => s.type == type).Select(s => (s.type, s.copy.Transform.Position, s.copy.Transform.Parent));

    public static int Count(ObjectType type) => Effects(type).Count();

    /// <summary>A runner reduced to what rides touch: a tagged head body and a hip body on the ragdoll layer.</summary>
    public TimingCharacterScript Runner(bool bot = false, int lane = 1, Vector3? at = null)
    {
        var root = new SceneObject(bot ? "Bot" : "Player", Level.Transform);
        root.Transform.Position = at ?? new Vector3(RideKit.LaneX(lane), 0f, -20f);
        var body = root.AddComponent<TimingCharacterScript>();
        body.isBot = bot;
        var control = root.AddComponent<CharControlTiming>();
        control.lane = lane;
        control.charScript = body;
        // Only the run controller's lane constraint runs (it zeroes the body for a ride's push).
        control.Enabled = false;
        root.AddComponent<ConstraintOnly>().Control = control;
        body.charControlTiming = control;
        var shirt = Primitives.Create(PrimitiveShape.Box, "Shirt", root.Transform, new Material("Shirt", Color.FromHex("#3B5BDB")));
        root.AddComponent<RunnerFigure>().SecondaryRenderers = [shirt.GetComponent<MeshRenderer>()!];
        body.puppetHeadRb = Part(root, bot ? "BotHead" : "Head", new Vector3(0f, RideKit.HeadHeight, 0f));
        body.hipRb = Part(root, bot ? "BotHip" : SceneObject.Untagged, new Vector3(0f, 0.9f, 0f));
        body.puppetRbs.AddRange([body.hipRb, body.puppetHeadRb]);
        return body;
    }

    private static Rigidbody Part(SceneObject root, string tag, Vector3 local)
    {
        var o = new SceneObject(tag, root.Transform) { Tag = tag, Layer = RagdollLayers.PuppetMaster };
        o.Transform.LocalPosition = local;
        o.AddComponent<SphereCollider>().Radius = 0.15f;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 4f;
        return rb;
    }

    public TimingDonmeDolap Wheel(int lane = 1, bool idle = false) =>
        Configure(RidePieces.BuildWheel<TimingDonmeDolap, TimingSnap>(World.Transform, new Vector3(RideKit.LaneX(lane), 0f, 0f), lane, 6, RideKit.Socket), idle);

    public TimingDonmeDolapColored ColouredWheel(int lane = 1, int snaps = 4, bool idle = true)
    {
        var w = RidePieces.BuildWheel<TimingDonmeDolapColored, TimingSnapRightWrong>(World.Transform, new Vector3(RideKit.LaneX(lane), 0f, 0f), lane, snaps, RideKit.Socket);
        w.materialsToSet = [.. RideKit.SnapColours];
        w.startColorChanger = RidePieces.ColourGate(w.Transform, new Vector3(0f, 0f, -8f), normaliser: false);
        return Configure(w, idle);
    }

    private TWheel Configure<TWheel>(TWheel w, bool idle) where TWheel : TimingDonmeDolap
    {
        w.rotateAtStart = idle;
        w.shouldDelayStartRandomly = false;
        return w;
    }

    /// <summary>Frames until the level's platforms are ready and every ride has started.</summary>
    public void Ready()
    {
        Host.Step();
        foreach (var ride in Level.GetComponentsInChildren<TimingVehicle>(includeInactive: true)) ride.PlatformsReady();
        Host.Step();
    }

    public static Color Shirt(TimingCharacterScript runner) => runner.GetComponent<RunnerFigure>()!.ShirtColor;

    /// <summary>Puts the runner's head on a snap point and lets the physics trigger catch it.</summary>
    public void PutHeadOn(TimingCharacterScript runner, TimingSnap snap)
    {
        runner.puppetHeadRb!.Position = snap.Transform.Position;
        Host.Step(2);
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    public bool Until(Func<bool> condition, float seconds = 10f) => Host.StepUntil(condition, (int)(seconds * 60f));

    private sealed class ConstraintOnly : Behaviour
    {
        public CharControlTiming? Control;

        protected override void FixedUpdate()
        {
            if (Control is { isConstraintActive: true } c) c.ConstraintChar();
        }
    }

    public void Dispose()
    {
        LevelManager._currentLevel = null;
        Host.Dispose();
    }
}
