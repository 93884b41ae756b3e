/*
 * The first player ragdoll collider to enter picks one of two routes: a preset by type through
 * PlayerThirdPerson, or the fixed view in playerAngle through CameraManager. canDo then shuts the
 * trigger.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>A trigger volume that switches the camera to a preset when the player passes, once.</summary>
public sealed class CameraChanger : Behaviour
{
    public bool isCamDynamic = true;
    public PlayerThirdPerson.CamType type;
    public PlayerAngle playerAngle = new();
    public bool canDo = true;

    protected override void Awake()
    {
        RunnerTriggers.HideRenderer(SceneObject);
        if (!isCamDynamic && playerAngle.transform is { } t) playerAngle.startOffset = t.Position - Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canDo || !RunnerTriggers.IsPlayerRagdoll(other)) return;
        // The fixed route passes isFixed as true, so the camera copies the view's own position and
        // rotation.
        if (isCamDynamic) PlayerThirdPerson.I?.ChangeCam(type);
        else CameraManager.I?.ChangeLerpTargetTransform(playerAngle.transform, playerAngle.transform, playerAngle.startOffset, playerAngle.lerpSpeed, true);
        canDo = false;
    }
}
