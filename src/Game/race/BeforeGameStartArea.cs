using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The start control of the before-game screen. It acts when a finger goes down on it, not when it
/// lifts, and it never claims the finger: the press stays the game's, so the finger that started
/// the countdown is the runner's finger when the race begins, and a re-press is never swallowed.
/// Presses that start on a button of the screen belong to that button and do not start the race.
/// </summary>
public sealed class BeforeGameStartArea : Behaviour
{
    protected override void Update()
    {
        if (SceneObject.RectTransform is not { } area) return;
        var fingers = Input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (!f.Down || !Covers(area, f)) continue;
            Singleton<GameManager>.I?.BeforeGameStartButton();
            return;
        }
    }

    private bool Covers(RectTransform area, Finger f)
    {
        var canvas = GetComponentInParent<Canvas>();
        var p = canvas is null ? UiSpace.ScreenToCanvas(f.ScreenPosition) : UiSpace.ScreenToCanvas(f.ScreenPosition, canvas);
        return area.ContainsCanvasPoint(p);
    }
}
