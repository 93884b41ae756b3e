using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A sampled skeleton pose: one local rotation per bone, applied on top of the bone's rest rotation,
/// and an offset of the hips from their rest position. Reused buffer; no allocation once made.
/// </summary>
public sealed class AnimationPose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    public Vector3 HipsOffset;

    public AnimationPose() => SetRest();

    public ref Quaternion this[HumanBone bone] => ref Rotations[(int)bone];

    /// <summary>The rest pose: no rotation, no hips offset.</summary>
    public void SetRest()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.Rotations, Rotations, HumanBones.Count);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>This pose becomes <paramref name="a"/> blended toward <paramref name="b"/> by <paramref name="t"/> (slerp).</summary>
    public void Blend(AnimationPose a, AnimationPose b, float t)
    {
        t = Mathx.Clamp01(t);
        for (int i = 0; i < HumanBones.Count; i++)
            Rotations[i] = Quaternion.Normalize(Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t));
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }

    /// <summary>Clears to zero so weighted samples can be summed with <see cref="AddWeighted"/>.</summary>
    internal void ClearForAccumulation()
    {
        Array.Fill(Rotations, default);
        HipsOffset = Vector3.Zero;
    }

    internal void AddWeighted(int bone, Quaternion q, float w)
    {
        ref var acc = ref Rotations[bone];
        q = Keyframes.Align(q, acc.LengthSquared() > 0f ? acc : Quaternion.Identity);
        acc = new Quaternion(acc.X + q.X * w, acc.Y + q.Y * w, acc.Z + q.Z * w, acc.W + q.W * w);
    }

    /// <summary>Ends a weighted sum: renormalises every rotation (a bone nobody wrote stays at rest).</summary>
    internal void FinishAccumulation()
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var q = Rotations[i];
            Rotations[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
    }
}
