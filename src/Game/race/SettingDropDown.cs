using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The settings drop-down: two button rows that slide down out of the gear and fade in, and back.
/// A press during the slide turns it round from wherever the rows are.
/// </summary>
public sealed class SettingDropDown : Behaviour
{
    public const float UpOffset = -177.9998f;
    public const float DownOffset = -329f;
    public const float Seconds = 1f;

    public CanvasGroup? _up;
    public CanvasGroup? _down;
    public bool open;

    protected override void Start()
    {
        foreach (var g in new[] { _up, _down })
        {
            if (g is null) continue;
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        }
    }

    public void Change()
    {
        open = !open;
        Slide(_up, open ? UpOffset : 0f);
        Slide(_down, open ? DownOffset : 0f);
    }

    private void Slide(CanvasGroup? group, float y)
    {
        if (group?.SceneObject.RectTransform is not { } rt) return;
        Tweens.Kill(rt);
        Tweens.Kill(group);
        float target = open ? 1f : 0f;
        group.BlocksRaycasts = open;
        Tween.To(() => new Vector3(rt.AnchoredPosition, 0f), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(0f, y, 0f), Seconds).SetTarget(rt);
        Tween.To(() => group.Alpha, a => group.Alpha = a, target, Seconds).SetTarget(group);
    }
}
