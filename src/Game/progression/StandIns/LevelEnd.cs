/*
 * Handles what the player sees once a level is won: the backdrop fade, the multiplier draw, the
 * end screen and the trail offer. The classes are singletons that share no fields. Skipping the
 * trail offer leads into LevelEndManager.StartLevelEnd, which brings up the end screen and reports
 * the win to GameManager.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The win backdrop behind the end screens.</summary>
public sealed class BGManager : Singleton<BGManager>
{
    public Image? BG;
    public CanvasGroup? BGCanvas;
    public Color normalColor = Color.White;
    public float FadeAlphaValue = 1f;
    public float FadeInTime = 0.4f;

    protected override void Start() => CloseBG();

    public void CloseBG() => BGCanvas?.SceneObject.SetActive(false);

    public void NormalStart()
    {
        if (BGCanvas is null) return;
        BGCanvas.SceneObject.SetActive(true);
        if (BG is not null) BG.Color = normalColor;
        BGCanvas.Alpha = 0f;
        // The local keeps the fade on this panel even if BGCanvas is reassigned while the tween
        // runs.
        var g = BGCanvas;
        Tween.To(() => g.Alpha, a => g.Alpha = a, FadeAlphaValue, FadeInTime);
    }
}

/// <summary>The win screen's multiplier offer: draws one of the multipliers when a rewarded ad is ready.</summary>
public sealed class WinMultiSetter : Singleton<WinMultiSetter>
{
    public SceneObject[] ucbesgörsel = [];
    public int[] degerler = [2, 3, 5];
    public Button? rewardedButton;
    public Button? normalButton;
    public SceneObject? winLoading;
    public SceneObject? winAdIcon;

    public void SetWinCarpan()
    {
        if (normalButton is not null) normalButton.Interactable = true;
        foreach (var v in ucbesgörsel) v.SetActive(false);
        bool ready = RewardedManager.Instance?.isRewardedVideoAvailable ?? false;
        if (rewardedButton is not null) rewardedButton.Interactable = ready;
        winLoading?.SetActive(!ready);
        winAdIcon?.SetActive(ready);
        // With no ad ready or no multipliers to draw from, gm.multi keeps its value and every
        // visual stays hidden.
        if (!ready || degerler.Length == 0) return;
        // The bound keeps the draw inside both arrays: with multipliers 2, 3 and 5 but two
        // visuals, only 2 or 3 can come up. With no visuals the bound is 1, so the first
        // multiplier is set and nothing is shown for it.
        int i = Rand.Range(0, Math.Min(degerler.Length, Math.Max(1, ucbesgörsel.Length)));
        if (i < ucbesgörsel.Length) ucbesgörsel[i].SetActive(true);
        if (Singleton<GameManager>.I is { } gm) gm.multi = degerler[i];
    }

    public void CloseAll()
    {
        foreach (var v in ucbesgörsel) v.SetActive(false);
    }
}

/// <summary>The level-end sequence after a win; the skin offer comes later.</summary>
public sealed class LevelEndManager : Singleton<LevelEndManager>
{
    public SceneObject? _normalLevelEndUI;
    public List<Button> skinButtons = new();

    public void StartLevelEnd()
    {
        UIManager.Instance?.CloseAll();
        _normalLevelEndUI?.SetActive(true);
        Singleton<GameManager>.I?.WinGame();
    }

    public void EndLevelEnd()
    {
        foreach (var b in skinButtons) b.Interactable = false;
    }
}

/// <summary>The trail offer; no level is a trail level until trails exist.</summary>
public delegate void TrailLevelCheckDelegate();

public sealed class TrailManager : Singleton<TrailManager>
{
    public bool isTrailLevel;
    public TrailLevelCheckDelegate? OnTrailLevelCheckEnd;

    public void EquipSpecificTrail(int index) { }
    /// <summary>
    /// Subscribers run inside this call, before it returns; with none, nothing happens.
    /// </summary>
    public void TrailLevelCheck() => OnTrailLevelCheckEnd?.Invoke();

    public CanvasGroup? offerPanel;
    public Button? skipButton;

    public bool IsTrailLevel() => isTrailLevel;

    public void TrailRewardedPartOpened()
    {
        if (offerPanel is null) return;
        offerPanel.Alpha = 0f;
        var g = offerPanel;
        float dur = TimingGameControl.I?.trailRewardedCanvasFadeInDur ?? 0.4f;
        // Skipping is blocked until the panel has fully faded in. The tween's completion callback
        // is what turns the button back on, so the fade has to run to its end.
        if (skipButton is not null) skipButton.Interactable = false;
        Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, dur).OnComplete(() =>
        {
            g.Alpha = 1f;
            if (skipButton is not null) skipButton.Interactable = true;
        });
    }

    public void Skip() => LevelEndManager.I?.StartLevelEnd();
}
