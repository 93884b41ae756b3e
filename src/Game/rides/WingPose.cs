using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Puts a winged ride's two wings in the pose of its wing animator: the animator's left and right upper
/// arm stand for the wings. The wings keep their built rotation as rest.
/// </summary>
public sealed class WingPose : Behaviour
{
    public Animator? animator;
    public Transform? leftWing, rightWing;
    private Quaternion _leftRest = Quaternion.Identity, _rightRest = Quaternion.Identity;

    protected override void Start()
    {
        if (leftWing is not null) _leftRest = leftWing.LocalRotation;
        if (rightWing is not null) _rightRest = rightWing.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        var pose = animator.Pose;
        if (leftWing is not null) leftWing.LocalRotation = _leftRest * pose[HumanBone.UpperArmL];
        if (rightWing is not null) rightWing.LocalRotation = _rightRest * pose[HumanBone.UpperArmR];
    }
}
