/*
 * On the player's first entry the camera is handed the hip as look target and newTargetLerp as
 * follow target, and isActivated blocks later entries.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>A trigger volume that points the camera from a fixed point at the player's hip, once.</summary>
public sealed class ChangeCameraTrigger : Behaviour
{
    public Transform? newTargetLerp;
    public float newLerpMultiplier = 0.2f;
    public bool isActivated;

    protected override void Awake() => RunnerTriggers.HideRenderer(SceneObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || newTargetLerp is null || !RunnerTriggers.IsPlayerRagdoll(other)) return;
        var body = other.GetComponentInParent<TimingCharacterScript>(includeInactive: true)!;
        var hip = body.hipRb?.Transform ?? body.Transform;
        // With isFixed false the camera keeps this offset from the moving hip, and newTargetLerp
        // supplies just the rotation.
        CameraManager.I?.ChangeLerpTargetTransform(newTargetLerp, hip, newTargetLerp.Position - hip.Position, newLerpMultiplier, false);
        isActivated = true;
    }
}
