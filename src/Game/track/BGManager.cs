/*
 * Fades and recolours a backdrop with coroutines that write the canvas alpha and the image colour
 * once per frame. Start hides the canvas until NormalStart activates it, resets the colour and
 * hands over to BGFade; GoSkin blends on from the colour the image has at that moment. Both
 * coroutines add Step to a progress value until it reaches 1, so their length follows elapsed
 * time, not the number of frames.
 */
using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>The coloured backdrop behind the win screens; it fades in when a level is passed and shifts colour for a revealed skin.</summary>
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
        BGFade(0f, FadeAlphaValue, FadeInTime);
    }

    public void BGFade(float start, float end, float time)
    {
        if (BGCanvas is null) return;
        BGCanvas.Alpha = start;
        // While this object is inactive no coroutine is started and the canvas takes the end alpha
        // at once.
        if (SceneObject.ActiveInHierarchy) StartCoroutine(FadeIE(start, end, time));
        else BGCanvas.Alpha = end;
    }

    public void GoSkin() => BGChangeColor(ChangeColorTime, SkinColor);

    public void BGChangeColor(float time, Color color)
    {
        if (BG is not null && SceneObject.ActiveInHierarchy) StartCoroutine(ColorIE(time, color, BG.Color));
    }

    // The first step always runs, even for a very short time; a zero time ends on the target at once.
    private IEnumerator FadeIE(float start, float end, float time)
    {
        float i = 0f;
        do
        {
            i += Step(time);
            // A long frame can push i past 1; the clamp keeps the alpha from overshooting end.
            if (BGCanvas is { } g) g.Alpha = start + Math.Clamp(i, 0f, 1f) * (end - start);
            yield return WaitForEndOfFrame.Instance;
        } while (i < 1f);
        if (BGCanvas is { } group) group.Alpha = end;
    }

    private IEnumerator ColorIE(float time, Color color, Color start)
    {
        float i = 0f;
        do
        {
            i += Step(time);
            if (BG is { } img) img.Color = Color.LerpUnclamped(start, color, Math.Clamp(i, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        } while (i < 1f);
        if (BG is { } image) image.Color = color;
    }

    /// <summary>
    /// Share of the change covered by this frame: a time of 0.4 with a 0.02 frame gives 0.05, so
    /// about 20 frames.
    /// </summary>
    private static float Step(float time) => time > 0f ? Time.DeltaTime / time : 1f;
}
