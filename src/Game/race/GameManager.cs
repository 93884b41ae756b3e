/*
 * Drives a race from the start press to the next level, mostly through coroutines.
 * BeforeGameStartButton runs the countdown and the bot release; LevelPassed, BotWin and Fail end
 * the race; wintobefoıreIe covers the screen, swaps the level and reveals it. The flag startable
 * guards the press, CanPlay the control, and isWin decides how the reset behaves. RaiseOutcome
 * lets one result through per race, and the bookkeeping for it is reset when the countdown ends.
 */
using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The race controller: start press, countdown and staggered bot release, the three endings, the
/// coin payment of the end screens, and the fade-covered reset into the next level.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string HapticKey = "isHapticEnabled";
    public const string ReviewKey = "isReviewAsked";

    public Material? _groundMat;
    public int targetFrameRate = 60;
    /// <summary>
    /// Static, so the value would outlive this object; Awake and OnDestroy both clear it, along
    /// with isInCountdown.
    /// </summary>
    public static bool CanPlay { get => s_canPlay.Value; set => s_canPlay.Value = value; }
    public static bool isInCountdown { get => s_inCountdown.Value; set => s_inCountdown.Value = value; }
    private static readonly EngineLocal<bool> s_canPlay = new(), s_inCountdown = new();
    public int GidipGelenElObjesiLevelSınırı = 3;
    public bool isHapticEnabled = true;
    /// <summary>
    /// Coins won but not yet paid. WinGame sets it, and each payment sets it back to 0 so that a
    /// second claim adds nothing.
    /// </summary>
    public int lastLevelCoin;
    public bool isWin;
    public bool isTapAndHold;
    public int multi;
    public SceneObject? _tapAndHoldObject;
    public SceneObject? _notTapAndHoldObject;
    public Coroutine? gameStartRoutine;
    public Coroutine? activateBotRoutine;
    public bool CanInter;
    public bool startable;

    /// <summary>The frame rate asked of the host; the desktop window paces itself at this rate.</summary>
    public static int RequestedFrameRate => Application.TargetFrameRate;

    /// <summary>Seconds left of the running countdown; 0 when there is none.</summary>
    public float CountdownLeft => isInCountdown ? MathF.Max(0f, _countdownEnd - Time.GameTime) : 0f;

    /// <summary>
    /// A point in game time, not a length: with 20 stored and the clock at 18.5, CountdownLeft
    /// gives 1.5.
    /// </summary>
    private float _countdownEnd;
    private long _raceStartFrame;
    /// <summary>
    /// Set by the first result of a race and cleared when the next race starts.
    /// </summary>
    private bool _outcomeRaised;
    /// <summary>
    /// The one-based number of the level just passed, kept because LevelPassed moves the level
    /// count on; 0 means no level has been passed in this race.
    /// </summary>
    private int _passedLevelShown;

    private static TimingGameControl Tuning => TimingGameControl.I!;
    private static UIManager? Ui => UIManager.Instance;

    protected override void Awake()
    {
        CanPlay = false;
        isInCountdown = false;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = targetFrameRate;
        Tweens.Init(1200, 200);
        isTapAndHold = true;
        _tapAndHoldObject?.SetActive(true);
        _notTapAndHoldObject?.SetActive(!isTapAndHold);
    }

    protected override void Start()
    {
        startable = false;
        // A player with no stored choice gets haptics on.
        isHapticEnabled = PlayerSettings.GetInt(HapticKey, 1) == 1;
        Haptics.Enabled = isHapticEnabled;
        Ui?.SetHapticImage(isHapticEnabled);
        Ui?.SetUI(UIManager.UIState.BeforeGame, false);
        if (Ui is { } ui) StartCoroutine(ui.CloseAndOpenButtons());
        StartCoroutine(FadeOutRoutineAtStart());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerSettings.Save();
    }

    protected override void OnDestroy()
    {
        CanPlay = false;
        isInCountdown = false;
    }

    private IEnumerator FadeOutRoutineAtStart()
    {
        // The cover becomes opaque only after this delay; RevealWhenBuilt then keeps it up until
        // the level is ready.
        yield return new WaitForSeconds(Tuning.fadeOutStartDelay);
        SetFade(1f);
        yield return RevealWhenBuilt(LevelManager.currentLevel, Tuning.fadeOutStartDuration);
    }

    /// <summary>Once the level reports itself built, fades the cover away and, three frames on, accepts the start press.</summary>
    private IEnumerator RevealWhenBuilt(LevelScript? level, float dur)
    {
        while (level is not null && !level.IsDestroyed && !level.levelIsDone) yield return null;
        // With a duration of 0.5 s, 0.2 s in, the alpha is 0.6. A duration of 0 skips the loop, so
        // there is no division by zero.
        for (float elapsed = 0f; elapsed < dur; elapsed += Time.DeltaTime)
        {
            SetFade(1f - elapsed / dur);
            yield return null;
        }
        // The loop stops once the time is up, usually without having reached exactly 0, so the end
        // value is set here.
        SetFade(0f);
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        startable = true;
    }

    private static void SetFade(float alpha)
    {
        if (Ui?.fadeCanvasGroup is { } g) g.Alpha = alpha;
    }

    // ---- Start press, countdown, bot release ----

    public void BeforeGameStartButton()
    {
        // False until the first reveal has ended and again from the start of each reset to the end
        // of its reveal, so a press during a fade is ignored.
        if (!startable)
        {
            Log.Info("It's not startable");
            return;
        }
        Ui?.SetUI(UIManager.UIState.Ingame, false);
        Ui?.resetButton?.SetActive(false);
        if (Ui is { } ui) StartCoroutine(ui.CloseAndOpenButtons());
        isInCountdown = true;
        LevelManager.currentLevel?.start?.SceneObject.GetComponentInChildren<CameraTargetChanger>(includeInactive: true)?.ChangeCameraLerpTarget(1);
        // A missing LevelManager gives the highest possible threshold, which in practice means no
        // bots.
        if (LevelManager.LevelCount >= (LevelManager.Instance?.botActivateLevelIndex ?? int.MaxValue))
        {
            // The routine of an earlier press is stopped first, so two of them cannot release bots
            // side by side. The countdown below is handled the same way.
            StopCoroutine(activateBotRoutine);
            activateBotRoutine = StartCoroutine(ActivateBotsRoutine());
        }
        StopCoroutine(gameStartRoutine);
        gameStartRoutine = StartCoroutine(GameStartAfterPressRoutine());
    }

    /// <summary>
    /// The player's character becomes active as soon as the countdown starts, but control is given
    /// only after the wait. Camera, reset button and race bookkeeping follow at that same moment.
    /// </summary>
    private IEnumerator GameStartAfterPressRoutine()
    {
        LevelManager.currentLevel?.playerCharScript?.SwitchToActiveMode();
        _countdownEnd = Time.GameTime + Tuning.gameStartAfterPress;
        yield return new WaitForSeconds(Tuning.gameStartAfterPress);
        isInCountdown = false;
        ChangeCanPlay(true, true);
        LevelManager.currentLevel?.playerThirdPerson?.ChangeCamToPlayer(Tuning.startGameCameraLerpMultiplier);
        Ui?.resetButton?.SetActive(true);
        // The race is counted from here, so the countdown is not part of the frame count in the
        // outcome.
        _raceStartFrame = Time.FrameCount;
        _outcomeRaised = false;
        _passedLevelShown = 0;
        AnalyticsManager.StartEvent(LevelManager.LevelCount);
    }

    private IEnumerator ActivateBotsRoutine()
    {
        float elapsed = 0f;
        // The two delays are drawn separately, so either bot may leave first; neither leaves
        // within the first 0.4 s.
        float spawn1 = Rand.Range(0.4f, Tuning.maxBotSpawnTimeAfterStart);
        float spawn2 = Rand.Range(0.4f, Tuning.maxBotSpawnTimeAfterStart);
        TimingBot? bot1 = null, bot2 = null;
        if (LevelManager.LevelCount < (LevelManager.Instance?.botActivateLevelIndex ?? int.MaxValue)) yield break;
        // The bots belong to the level of this press; a level built since then is not ours to release.
        var level = LevelManager.currentLevel;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // Checked before the releases below, so a bot whose delay is longer than this limit is
            // not released at all, and HideNameTag only logs it.
            if (elapsed >= Tuning.botNamesDisappearAfterPress)
            {
                HideNameTag(bot1, 1);
                HideNameTag(bot2, 2);
                yield break;
            }
            bool levelAlive = level.IsAlive();
            // The null test makes this a single release; if ActivateBot gives nothing back, it is
            // tried again on the next frame.
            if (levelAlive && bot1 is null && elapsed > spawn1) bot1 = level!.ActivateBot(0);
            if (levelAlive && bot2 is null && elapsed > spawn2) bot2 = level!.ActivateBot(1);
            elapsed += Time.DeltaTime;
        }
    }

    /// <summary>A bot destroyed with its level counts as never released.</summary>
    private static void HideNameTag(TimingBot? bot, int number)
    {
        if (bot.IsAlive() && bot.countdownCloseObject.IsAlive()) bot.countdownCloseObject.SetActive(false);
        else Log.Info($"Bot {number} is null");
    }

    /// <summary>
    /// Sets the shared flag and the player's own copy together, so the two stay in step. The race
    /// start passes true for changeBot; the endings pass false, which leaves the bots' own flags as
    /// they are.
    /// </summary>
    public void ChangeCanPlay(bool newCanPlay, bool changeBot)
    {
        CanPlay = newCanPlay;
        var level = LevelManager.currentLevel;
        if (level?.playerCharScript?.charControl is { } control) control.canPlay = newCanPlay;
        if (changeBot && level is not null)
            foreach (var bot in level.levelBots) bot.ChangeBotCanPlay(newCanPlay);
    }

    // ---- Endings ----

    public void LevelPassed()
    {
        // Taken before IncLevelCount below, while the count still points at the level just played.
        _passedLevelShown = ShownLevel;
        CanInter = true;
        BGManager.I?.NormalStart();
        // Three ways on: a trail level shows its reward screen, a level-end stage starts if there
        // is one, and otherwise the win screen opens at once.
        if (TrailManager.I is { isTrailLevel: true }) Ui?.SetUI(UIManager.UIState.TrailRewarded, false);
        else if (LevelEndManager.I is { } end) end.StartLevelEnd();
        else WinGame();
        // The count is zero-based and not yet raised, so 3 is the level shown as 4. The key is
        // stored before the request, so the review is asked for once.
        if (LevelManager.LevelCount == 3 && PlayerSettings.GetInt(ReviewKey, 0) == 0)
        {
            PlayerSettings.SetInt(ReviewKey, 1);
            ReviewHandler.I?.ShowReview();
        }
        LevelManager.Instance?.IncLevelCount();
        // The count has moved on by now, hence the minus 1: passing index 4 raises it to 5, and
        // WinEvent(4) reports level 5.
        AnalyticsManager.WinEvent(LevelManager.LevelCount - 1);
    }

    public void WinGame()
    {
        WinMultiSetter.I?.SetWinCarpan();
        isWin = true;
        ChangeCanPlay(false, false);
        ProgressBarManager.Instance?.SetWinProgressBar();
        CameraManager.offsetY = 0f;
        // A missing level or player counts as 0 coins, so the win screen still opens.
        var coins = LevelManager.currentLevel?.playerThirdPerson?.thisLevelCoin ?? 0;
        lastLevelCoin = Wallet.TruncateToInt(Tuning.gemMultiplier * coins);
        Ui?.SetWinCoin(lastLevelCoin.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Ui?.SetUI(UIManager.UIState.Win, false);
        var place = LevelManager.currentLevel?.playerCharScript?.finishPlace ?? 1;
        // The number kept by LevelPassed is the same whether this runs before or after the count
        // is raised: index 4 gives 5 both times.
        RaiseOutcome(_passedLevelShown > 0 ? _passedLevelShown : LevelManager.LevelCount, "win", place, lastLevelCoin);
    }

    public void BotWin()
    {
        // Besides marking the loss, this makes the later reset skip the pause it takes after a
        // win. The level count is not raised here or in Fail.
        isWin = false;
        Ui?.SetUI(UIManager.UIState.BotWin, false);
        Ui?.SetWinCoin("0");
        ChangeCanPlay(false, false);
        CameraManager.offsetY = 0f;
        AnalyticsManager.LoseEvent(LevelManager.LevelCount);
        RaiseOutcome(ShownLevel, "botwin", LevelManager.currentLevel?.GetCurrentPlace() ?? 0, 0);
    }

    public void Fail()
    {
        isWin = false;
        Ui?.SetUI(UIManager.UIState.Fail, false);
        ChangeCanPlay(false, false);
        CameraManager.offsetY = 0f;
        AnalyticsManager.LoseEvent(LevelManager.LevelCount);
        // Place and coins are both 0 for a failed run, whereas BotWin reports the player's current
        // place.
        RaiseOutcome(ShownLevel, "fail", 0, 0);
    }

    /// <summary>The one-based number the screens show for the level being played.</summary>
    private static int ShownLevel => (int)Math.Min(int.MaxValue, LevelManager.LevelCount + 1L);

    private void RaiseOutcome(int shownLevel, string result, int place, int coins)
    {
        // The first result stands. After Fail, for instance, the "restart" result from
        // RestartButton is dropped, while a restart in mid-race is recorded.
        if (_outcomeRaised) return;
        _outcomeRaised = true;
        RunEvents.RaiseLevelFinished(new LevelOutcome(shownLevel, result, place, coins, Time.FrameCount - _raceStartFrame)
        {
            Collected = LevelManager.currentLevel?.playerThirdPerson?.collectedCoinCount ?? 0,
        });
    }

    // ---- Coin payment and leaving the end screen ----

    public void AddThisLevelNormalCoin()
    {
        // Paid first and then cleared; the other order would pay 0.
        Ui?.AddCoin(lastLevelCoin);
        lastLevelCoin = 0;
    }

    public void AddThisLevelRewardedCoin()
    {
        // With multi at 3 and 20 coins won, 60 are paid.
        Ui?.AddCoin(Wallet.SaturatingMultiply(multi, lastLevelCoin));
        lastLevelCoin = 0;
    }

    public void WinToBeforeFunction()
    {
        LevelEndManager.I?.EndLevelEnd();
        CameraManager.isOverridingRot = false;
        // WinGame has already stopped play after a win. The other ways here include a restart in
        // mid-race, where the player must be stopped now.
        if (!isWin && LevelManager.currentLevel is not null) ChangeCanPlay(false, false);
        WinMultiSetter.I?.CloseAll();
        UpgradeManager.I?.CheckUpgrade();
        if (Ui is { } ui) StartCoroutine(ui.CloseAndOpenButtons());
        // Only starts the reset: the level is swapped several frames later, so the lines below
        // still run with the old level in place.
        StartCoroutine(wintobefoıreIe());
        CameraManager.offsetY = 0f;
        StartCoroutine(Delayİnter(false));
        RewardedManager.Instance?.showInterstitial(false);
    }

    public void WinToBeforeFunctionWithRewarded()
    {
        // The rewarded way out of the end screen: it pays the multiplied coins itself and, unlike
        // WinToBeforeFunction, does not ask for an interstitial.
        if (!isWin && LevelManager.currentLevel is not null) ChangeCanPlay(false, false);
        Ui?.AddCoin(Wallet.SaturatingMultiply(multi, lastLevelCoin));
        lastLevelCoin = 0;
        UpgradeManager.I?.CheckUpgrade();
        if (Ui is { } ui) StartCoroutine(ui.CloseAndOpenButtons());
        StartCoroutine(wintobefoıreIe());
        CameraManager.offsetY = 0f;
    }

    /// <summary>The normal claim of the win screen: the level's coins, then the level-end skin progress (or on to the next level).</summary>
    public void ClaimNormal()
    {
        if (LevelEndManager.I is { } end)
        {
            // With a level-end stage the skin screen takes over, and this method neither pays the
            // coins nor starts the reset.
            end.OpenSkinUI();
            return;
        }
        AddThisLevelNormalCoin();
        WinToBeforeFunction();
    }

    public void RestartButton()
    {
        // The level is played again: its attempt ends here, so the run's record says so.
        RaiseOutcome(ShownLevel, "restart", 0, 0);
        // Called after the outcome is raised, because the reset replaces the level from which the
        // collected coins are read.
        WinToBeforeFunction();
        AnalyticsManager.RestartEvent(LevelManager.LevelCount);
    }

    public void RestartAfterWin()
    {
        // LevelManager is told first, since the reset started below later asks it for the next
        // level.
        LevelManager.Instance?.RestartAfterWin();
        WinToBeforeFunction();
    }

    public void ToggleHaptic()
    {
        // The new value goes to the device switch, the stored setting and the button image, so all
        // three agree; Start reads the stored 1 or 0 back.
        isHapticEnabled = !isHapticEnabled;
        Haptics.Enabled = isHapticEnabled;
        PlayerSettings.SetInt(HapticKey, isHapticEnabled ? 1 : 0);
        Ui?.SetHapticImage(isHapticEnabled);
    }

    public IEnumerator Delayİnter(bool iswin)
    {
        // Equals the time the reset needs after a win to reach an opaque cover, so the shop scene
        // is switched off behind it: 1 s of delay and 0.5 s of fade make 1.5 s.
        yield return new WaitForSeconds(Tuning.fadeInGroupFadeInDuration + Tuning.fadeInGroupWinFadeInDelay);
        ShopManager.Instance?.ShopScene?.SetActive(false);
    }

    public void Inter() { }

    /// <summary>The reset sequence: fade to opaque, swap the level, fade back to the before-game screen.</summary>
    private IEnumerator wintobefoıreIe()
    {
        // Blocks the start press until RevealWhenBuilt allows it again.
        startable = false;
        // Only a win pauses before the fade; a loss or a restart fades straight away.
        if (isWin) yield return new WaitForSeconds(Tuning.fadeInGroupWinFadeInDelay);
        float dur = Tuning.fadeInGroupFadeInDuration;
        SetFade(0f);
        for (float elapsed = 0f; elapsed < dur; elapsed += Time.DeltaTime)
        {
            SetFade(elapsed / dur);
            yield return null;
        }
        // From here the cover is fully opaque, so the change of screen, the pool reset and the
        // level swap are not seen.
        SetFade(1f);
        Ui?.SetUI(UIManager.UIState.BeforeGame, true);
        ObjectPooler.I?.ResetPooler();
        if (ProgressBarManager.Instance is { } bar) bar.gameEnd = true;
        // Stopped before the new level is requested, so that shared routines from the old race do
        // not run on into it.
        UtilityRoutines.Instance.StopAll();
        var level = LevelManager.Instance?.SendNewLevel();
        isInCountdown = false;
        // Cleared this late because the win pause above and WinToBeforeFunction both need the old
        // value.
        isWin = false;
        yield return new WaitForSeconds(Tuning.fadeInGroupWinFadeOutDelay);
        // The level returned by the swap is passed on, so the cover stays up until that level
        // reports itself built.
        yield return RevealWhenBuilt(level, Tuning.fadeInGroupFadeOutDuration);
    }
}
