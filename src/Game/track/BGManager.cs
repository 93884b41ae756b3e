using Trilane.Platform;

namespace Trilane;

/// <summary>The win backdrop behind the end screens. Placeholder: no colour shift for a revealed skin yet.</summary>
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
        var g = BGCanvas;
        Tween.To(() => g.Alpha, a => g.Alpha = a, FadeAlphaValue, FadeInTime);
    }
}
