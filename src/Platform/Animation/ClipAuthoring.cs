using System.Numerics;

namespace Trilane.Platform;

/// <summary>Builds clips from sketched poses: explicit keys, or a cycle sampled from a function of phase.</summary>
public static class ClipAuthoring
{
    /// <summary>A clip with a key for every bone at each given time.</summary>
    public static AnimationClip Keyed(string name, float length, bool loop, params (float time, PoseSketch pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var times = new float[keys.Length];
        for (int k = 0; k < keys.Length; k++) times[k] = keys[k].time;
        var rots = new Quaternion[keys.Length];
        for (int b = 0; b < HumanBones.Count; b++)
        {
            for (int k = 0; k < keys.Length; k++) rots[k] = keys[k].pose.RotationOf((HumanBone)b);
            clip.SetRotationKeys((HumanBone)b, times, rots);
        }
        var offsets = new Vector3[keys.Length];
        for (int k = 0; k < keys.Length; k++) offsets[k] = keys[k].pose.HipsOffset;
        clip.SetHipsOffsetKeys(times, offsets);
        return clip;
    }

    /// <summary>
    /// A looping clip sampled from <paramref name="at"/> (phase 0..1) at <paramref name="samples"/> even
    /// keys; the last key is the first again, so the loop has no seam.
    /// </summary>
    public static AnimationClip Cycle(string name, float length, int samples, Func<float, PoseSketch> at)
    {
        samples = Math.Max(2, samples);
        var keys = new (float, PoseSketch)[samples + 1];
        for (int i = 0; i < samples; i++) keys[i] = (length * i / samples, at((float)i / samples));
        keys[samples] = (length, keys[0].Item2);
        return Keyed(name, length, loop: true, keys);
    }

    /// <summary>Sine of a phase in cycles (1 = once round).</summary>
    public static float Wave(float phase, float cycles = 1f, float shift = 0f) => MathF.Sin(2f * MathF.PI * (phase * cycles - shift));
    public static float CosWave(float phase, float cycles = 1f, float shift = 0f) => MathF.Cos(2f * MathF.PI * (phase * cycles - shift));
}
