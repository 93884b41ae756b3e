/*
 * Checks the UI presets in two ways: as bare clips sampled over their length, and attached
 * together to one animator that is driven by triggers and bools. The clip test needs no host
 * because it passes the time in itself, while the animator test steps a headless host to let
 * states play out.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The screens' UI animation presets: each moves and ends at rest, and attaching wires loops to bools.</summary>
public class UiAnimPresetTests
{
    /// <summary>
    /// Takes the cases from the preset list itself, so a preset added to Names is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Presets() => new(UiAnimPresets.Names);

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_moves_and_ends_at_rest(string name)
    {
        var clip = UiAnimPresets.Build(name)!;
        Assert.Equal(name, clip.Name);
        bool moved = false;
        // Takes 31 samples, both ends included. Only scale and position count as movement, so a
        // preset that merely rotates or tints would fail this test.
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

    [Fact]
    public void Attached_presets_play_one_shots_on_their_trigger_and_loops_while_their_bool_is_true()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var anim = new SceneObject("Button", true).AddComponent<UiAnimator>();
        // "Sparkle" is no preset: it must log one error and leave the real presets attached and
        // working.
        UiAnimPresets.Attach(anim, [.. UiAnimPresets.Names, "Sparkle"]);
        Assert.Equal(["No UI animation preset 'Sparkle'"], cap.At(LogLevel.Error).ToArray());
        Assert.Null(UiAnimPresets.Build("Sparkle"));

        anim.SetBool(UiAnimPresets.CanGo, true);
        host.StepSeconds(1.5f);
        Assert.Equal(UiAnimPresets.CanGo, anim.CurrentStateName);
        // CanGo stays true while the one-shot plays, so the animator must return to its loop by
        // itself once NewSkin has ended.
        anim.SetTrigger(UiAnimPresets.NewSkin);
        Assert.Equal(UiAnimPresets.NewSkin, anim.CurrentStateName);
        host.StepSeconds(1f);
        Assert.Equal(UiAnimPresets.CanGo, anim.CurrentStateName);
    }
}
