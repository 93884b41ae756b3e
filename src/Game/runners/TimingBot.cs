/*
 * Drives a bot by faking a finger's press and slide, then turning that input into lean and speed
 * in Update. ChangeBotCanPlay starts or ends the run, ChangeIsMoving keeps one CheckStartStop
 * coroutine going that flips isBotPressing, and ChangeBotBehaviour picks the curve to follow.
 * Update reads the press and the curve, lets push-backs, forced input and the finish override them
 * in that order, and leaves the result in state.move and tempSpeed. Fill behaviourContainers
 * before Start, which initializes them.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A bot's run controller. It simulates the finger: a stop-and-go process decides when it presses,
/// and a behaviour curve drawn by weight from the container of its current type shapes its input
/// while it does. Track triggers change its type or hold it until the player comes by: a bot sees
/// nothing of the rides' motion.
/// </summary>
public sealed class TimingBot : CharControlTiming
{
    public TimingBotBehaviourType _currentTimingBotBehaviourType = TimingBotBehaviourType.Normal;
    public TimingBotBehaviour? _currentTimingBotBehaviour;
    public Image? botMid;
    public Transform? hipTransform;
    public SceneObject? rootObj;
    public SceneObject? countdownCloseObject;
    public List<TimingBotBehaviourContainer> behaviourContainers = new();
    /// <summary>Which persona's containers it carries (see <see cref="BotVariety"/>).</summary>
    public BotBehaviourContent.Persona persona;
    public float currentPercentage;
    /// <summary>
    /// Chance in percent, per check, that a standing bot changes its wish; at 20 and one check each
    /// 0.3 s that is about one change in 1.5 s.
    /// </summary>
    public float movePercentage = 20f;
    public float stopPercentage = 1f;
    public float checkStopMoveInterval = 0.3f;
    /// <summary>
    /// Range in seconds from which one minimum running time is drawn per run, not a minimum and
    /// maximum for the run itself.
    /// </summary>
    public Vector2 minMoveTimeInterval = new(2.5f, 5f);
    public Vector2 minStopTimeInterval = new(2.5f, 5f);
    public bool forceOneInput;
    public bool forceZeroInput;
    public bool shouldOverrideToSwipe;
    public Text? nameText;
    public Image? flagSprite;
    public bool isBotPressing;
    /// <summary>
    /// Null means no stop-and-go process is running; ChangeBotCanPlay relies on that to decide
    /// whether to start one.
    /// </summary>
    public Coroutine? checkStartStopRoutine;
    public float animCurveTimer;
    public bool botCanPlay;
    /// <summary>Fell off the track: out of the race, nothing lets it run again (see <see cref="BotFallOut"/>).</summary>
    public bool isOut;

    /// <summary>
    /// Pending end of a push-back, kept so that a newer push-back or StopPushBack can cancel it.
    /// </summary>
    private Coroutine? _release;

    public bool isReleased => rootObj is { ActiveInHierarchy: true };
    public string botName => nameText?.Value ?? "";
    public Sprite? botFlag => flagSprite?.Sprite;

    protected override void Awake()
    {
        base.Awake();
        isTapAndHold = Singleton<GameManager>.I?.isTapAndHold ?? true;
        NameTheBot();
        Constraint = false;
        // The delayed call is held by the shared routine runner and can outlive this bot, hence
        // the IsDestroyed test.
        UtilityRoutines.Instance.DelayedCall(0.3f, () => { if (!IsDestroyed) Constraint = true; });
    }

    /// <summary>Finds the tag's text and flag and gives the bot a random name and flag.</summary>
    private void NameTheBot()
    {
        // Called from Awake and again from Start, because the tag object may be assigned only
        // after the component was added. Once nameText is set, later calls return here and the bot
        // keeps its name.
        if (nameText is not null || countdownCloseObject is null) return;
        var tag = countdownCloseObject.GetComponent<NameTag>() ?? countdownCloseObject.AddComponent<NameTag>();
        tag.EnsureBuilt();
        nameText = tag.nameText;
        flagSprite = tag.flag;
        if (TimingGameControl.I is { botFakeNames.Count: > 0, botFlags.Count: > 0 } t) SetBotNameAndFlag(t.GetRandomBotName(), t.GetRandomBotFlag());
    }

    protected override void Start()
    {
        NameTheBot();
        screenWidth = Screen.Width;
        // The progress marker is left out only when a theme exists and its levelOpenPercentage is
        // exactly 100.
        if (LevelManager.currentLevel?.currentTheme is not { } theme || MathF.Abs(theme.levelOpenPercentage - 100f) >= float.Epsilon)
            ProgressBarManager.Instance?.CreateBotMarker(this);
        HookController();
        foreach (var c in behaviourContainers) c.InitializeContainer();
    }

    public void SetLane(int newLane) => lane = newLane;

    public void SetBotNameAndFlag(string newBotName, Sprite? newFlagSprite)
    {
        if (nameText is not null) nameText.Value = newBotName;
        if (flagSprite is not null) flagSprite.Sprite = newFlagSprite;
    }

    /// <summary>
    /// True when the bot plays by hold-and-release; false makes lean a sliding value. Lean range,
    /// speed and starting type all follow from it.
    /// </summary>
    private bool HoldToGo => isTapAndHold && !shouldOverrideToSwipe;

    public TimingBotBehaviour? GetBotBehaviour(TimingBotBehaviourType wanted)
    {
        // An empty container is passed over, so a later one of the same type can still serve.
        foreach (var c in behaviourContainers)
            if (c.behaviourType == wanted && c.botBehaviours.Count > 0) return c.GetBehaviour();
        Log.Error("Non existent behaviour: " + wanted);
        return null;
    }

    public void ChangeBotBehaviour(TimingBotBehaviourType type, bool shouldChangeToMoving)
    {
        var b = GetBotBehaviour(type);
        // With nothing to draw, the old curve, type and input stay, and the bot is not set moving
        // either.
        if (b is null) return;
        _currentTimingBotBehaviour = b;
        _currentTimingBotBehaviourType = type;
        // Input and lean are set from the curve's start at once, so Update can use them in the
        // same frame as a redraw.
        var input = CurveInput(b, 0f);
        inputBetweenMinusOneAndOne = input;
        targetRot = LeanTarget(input);
        animCurveTimer = 0f;
        if (shouldChangeToMoving) ChangeIsMoving(true);
    }

    /// <summary>
    /// Maps curve height 0 to 1 onto input -1 to 1: 0.5 gives 0, 0.75 gives 0.5, and overshoot is
    /// clamped.
    /// </summary>
    private static float CurveInput(TimingBotBehaviour b, float t) => Math.Clamp((b.botBehaviourCurve.Evaluate(t) - 0.5f) * 2f, -1f, 1f);

    /// <summary>
    /// With hold-to-go, input -1 leans to the X limit, 1 to the Y limit and 0 halfway between;
    /// otherwise the lean is proportional to the input.
    /// </summary>
    private float LeanTarget(float input) => HoldToGo
        ? tapAndHoldAngleLimits.X + (tapAndHoldAngleLimits.Y - tapAndHoldAngleLimits.X) * Mathx.Clamp01(input * 0.5f + 0.5f)
        : input * notTapAndHoldAngleLimit;

    public void ChangeIsMoving(bool newIsMoving)
    {
        isBotPressing = newIsMoving;
        if (checkStartStopRoutine is not null) StopCoroutine(checkStartStopRoutine);
        checkStartStopRoutine = StartCoroutine(CheckStartStop(newIsMoving));
    }

    /// <summary>
    /// A thread-static field starts as null on each thread, so the list is made at first use rather
    /// than by an initializer.
    /// </summary>
    [ThreadStatic] private static List<Rigidbody>? t_bodies;

    public void ChangeBotCanPlay(bool newCanPlay)
    {
        // Calls are ignored in both directions once isOut is set, so a bot must be stopped before
        // it is marked out.
        if (!isReleased || isOut) return;
        botCanPlay = canPlay = newCanPlay;
        // In the countdown the process runs even when play is refused: the bot leans and presses,
        // while Update still gives it no speed.
        if (GameManager.isInCountdown || newCanPlay)
        {
            var type = newCanPlay && HoldToGo ? TimingBotBehaviourType.AlwaysOneInput : TimingBotBehaviourType.Normal;
            ChangeBotBehaviour(type, true);
            // Covers the case where no behaviour of that type was found and ChangeBotBehaviour
            // returned before starting the process.
            if (checkStartStopRoutine is null) ChangeIsMoving(true);
        }
        else
        {
            isBotPressing = false;
            if (checkStartStopRoutine is not null) StopCoroutine(checkStartStopRoutine);
            checkStartStopRoutine = null;
            // Into a shared list: a bot stops at every finish and fall, and the figure has a dozen bodies.
            var bodies = t_bodies ??= new List<Rigidbody>(32);
            (Transform.Parent?.SceneObject ?? SceneObject).GetComponentsInChildren(bodies, includeInactive: true);
            foreach (var rb in bodies)
                if (!rb.IsKinematic) rb.Velocity = Vector3.Zero;
            // Emptied so that the shared list does not keep the bodies of a removed bot alive.
            bodies.Clear();
        }
    }

    /// <summary>The stop-and-go process for one state: wishes to change by chance, changes after the minimum time.</summary>
    private IEnumerator CheckStartStop(bool going)
    {
        var want = going;
        // A roll above this flips the wish: a running bot with stopPercentage 1 needs more than
        // 99, a standing one with movePercentage 20 more than 80.
        var threshold = 100f - (going ? stopPercentage : movePercentage);
        var range = going ? minMoveTimeInterval : minStopTimeInterval;
        var minimum = Rand.Range(range.X, range.Y);
        float elapsed = 0f;
        WaitForSeconds? wait = null;
        while (true)
        {
            // The wish may come early but waits for the minimum, and a second lucky roll before
            // then cancels it. Time counts in whole checks, so a minimum of 2.5 s is met at 2.7 s.
            if (want != going && elapsed >= minimum)
            {
                ChangeBotBehaviour(_currentTimingBotBehaviourType, false);
                // Cleared first, so that ChangeIsMoving does not stop the coroutine that is
                // calling it.
                checkStartStopRoutine = null;
                ChangeIsMoving(!going);
                yield break;
            }
            var r = Rand.Range(0f, 100f);
            currentPercentage = r;
            if (r > threshold) want = !want;
            elapsed += checkStopMoveInterval;
            // A wait holds no state of its own: one serves every check while the interval stays the same.
            if (wait is null || wait.Seconds != checkStopMoveInterval) wait = new WaitForSeconds(checkStopMoveInterval);
            yield return wait;
        }
    }

    public override void StopPushBack()
    {
        base.StopPushBack();
        StopRelease();
    }

    private void StopRelease()
    {
        if (_release is not null) UtilityRoutines.Instance.StopCoroutine(_release);
        _release = null;
    }

    protected override void Update()
    {
        if (LookAtStep()) return;
        var pos = Position;
        if (shouldPushBack)
        {
            BeginPushBack();
            isBotPressing = false;
            // An older timer must go first, or it would end this new push-back too soon.
            StopRelease();
            _release = UtilityRoutines.Instance.DelayedCall(0.3f, () =>
            {
                if (IsDestroyed) return;
                state.pushedBack = false;
                isPressing = true;
                isBotPressing = true;
            });
            return;
        }
        if (JumpStep()) return;

        state.move = Vector3.Zero;
        state.lookPos = pos + Vector3.UnitZ * 100f;
        float input = inputBetweenMinusOneAndOne;
        if (state.pushedBack)
        {
            isBotPressing = false;
            input = -1f;
            isPressing = false;
        }
        else if (isBotPressing && _currentTimingBotBehaviour is { } b)
        {
            // The timer is read before it advances, so a curve is sampled from 0; 2.5 s into a 5 s
            // curve reads it at 0.5. When it runs out, another behaviour of the same type is drawn
            // and its starting input used.
            if (animCurveTimer < b.curveDuration)
            {
                input = CurveInput(b, Mathx.Clamp01(animCurveTimer / MathF.Max(1e-4f, b.curveDuration)));
                animCurveTimer += Time.DeltaTime;
            }
            else
            {
                ChangeBotBehaviour(_currentTimingBotBehaviourType, false);
                input = inputBetweenMinusOneAndOne;
            }
        }
        // Hold-to-go knows just pressed, released or neutral, so 0.2 becomes 1 and -0.2 becomes
        // -1.
        if (HoldToGo) input = MathF.Abs(input) < float.Epsilon ? 0f : MathF.Sign(input);
        // Forced input yields to a push-back, and forceOneInput wins if both flags are set.
        if (!state.pushedBack)
        {
            if (forceOneInput) { input = 1f; isBotPressing = isPressing = true; }
            else if (forceZeroInput) { input = -1f; isBotPressing = isPressing = false; }
        }
        bool finished = charScript is { didFinish: true };
        // The finish comes after the other overrides, so a bot that has finished presses on even
        // while pushed back.
        if (finished) { input = 1f; isBotPressing = isPressing = true; }
        inputBetweenMinusOneAndOne = input;
        targetRot = LeanTarget(input);

        // Such a snap point holds the bot still and skips the lean as well.
        if (currentSnap is { IsDestroyed: false, shouldKillPuppet: true })
        {
            tempSpeed = 0f;
            state.move = Vector3.Zero;
            state.lookPos = pos + Vector3.UnitZ * 10f;
            return;
        }
        if (canPlay || GameManager.isInCountdown)
        {
            LeanStep((HoldToGo ? MathF.Abs(tapAndHoldAngleLimits.Y - tapAndHoldAngleLimits.X) * 0.5f : notTapAndHoldAngleLimit) * tapAndHoldRotateMultiplier);
            if (botCanPlay && canPlay)
            {
                // Brings the angle into a signed range, 350 becoming -10, before SliderSpeed reads
                // it.
                if (rotatingParentXRot > 180f) rotatingParentXRot -= 360f;
                // Hold-to-go is all or nothing: no press or a negative input gives 0, and an input
                // of 0 or above gives 1.
                float speed = !HoldToGo ? SliderSpeed(rotatingParentXRot) : !isBotPressing ? 0f : input + float.Epsilon < 0f ? 0f : 1f;
                // A live snap point sets half speed even without a press; the finish then
                // overrides it with full speed.
                if (currentSnap is { IsDestroyed: false }) speed = 0.5f;
                if (finished) { speed = 1f; AimAtLevelEnd(); }
                tempSpeed = speed;
                state.move = forwardVec * speed;
                state.lookPos = pos + forwardVec * 10f;
                return;
            }
        }
        tempSpeed = 0f;
    }
}
