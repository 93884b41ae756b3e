using Trilane.Platform;

namespace Trilane;

/// <summary>The win backdrop behind the end screens; it shifts colour while a level-end skin is revealed.</summary>
public sealed class BGManager : Singleton<BGManager>
{
    public Image? BG;
    public CanvasGroup? BGCanvas;
    public Color SkinColor = Color.White;
    public Color normalColor = Color.White;
    public float FadeAlphaValue = 1f;
    public float FadeInTime = 0.4f;
    public float ChangeColorTime = 0.6f;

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

    public void GoSkin() => BGChangeColor(ChangeColorTime, SkinColor);

    public void BGChangeColor(float time, Color color)
    {
        if (BG is not null && SceneObject.ActiveInHierarchy) StartCoroutine(ColorIE(time, color, BG.Color));
    }

    private System.Collections.IEnumerator ColorIE(float time, Color color, Color start)
    {
        float i = 0f;
        do
        {
            i += time > 0f ? Time.DeltaTime / time : 1f;
            if (BG is not null) BG.Color = Color.Lerp(start, color, Math.Clamp(i, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        } while (i < 1f);
        if (BG is not null) BG.Color = color;
    }
}
