/*
 * Passes a camera follow request on to ChangeLerpTargetTransform, then keeps the height target and
 * speed multiplier in public fields.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The camera rig's height-following switch until the real rig lands.</summary>
public sealed partial class CameraManager
{
    public Transform? yTarget;
    public float lastSpeedMultiplier = -1f;

    public void ChangeLerpTargetTransformTargetY(Transform? newLerpTarget, Transform? newLookTarget, Vector3 offset,
        Transform? yReference, Transform? yTargetTransform, float newSpeedMultiplier, float yLerpMultiplier)
    {
        // The last argument is fixed at false, as when TimingVehicle gains control.
        ChangeLerpTargetTransform(newLerpTarget, newLookTarget, offset, newSpeedMultiplier, false);
        yTarget = yTargetTransform;
        lastSpeedMultiplier = newSpeedMultiplier;
    }
}
