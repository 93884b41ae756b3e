using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The runner's eleven bone transforms under the character object. On first use it binds bones that
/// already exist below the object (by name, at any depth) and creates the missing ones in the rest
/// pose of <see cref="HumanoidLayout"/>. Rest values are read from the bones when bound, so a hand-made
/// rig keeps its own rest pose.
/// </summary>
public sealed class HumanoidSkeleton : Behaviour
{
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly BoneRest[] _rest = new BoneRest[HumanBones.Count];
    private bool _built;

    protected internal override void Awake() => EnsureBuilt();

    /// <summary>The transform of a bone (building the skeleton if needed).</summary>
    public Transform Bone(HumanBone bone)
    {
        EnsureBuilt();
        return _bones[(int)bone]!;
    }

    /// <summary>Rest local position of the bone, relative to its parent bone (hips: to the character).</summary>
    public Vector3 RestLocalPosition(HumanBone bone) { EnsureBuilt(); return _rest[(int)bone].LocalPosition; }

    /// <summary>Rest local rotation of the bone. Clips rotate on top of it.</summary>
    public Quaternion RestLocalRotation(HumanBone bone) { EnsureBuilt(); return _rest[(int)bone].LocalRotation; }

    /// <summary>The bone's capsule in its local space.</summary>
    public BoneSegment Segment(HumanBone bone) { EnsureBuilt(); return _rest[(int)bone].Segment; }

    /// <summary>The capsule's cap centres in world space, for drawing or sizing bodies.</summary>
    public (Vector3 start, Vector3 end, float radius) WorldSegment(HumanBone bone)
    {
        var t = Bone(bone);
        var s = Segment(bone);
        return (t.TransformPoint(s.Start), t.TransformPoint(s.End), s.Radius * MathF.Abs(t.LossyScale.Y));
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRest()
    {
        EnsureBuilt();
        for (int i = 0; i < HumanBones.Count; i++)
            _bones[i]!.SetLocalPositionAndRotation(_rest[i].LocalPosition, _rest[i].LocalRotation);
    }

    /// <summary>Binds or creates the bones. Safe to call repeatedly.</summary>
    public void EnsureBuilt()
    {
        if (_built) return;
        var root = Transform;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var layout = HumanoidLayout.RestOf(bone);
            var parent = HumanBones.ParentOf(bone) is { } p ? _bones[(int)p]! : root;
            var found = FindDescendant(root, HumanBones.NameOf(bone));
            if (found is not null)
            {
                _bones[i] = found;
                _rest[i] = new BoneRest(found.LocalPosition, found.LocalRotation, layout.Segment);
            }
            else
            {
                var t = new SceneObject(HumanBones.NameOf(bone), parent).Transform;
                t.SetLocalPositionAndRotation(layout.LocalPosition, layout.LocalRotation);
                _bones[i] = t;
                _rest[i] = layout;
            }
        }
        _built = true;
    }

    private static Transform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            var deeper = FindDescendant(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
