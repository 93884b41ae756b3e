/*
 * Tests how the UI animator plays clips on an element and gives the element back its own scale,
 * colour, rotation and position. NewButton wires four small clips to triggers and a bool; the
 * tests then set those parameters, step the host and read the transform. Several tests start from
 * values other than the defaults, because an animator that reset to plain defaults would otherwise
 * pass.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class AnimUiTests
{
    /// <summary>
    /// Gives the animator a colour to drive through IAnimColor. The default is not white, so a tint
    /// that overwrote the base colour instead of restoring it would show.
    /// </summary>
    private sealed class Tinted : Component, IAnimColor
    {
        public Color Color { get; set; } = new(0.5f, 0.5f, 1f, 1f);
    }

    /// <summary>
    /// White with zero alpha, so fading from it to white changes the alpha and leaves the colour
    /// channels alone.
    /// </summary>
    private static readonly Color Invisible = new(1, 1, 1, 0);

    // One clip of each kind the animator plays: a one-shot that pops in from nothing with a twist and a fade,
    // a looping pulse, a longer punch and a shuffle that only moves.
    private static UiAnimClip Pop() => new UiAnimClip("Pop", 0.45f)
        .Scale((0f, 0f), (0.18f, 1.3f), (0.3f, 0.92f), (0.45f, 1f))
        .Rotate((0f, -20f), (0.18f, 6f), (0.45f, 0f))
        .Tint((0f, Invisible), (0.12f, Color.White), (0.45f, Color.White));

    /// <summary>
    /// The first and last keys are equal, so the loop starts again without a jump.
    /// </summary>
    private static UiAnimClip Pulse() => new UiAnimClip("Pulse", 1.0f, loop: true)
        .Scale((0f, 1f), (0.5f, 1.07f), (1f, 1f));

    private static UiAnimClip Punch() => new UiAnimClip("Punch", 0.8f)
        .Scale((0f, 1f), (0.1f, 1.45f), (0.25f, 0.86f), (0.8f, 1f));

    private static UiAnimClip Shuffle() => new UiAnimClip("Shuffle", 0.6f)
        .Move((0f, Vector2.Zero), (0.08f, new Vector2(-12, 6)), (0.16f, new Vector2(12, 0)), (0.44f, new Vector2(0, 5)), (0.6f, Vector2.Zero));

    /// <summary>
    /// The ui flag decides whether the object has a RectTransform, which the Shuffle test needs for
    /// comparing anchored with local movement.
    /// </summary>
    private static UiAnimator NewButton(bool ui = true)
    {
        var go = new SceneObject("Button", ui);
        go.AddComponent<Tinted>();
        var anim = go.AddComponent<UiAnimator>();
        anim.AddState(Pop()).AddTrigger("Pop");
        anim.AddState(Pulse()).AddBool("Pulse", "Pulse");
        anim.AddState(Punch()).AddTrigger("Punch");
        anim.AddState(Shuffle()).AddTrigger("Shuffle");
        return anim;
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_leaves_the_element_at_rest()
    {
        using var host = new HeadlessHost();
        var anim = NewButton();
        // Clip scales multiply the element's own scale: the 1.3 key should show as about 2.6, and
        // the 2.3 limit below leaves room for frames that miss the exact key.
        anim.Transform.LocalScale = new Vector3(2, 2, 1);
        var tint = anim.GetComponent<Tinted>()!;
        anim.SetTrigger("Pop");
        Assert.Equal("Pop", anim.CurrentStateName);
        // Read before any step, so the first key must be applied by SetTrigger itself; otherwise
        // the element would flash at full size for a frame.
        Assert.Equal(0f, anim.Transform.LocalScale.X, 3);          // pops in from nothing
        Assert.Equal(0f, tint.Color.A, 3);
        float peak = 0f;
        // 40 frames of 1/60 s are about 0.67 s, longer than the 0.45 s clip, so the checks below
        // see the state after its end.
        for (int i = 0; i < 40; i++) { host.Step(); peak = MathF.Max(peak, anim.Transform.LocalScale.X); }
        Assert.True(peak > 2.3f, $"peak scale {peak}");
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 1), anim.Transform.LocalScale);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), tint.Color);
        Assert.Equal(Quaternion.Identity, anim.Transform.LocalRotation);
    }

    [Fact]
    public void A_bool_loops_its_state_while_true_and_eases_back_to_rest_when_false()
    {
        using var host = new HeadlessHost();
        var anim = NewButton();
        anim.SetBool("Pulse", true);
        var seen = new List<float>();
        // 150 frames are 2.5 s. Skipping the first 90 leaves the last second, one full pulse,
        // which must still hold both the 1.07 peak and the return to 1.
        for (int i = 0; i < 150; i++) { host.Step(); seen.Add(anim.Transform.LocalScale.X); }
        Assert.True(anim.IsPlaying);
        Assert.True(seen.Skip(90).Max() > 1.05f && seen.Skip(90).Min() < 1.02f, "still pulsing after two loops");
        anim.SetBool("Pulse", false);
        Assert.False(anim.GetBool("Pulse"));
        // The way back to rest takes ReturnSeconds; the extra 0.05 s adds three frames so the end
        // is surely passed.
        host.StepSeconds(anim.ReturnSeconds + 0.05f);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_one_shot_during_a_true_bool_resumes_the_bool_state_afterwards()
    {
        using var host = new HeadlessHost();
        var anim = NewButton();
        anim.SetBool("Pulse", true);
        host.Step(5);
        anim.SetTrigger("Punch");
        Assert.Equal("Punch", anim.CurrentStateName);
        // Punch lasts 0.8 s, so one second is enough for it to end while the Pulse bool is still
        // true.
        host.StepSeconds(1f);
        Assert.Equal("Pulse", anim.CurrentStateName);
    }

    [Fact]
    public void Shuffle_moves_a_ui_element_by_its_anchored_position_and_a_plain_object_by_its_local_position()
    {
        using var host = new HeadlessHost();
        var ui = NewButton(ui: true);
        var rt = (RectTransform)ui.Transform;
        rt.AnchoredPosition = new Vector2(100, 50);
        var plain = NewButton(ui: false);
        plain.Transform.LocalPosition = new Vector3(1, 2, 3);
        ui.SetTrigger("Shuffle");
        plain.SetTrigger("Shuffle");
        // Five frames are about 0.083 s, close to Shuffle's key at 0.08 s, where the offset is
        // (-12, 6) and so clearly different from rest.
        host.Step(5);
        Assert.NotEqual(new Vector2(100, 50), rt.AnchoredPosition);
        Assert.Equal(Vector3.Zero, rt.LocalPosition);
        Assert.NotEqual(1f, plain.Transform.LocalPosition.X);
        Assert.Equal(3f, plain.Transform.LocalPosition.Z);
        host.StepSeconds(1f);
        Assert.Equal(new Vector2(100, 50), rt.AnchoredPosition);
        Assert.Equal(new Vector3(1, 2, 3), plain.Transform.LocalPosition);
    }

    [Fact]
    public void Unknown_triggers_bools_and_states_warn_once_and_change_nothing()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var anim = NewButton();
        // Three rounds of the same wrong names must give three warnings in total, one for each
        // name.
        for (int i = 0; i < 3; i++) { anim.SetTrigger("Nope"); anim.SetBool("Never", true); anim.Play("Nothing"); }
        Assert.False(anim.IsPlaying);
        Assert.Equal(
            ["UiAnimator 'Button': trigger 'Nope' does not exist", "UiAnimator 'Button': bool 'Never' does not exist", "UiAnimator 'Button': state 'Nothing' does not exist"],
            cap.At(LogLevel.Warning).ToArray());
    }
}
