/*
 * Checks how UiAnimClip validates its input and samples its channels. Bad keys or a bad length
 * throw nothing: the clip logs an error and carries on, so those tests capture the log before
 * building the clip. Sampling is called directly with a time in seconds, so no host is needed.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>UI clips: which keys they take and how they sample.</summary>
public class UiAnimClipTests
{
    [Theory]
    [InlineData(new[] { 0f, 0.3f, 0.2f }, 1f, "key times are not increasing")]
    [InlineData(new[] { 0f, 0.9f }, 1f, "key time 0.9 is outside 0..0.5")]
    [InlineData(new[] { 0f, 0.4f }, float.PositiveInfinity, "has a value that is not finite")]
    [InlineData(new float[0], 1f, "has no keys")]
    public void Bad_ui_clip_keys_are_refused_with_an_error_and_leave_the_channel_alone(float[] times, float value, string problem)
    {
        using var cap = Log.Capture();
        // All keys get the same value, so a row fails either by its times or by its value. The 0.5
        // s length sets the upper limit for key times.
        var clip = new UiAnimClip("pop", 0.5f).Scale(times.Select(t => (t, value)).ToArray());
        Assert.False(clip.HasScale);
        Assert.Contains($"UI clip 'pop': Scale {problem}; channel ignored", cap.At(LogLevel.Error));
    }

    [Fact]
    public void Ui_clips_sample_like_body_clips_and_fix_a_bad_length()
    {
        using var cap = Log.Capture();
        Assert.Equal(0.5f, new UiAnimClip("z", -1f).Length);
        Assert.Contains("UI clip 'z': length -1 is not positive; using 0.5 s", cap.At(LogLevel.Error));

        // Smooth keys pass through their values; linear ones go straight; looping wraps.
        var smooth = new UiAnimClip("s", 1f, loop: true).Scale((0f, 1f), (0.5f, 2f), (1f, 1f));
        var linear = new UiAnimClip("l", 1f, interpolation: KeyInterpolation.Linear).Move((0f, Vector2.Zero), (1f, new Vector2(4, 2)));
        Assert.Equal(new Vector3(2, 2, 2), smooth.SampleScale(0.5f));
        // The clip is 1 s long and loops, so 1.2 s wraps to 0.2 s.
        Assert.True(Vector3.Distance(smooth.SampleScale(0.2f), smooth.SampleScale(1.2f)) < 1e-5f);
        // A quarter of the way from zero to (4, 2) in a straight line is (1, 0.5).
        Assert.Equal(new Vector2(1, 0.5f), linear.SampleOffset(0.25f));
        Assert.Equal(new Vector2(4, 2), linear.SampleOffset(3f));     // not looping: holds the last key
    }
}
