using Trilane.Platform;

namespace Trilane;

/// <summary>Called when the trail-level check has ended.</summary>
public delegate void TrailLevelCheckDelegate();

/// <summary>Placeholder until trails exist: the trail offer; no level is a trail level.</summary>
public sealed class TrailManager : Singleton<TrailManager>
{
    public bool isTrailLevel;
    public TrailLevelCheckDelegate? OnTrailLevelCheckEnd;

    public void EquipSpecificTrail(int index) { }
    public void TrailLevelCheck() => OnTrailLevelCheckEnd?.Invoke();

    public CanvasGroup? offerPanel;
    public Button? skipButton;

    public bool IsTrailLevel() => isTrailLevel;

    public Sprite? GetTrailSprite(int index) => null;

    public void TrailRewardedPartOpened()
    {
        if (offerPanel is null) return;
        offerPanel.Alpha = 0f;
        var g = offerPanel;
        float dur = TimingGameControl.Current.trailRewardedCanvasFadeInDur;
        if (skipButton is not null) skipButton.Interactable = false;
        Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, dur).OnComplete(() =>
        {
            g.Alpha = 1f;
            if (skipButton is not null) skipButton.Interactable = true;
        });
    }

    public void Skip() => LevelEndManager.I?.StartLevelEnd();
}
