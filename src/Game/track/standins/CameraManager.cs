using System.Numerics;
using Trilane.Platform;

namespace Trilane;

// Stand-in until the camera rig lands: puts its object on the follow point, looking at the target.
public sealed class CameraManager : Singleton<CameraManager>
{
    public Transform? _target;
    public Transform? lerpTargetTransform;
    public Vector3 FinalOffset;
    public bool isRotFixed;

    public void ChangeLerpTargetTransform(Transform newLerpTarget, Transform newLookTarget, Vector3 offset, float newSpeedMultiplier, bool isFixed)
    {
        lerpTargetTransform = newLerpTarget;
        _target = newLookTarget;
        FinalOffset = offset;
        isRotFixed = isFixed;
    }

    protected override void LateUpdate()
    {
        if (!lerpTargetTransform.IsAlive() || !_target.IsAlive()) return;
        Transform.Position = lerpTargetTransform.Position;
        Transform.LookAt(_target.Position + Vector3.UnitY);
    }
}
