using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// What every keyframed clip has: a name, a positive length, looping or holding its last key, how
/// it moves between keys, and the checks its key tracks pass before they are taken. A clip is
/// authored once and shared: copies of an object share its clips instead of copying their keys.
/// </summary>
public abstract class KeyframedClip : ISharedAsset
{
    private readonly string _label;
    private readonly string _trackWord;

    /// <param name="label">How log lines name this kind of clip ("Clip", "UI clip").</param>
    /// <param name="fallbackLength">The length used when the given one is not a positive number.</param>
    /// <param name="trackWord">What a refused track is called in the log ("track", "channel").</param>
    private protected KeyframedClip(string name, float length, bool loop, KeyInterpolation interpolation,
        string label, float fallbackLength, string trackWord)
    {
        _label = label;
        _trackWord = trackWord;
        Name = name;
        if (!float.IsFinite(length) || length <= 0f)
        {
            Log.Error($"{label} '{name}': length {length} is not positive; using {fallbackLength} s");
            length = fallbackLength;
        }
        Length = length;
        Loop = loop;
        Interpolation = interpolation;
    }

    public string Name { get; }
    /// <summary>Seconds; always positive.</summary>
    public float Length { get; }
    /// <summary>Looping clips wrap; others hold their last key.</summary>
    public bool Loop { get; }
    public KeyInterpolation Interpolation { get; set; }

    /// <summary>Clip-local seconds for a playback time: wrapped when looping, clamped otherwise.</summary>
    public float WrapTime(float time) =>
        Loop ? Mathx.Repeat(time, Length) : Mathx.Clamp(time, 0f, Length);

    /// <summary>
    /// True when the key times suit this clip: some keys, one value each, increasing, inside the
    /// clip. Otherwise logs why the track <paramref name="what"/> is refused and returns false.
    /// </summary>
    private protected bool CheckKeys(ReadOnlySpan<float> times, int valueCount, string what) =>
        Refuse(what, Keyframes.TimesProblem(times, valueCount, Length));

    /// <summary>Logs why the track <paramref name="what"/> is refused; true when there is no <paramref name="problem"/>.</summary>
    private protected bool Refuse(string what, string? problem)
    {
        if (problem is null) return true;
        Log.Error($"{_label} '{Name}': {what} {problem}; {_trackWord} ignored");
        return false;
    }

    /// <summary>A track's value at clip-local time <paramref name="t"/>, in this clip's interpolation.</summary>
    private protected Vector4 SampleTrack(float[] times, Vector4[] values, float t) =>
        Keyframes.Sample(times, values, t, Interpolation, Loop, Length);
}
