/*
 * Eases the main camera toward one follow point held by CameraManager. PlayerThirdPerson and
 * CameraTargetChanger never move the camera themselves; they hand over a transform through
 * ChangeLerpTargetTransform, and the latest call wins. LateUpdate then carries the camera to the
 * new point, so a change of view needs no separate transition.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The camera follow: eases the main camera toward the current follow point each frame.</summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public static float offsetY;
    public static bool isOverridingRot;
    public Transform? lerpTargetTransform;
    public Transform? _target;
    public float _followSpeed = 6f;

    protected override void Start() => offsetY = 0f;

    public void ChangeLerpTargetTransform(Transform? newLerpTarget, Transform? newLookTarget, Vector3 offset, float newSpeedMultiplier, bool isFixed)
    {
        lerpTargetTransform = newLerpTarget;
        _target = newLookTarget;
    }

    protected override void LateUpdate()
    {
        if (lerpTargetTransform is null || Camera.Main is not { } cam) return;
        // The exponential keeps the pace the same at different frame rates: at speed 6 a 1/60
        // second frame gives about 0.095 and a 1/30 second frame about 0.18, which equals two of
        // the shorter steps.
        float k = 1f - MathF.Exp(-_followSpeed * Time.DeltaTime);
        cam.Transform.Position = Vector3.Lerp(cam.Transform.Position, lerpTargetTransform.Position, k);
        cam.Transform.Rotation = Quaternion.Slerp(cam.Transform.Rotation, lerpTargetTransform.Rotation, k);
    }
}

/// <summary>The player's camera target and the level's coin counter.</summary>
public sealed class PlayerThirdPerson : Behaviour
{
    public Transform? lerpTargetTransform;
    public int thisLevelCoin;

    public void ChangeCamToPlayer(float speedMultiplier) =>
        CameraManager.I?.ChangeLerpTargetTransform(lerpTargetTransform, Transform, Vector3.Zero, speedMultiplier, false);
}

/// <summary>The start piece's camera views: 0 before the game, 1 during the countdown.</summary>
public sealed class CameraTargetChanger : Behaviour
{
    public List<Transform> newLerpTargetTransforms = new();
    public float speedMultiplier = -1f;
    public int lastIndex = -1;

    public void ChangeCameraLerpTarget(int index)
    {
        lastIndex = index;
        // An index outside the list is still recorded in lastIndex, but the camera keeps its
        // current target.
        if (index < 0 || index >= newLerpTargetTransforms.Count) return;
        CameraManager.I?.ChangeLerpTargetTransform(newLerpTargetTransforms[index], Transform, newLerpTargetTransforms[index].Position - Transform.Position, speedMultiplier, false);
    }
}
