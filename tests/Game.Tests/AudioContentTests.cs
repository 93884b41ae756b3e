/*
 * Renders the game's sounds through GameSounds.CreateAll and tests the raw samples, with no
 * playback. One shared set, made on first use, serves the tests; the determinism test renders a
 * second set and compares it sample for sample. Short effects are checked for level, length and
 * quiet ends, while the music has a loop test of its own.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The authored sounds: rendered once for the class, then checked as a listener would.</summary>
public class AudioContentTests
{
    /// <summary>
    /// Static because xUnit makes a new class instance for each case, and an instance field would
    /// render the whole set again each time.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> s_clips = new(GameSounds.CreateAll);
    private static Dictionary<string, AudioClip> Clips => s_clips.Value;

    public static TheoryData<string> Names => new(
        "stepSound1", "stepSound2", "stepSound3", "stepSound4",
        "stepBodySound1", "stepBodySound2", "stepBodySound3",
        "pushForce", "plugIn", "plugOut", "levelEndSound", "collectGem", "winSound", GameSounds.Music);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_finite_audible_unclipped_and_short_enough(string name)
    {
        Assert.True(Clips.TryGetValue(name, out var clip), $"missing clip {name}");
        var s = clip!.Samples;
        Assert.True(s.Length > 0);
        foreach (var x in s) Assert.True(float.IsFinite(x));
        Assert.InRange(Synth.Peak(s), 0.3f, 0.95f);
        Assert.True(Synth.Rms(s) > 0.05f, $"{name} is nearly silent");
        // The music leaves here: it runs far past 3 seconds and must still sound at its loop
        // point, so the checks on length and quiet ends do not fit it.
        if (name == GameSounds.Music) return;
        Assert.InRange(clip.Length, 0.05f, 3f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a click");
    }

    [Fact]
    public void The_footsteps_and_thumps_are_each_a_little_different()
    {
        var steps = new[] { "stepSound1", "stepSound2", "stepSound3", "stepSound4", "stepBodySound1", "stepBodySound2", "stepBodySound3" };
        // Starting j after i compares each of the 21 pairs once and no clip with itself.
        for (int i = 0; i < steps.Length; i++)
            for (int j = i + 1; j < steps.Length; j++)
                Assert.False(Clips[steps[i]].Samples.SequenceEqual(Clips[steps[j]].Samples), $"{steps[i]} = {steps[j]}");
    }

    [Fact]
    public void The_music_loops_without_a_click_and_lasts_many_bars()
    {
        var s = Clips[GameSounds.Music].Samples;
        Assert.InRange(s.Length / (float)AudioClip.SampleRate, 20f, 70f);
        // The jump from the last sample back to the first is no bigger than the track's ordinary steps.
        float seam = MathF.Abs(s[0] - s[^1]);
        // The mean absolute difference between neighbouring samples. With a mean of 0.01 the seam
        // must stay below 0.031; the added 0.001 leaves some room when the track is very smooth.
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++) typicalStep += MathF.Abs(s[i] - s[i - 1]);
        typicalStep /= s.Length - 1;
        Assert.True(seam < 3f * typicalStep + 1e-3f, $"seam {seam} vs typical step {typicalStep}");
        // The end is not faded out: the last bar still sounds right up to the loop point.
        Assert.True(Synth.Rms(s[^(AudioClip.SampleRate / 20)..]) > 0.25f * Synth.Rms(s));
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var again = GameSounds.CreateAll();
        foreach (var (name, clip) in Clips) Assert.True(clip.Samples.SequenceEqual(again[name].Samples), name);
    }
}
