using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// What the rides and the finish need of a runner body until the real one lands: the ragdoll parts,
/// the ride flags, entering a ride, the finish and the lane's level-end ride.
/// </summary>
public sealed partial class TimingCharacterScript
{
    public ActiveRagdoll? ragdollController;
    public Rigidbody? puppetHeadRb;
    public Rigidbody? hipRb;
    public RunnerFigure? figure;
    public bool isInVehicle;
    public bool isForcing;
    public bool charControlDidResetVel;
    public bool canCollectCollectible = true;
    public bool didFinish;
    public bool resetCam;
    public Color currentColor = Color.White;
    /// <summary>Wins seen by this body (a second win of one runner is a fault the tests look for).</summary>
    public int winCount;

    public CharControlTiming? charControlTiming { get => charControl; set => charControl = value; }
    public ActiveRagdoll? behaviourPuppet => ragdollController;

    public void EnterVehicle()
    {
        isInVehicle = true;
        ragdollController?.OnEnterVehicle();
        ragdollController?.GetComponentInParent<RunnerRig>()?.Controller.StopPushBack();
    }

    public void SetRagdollVelocityZero() => ragdollController?.SetRagdollVelocityZero();

    public void ChangeMaterialColor(Color newColor)
    {
        currentColor = newColor;
        figure?.ChangeMaterialColor(newColor);
    }

    public LevelEndPoleDancer? GetCorrespondingLevelEnd() =>
        LevelManager.currentLevel?.GetLevelEndPoleDancer(charControl?.lane ?? 1);

    public void FinishRace()
    {
        didFinish = true;
        var level = LevelManager.currentLevel;
        level?.IncreasePlace();
        finishPlace = (level?.GetCurrentPlace() ?? 2) - 1;
        var tuning = TimingGameControl.I;
        var ride = GetCorrespondingLevelEnd();
        if (tuning is not null)
            ride?.SetSegmentCount(finishPlace switch
            {
                1 => tuning.firstPlaceSegmentCount,
                2 => tuning.secondPlaceSegmentCount,
                _ => tuning.thirdPlaceSegmentCount,
            });
        if (isBot) return;
        PlayerSettings.SetInt("PlayerPlace", finishPlace);
        UtilityRoutines.Instance.DelayedCall(3f, () =>
        {
            if (ride is null || !ride.isActivated) WinOnce();
        });
        resetCam = true;
        CameraManager.offsetY = 0f;
    }

    /// <summary>The win, at most once per runner: the delayed finish win and the level-end ride may both ask.</summary>
    public void WinOnce()
    {
        if (winCount > 0) return;
        winCount++;
        Win();
    }

    // The run controller's share of a ride's push: zero the ragdoll once when the push starts.
    protected override void FixedUpdate()
    {
        if (!isForcing || charControlDidResetVel) return;
        SetRagdollVelocityZero();
        charControlDidResetVel = true;
    }
}
