/*
 * Checks the runner's animation clips as data, with no scene or animator: each clip is sampled
 * directly and its rotations, hip offsets and keys are inspected. The first tests cover the
 * finished clips of RunnerClips, their looping, lengths and names, and the shape of the run. The
 * last ones build small clips by hand to pin down interpolation, wrapping and how bad keys are
 * refused. A refused track is logged as an error and leaves its bone unmoved, so those tests
 * capture the log.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

public class RunnerClipTests
{
    /// <summary>
    /// Taken from the clip table itself, so a clip added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> ClipNames() => new(RunnerClips.All.Keys);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_runner_clip_has_finite_rotations_and_a_seamless_loop_when_looping(string name)
    {
        var clip = RunnerClips.Get(name);
        Assert.True(clip.Length > 0f);
        var pose = new AnimationPose();
        // 41 samples with both ends included: the last falls exactly on the clip's length, where
        // an error in the wrap or in the last key would show.
        for (int i = 0; i <= 40; i++)
        {
            clip.Sample(clip.Length * i / 40f, pose);
            foreach (var q in pose.Rotations)
            {
                // One check does for four numbers, since a NaN or an infinity in any part makes
                // the sum not finite.
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{name} at {i}/40");
                Assert.Equal(1f, q.Length(), 3);
            }
            Assert.True(float.IsFinite(pose.HipsOffset.X + pose.HipsOffset.Y + pose.HipsOffset.Z));
        }
        // A clip that plays once may end in another pose than it began with, so the seam rules
        // below do not apply to it.
        if (!clip.Loop) return;
        foreach (HumanBone b in Enum.GetValues<HumanBone>())
        {
            var keys = clip.KeyRotations(b);
            // A bone the clip does not move has no keys, and so no first and last to compare.
            if (keys.Length == 0) continue;
            Assert.True(Mathx.Angle(keys[0], keys[^1]) < 0.01f, $"{name} {b}: first and last keys differ");
            // No jump across the seam either.
            Assert.True(Mathx.Angle(clip.SampleRotation(b, clip.Length - 1e-3f), clip.SampleRotation(b, 1e-3f)) < 1.5f, $"{name} {b} seam");
        }
        var hips = clip.HipsOffsetKeys;
        if (hips.Length > 0) Assert.True(Vector3.Distance(hips[0], hips[^1]) < 1e-4f);
    }

    [Theory]
    [InlineData("Idle", true), InlineData("Jog", true), InlineData("Run", true), InlineData("Airborne", true), InlineData("Fall", true)]
    [InlineData("tempState", true), InlineData("Win1", true), InlineData("Win2", true), InlineData("Win3", true)]
    [InlineData("Lose1", true), InlineData("Lose2", true), InlineData("Lose3", true)]
    [InlineData("Jump", false), InlineData("GetUp", false), InlineData("PushBack", false)]
    public void Clips_loop_or_play_once_as_their_use_needs(string name, bool loops) => Assert.Equal(loops, RunnerClips.Get(name).Loop);

    [Fact]
    public void Lengths_and_state_lists_match_how_the_game_uses_them()
    {
        Assert.InRange(RunnerClips.Get("Run").Length, 0.5f, 0.7f);
        Assert.InRange(RunnerClips.Get("GetUp").Length, 0.8f, 1.2f);
        Assert.True(RunnerClips.Get("PushBack").Length < 0.8f);
        Assert.Equal(3, RunnerClips.WinStateNames.Count);
        Assert.Equal(3, RunnerClips.LoseStateNames.Count);
        foreach (var n in RunnerClips.WinStateNames.Concat(RunnerClips.LoseStateNames)) Assert.True(RunnerClips.All.ContainsKey(n), n);
    }

    [Fact]
    public void Run_swings_each_arm_against_its_leg_and_bobs_the_hips_twice_per_cycle()
    {
        var run = RunnerClips.Get("Run");
        var pose = new AnimationPose();
        float minY = float.MaxValue, maxY = float.MinValue;
        int opposite = 0, samples = 24;
        var down = -Vector3.UnitY;
        // The sample at the full length is left out, because in a loop it would repeat the one at
        // zero.
        for (int i = 0; i < samples; i++)
        {
            run.Sample(run.Length * i / samples, pose);
            // Turning the straight-down vector by the bone's rotation gives the way the limb
            // points; the sign of its Z tells whether it swings forward or back.
            float legZ = Vector3.Transform(down, pose[HumanBone.UpperLegL]).Z;
            float armZ = Vector3.Transform(down, pose[HumanBone.UpperArmL]).Z;
            // A leg close to vertical is skipped, as the sign of a tiny Z says little. Skipped
            // samples still count in the total, which is why half of them, 12 of 24, is enough
            // below.
            if (MathF.Abs(legZ) > 0.2f && MathF.Sign(legZ) != MathF.Sign(armZ)) opposite++;
            minY = MathF.Min(minY, pose.HipsOffset.Y); maxY = MathF.Max(maxY, pose.HipsOffset.Y);
        }
        Assert.True(opposite >= samples / 2, $"arm against leg in {opposite}/{samples} samples");
        Assert.InRange(maxY - minY, 0.04f, 0.15f);
        // Same height at the two foot strikes, half a cycle apart.
        Assert.Equal(run.SampleHipsOffset(0f).Y, run.SampleHipsOffset(run.Length / 2).Y, 3);
    }

    [Fact]
    public void Smooth_keys_pass_through_their_values_and_linear_keys_slerp_between_them()
    {
        var times = new[] { 0f, 0.5f, 1f };
        var keys = new[] { Quaternion.Identity, Mathx.Euler(90, 0, 0), Quaternion.Identity };
        var smooth = new AnimationClip("s", 1f, loop: true).SetRotationKeys(HumanBone.Head, times, keys);
        var linear = new AnimationClip("l", 1f, loop: true, KeyInterpolation.Linear).SetRotationKeys(HumanBone.Head, times, keys);
        // 0.5 s is a key time, so a smooth curve must hit that key and not merely pass near it.
        Assert.True(Mathx.Angle(smooth.SampleRotation(HumanBone.Head, 0.5f), keys[1]) < 0.01f);
        // 0.25 s is halfway between the keys at 0 and 0.5 s, which are 90 degrees apart, so an
        // even turn has reached 45.
        Assert.Equal(45f, Mathx.Angle(linear.SampleRotation(HumanBone.Head, 0.25f), Quaternion.Identity), 1);
        // Loop wrap: 1.25 s plays like 0.25 s.
        Assert.True(Mathx.Angle(smooth.SampleRotation(HumanBone.Head, 1.25f), smooth.SampleRotation(HumanBone.Head, 0.25f)) < 0.01f);
        // Bones without a track stay at rest.
        Assert.Equal(Quaternion.Identity, smooth.SampleRotation(HumanBone.Spine, 0.3f));
    }

    [Theory]
    [InlineData(new[] { 0f, 0.6f, 0.3f }, 3, "key times are not increasing")]
    [InlineData(new[] { 0f, 0.5f }, 3, "has 2 times but 3 values")]
    [InlineData(new[] { 0f, 2f, 3f }, 3, "key time 2 is outside 0..1")]
    [InlineData(new float[0], 0, "has no keys")]
    public void Bad_keys_are_refused_with_an_error_and_leave_the_bone_at_rest(float[] times, int values, string problem)
    {
        using var cap = Log.Capture();
        // The number of values is given apart from the times, which lets the second case pair 2
        // times with 3 values. In the third case both 2 and 3 lie outside the clip, and the error
        // names the first.
        var clip = new AnimationClip("bad", 1f, loop: false)
            .SetRotationKeys(HumanBone.Head, times, Enumerable.Repeat(Mathx.Euler(30, 0, 0), values).ToArray());
        Assert.False(clip.HasTrack(HumanBone.Head));
        Assert.Contains($"Clip 'bad': bone Head {problem}; track ignored", cap.At(LogLevel.Error));
        Assert.Equal(Quaternion.Identity, clip.SampleRotation(HumanBone.Head, 0.5f));
    }

    [Fact]
    public void Rotations_that_are_not_finite_or_zero_and_bad_lengths_are_refused()
    {
        using var cap = Log.Capture();
        // The length is not a number, one key of the first track is not finite, and the default
        // quaternion of the second is all zeros and so describes no rotation.
        var clip = new AnimationClip("z", float.NaN, loop: true)
            .SetRotationKeys(HumanBone.Spine, [0f, 1f], [Quaternion.Identity, new Quaternion(float.NaN, 0, 0, 1)])
            .SetRotationKeys(HumanBone.Head, [0f], [default]);
        // A bad length falls back to 1 s, so the key times 0 and 1 are in range and the tracks are
        // refused for their rotations alone.
        Assert.Equal(1f, clip.Length);
        Assert.False(clip.HasTrack(HumanBone.Spine));
        Assert.False(clip.HasTrack(HumanBone.Head));
        // One error for the length and one for each of the two tracks.
        Assert.Equal(3, cap.At(LogLevel.Error).Count());
    }
}
