/*
 * Switches the game's screens and keeps the coin balance. SetUI checks the state and starts
 * UIDelay, which closes the open screens, reads the level count, opens the wanted screen after its
 * own delay and records it in LastShownState. AddCoin and ReduceCoin change coinCount, save it and
 * leave the display to CoinTime, which counts the texts up from oldCoinCount after a win and sets
 * them at once otherwise. Start loads the saved balance, so coins must not be added or spent
 * before it has run, or the save would be overwritten from zero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Owns the game's screens and switches between them a frame after the call, fills their level and
/// place texts, and keeps the coin wallet with its count-up and bump, the name field, the settings
/// images, the unlock panel, the ride feedback line and the fade cover.
/// </summary>
public sealed class UIManager : Behaviour
{
    public enum UIState { BeforeGame = 0, Ingame = 1, Win = 2, BotWin = 3, Fail = 4, None = 5, Bonus = 6, TrailRewarded = 7 }

    /// <summary>
    /// The strings under which balance, lifetime total and name are saved; changing one makes
    /// existing saves read as 0 or as the default name.
    /// </summary>
    public const string CoinKey = "Coin";
    public const string TotalCoinKey = "totalCollectedCoinCount";
    public const string NameKey = "playerInputName";
    public const string DefaultName = "Player";
    /// <summary>The longest name the name field takes.</summary>
    public const int NameCharacterLimit = 14;

    public static UIManager? Instance => SceneLookup.Find<UIManager>();

    // Screens
    public SceneObject? _beforeGame, _inGameUI, _winUI, _trailLevelWinUI, _botWinUI, _failUI, _bonusUI;
    // Delays
    public float _beforeDelay, _inGameDelay, _trailRewardedDelay, _winDelay, _failDelay, _bonusDelay;
    // Texts
    public Text? _levelText, _levelTextInGame, _inGameLevelText, _inGameNextLevelText, _bölü100;
    public Text? _coinText, _coinText2, _coinGainedThisLevelTextWin, _coinGainedThisLevelTextBotWin, placeText;
    // Objects
    /// <summary>The tilt hint, shown once (see <see cref="TiltHint"/>).</summary>
    public SceneObject? tiltHintObj;
    public SceneObject? flapTutorialObj, _blinkObject, _uıCoins, _storeBtn, _upgradeBtn, _upgradeBtn2, _inputField;
    public SceneObject? _gidipGelenElObjesi, _butonssdasd, resetButton;
    public CanvasGroup? fadeCanvasGroup;
    public List<Button> buttons = new();
    public InputField? nameInputField;
    // Unlock panel
    public SceneObject? cantUnlockUIPart, leftUnlockUIPart, rightUnlockUIPart, leftUnlockScene, rightUnlockScene;
    public Text? leftUnlockStartName, leftUnlockEndName, rightUnlockName, rightRemainingLevelText;
    // Win place
    public SceneObject? firstImageWithCrown, notFirstImageWithoutCrown;
    // Press indicator
    public SceneObject? pressingCanvasPart;
    public Image? pressingImage;
    public Slider? pressingSlider;
    // Feedback
    public Text? plugInFeedbackUI;
    public List<string> plugInFeedbackUIStrings = new();
    // Settings buttons
    public Image? musicButton, sfxButton, toggleHapticButton;
    public Sprite? musicActive, musicMuted, sfxActive, sfxMuted, hapticEnabled, hapticDisabled;
    // Wallet
    public int totalCollectedCoinCount, coinCount, oldCoinCount;
    /// <summary>
    /// -1 stands for no line shown yet, which lets the first draw use the whole list.
    /// </summary>
    public int lastRandomStringIndex = -1;

    /// <summary>
    /// Set only after the screen's delay has passed, so until then it still names the previous
    /// screen.
    /// </summary>
    public UIState LastShownState { get; private set; } = UIState.None;
    private Coroutine? _countUp;

    private static GameManager? Game => Singleton<GameManager>.I;

    /// <summary>
    /// The fade cover is switched on here, so it works even if the scene holds it inactive.
    /// </summary>
    protected override void Awake() => fadeCanvasGroup?.SceneObject.SetActive(true);

    protected override void Start()
    {
        coinCount = PlayerSettings.GetInt(CoinKey, 0);
        totalCollectedCoinCount = PlayerSettings.GetInt(TotalCoinKey, 0);
        // Has to follow the two loads above, because it writes coinCount to the texts.
        CoinTime(false);
        ApplyNameInput();
        FeedbackParent?.SetActive(false);
    }

    /// <summary>
    /// The text's parent is what gets shown and hidden, so whatever surrounds the line goes with
    /// it.
    /// </summary>
    private SceneObject? FeedbackParent => plugInFeedbackUI?.Transform.Parent?.SceneObject;

    // ---- Screens ----

    public void SetUI(UIState state, bool blink)
    {
        // Checked before the coroutine starts, so the caller gets the exception and the current
        // screen stays open.
        if (!Enum.IsDefined(state)) throw new ArgumentOutOfRangeException(nameof(state), state, "no such screen");
        StartCoroutine(UIDelay(state, blink));
    }

    public IEnumerator UIDelay(UIState state, bool blink)
    {
        yield return new WaitForSeconds(0f);
        _butonssdasd?.SetActive(false);
        CloseAll();
        // CloseAll leaves the fail and bonus screens alone, so they are closed separately here.
        _failUI?.SetActive(false);
        _bonusUI?.SetActive(false);
        if (blink) Blink();
        // Read after the wait, so a count changed in the same frame as the SetUI call is already
        // included.
        long n = LevelManager.LevelCount;
        switch (state)
        {
            case UIState.BeforeGame:
                BGManager.I?.CloseBG();
                flapTutorialObj?.SetActive(false);
                tiltHintObj?.SetActive(false);
                // Coming from a win, the coin count-up plays and the unlock panel is reset before
                // the screen opens; other entries skip the delay as well.
                if (blink && Game is { isWin: true })
                {
                    CoinTime(true);
                    DeactivateUnlockUI();
                    if (_beforeDelay != 0f) yield return new WaitForSeconds(_beforeDelay);
                }
                _beforeGame?.SetActive(true);
                SetLevelTexts(n + 1);
                ShopManager.Instance?.BeforeGame();
                // The menu grows with the level count: the store from 1, the name field and
                // upgrade buttons from 2.
                _storeBtn?.SetActive(n > 0);
                _inputField?.SetActive(n > 1);
                _upgradeBtn?.SetActive(n > 1);
                _upgradeBtn2?.SetActive(n > 1);
                // Without a game manager the limit is 0, so the object stays hidden.
                _gidipGelenElObjesi?.SetActive(n < (Game?.GidipGelenElObjesiLevelSınırı ?? 0));
                ProgressBarManager.Instance?.SetBeforeGameProgressBar();
                // Recorded before the last wait, since the screen is already up and only
                // _butonssdasd still follows, 1.2 seconds later.
                LastShownState = state;
                yield return new WaitForSeconds(1.2f);
                _butonssdasd?.SetActive(true);
                break;
            case UIState.Ingame:
                if (_inGameDelay != 0f) yield return new WaitForSeconds(_inGameDelay);
                _inGameUI?.SetActive(true);
                FeedbackParent?.SetActive(false);
                SetLevelTexts(n + 1);
                LastShownState = state;
                break;
            case UIState.Win:
                if (_winDelay != 0f) yield return new WaitForSeconds(_winDelay);
                _winUI?.SetActive(true);
                // The win screen shows the count itself, where the menu and race show one more: a
                // count of 7 reads LEVEL 7 here and LEVEL 8 there.
                SetLevelTexts(n);
                if (_bölü100 is not null) _bölü100.Value = Num(n) + "/100";
                LastShownState = state;
                break;
            case UIState.BotWin:
                // The bot-win screen has no delay of its own and shares the fail screen's.
                if (_failDelay != 0f) yield return new WaitForSeconds(_failDelay);
                _botWinUI?.SetActive(true);
                int p = LevelManager.currentLevel?.currentPlace ?? 0;
                // The labels here run one behind currentPlace: 3 reads 2nd and 4 reads 3rd. Any
                // other value, including the 0 used when there is no level, reads Failed.
                if (placeText is not null) placeText.Value = p switch { 3 => "2nd", 4 => "3rd", _ => "Failed" };
                LastShownState = state;
                break;
            case UIState.Fail:
                if (_failDelay != 0f) yield return new WaitForSeconds(_failDelay);
                _failUI?.SetActive(true);
                LastShownState = state;
                break;
            case UIState.None:
                LastShownState = state;
                break;
            case UIState.Bonus:
                if (_bonusDelay != 0f) yield return new WaitForSeconds(_bonusDelay);
                _bonusUI?.SetActive(true);
                LastShownState = state;
                break;
            case UIState.TrailRewarded:
                if (_trailRewardedDelay != 0f) yield return new WaitForSeconds(_trailRewardedDelay);
                _trailLevelWinUI?.SetActive(true);
                TrailManager.I?.TrailRewardedPartOpened();
                LastShownState = state;
                break;
        }
    }

    /// <summary>The four level texts: title "LEVEL n", current n and next n + 1.</summary>
    private void SetLevelTexts(long shown)
    {
        if (_levelText is not null) _levelText.Value = "LEVEL " + Num(shown);
        if (_levelTextInGame is not null) _levelTextInGame.Value = "LEVEL " + Num(shown);
        if (_inGameLevelText is not null) _inGameLevelText.Value = Num(shown);
        if (_inGameNextLevelText is not null) _inGameNextLevelText.Value = Num(shown + 1);
    }

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    public void CloseAll()
    {
        _beforeGame?.SetActive(false);
        _inGameUI?.SetActive(false);
        _winUI?.SetActive(false);
        _trailLevelWinUI?.SetActive(false);
        _botWinUI?.SetActive(false);
    }

    public IEnumerator CloseAndOpenButtons()
    {
        foreach (var b in buttons) b.Interactable = false;
        yield return new WaitForSeconds(3f);
        // Buttons can be destroyed during the three seconds, hence the check before touching them
        // again.
        foreach (var b in buttons) if (b.IsAlive()) b.Interactable = true;
    }

    public void Blink()
    {
        if (_blinkObject is null) return;
        // Switching it off first makes it activate afresh even if the last blink left it on.
        _blinkObject.SetActive(false);
        _blinkObject.SetActive(true);
    }

    public void SetModificationsOnWinUI(int finishPlace)
    {
        firstImageWithCrown?.SetActive(finishPlace == 1);
        notFirstImageWithoutCrown?.SetActive(finishPlace != 1);
        if (placeText is not null) placeText.Value = finishPlace switch { 1 => "1st", 2 => "2nd", _ => "3rd" };
    }

    public void SetWinCoin(string value)
    {
        if (_coinGainedThisLevelTextWin is not null) _coinGainedThisLevelTextWin.Value = value;
        if (_coinGainedThisLevelTextBotWin is not null) _coinGainedThisLevelTextBotWin.Value = value;
    }

    public void SetMultiText(int multi) { }

    // ---- Wallet ----

    public void AddCoin(int coinAmount)
    {
        // Kept before the change so that the count-up has a start value. Two gains of 50 and 30 on
        // a balance of 100 restart the count from 150 towards 180.
        oldCoinCount = coinCount;
        coinCount = Wallet.SaturatingAdd(coinCount, coinAmount);
        totalCollectedCoinCount = Wallet.SaturatingAdd(totalCollectedCoinCount, coinAmount);
        PlayerSettings.SetInt(CoinKey, coinCount);
        PlayerSettings.SetInt(TotalCoinKey, totalCollectedCoinCount);
        CoinTime(true);
    }

    /// <summary>
    /// The subtraction is done in long, so a large negative amount cannot wrap around and turn the
    /// answer false.
    /// </summary>
    public bool CanReduceCoin(int reducedAmount) => (long)coinCount - reducedAmount >= 0;

    public bool ReduceCoin(int reducedAmount)
    {
        if (!CanReduceCoin(reducedAmount))
        {
            // A refused purchase changes and saves nothing; the bump is the only sign the player
            // gets.
            BumpCoin();
            return false;
        }
        oldCoinCount = coinCount;
        // The cast comes before the minus because negating int.MinValue does not fit an int. The
        // lifetime total is left as it is, since spending does not lower what was collected.
        coinCount = Wallet.SaturatingAdd(coinCount, -(long)reducedAmount);
        PlayerSettings.SetInt(CoinKey, coinCount);
        CoinTime(false);
        // Comes after the balance is updated, so the upgrade check can see what is left to spend.
        UpgradeManager.I?.CheckUpgrade();
        return true;
    }

    /// <summary>
    /// The win flag, not isAdd, decides between counting and setting at once; isAdd only adds the
    /// _uıCoins effect, and only on a win.
    /// </summary>
    public void CoinTime(bool isAdd)
    {
        bool win = Game is { isWin: true };
        if (win)
        {
            // Two count-ups would write different numbers to the same texts. A stopped one has not
            // yet moved oldCoinCount, so the new one starts from a real balance and not from a
            // number halfway.
            StopCoroutine(_countUp);
            _countUp = StartCoroutine(SetCoin());
        }
        else SetCoinFast();
        if (isAdd && win && _uıCoins is not null)
        {
            _uıCoins.SetActive(false);
            _uıCoins.SetActive(true);
        }
    }

    /// <summary>Counts the balance texts up from the old balance over two seconds, after one.</summary>
    private IEnumerator SetCoin()
    {
        yield return new WaitForSeconds(1f);
        float t = 0f;
        while (t < 1f)
        {
            // A rate of 0.5 per second takes t from 0 to 1 in two seconds.
            t += Time.DeltaTime * 0.5f;
            // The difference is taken in double so that it cannot overflow an int. From 100 to
            // 150, t = 0.5 shows 125.
            long shown = oldCoinCount + (long)(Math.Clamp(t, 0f, 1f) * ((double)coinCount - oldCoinCount));
            SetCoinTexts(shown);
            if (t >= 1f) break;
            yield return null;
        }
        // Only a finished count moves the old balance up, so a repeat without new coins counts
        // from the balance to itself.
        oldCoinCount = coinCount;
        SetCoinTexts(coinCount);
    }

    public void SetCoinFast()
    {
        // A count-up still running would overwrite the texts set below on its next frame.
        StopCoroutine(_countUp);
        oldCoinCount = coinCount;
        SetCoinTexts(coinCount);
    }

    private void SetCoinTexts(long value)
    {
        if (_coinText is not null) _coinText.Value = Num(value);
        if (_coinText2 is not null) _coinText2.Value = Num(value);
    }

    public void BumpCoin()
    {
        foreach (var text in new[] { _coinText, _coinText2 })
        {
            if (text?.Transform.Parent is not { } parent) continue;
            // Grows the parent to 1.1 and then back to 1; it may be destroyed during the first
            // tween, so the callback checks it before starting the second.
            parent.TweenScale(1.1f, 0.3f).OnComplete(() => { if (parent.IsAlive()) parent.TweenScale(1f, 0.3f); });
        }
    }

    // ---- Unlock panel ----

    public void ActivateUnlockUI(LevelPart levelPart)
    {
        cantUnlockUIPart?.SetActive(false);
        // Decides whether the right half, which announces the next part, is shown; its texts are
        // filled either way.
        bool a = levelPart.IsNextAvailable();
        if (leftUnlockStartName is not null) leftUnlockStartName.Value = levelPart.openName;
        if (leftUnlockEndName is not null) leftUnlockEndName.Value = levelPart.openName;
        if (rightUnlockName is not null) rightUnlockName.Value = levelPart.nextOpenName;
        if (rightRemainingLevelText is not null) rightRemainingLevelText.Value = Num(levelPart.remainingLevelCount);
        leftUnlockScene?.SetActive(true);
        leftUnlockUIPart?.SetActive(true);
        rightUnlockScene?.SetActive(a);
        rightUnlockUIPart?.SetActive(a);
    }

    /// <summary>
    /// The reverse of ActivateUnlockUI: cantUnlockUIPart comes on as both halves go off. A caller
    /// that wants nothing shown has to hide that part afterwards, as SetWinProgressBar does.
    /// </summary>
    public void DeactivateUnlockUI()
    {
        cantUnlockUIPart?.SetActive(true);
        leftUnlockScene?.SetActive(false);
        rightUnlockScene?.SetActive(false);
        leftUnlockUIPart?.SetActive(false);
        rightUnlockUIPart?.SetActive(false);
    }

    // ---- Name, settings images, feedback ----

    public void ApplyNameInput()
    {
        // Falls back to DefaultName when no name is saved.
        if (nameInputField is not null) nameInputField.Value = PlayerSettings.GetString(NameKey, DefaultName);
    }

    public void SaveNameInput()
    {
        if (nameInputField is not null) PlayerSettings.SetString(NameKey, nameInputField.Value);
    }

    public void SetMusicImage(bool isActive) { if (musicButton is not null) musicButton.Sprite = isActive ? musicActive : musicMuted; }
    public void SetSfxImage(bool isActive) { if (sfxButton is not null) sfxButton.Sprite = isActive ? sfxActive : sfxMuted; }
    public void SetHapticImage(bool isActive) { if (toggleHapticButton is not null) toggleHapticButton.Sprite = isActive ? hapticEnabled : hapticDisabled; }

    /// <summary>A random line, never the same twice in a row; one line is always shown, none shows nothing.</summary>
    public void ActivatePlugInFeedback()
    {
        // Hidden first, so an empty list leaves no old line standing and a new line activates the
        // panel again.
        FeedbackParent?.SetActive(false);
        int count = plugInFeedbackUIStrings.Count;
        if (count == 0 || plugInFeedbackUI is null) return;
        int i;
        if (count == 1) i = 0;
        else
        {
            // Draw among the others, so the draw always ends: uniform over every line but the last one.
            int last = lastRandomStringIndex >= 0 && lastRandomStringIndex < count ? lastRandomStringIndex : -1;
            // With no usable last index, as at first or after the list has shrunk, every line can
            // be drawn. Otherwise the draw covers one line fewer and steps over the last one: with
            // 4 lines and last = 1, draws 0, 1, 2 become 0, 2, 3.
            if (last < 0) i = Rand.Cosmetic.Range(0, count);
            else { i = Rand.Cosmetic.Range(0, count - 1); if (i >= last) i++; }
        }
        lastRandomStringIndex = i;
        plugInFeedbackUI.Value = plugInFeedbackUIStrings[i];
        FeedbackParent?.SetActive(true);
    }
}
