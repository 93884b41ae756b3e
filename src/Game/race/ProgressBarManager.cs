/*
 * Drives the race bar and the two theme bars. For the race, SetData stores the finish and the
 * track length and arms Update, which turns remaining distance into marker positions until EndGame
 * makes it draw the finished bar once and stop. For the menus, SetBeforeGameProgressBar and
 * SetWinProgressBar turn the level count into a place from 0 to 4 and switch marks on; the win
 * version also starts WinProgress, which animates the next step and then unlocks theme parts.
 * SetData has to run before bot markers are created, since it destroys and forgets those already
 * listed.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The in-race bar (the player and each bot moving towards the finish) and the theme bars of the
/// before-game and win screens, which show the level's place in its group of five and unlock the
/// theme's parts as its progress reaches them.
/// </summary>
public sealed class ProgressBarManager : Behaviour
{
    public const string ChecksState = "Checks";
    public const int GroupSize = 5;

    public static ProgressBarManager? Instance => SceneLookup.Find<ProgressBarManager>();

    public Image? beforeLevelFill;
    public SceneObject?[] beforeChecks = [];
    public SceneObject?[] beforeCurrents = [];
    public SceneObject?[] beforeUnlockables = [];
    public Image? winLevelFill;
    public SceneObject?[] winChecks = [];
    public SceneObject?[] winCurrents = [];
    public SceneObject?[] winUnlockables = [];
    public float winProgressDelay = 0.5f;
    public float winProgressFillDuration = 1f;

    /// <summary>
    /// Place works on the share still to run, so _start is where a marker stands at the finish and
    /// _end where it stands when the race begins.
    /// </summary>
    public Transform? _start, _end, _mid;
    public Sprite? botMidSprite;
    public Image? _fill;
    public Transform? _inGameEnd, _ingameMid;
    public float totalDis;
    public bool gameEnd;
    public bool _calculateProgress;
    public List<TimingBot> botMids = new();

    private Coroutine? _winRoutine;

    /// <summary>Prepares the in-race bar for a level: from its start piece to its finish, following the player.</summary>
    public void SetData(Transform? start, Transform? end, Transform? mid)
    {
        // The markers of the last level's bots go with them.
        foreach (var bot in botMids)
            if (bot.IsAlive() && bot.botMid is { } marker && marker.IsAlive()) EngineObject.Destroy(marker.SceneObject);
        botMids.Clear();
        if (_fill is not null) _fill.FillAmount = 0f;
        // A missing end leaves the length at 0, which Remaining answers with 1, so the bar stays
        // empty instead of dividing by zero.
        totalDis = start is not null && end is not null ? Vector3.Distance(start.Position, end.Position) : 0f;
        _inGameEnd = end;
        _ingameMid = mid;
        gameEnd = false;
        _calculateProgress = true;
    }

    public void SetBot(TimingBot controlBot)
    {
        if (!botMids.Contains(controlBot)) botMids.Add(controlBot);
    }

    /// <summary>A bot's marker: a copy of the player's in a random colour, registered with the bar.</summary>
    public void CreateBotMarker(TimingBot bot)
    {
        // The check is on being alive, not on null, so a bot whose marker SetData destroyed gets a
        // new one.
        if (_mid is null || bot.botMid.IsAlive()) return;
        var copy = Templates.Instantiate(_mid.SceneObject, _mid.Position, _mid.Rotation, _mid.Parent);
        copy.Name = "Bot Marker";
        if (copy.GetComponent<Image>() is { } image)
        {
            image.Color = Rand.ColorHSV(0f, 1f, 0f, 1f, 0f, 1f);
            if (botMidSprite is not null) image.Sprite = botMidSprite;
            bot.botMid = image;
        }
        SetBot(bot);
    }

    public void EndGame() => gameEnd = true;

    protected override void Update()
    {
        if (!_calculateProgress) return;
        if (gameEnd)
        {
            // This last pass runs once: r = 0 puts the player's marker on _start and the fill is
            // full, while bot markers stay where the previous frame left them.
            _calculateProgress = false;
            Place(_mid, 0f);
            if (_fill is not null) _fill.FillAmount = 1f;
            return;
        }
        float r = Remaining(_ingameMid);
        Place(_mid, r);
        foreach (var bot in botMids)
            if (bot.IsAlive() && bot.botMid is { } marker && marker.IsAlive())
                Place(marker.Transform, Remaining(bot.hipTransform ?? bot.Transform));
        if (_fill is not null) _fill.FillAmount = 1f - r;
    }

    /// <summary>The share of the way still to run, along the world Z axis only: 1 at the start, 0 at the finish.</summary>
    public float Remaining(Transform? runner)
    {
        if (runner is null || !runner.IsAlive() || _inGameEnd is null || !_inGameEnd.IsAlive() || totalDis <= 0f) return 1f;
        // The clamp gives 0 to a runner past the finish. With the finish at Z 100 and a length of
        // 100, Z 75 gives 0.25 and a fill of 0.75.
        return Math.Clamp(_inGameEnd.Position.Z - runner.Position.Z, 0f, totalDis) / totalDis;
    }

    /// <summary>
    /// Rect transforms move by anchored position, anything else by world position.
    /// </summary>
    private void Place(Transform? marker, float r)
    {
        if (marker is null || _start is null || _end is null) return;
        if (marker is RectTransform m && _start is RectTransform s && _end is RectTransform e)
            m.AnchoredPosition = s.AnchoredPosition + r * (e.AnchoredPosition - s.AnchoredPosition);
        else marker.Position = _start.Position + r * (_end.Position - _start.Position);
    }

    // ---- Theme bars ----

    private static ThemeList? CurrentTheme => LevelManager.currentLevel?.currentTheme ?? LevelManager.Instance?.currentTheme;

    /// <summary>
    /// The added group size keeps a negative count in range: 7 gives 2, and -1 gives -1 + 5 = 4.
    /// </summary>
    private static int InGroup(long count) => (int)(((count % GroupSize) + GroupSize) % GroupSize);

    public void SetBeforeGameProgressBar()
    {
        HideAll(beforeChecks, beforeCurrents, beforeUnlockables);
        int g = InGroup(LevelManager.LevelCount);
        // Five marks have four gaps of 0.25 between them. With g = 3 the fill is 0.5, checks 0 to
        // 2 show and mark 3 is the current one.
        if (beforeLevelFill is not null) beforeLevelFill.FillAmount = Math.Max(g - 1, 0) * 0.25f;
        for (int i = 0; i < g; i++) Show(beforeChecks, i);
        Show(beforeCurrents, g);
        ShowUnlockables(beforeUnlockables);
    }

    public void SetWinProgressBar()
    {
        var ui = UIManager.Instance;
        ui?.DeactivateUnlockUI();
        // DeactivateUnlockUI has just switched this part on; hiding it again leaves the panel
        // empty until WinProgress knows whether something unlocks.
        ui?.cantUnlockUIPart?.SetActive(false);
        long count = LevelManager.LevelCount;
        if (TrailManager.I is { isTrailLevel: true }) count--;
        int c = InGroup(count);
        HideAll(winChecks, winCurrents, winUnlockables);
        if (winLevelFill is not null) winLevelFill.FillAmount = Math.Max(c - 1, 0) * 0.25f;
        for (int i = 0; i < c; i++) Show(winChecks, i);
        ShowUnlockables(winUnlockables);
        if (_winRoutine is not null) StopCoroutine(_winRoutine);
        _winRoutine = StartCoroutine(WinProgress(c));
    }

    private IEnumerator WinProgress(int c)
    {
        var theme = CurrentTheme;
        yield return new WaitForSeconds(winProgressDelay);
        // Place 0 has no gap before it, so only its check appears; for c = 3 the fill runs from
        // 0.5 to 0.75 before check 3 shows.
        if (c > 0 && winLevelFill is { } fill)
        {
            float from = fill.FillAmount, to = from + 0.25f;
            for (float t = 0f; t < 1f; t += Time.DeltaTime / Math.Max(winProgressFillDuration, 1e-4f))
            {
                fill.FillAmount = from + Math.Clamp(t, 0f, 1f) * (to - from);
                yield return WaitForEndOfFrame.Instance;
            }
            fill.FillAmount = to;
        }
        if (Show(winChecks, c) is { } check) check.GetComponent<UiAnimator>()?.Play(ChecksState);

        bool unlocked = false;
        if (theme is not null)
            foreach (var part in theme.unlockableLevelParts)
            {
                // A locked part opens when its required percentage is less than 1 away from the
                // theme's: 40 matches 40.6 but not 41. If several match, all are unlocked and the
                // panel ends up showing the last.
                if (part.GetIsUnlocked() || MathF.Abs(part.GetUnlockPercentageReq() - theme.levelOpenPercentage) >= 1f) continue;
                part.UnlockThis();
                UIManager.Instance?.ActivateUnlockUI(part);
                unlocked = true;
            }
        if (!unlocked) UIManager.Instance?.DeactivateUnlockUI();
        _winRoutine = null;
    }

    private static void ShowUnlockables(SceneObject?[] marks)
    {
        if (CurrentTheme is not { } theme) return;
        foreach (var part in theme.unlockableLevelParts) Show(marks, part.unlockLevelInTheme);
    }

    private static void HideAll(params SceneObject?[][] groups)
    {
        foreach (var g in groups)
            foreach (var o in g) o?.SetActive(false);
    }

    /// <summary>
    /// An index out of range or an empty slot gives null, so callers can pass a place without
    /// checking the array's length.
    /// </summary>
    private static SceneObject? Show(SceneObject?[] marks, int index)
    {
        if (index < 0 || index >= marks.Length || marks[index] is not { } o) return null;
        o.SetActive(true);
        return o;
    }
}
