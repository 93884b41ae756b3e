using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The first scene: shows the logo for a minimum time, and once the publisher layer reports the
/// app-open ad finished, loads the game scene behind it, fades the cover in and switches when the
/// cover is closed and two seconds have passed since the load was ready.
/// </summary>
public sealed class Preloader : Singleton<Preloader>
{
    public int mainSceneIndex = GameScenes.GameIndex;
    public CanvasGroup? fadeGroup;
    public float minimumLogoTime = 3f;
    public float fadeInTime = 1f;
    public float fadeOutTime = 1f;
    public float loadTime;
    public bool shouldLoadNextScene;
    public float fadeOutTimer;
    public bool shouldFadeOut;
    public Image? loadingBar;

    public SceneLoadOperation? Operation { get; private set; }
    private float _startTime;

    protected override void Start()
    {
        _startTime = Time.GameTime;
        if (fadeGroup is not null) fadeGroup.Alpha = 1f;
        VelmoraSDKBehaviour.OnAppOpenAdFinished += OnAppOpenAdFinished;
        loadTime = MathF.Max(minimumLogoTime, Time.GameTime);
    }

    protected override void OnDestroy() => VelmoraSDKBehaviour.OnAppOpenAdFinished -= OnAppOpenAdFinished;

    protected override void Update()
    {
        if (loadingBar is not null) loadingBar.FillAmount = Operation is null ? 0f : MathF.Min(1f, Operation.Progress / 0.9f);
        if (shouldLoadNextScene) return;
        float t = Time.GameTime - _startTime;
        if (t < minimumLogoTime && fadeGroup is not null) fadeGroup.Alpha = fadeInTime - t;
        if (shouldFadeOut && t > minimumLogoTime && loadTime != 0f)
        {
            float alpha = (fadeOutTimer - minimumLogoTime) / fadeOutTime;
            if (fadeGroup is not null) fadeGroup.Alpha = alpha;
            if (alpha >= 1f) shouldLoadNextScene = true;
            fadeOutTimer += Time.DeltaTime;
        }
    }

    public void OnAppOpenAdFinished(AdEventInfo adInfo)
    {
        // A repeated notice must not start a second load.
        if (Operation is not null || IsDestroyed) return;
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        Operation = SceneManager.LoadSceneAsync(mainSceneIndex);
        Operation.AllowSceneActivation = false;
        while (Operation.Progress < 0.9f) yield return null;
        shouldFadeOut = true;
        fadeOutTimer = minimumLogoTime;
        yield return new WaitForSeconds(2f);
        // The switch waits for the closing fade too, so the logo keeps its minimum time and the
        // game scene opens under a full cover rather than cutting in over a clear logo.
        while (!shouldLoadNextScene) yield return null;
        Operation.AllowSceneActivation = true;
    }
}
