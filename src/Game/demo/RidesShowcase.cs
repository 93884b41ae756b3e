using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The ride pieces and the level end with three self-driving runners. TRILANE_RIDES_VIEW picks the
/// camera: "follow" (default, behind the player), "wheel" (side view of the first wheel), "poles"
/// (the level end; the runners start just before the finish line). TRILANE_RIDES_FREEZE=carry stops time
/// once the player is high on the first wheel, for a still of the carry.
/// </summary>
internal static class RidesShowcase
{
    [DemoScene("rides", Description = "Wheel, swing and coloured-wheel pieces and the level-end pole rides, three runners")]
    public static IEnumerable<float> Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#5AB4FF");
        RenderSettings.SkyHorizonColor = Color.FromHex("#FFE3F1");
        RenderSettings.FogColor = Color.FromHex("#FFE3F1");
        RenderSettings.FogStartDistance = 40f;
        RenderSettings.FogEndDistance = 140f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.8f;
        yield return 0.2f;

        var view = Environment.GetEnvironmentVariable("TRILANE_RIDES_VIEW") ?? "follow";
        var stage = view == "poles"
            ? RideStage.Build([LevelEndPieces.LevelEnd], startZ: 4f)
            : RideStage.Build();
        yield return 0.8f;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().FieldOfView = 60f;
        camObj.AddComponent<CameraShaker>();
        var cam = camObj.AddComponent<StageCamera>();
        cam.Stage = stage;
        cam.View = view;
        cam.FreezeMidCarry = Environment.GetEnvironmentVariable("TRILANE_RIDES_FREEZE") == "carry";
        yield return 1f;
    }
}

internal sealed class StageCamera : Behaviour
{
    public RideStage? Stage;
    public string View = "follow";
    public bool FreezeMidCarry;
    private Vector3 _focus;
    private bool _placed;

    protected override void LateUpdate()
    {
        if (Stage is null) return;
        Vector3 eye, look;
        switch (View)
        {
            case "wheel":
            {
                var wheel = Stage.Rides.OfType<TimingDonmeDolap>().OrderBy(r => r.Transform.Position.Z).ThenByDescending(r => r.Transform.Position.X).First();
                var c = wheel.Transform.Position + new Vector3(0f, 0.6f, 0f);
                eye = c + new Vector3(10.5f, 3.2f, -3.5f);
                look = c + new Vector3(-1.5f, 0.8f, 0.5f);
                break;
            }
            case "poles":
            {
                var z = Stage.FinishZ;
                eye = new Vector3(1f, 7.5f, z + 1.5f);
                look = new Vector3(0f, 5.5f, z + 10f);
                break;
            }
            default:
            {
                var r = Stage.Player.Rig;
                var at = r.Ragdoll.State == PuppetState.Puppet ? r.Position : r.Ragdoll.HipBody.Position;
                var f = new Vector3(at.X * 0.5f, 0f, at.Z);
                _focus = _placed ? Vector3.Lerp(_focus, f, 1f - MathF.Exp(-5f * Time.DeltaTime)) : f;
                _placed = true;
                eye = _focus + new Vector3(1.8f, 4.2f, -7f);
                look = _focus + new Vector3(0f, 1f, 4f);
                break;
            }
        }
        Transform.Position = eye;
        Transform.LookAt(look);
        // For a still of the carry: the moment the player's head is high on the first wheel, time stops.
        if (FreezeMidCarry && Stage.Player.Body.charControl?.currentSnap?.currentVehicle is TimingDonmeDolap
            && Stage.Player.Body.puppetHeadRb!.Position.Y > RideKit.HeadHeight + 2.3f)
            Time.TimeScale = 0f;
    }
}

/// <summary>
/// The game scene with the level end dropped in front of the player: once the race starts the player
/// crosses the finish, its pole ride climbs, pays the coins and the win screen follows.
/// </summary>
internal static class RidesWinShowcase
{
    [DemoScene("rides-win", Description = "The game scene won through the player's level-end pole ride (the win screen)")]
    public static IEnumerable<float> Build(Scene scene)
    {
        LevelShells.Register(Engine.Current.ResourceStore);
        foreach (var p in RaceScenes.BuildGame(scene)) yield return p * 0.9f;
        new SceneObject("WinDriver").AddComponent<PoleWinDriver>();
        yield return 1f;
    }
}

internal sealed class PoleWinDriver : Behaviour
{
    private bool _pressed, _placed;

    protected override void Update()
    {
        var game = Singleton<GameManager>.I;
        if (game is null) return;
        if (!_pressed && game.startable) { _pressed = true; game.BeforeGameStartButton(); return; }
        if (_placed || !GameManager.CanPlay || LevelManager.currentLevel is not { playerCharScript: { } player } level) return;
        _placed = true;
        var head = new SceneObject("Head", player.Transform) { Tag = "Head" };
        head.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.6f, 0f);
        player.puppetHeadRb = head.AddComponent<Rigidbody>();
        player.puppetHeadRb.UseGravity = false;
        var end = Templates.Instantiate(LevelEndPieces.Build("LevelEnd", first: false),
            player.Transform.Position + new System.Numerics.Vector3(-RideKit.LaneX(1), 0f, 5f), System.Numerics.Quaternion.Identity, level.Transform);
        level._currentPlayerTriggerLevelEnd = end.GetComponentInChildren<TimingTriggerLevelEnd>();
        StartCoroutine(Finish(level, player));
    }

    private System.Collections.IEnumerator Finish(LevelScript level, TimingCharacterScript player)
    {
        yield return null;
        level._currentPlayerTriggerLevelEnd?.Cross(player);
        player.GetCorrespondingLevelEnd()?.timingSnaps[0].Catch(player);
    }
}
