/*
 * Carries one runner through a race. Each frame Update turns the head target and, for the player,
 * times step sounds from the run controller's speed. Ragdoll events subscribed in Start flip
 * isOnFoot, and WhenOnFoot reads that flag to run an action at once or hold it until balance
 * returns. FinishRace settles finishPlace, which Win then pays by, so it has to come first. Win
 * and Lose share didEnd, so whichever takes effect first shuts out the other. canPush and
 * pushRoutine tie together pushes, their cooldown and entering a vehicle.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The body of one runner, player or bot: pushes, rides, falls, step sounds, the finish and the
/// win and lose poses. It holds the runner's figure parts and its run controller.
/// </summary>
public sealed class TimingCharacterScript : Behaviour
{
    public const string PlayerPlaceKey = "PlayerPlace";
    public const float NoKnockDown = 40_000_000f;

    public ActiveRagdoll? ragdollController;
    public Rigidbody? puppetHeadRb;
    public Rigidbody? charControllerRb;
    public Rigidbody? hipRb;
    public CharControlTiming? charControlTiming;
    public CharacterAnimation? charAnimThirdPerson;
    public RunnerController? characterThirdPerson;
    public Behaviour? currentVehicle;
    public RotatingHeadTarget? rotatingHeadTarget;
    public PathHolder? charPath;
    public HeadEffector? headEffector;
    public bool isBot;
    public bool isInVehicle;
    public Customizable? currentCustomizable;
    public bool isOnFoot = true;
    public bool charControlDidResetVel;
    public bool canCollectCollectible = true;
    /// <summary>
    /// World yaw in degrees, written over the head target's own yaw every frame until the runner
    /// finishes.
    /// </summary>
    public float rotateTargetY;
    public bool didFinish;
    public List<Rigidbody> puppetRbs = new();
    public bool resetCam;
    /// <summary>
    /// Seconds since the last step sound; it is negative while the delay after starting to run is
    /// still being served.
    /// </summary>
    public float stepTimer;
    public bool canBody;
    public float lastSpeed;
    public bool canPush = true;
    public bool isForcing;
    public Coroutine? pushRoutine;
    public int finishPlace = 1;
    /// <summary>The runner's own level-end ride when the level has none to give (a lab or test track).</summary>
    public LevelEndPoleDancer? levelEndOverride;

    /// <summary>Win or lose has run for this runner; a level ends each runner once.</summary>
    public bool didEnd;
    /// <summary>Wins that took effect this level: 0 or 1 (a second one is refused).</summary>
    public int winCount;
    /// <summary>The tint last given by a colour changer.</summary>
    public Color currentColor = Color.White;
    /// <summary>
    /// Actions held back while the runner is down; OnCharRegainBalance runs them once and empties
    /// the field.
    /// </summary>
    private Action? _onRegain;

    public CharControlTiming? charControl => charControlTiming;
    /// <summary>
    /// With a ragdoll its own mode decides; the stored flag only answers for a runner that has
    /// none.
    /// </summary>
    public bool isActiveMode => ragdollController is null ? _activeWithoutRagdoll : !ragdollController.IsKinematicMode;
    private bool _activeWithoutRagdoll;

    protected override void Awake()
    {
        charControlTiming ??= GetComponentInChildren<CharControlTiming>(includeInactive: true);
    }

    protected override void Start()
    {
        if (ragdollController is not null)
        {
            ragdollController.OnLoseBalance += OnCharFall;
            ragdollController.OnRegainBalance += OnCharRegainBalance;
        }
        puppetRbs.Clear();
        // Collected once from the hip downwards, so bodies attached later are not in the list
        // until it is rebuilt.
        if (hipRb is not null) puppetRbs.AddRange(hipRb.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        if (charAnimThirdPerson is not null) charAnimThirdPerson.isBot = isBot;
    }

    protected override void OnDestroy()
    {
        // Start subscribed only if there was a ragdoll; both handlers are removed here so that its
        // events no longer reach a destroyed runner.
        if (ragdollController is null) return;
        ragdollController.OnLoseBalance -= OnCharFall;
        ragdollController.OnRegainBalance -= OnCharRegainBalance;
    }

    public void SwitchToActiveMode() { _activeWithoutRagdoll = true; ragdollController?.SwitchToActiveMode(); }
    public void SwitchToKinematicMode() { _activeWithoutRagdoll = false; ragdollController?.SwitchToKinematicMode(); }

    protected override void Update()
    {
        if (!didFinish && rotatingHeadTarget is { } head)
        {
            var e = head.Transform.EulerAngles;
            head.Transform.EulerAngles = new Vector3(e.X, rotateTargetY, e.Z);
        }
        var speed = charControlTiming?.tempSpeed ?? 0f;
        if (!isBot) StepSounds(speed, Time.DeltaTime);
        // Stored after StepSounds has run, because that method compares this frame's speed with
        // the previous one to notice the start of a run.
        lastSpeed = speed;
    }

    // Named once: a name built per step made a string every few frames of running.
    private static readonly string[] s_stepSounds = ["stepSound1", "stepSound2", "stepSound3", "stepSound4"];
    private static readonly string[] s_stepBodySounds = ["stepBodySound1", "stepBodySound2", "stepBodySound3"];

    private void StepSounds(float speed, float dt)
    {
        var grounded = characterThirdPerson?.IsGrounded ?? true;
        var standing = ragdollController is null || ragdollController.State == PuppetState.Puppet;
        if (!(speed > 0.25f && grounded && standing)) return;
        var tuning = TimingGameControl.I;
        float startDelay = tuning?.stepSoundStartPressingDelay ?? 0.25f, cooldown = tuning?.stepSoundCooldown ?? 0.4f, bodyDelay = tuning?.stepBodySoundDelay ?? 0.05f;
        // Crossing 0.25 from below starts a run. With the fallback values the timer goes from
        // -0.25 to past 0.4, so the first step sounds after about 0.65 seconds, its body sound
        // about 0.05 seconds later, and further steps about every 0.4 seconds.
        if (lastSpeed <= 0.25f) stepTimer = -startDelay;
        if (stepTimer > cooldown)
        {
            stepTimer = 0f;
            canBody = true;
            RunnerSounds.Play(s_stepSounds[Rand.Cosmetic.Range(1, 5) - 1]);
        }
        else
        {
            // canBody is set by a step sound and cleared here, which limits each step to one body
            // sound.
            if (canBody && stepTimer > bodyDelay)
            {
                canBody = false;
                RunnerSounds.Play(s_stepBodySounds[Rand.Cosmetic.Range(1, 4) - 1]);
            }
            stepTimer += dt;
        }
    }

    // ---- Pushes and rides ----

    public bool GetCanInteract() => canPush && !isInVehicle;

    public void PushBack(PushDir pushDir, float pushForce, Vector3 contactPos, Quaternion particleRot)
    {
        // A push is ignored during the cooldown of the last one and during a ride, so callers need
        // not check GetCanInteract first.
        if (!canPush || isInVehicle) return;
        canPush = false;
        charControlTiming?.PushBack(pushDir, pushForce);
        RunnerEffects.Spawn(ObjectType.MissPlug, contactPos, particleRot);
        if (!isBot)
        {
            RunnerSounds.Play("pushForce");
            AnalyticsManager.IncHitCount();
        }
        if (pushRoutine is not null) StopCoroutine(pushRoutine);
        pushRoutine = StartCoroutine(PushCooldown());
    }

    /// <summary>
    /// Reopens the runner to pushes after the tuned cooldown plus 0.1 seconds. Stopping this
    /// routine early leaves canPush false, so whoever stops it must restore the flag or start it
    /// again.
    /// </summary>
    private IEnumerator PushCooldown()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(TimingGameControl.Current.pushBackCooldown + 0.1f);
        yield return WaitForEndOfFrame.Instance;
        canPush = true;
        pushRoutine = null;
    }

    public void EnterVehicle()
    {
        isInVehicle = true;
        // The stopped cooldown can no longer set canPush itself; without resetting it here the
        // runner would stay closed to pushes after the ride.
        if (pushRoutine is not null)
        {
            StopCoroutine(pushRoutine);
            pushRoutine = null;
            canPush = true;
        }
        ragdollController?.OnEnterVehicle();
        charControlTiming?.StopPushBack();
    }

    public void ChangeMaterialColor(Color newColor)
    {
        currentColor = newColor;
        GetComponentInChildren<RunnerFigure>(includeInactive: true)?.ChangeMaterialColor(newColor);
    }

    public void SetRagdollVelocityZero()
    {
        // The list dates from Start, so bodies destroyed since then are skipped.
        foreach (var rb in puppetRbs)
            if (rb is { IsDestroyed: false }) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
    }

    public void SetAnimSpeed(float newSpeed) => charAnimThirdPerson?.SetNewAnimSpeed(newSpeed);
    public float GetAnimSpeed() => charAnimThirdPerson?.animSpeedMultiplier ?? 1f;

    public bool UpdatePath() => PathManager.Instance?.UpdatePath(charPath) ?? false;

    /// <summary>
    /// Returns 3000 as a far-away answer when the path or hip is missing or the path is not yet the
    /// last segment. Otherwise it is the path length minus the hip's nearest distance along it: on
    /// a path of 80 with the hip at 65, the result is 15.
    /// </summary>
    public float GetDistanceToEnd()
    {
        if (charPath is null || hipRb is null) return 3000f;
        if (PathManager.Instance is { } paths && !paths.IsPathLastSegment(charPath)) return 3000f;
        return charPath.Length - charPath.Path.GetClosestDistanceAlongPath(hipRb.Position);
    }

    public LevelEndPoleDancer? GetCorrespondingLevelEnd() =>
        levelEndOverride ?? LevelManager.currentLevel?.GetLevelEndPoleDancer(charControlTiming?.lane ?? 1);

    // ---- Balance ----

    public void OnCharFall()
    {
        stepTimer = 0f;
        lastSpeed = 0f;
        // From here WhenOnFoot queues its actions instead of running them.
        isOnFoot = false;
        if (charAnimThirdPerson is not null) charAnimThirdPerson.didLoseBalance = true;
        if (headEffector is not null) headEffector.Enabled = false;
    }

    public void OnCharRegainBalance()
    {
        stepTimer = 0f;
        lastSpeed = 0f;
        // Set before the held actions run, so anything they pass to WhenOnFoot runs directly.
        isOnFoot = true;
        if (charAnimThirdPerson is not null) charAnimThirdPerson.didLoseBalance = false;
        if (headEffector is not null) headEffector.Enabled = true;
        // The field is emptied before the call, so an action queued again by a fall during it is
        // kept for the next recovery.
        var pending = _onRegain;
        _onRegain = null;
        pending?.Invoke();
    }

    // ---- Finish, win, lose ----

    public void FinishRace()
    {
        if (didFinish) return;
        didFinish = true;
        var level = LevelManager.currentLevel;
        level?.IncreasePlace();
        // The place is read after IncreasePlace and lowered by one: a reading of 2 means first.
        // Having no level also gives first, and the result never drops below 1.
        finishPlace = Math.Max(1, (level?.GetCurrentPlace() ?? 2) - 1);
        var tuning = TimingGameControl.I;
        var end = GetCorrespondingLevelEnd();
        end?.SetSegmentCount(finishPlace switch
        {
            1 => tuning?.firstPlaceSegmentCount ?? 11,
            2 => tuning?.secondPlaceSegmentCount ?? 5,
            _ => tuning?.thirdPlaceSegmentCount ?? 2,
        });
        // A bot only needs its place and segment count; the saved place, the delayed win and the
        // camera reset belong to the player.
        if (isBot) return;
        PlayerSettings.SetInt(PlayerPlaceKey, finishPlace);
        // Fallback for a level end that has not been activated after three seconds. The call is
        // scheduled on another object and can outlive this runner, hence the destroyed check, and
        // didEnd turns it into nothing if the runner has already won or lost.
        UtilityRoutines.Instance.DelayedCall(3f, () =>
        {
            if (IsDestroyed) return;
            if (GetCorrespondingLevelEnd() is not { isActivated: true }) Win();
        });
        resetCam = true;
        CameraManager.offsetY = 0f;
    }

    /// <summary>A player's ending that arrives once the level is being swapped out comes too late.</summary>
    private bool TooLate => !isBot && Singleton<GameManager>.I is { startable: false } && !GameManager.CanPlay && !GameManager.isInCountdown;

    /// <summary>
    /// Ends the race as a win, once. The coin reward and win screen use finishPlace, which is still
    /// its default of 1 if FinishRace has not run.
    /// </summary>
    public void Win()
    {
        if (didEnd || TooLate) return;
        didEnd = true;
        winCount++;
        EndCommon(lookAt: true);
        if (!isBot)
        {
            var tuning = TimingGameControl.I;
            var reward = finishPlace switch
            {
                1 => tuning?.levelEndCoinGainCount1st ?? 50,
                2 => tuning?.levelEndCoinGainCount2nd ?? 50,
                _ => tuning?.levelEndCoinGainCount3rd ?? 50,
            };
            var third = LevelManager.currentLevel?.playerThirdPerson ?? PlayerThirdPerson.I;
            third?.IncreaseCoin(reward);
            UIManager.Instance?.SetModificationsOnWinUI(finishPlace);
            if (LevelManager.currentLevel?.GetLevelTheme() is { } theme)
                theme.levelOpenPercentage = Math.Clamp(theme.levelOpenPercentage + 20f, 0f, 100f);
            Singleton<GameManager>.I?.LevelPassed();
        }
        Pose(TimingGameControl.I?.winAnimStateNames, RunnerClips.WinStateNames);
    }

    /// <summary>
    /// Takes the same once-only gate as Win, but pays nothing; only the player's loss is reported
    /// to the game manager as a bot win.
    /// </summary>
    public void Lose()
    {
        if (didEnd || TooLate) return;
        didEnd = true;
        EndCommon(lookAt: false);
        if (!isBot) Singleton<GameManager>.I?.BotWin();
        Pose(TimingGameControl.I?.loseAnimStateNames, RunnerClips.LoseStateNames);
    }

    /// <summary>
    /// Control is taken away at once, while the ragdoll changes and the turn towards the level end
    /// wait until the runner stands, so a fall in progress is not cut short.
    /// </summary>
    private void EndCommon(bool lookAt)
    {
        var control = charControlTiming;
        control?.ResetRotatingParentT();
        rotatingHeadTarget?.SceneObject.SetActive(false);
        if (control is not null) control.canPlay = false;
        // The search starts at the parent, so a TimingBot on a sibling object is found as well.
        if (isBot) (Transform.Parent?.SceneObject ?? SceneObject).GetComponentInChildren<TimingBot>(includeInactive: true)?.ChangeBotCanPlay(false);
        WhenOnFoot(() =>
        {
            ragdollController?.SwitchToKinematicMode();
            ragdollController?.SetState(PuppetState.Puppet);
            if (ragdollController is not null) ragdollController.CollisionThreshold = NoKnockDown;
            if (lookAt && GetCorrespondingLevelEnd() is { } end && control is not null)
                control.StartLookAtConstantly((end.charLookAtT ?? end.Transform).Position);
        });
    }

    private void Pose(IReadOnlyList<string>? names, IReadOnlyList<string> fallback)
    {
        var list = names is { Count: > 0 } ? names : fallback;
        // The pose is drawn now even if the runner is down; only the cross-fade waits. A name the
        // animator has no state for changes nothing.
        var pick = list[Rand.Range(0, list.Count)];
        WhenOnFoot(() =>
        {
            if (ragdollController?.TargetAnimator is { } a && a.HasState(pick)) a.CrossFadeInFixedTime(pick, 0.2f);
        });
    }

    /// <summary>
    /// Held actions run in the order they were added, so EndCommon's ragdoll changes come before
    /// the pose that Win or Lose asks for next.
    /// </summary>
    private void WhenOnFoot(Action action)
    {
        if (isOnFoot) action();
        else _onRegain += action;
    }
}
