using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The finish line: every runner that crosses it finishes once, in crossing order; it also hands the
/// level its lane-ordered level-end rides and turns the camera to the level end for the player.
/// </summary>
public sealed class TimingTriggerLevelEnd : Behaviour
{
    public Transform? lerpTargetT;
    public float yLerpMultiplier = 1f;
    public float firstCamTransSpeed = 0.6f;
    public Transform? secondLerpTargetT;
    public float secondCamTransSpeed = 0.5f;
    public List<TimingCharacterScript> activatedChars = new();
    public LevelScript? currentLevel;
    public List<LevelEndPoleDancer> levelEndVehicles = new();
    /// <summary>Where the camera sits from the look point of either shot (the rig places it at look point + offset).</summary>
    public Vector3 cameraOffset = new(3f, 3.5f, -11f);
    public Vector3 secondCameraOffset = new(2f, 1.5f, -12f);

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        currentLevel = LevelManager.currentLevel;
        if (currentLevel is not null)
        {
            currentLevel.levelEndPoleDancers = levelEndVehicles;
            currentLevel._currentPlayerTriggerLevelEnd ??= this;
        }
        for (int i = 0; i < levelEndVehicles.Count; i++)
            if (levelEndVehicles[i].laneHolder is { } holder) holder.laneNum = i + 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var mask = RunnerTriggers.PuppetMask;
        if (!mask.Contains(other.SceneObject.Layer)) return;
        if (other.GetComponentInParent<TimingCharacterScript>() is { } runner) Cross(runner);
    }

    /// <summary>A runner crosses the line (the trigger's work once the runner is known).</summary>
    public void Cross(TimingCharacterScript runner)
    {
        if (activatedChars.Contains(runner)) return;
        (currentLevel?._currentPlayerTriggerLevelEnd ?? this).AddToList(runner);
        if (!runner.isBot)
        {
            var ride = runner.GetCorrespondingLevelEnd();
            if (lerpTargetT is not null)
                CameraManager.I?.ChangeLerpTargetTransformTargetY(lerpTargetT, lerpTargetT, cameraOffset, lerpTargetT,
                    ride?.vehicleRb?.Transform ?? lerpTargetT, firstCamTransSpeed, yLerpMultiplier);
            if (ProgressBarManager.Instance is { } bar) bar.gameEnd = true;
        }
        ObjectPooler.SpawnFromPool(ObjectType.LevelEnd, Transform.Position, Transform.Rotation, null);
    }

    public void AddToList(TimingCharacterScript newBotController)
    {
        if (activatedChars.Contains(newBotController)) return;
        activatedChars.Add(newBotController);
        if (newBotController.charControlTiming is { } control) control.isConstraintActive = false;
        newBotController.FinishRace();
    }
}
