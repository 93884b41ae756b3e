using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// What the two winged rides share: the wing flap animation, the bots' flap cooldown, and the flap
/// tutorial that slows the game down until the player's first tap. A tutorial that ends without its
/// tap (the ride destroyed or switched off with the level) gives the game its normal clock back.
/// </summary>
public abstract class FlappyVehicle : TimingVehicle
{
    public bool isTutorialEnabled;
    public Collider? tutorialObjectCloserCollider;
    public Animator? flappyWingAnimator;
    public string flappyWingFlapStateName = "FlappyWingFlap";
    public float flapTransitionDuration = 0.15f;
    public Vector2 botRandomCooldownInterval;
    public int flapStateHash;
    public Coroutine? flapRoutine;
    public bool canFlap = true;
    public Coroutine? flapCooldownRoutine;
    public bool isFlapTutorialActive;
    public Coroutine? flapTutorialRoutine;

    /// <summary>Wing flap animations played, for watching the ride from outside.</summary>
    public int wingFlaps;

    /// <summary>The tutorial has slowed the game down and shows its hint: the next finger down is its tap.</summary>
    public bool TutorialWaitsForTap { get; private set; }

    // The time scale the running tutorial found and gives back.
    private float _tutorialFrom = 1f;

    /// <summary>Unscaled seconds over which the tutorial eases the clock down.</summary>
    protected abstract float TutorialRamp { get; }

    /// <summary>The tutorial's tap has come and the clock runs again: the ride takes the tap as its first flap.</summary>
    protected abstract void OnTutorialTap();

    protected override void Start()
    {
        base.Start();
        flapStateHash = StringComparer.Ordinal.GetHashCode(flappyWingFlapStateName);
    }

    /// <summary>The player on a ride that teaches, who has not been taught yet.</summary>
    protected bool ShouldTeach => isTutorialEnabled && !isCharBot && !FlapTutorial.Seen;

    protected void StartTutorial()
    {
        StopCoroutine(flapTutorialRoutine);
        flapTutorialRoutine = StartCoroutine(FlapTutorialRoutine());
    }

    public IEnumerator FlapTutorialRoutine()
    {
        // A restarted tutorial keeps the clock the first one found, not its own slow one.
        if (!isFlapTutorialActive) _tutorialFrom = Time.TimeScale;
        isFlapTutorialActive = true;
        float from = _tutorialFrom, started = Time.UnscaledTime;
        while (Time.UnscaledTime - started < TutorialRamp)
        {
            FlapTutorial.SetTimeScale(FlapTutorial.RampScale(from, Time.UnscaledTime - started, TutorialRamp));
            yield return null;
        }
        FlapTutorial.SetTimeScale(FlapTutorial.SlowTimeScale);
        FlapTutorial.ShowHint(true);
        TutorialWaitsForTap = true;
        do yield return null;
        while (!FlapTutorial.Tapped(FingerSource.Fingers));
        FlapTutorial.SetTimeScale(from);
        TutorialWaitsForTap = false;
        isFlapTutorialActive = false;
        flapTutorialRoutine = null;
        FlapTutorial.MarkSeen();
        OnTutorialTap();
    }

    // The routine stops with its object; the slowed clock must not outlive it.
    private void EndTutorialWithoutTap()
    {
        if (!isFlapTutorialActive) return;
        isFlapTutorialActive = false;
        TutorialWaitsForTap = false;
        flapTutorialRoutine = null;
        FlapTutorial.SetTimeScale(1f);
    }

    protected override void OnDisable() => EndTutorialWithoutTap();

    protected override void OnDestroy()
    {
        EndTutorialWithoutTap();
        base.OnDestroy();
    }

    /// <summary>A bot rider that presses and is off its cooldown flaps, and starts a fresh cooldown.</summary>
    protected bool BotFlaps()
    {
        if (!canFlap || currentCharScript?.charControlTiming is not { } control || !(control.inputBetweenMinusOneAndOne > float.Epsilon)) return false;
        StopCoroutine(flapCooldownRoutine);
        flapCooldownRoutine = StartCoroutine(BotFlapCooldown(RideTurns.RandomDelay(botRandomCooldownInterval)));
        return true;
    }

    public IEnumerator BotFlapCooldown(float seconds)
    {
        canFlap = false;
        yield return new WaitForSeconds(seconds);
        canFlap = true;
        flapCooldownRoutine = null;
    }

    /// <summary>The wings cross-fade into their flap.</summary>
    protected void WingFlap()
    {
        wingFlaps++;
        flappyWingAnimator?.CrossFadeInFixedTime(flappyWingFlapStateName, flapTransitionDuration);
    }

    /// <summary>Bound by the level content to a trigger volume: the ride's closer entering it hides the HUD's tap hint.</summary>
    public void OnCloseTutorialObjectTriggerEnter(Collider other)
    {
        if (tutorialObjectCloserCollider is not null && ReferenceEquals(other, tutorialObjectCloserCollider)) FlapTutorial.ShowHint(false);
    }
}
