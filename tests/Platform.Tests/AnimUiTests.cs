using System.Numerics;

namespace Trilane.Platform.Tests;

public class AnimUiTests
{
    private sealed class Tinted : Component, IAnimColor
    {
        public Color Color { get; set; } = new(0.5f, 0.5f, 1f, 1f);
    }

    private static UiAnimator NewButton(bool ui = true)
    {
        var go = new SceneObject("Button", ui);
        go.AddComponent<Tinted>();
        var anim = go.AddComponent<UiAnimator>();
        UiAnimPresets.Attach(anim, UiAnimPresets.Names.ToArray());
        return anim;
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_leaves_the_element_at_rest()
    {
        using var host = new HeadlessHost();
        var anim = NewButton();
        anim.Transform.LocalScale = new Vector3(2, 2, 1);
        var tint = anim.GetComponent<Tinted>()!;
        anim.SetTrigger("Checks");
        Assert.Equal("Checks", anim.CurrentStateName);
        Assert.Equal(0f, anim.Transform.LocalScale.X, 3);          // pops in from nothing
        Assert.Equal(0f, tint.Color.A, 3);
        float peak = 0f;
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
        anim.SetBool("CanGo", true);
        var seen = new List<float>();
        for (int i = 0; i < 150; i++) { host.Step(); seen.Add(anim.Transform.LocalScale.X); }
        Assert.True(anim.IsPlaying);
        Assert.True(seen.Skip(90).Max() > 1.05f && seen.Skip(90).Min() < 1.02f, "still pulsing after two loops");
        anim.SetBool("CanGo", false);
        Assert.False(anim.GetBool("CanGo"));
        host.StepSeconds(anim.ReturnSeconds + 0.05f);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_one_shot_during_a_true_bool_resumes_the_bool_state_afterwards()
    {
        using var host = new HeadlessHost();
        var anim = NewButton();
        anim.SetBool("CanGo", true);
        host.Step(5);
        anim.SetTrigger("SkinUnlock");
        Assert.Equal("SkinUnlock", anim.CurrentStateName);
        host.StepSeconds(1f);
        Assert.Equal("CanGo", anim.CurrentStateName);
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
        ui.SetTrigger("RandomBuy");
        plain.SetTrigger("RandomBuy");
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
        for (int i = 0; i < 3; i++) { anim.SetTrigger("Nope"); anim.SetBool("Never", true); anim.Play("Nothing"); }
        Assert.False(anim.IsPlaying);
        Assert.Equal(
            ["UiAnimator 'Button': trigger 'Nope' does not exist", "UiAnimator 'Button': bool 'Never' does not exist", "UiAnimator 'Button': state 'Nothing' does not exist"],
            cap.At(LogLevel.Warning).ToArray());
        Assert.Null(UiAnimPresets.Build("Sparkle"));
    }

    public static TheoryData<string> Presets() => new(UiAnimPresets.Names);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_moves_and_ends_at_rest(string name)
    {
        var clip = UiAnimPresets.Build(name)!;
        Assert.Equal(name, clip.Name);
        bool moved = false;
        for (int i = 0; i <= 30; i++)
        {
            float t = clip.Length * i / 30f;
            if (clip.HasScale) moved |= Vector3.Distance(clip.SampleScale(t), Vector3.One) > 0.03f;
            if (clip.HasPosition) moved |= clip.SampleOffset(t).Length() > 1f;
        }
        Assert.True(moved, $"{name} does not move");
        float end = clip.Length;
        if (clip.HasScale) Assert.True(Vector3.Distance(clip.SampleScale(end), Vector3.One) < 1e-4f);
        if (clip.HasPosition) Assert.True(clip.SampleOffset(end).Length() < 1e-4f);
        if (clip.HasRotation) Assert.Equal(0f, clip.SampleRotation(end), 4);
        if (clip.HasTint) Assert.Equal(Color.White, clip.SampleTint(end));
    }
}
