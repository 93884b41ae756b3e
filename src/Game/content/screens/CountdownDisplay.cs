using System.Globalization;
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// "3, 2, 1, GO!" over the track while the countdown runs: each second pops in and fades, and "GO!"
/// bursts out when the runners are let go. It only shows the countdown; it changes nothing of it.
/// </summary>
internal sealed class CountdownDisplay : Behaviour
{
    public const string TickState = "Tick", GoState = "Go", GoLine = "GO!";

    public Text? Label;
    public UiAnimator? Animator;
    public OneShotOnShow? Show;
    public Color NumberColor = Gold, GoColor = Green;

    private string _shown = "";
    private bool _wasCounting;

    /// <summary>
    /// A second of the count: it drops in large and lands, holds, then shrinks away before the next one.
    /// The fades are kept short: outlined text shows its outline passes while it is see-through.
    /// </summary>
    public static UiAnimClip TickClip() => new UiAnimClip(TickState, 1f)
        .Scale((0f, 1.9f), (0.14f, 0.9f), (0.24f, 1.04f), (0.34f, 1f), (0.42f, 1f), (0.72f, 1f), (0.8f, 1f), (0.97f, 0.25f))
        .Tint((0f, Color.White.WithAlpha(0f)), (0.05f, Color.White), (0.86f, Color.White), (0.97f, Color.White.WithAlpha(0f)));

    /// <summary>The release: a bigger burst with a twist, held a moment, then it flies up and away.</summary>
    public static UiAnimClip GoClip() => new UiAnimClip(GoState, 0.9f)
        .Scale((0f, 0.4f), (0.12f, 1.35f), (0.24f, 1f), (0.65f, 1.05f), (0.88f, 0.4f))
        .Rotate((0f, -12f), (0.12f, 5f), (0.24f, 0f), (0.9f, 0f))
        .Move((0f, Vector2.Zero), (0.65f, Vector2.Zero), (0.88f, new Vector2(0, 260)))
        .Tint((0f, Color.White.WithAlpha(0f)), (0.05f, Color.White), (0.75f, Color.White), (0.88f, Color.White.WithAlpha(0f)));

    /// <summary>The display on the in-game HUD, in the sky above the runners and their name tags.</summary>
    public static CountdownDisplay Build(Transform hud)
    {
        var holder = At("Countdown", hud, Centre, new Vector2(0, 400), new Vector2(900, 420));
        var display = holder.SceneObject.AddComponent<CountdownDisplay>();
        var line = At("Count", holder, Centre, Vector2.Zero, new Vector2(900, 420));
        display.Label = Title(line, "Text", "3", Centre, Vector2.Zero, 280, Gold);
        display.Animator = GameScreens.OneShot(line.SceneObject, TickClip());
        display.Animator.AddState(GoClip());
        display.Show = line.SceneObject.GetComponent<OneShotOnShow>();
        line.SceneObject.SetActive(false);
        return display;
    }

    protected override void OnEnable()
    {
        _shown = "";
        _wasCounting = false;
        Show?.SceneObject.SetActive(false);
        // The HUD shows up a frame after the press: the count is there in its first frame.
        Refresh();
    }

    // After the timed sequences, so "GO!" comes in the frame the runners are let go.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool counting = GameManager.isInCountdown;
        string? line = null;
        if (counting && Singleton<GameManager>.I is { } gm)
            line = Math.Max(1, (int)MathF.Ceiling(gm.CountdownLeft - 1e-4f)).ToString(CultureInfo.InvariantCulture);
        else if (_wasCounting && GameManager.CanPlay) line = GoLine;
        _wasCounting = counting;

        if (line is not null && line != _shown) Present(line);
        // A countdown cut short (a restart, a level change) leaves no number behind.
        else if (!counting && _shown != GoLine && _shown != "") { _shown = ""; Show?.SceneObject.SetActive(false); }
    }

    private void Present(string line)
    {
        _shown = line;
        if (Label is null || Show is null) return;
        Label.Value = line;
        bool go = line == GoLine;
        Label.Color = go ? GoColor : NumberColor;
        Show.State = go ? GoState : TickState;
        if (Show.SceneObject.ActiveSelf) Show.Replay();
        else Show.SceneObject.SetActive(true);
    }
}
