using System.Numerics;

namespace Trilane.Platform;

/// <summary>A named moment in a clip, raised by the animator when playback passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Keyframed local rotations per humanoid bone (on top of the rest rotation), an optional hips
/// offset curve and optional events. Bones without a track stay at rest. Build it once and share it
/// between any number of animators; sampling never allocates.
/// </summary>
public sealed class AnimationClip : KeyframedClip, IMotion
{
    private sealed class Track<T>(float[] times, T[] values) where T : struct
    {
        public readonly float[] Times = times;
        public readonly T[] Values = values;
    }

    private readonly Track<Quaternion>?[] _rotations = new Track<Quaternion>?[HumanBones.Count];
    /// <summary>Hips offsets as given, and widened for the shared sampler.</summary>
    private Vector3[] _hipsKeys = [];
    private Track<Vector4>? _hips;
    private AnimationEvent[] _events = [];

    public AnimationClip(string name, float length, bool loop, KeyInterpolation interpolation = KeyInterpolation.Smooth)
        : base(name, length, loop, interpolation, "Clip", 1f, "track") { }

    public IReadOnlyList<AnimationEvent> Events => _events;

    public bool HasTrack(HumanBone bone) => _rotations[(int)bone] is not null;

    /// <summary>Key rotations of a bone's track (empty without one).</summary>
    public ReadOnlySpan<Quaternion> KeyRotations(HumanBone bone) => _rotations[(int)bone]?.Values ?? [];

    public ReadOnlySpan<Vector3> HipsOffsetKeys => _hipsKeys;

    /// <summary>Sets a bone's rotation keys. Bad keys (unsorted, out of range, not finite) are refused with an error.</summary>
    public AnimationClip SetRotationKeys(HumanBone bone, ReadOnlySpan<float> times, ReadOnlySpan<Quaternion> rotations)
    {
        if (!CheckKeys(times, rotations.Length, $"bone {HumanBones.NameOf(bone)}")) return this;
        var values = new Quaternion[rotations.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var q = rotations[i];
            if (!float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-8f)
            {
                Log.Error($"Clip '{Name}': bone {HumanBones.NameOf(bone)} key {i} is not a rotation; track ignored");
                return this;
            }
            q = Quaternion.Normalize(q);
            // Neighbouring keys on one hemisphere, so blends take the short way.
            values[i] = i > 0 ? Keyframes.Align(q, values[i - 1]) : q;
        }
        _rotations[(int)bone] = new Track<Quaternion>(SharedTimes(times), values);
        return this;
    }

    /// <summary>Sets a bone's keys from Euler angles in degrees (engine order: Z, then X, then Y).</summary>
    public AnimationClip SetEulerKeys(HumanBone bone, ReadOnlySpan<float> times, ReadOnlySpan<Vector3> eulers)
    {
        var q = new Quaternion[eulers.Length];
        for (int i = 0; i < q.Length; i++) q[i] = Mathx.Euler(eulers[i]);
        return SetRotationKeys(bone, times, q);
    }

    /// <summary>Sets the hips offset curve (metres, in the character's space, added to the rest position).</summary>
    public AnimationClip SetHipsOffsetKeys(ReadOnlySpan<float> times, ReadOnlySpan<Vector3> offsets)
    {
        if (!CheckKeys(times, offsets.Length, "hips offset")) return this;
        foreach (var o in offsets)
            if (!float.IsFinite(o.X + o.Y + o.Z)) { Log.Error($"Clip '{Name}': hips offset key is not finite; curve ignored"); return this; }
        _hipsKeys = offsets.ToArray();
        var wide = new Vector4[_hipsKeys.Length];
        for (int i = 0; i < wide.Length; i++) wide[i] = new Vector4(_hipsKeys[i], 0);
        _hips = new Track<Vector4>(times.ToArray(), wide);
        return this;
    }

    public AnimationClip AddEvent(float time, string name)
    {
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            Log.Error($"Clip '{Name}': event '{name}' at {time} is outside 0..{Length}; ignored");
            return this;
        }
        var list = new List<AnimationEvent>(_events) { new(time, name) };
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        _events = list.ToArray();
        return this;
    }

    // ---- Sampling ----

    public Quaternion SampleRotation(HumanBone bone, float time)
    {
        var track = _rotations[(int)bone];
        var at = new KeySpan();
        return track is null ? Quaternion.Identity : SampleRotation(track, WrapTime(time), ref at);
    }

    public Vector3 SampleHipsOffset(float time) => _hips is null ? Vector3.Zero : SampleVector(_hips, WrapTime(time));

    /// <summary>Writes the clip's pose at <paramref name="time"/> into <paramref name="pose"/>.</summary>
    public void Sample(float time, AnimationPose pose)
    {
        float t = WrapTime(time);
        var at = new KeySpan();
        for (int i = 0; i < HumanBones.Count; i++)
            pose.Rotations[i] = _rotations[i] is { } tr ? SampleRotation(tr, t, ref at) : Quaternion.Identity;
        pose.HipsOffset = _hips is null ? Vector3.Zero : SampleVector(_hips, t);
    }

    /// <summary>Adds the pose at <paramref name="time"/> with a weight, for blends (see <see cref="AnimationPose"/>).</summary>
    internal void Accumulate(float time, float weight, AnimationPose pose)
    {
        float t = WrapTime(time);
        var at = new KeySpan();
        for (int i = 0; i < HumanBones.Count; i++)
            pose.AddWeighted(i, _rotations[i] is { } tr ? SampleRotation(tr, t, ref at) : Quaternion.Identity, weight);
        if (_hips is not null) pose.HipsOffset += SampleVector(_hips, t) * weight;
    }

    /// <summary>
    /// The keys either side of one sample time, found once for every bone track that shares the key times
    /// (an authored clip keys all its bones at the same times).
    /// </summary>
    private struct KeySpan
    {
        public float[]? Times;
        public int I, I0, I3;
        public float U, T0, T3;
    }

    /// <summary>A track's key times: the same array as an earlier track's when they are equal.</summary>
    private float[] SharedTimes(ReadOnlySpan<float> times)
    {
        foreach (var other in _rotations)
            if (other is not null && times.SequenceEqual(other.Times)) return other.Times;
        return times.ToArray();
    }

    private Quaternion SampleRotation(Track<Quaternion> tr, float t, ref KeySpan at)
    {
        var v = tr.Values;
        if (v.Length == 1) return v[0];
        if (!ReferenceEquals(at.Times, tr.Times))
        {
            at.Times = tr.Times;
            Keyframes.Locate(tr.Times, t, out at.I, out at.U);
            Keyframes.Around(tr.Times, at.I, Loop, Length, out at.I0, out at.T0, out at.I3, out at.T3);
        }
        int i = at.I, i0 = at.I0, i3 = at.I3;
        float u = at.U, t0 = at.T0, t3 = at.T3;
        var q1 = v[i];
        var q2 = v[i + 1];
        if (Interpolation == KeyInterpolation.Linear) return Quaternion.Normalize(Quaternion.Slerp(q1, q2, u));
        var q0 = Keyframes.Align(v[i0], q1);
        var q3 = Keyframes.Align(v[i3], q2);
        float t1 = tr.Times[i], t2 = tr.Times[i + 1];
        var r = Keyframes.Hermite(Keyframes.ToV4(q0), Keyframes.ToV4(q1), Keyframes.ToV4(q2), Keyframes.ToV4(q3), t1 - t0, t2 - t1, t3 - t2, u);
        return r.LengthSquared() > 1e-12f ? Quaternion.Normalize(Keyframes.ToQ(r)) : q1;
    }

    private Vector3 SampleVector(Track<Vector4> tr, float t)
    {
        var r = SampleTrack(tr.Times, tr.Values, t);
        return new Vector3(r.X, r.Y, r.Z);
    }

    // ---- As a motion ----

    float IMotion.CycleLength(AnimatorParameters parameters) => Length;
    bool IMotion.IsLooping => Loop;
    void IMotion.SamplePhase(float phase, AnimatorParameters parameters, AnimationPose pose) => Sample(phase * Length, pose);
    AnimationClip? IMotion.SingleClip => this;
}
