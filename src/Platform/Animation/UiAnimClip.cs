using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A short UI animation: keyframed scale (times the rest scale), position offset (added to the rest
/// anchored or local position), Z rotation (degrees on top of the rest rotation) and tint (times the
/// rest colour). Channels without keys are left alone. Smooth keys may overshoot, which suits pops.
/// </summary>
public sealed class UiAnimClip : KeyframedClip
{
    internal enum Channel { Scale, Position, Rotation, Tint }
    internal const int ChannelCount = 4;

    private readonly float[]?[] _times = new float[]?[ChannelCount];
    private readonly Vector4[]?[] _values = new Vector4[]?[ChannelCount];

    public UiAnimClip(string name, float length, bool loop = false, KeyInterpolation interpolation = KeyInterpolation.Smooth)
        : base(name, length, loop, interpolation, "UI clip", 0.5f, "channel") { }

    public bool HasScale => _times[(int)Channel.Scale] is not null;
    public bool HasPosition => _times[(int)Channel.Position] is not null;
    public bool HasRotation => _times[(int)Channel.Rotation] is not null;
    public bool HasTint => _times[(int)Channel.Tint] is not null;

    /// <summary>Uniform scale keys (1 = rest size).</summary>
    public UiAnimClip Scale(params (float time, float scale)[] keys) =>
        Set(Channel.Scale, keys.Select(k => (k.time, new Vector4(k.scale, k.scale, k.scale, 0))).ToArray());

    /// <summary>Separate width/height scale keys, for squash and stretch.</summary>
    public UiAnimClip ScaleXY(params (float time, Vector2 scale)[] keys) =>
        Set(Channel.Scale, keys.Select(k => (k.time, new Vector4(k.scale.X, k.scale.Y, 1, 0))).ToArray());

    /// <summary>Position offset keys (canvas units for UI elements, metres otherwise).</summary>
    public UiAnimClip Move(params (float time, Vector2 offset)[] keys) =>
        Set(Channel.Position, keys.Select(k => (k.time, new Vector4(k.offset, 0, 0))).ToArray());

    public UiAnimClip Rotate(params (float time, float degrees)[] keys) =>
        Set(Channel.Rotation, keys.Select(k => (k.time, new Vector4(k.degrees, 0, 0, 0))).ToArray());

    /// <summary>Tint keys, multiplied with the rest colour (white = unchanged).</summary>
    public UiAnimClip Tint(params (float time, Color color)[] keys) =>
        Set(Channel.Tint, keys.Select(k => (k.time, k.color.ToVector4())).ToArray());

    private UiAnimClip Set(Channel ch, (float time, Vector4 value)[] keys)
    {
        var times = keys.Select(k => k.time).ToArray();
        if (!CheckKeys(times, keys.Length, ch.ToString())) return this;
        foreach (var (_, v) in keys)
            if (!float.IsFinite(v.X + v.Y + v.Z + v.W)) { Refuse(ch.ToString(), "has a value that is not finite"); return this; }
        _times[(int)ch] = times;
        _values[(int)ch] = keys.Select(k => k.value).ToArray();
        return this;
    }

    internal bool Has(Channel ch) => _times[(int)ch] is not null;

    /// <summary>Value of a channel at clip time (wrapped when looping, clamped otherwise).</summary>
    internal Vector4 Sample(Channel ch, float time) => SampleTrack(_times[(int)ch]!, _values[(int)ch]!, WrapTime(time));

    public Vector3 SampleScale(float time) { var v = Sample(Channel.Scale, time); return new(v.X, v.Y, v.Z); }
    public Vector2 SampleOffset(float time) { var v = Sample(Channel.Position, time); return new(v.X, v.Y); }
    public float SampleRotation(float time) => Sample(Channel.Rotation, time).X;
    public Color SampleTint(float time) { var v = Sample(Channel.Tint, time); return new(v.X, v.Y, v.Z, v.W); }
}
