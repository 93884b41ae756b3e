using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// A level-like stretch of the authored ride pieces with three ragdoll runners that drive themselves
/// (<see cref="StageRunner"/> instead of the run controller): the rides demo, the level benchmark and the
/// end-to-end ride tests use it. Lane 1 is the player's.
/// </summary>
public sealed class RideDemoStage
{
    public LevelScript Level = null!;
    public TimingGameControl Tuning = null!;
    public readonly List<StageRunner> Runners = new();
    public readonly List<TimingVehicle> Rides = new();
    public TimingTriggerLevelEnd Finish = null!;
    public float FinishZ;

    public StageRunner Player => Runners[0];

    /// <summary>The pieces in order; the default is the start road, every ride piece and the level end.</summary>
    public static RideDemoStage Build(IReadOnlyList<string>? pieces = null, bool firstLevel = false, float startZ = 0f)
    {
        var stage = new RideDemoStage();
        var tuningObj = new SceneObject("TimingGameControl");
        stage.Tuning = tuningObj.AddComponent<TimingGameControl>();
        stage.Tuning.puppetLayer = LayerMask.FromLayer(RagdollLayers.PuppetMaster);
        PlaceObjects.Apply(stage.Tuning);

        var levelObj = new SceneObject("Level");
        stage.Level = levelObj.AddComponent<LevelScript>();
        // The stage lays its pieces itself: the level must not assemble a track of its own.
        stage.Level.Enabled = false;
        stage.Level.playerThirdPerson = levelObj.AddComponent<PlayerThirdPerson>();
        stage.Level._levelRoadParent = levelObj.Transform;
        LevelManager._currentLevel = stage.Level;

        var builders = new Dictionary<string, Func<SceneObject>>();
        foreach (var (k, b) in RidePieces.All) builders[k] = b;
        foreach (var (k, b) in LevelEndPieces.All) builders[k] = b;
        pieces ??= [RidePieces.Wheel, RidePieces.Swing, RidePieces.ColourWheel, firstLevel ? LevelEndPieces.LevelEndFirstLevel : LevelEndPieces.LevelEnd];

        // A run-up, then the pieces end to end.
        var runUp = new SceneObject("RunUp", levelObj.Transform);
        RideKit.RoadSlab(runUp.Transform, -6f, 8f);
        float z = 8f;
        foreach (var key in pieces)
        {
            var template = builders[key]();
            var piece = Templates.Instantiate(template, new Vector3(0f, 0f, z), Quaternion.Identity, levelObj.Transform);
            z += piece.Transform.GetChild(0).LocalPosition.Z;
        }
        stage.Rides.AddRange(levelObj.GetComponentsInChildren<TimingVehicle>(includeInactive: true));
        stage.Finish = levelObj.GetComponentInChildren<TimingTriggerLevelEnd>(includeInactive: true)!;
        stage.Level._currentPlayerTriggerLevelEnd = stage.Finish;
        stage.FinishZ = stage.Finish.Transform.Position.Z;

        string[] shirts = ["#3B5BDB", "#FF8A3D", "#2ECC71"];
        for (int lane = 1; lane <= 3; lane++)
        {
            var palette = RunnerPalette.Default with { Primary = Color.FromHex(shirts[lane - 1]) };
            var rig = RunnerFigures.Build(levelObj.Transform, isBot: lane != 1, palette);
            rig.Controller.Teleport(new Vector3(RideKit.LaneX(lane), 0.02f, startZ));
            var body = rig.SceneObject.AddComponent<TimingCharacterScript>();
            body.isBot = lane != 1;
            body.ragdollController = rig.Ragdoll;
            body.puppetHeadRb = rig.Ragdoll.HeadBody;
            body.hipRb = rig.Ragdoll.HipBody;
            body.charControllerRb = rig.Controller.Body;
            CharControlTiming control = lane == 1 ? rig.SceneObject.AddComponent<CharControlTiming>() : rig.SceneObject.AddComponent<TimingBot>();
            control.lane = lane;
            control.charScript = body;
            // The stage driver runs the runner; the controller only keeps the lane and ride state.
            control.Enabled = false;
            if (control is TimingBot bot) stage.Level.levelBots.Add(bot);
            body.charControlTiming = control;
            var own = new SceneObject("Collector", rig.Ragdoll.HipBody.Transform);
            own.AddComponent<CollectCollectible>();
            var driver = rig.SceneObject.AddComponent<StageRunner>();
            driver.Rig = rig;
            driver.Body = body;
            driver.Stage = stage;
            driver.Speed = lane == 1 ? 1f : lane == 2 ? 0.93f : 0.86f;
            stage.Runners.Add(driver);
            if (lane == 1) stage.Level.playerCharScript = body;
        }
        // The platforms are ready once the stage is live (a demo builds it before its scene wakes).
        levelObj.AddComponent<StageStarter>();
        return stage;
    }

    /// <summary>Marks the platforms ready once the stage is live (a demo builds it before its scene wakes).</summary>
    private sealed class StageStarter : Behaviour
    {
        protected override void Start()
        {
            foreach (var ride in GetComponentsInChildren<TimingVehicle>(includeInactive: true)) ride.PlatformsReady();
        }
    }
}
