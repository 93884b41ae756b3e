using Trilane.Platform;

namespace Trilane;

/// <summary>The cover over the screen when the app starts; it fades away on its own once, after a short moment.</summary>
public sealed class StartingBackground : Behaviour
{
    public const float StartDelay = 0.2f;

    public float fadeOutDuration = 3f;
    public CanvasGroup? canvasGroup;
    public bool isActivated;

    protected override void Start()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
    }

    protected override void Update()
    {
        if (isActivated || Time.RealtimeSinceStartup <= StartDelay || canvasGroup is not { } g) return;
        isActivated = true;
        g.BlocksRaycasts = true;
        Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, fadeOutDuration).OnComplete(() =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
    }
}
