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
        if (isActivated || Time.UnscaledTime <= StartDelay || canvasGroup is not { } g) return;
        isActivated = true;
        g.BlocksRaycasts = true;
        // A timed sequence rather than a tween: the level build kills every tween, and the cover must always clear.
        StartCoroutine(FadeOut(g));
    }

    private System.Collections.IEnumerator FadeOut(CanvasGroup g)
    {
        for (float t = 0f; t < fadeOutDuration; t += Time.DeltaTime)
        {
            g.Alpha = 1f - t / fadeOutDuration;
            yield return null;
        }
        g.Alpha = 0f;
        g.BlocksRaycasts = false;
    }
}
