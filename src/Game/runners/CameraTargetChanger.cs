using Trilane.Platform;

namespace Trilane;

/// <summary>The start piece's camera views: index 0 before the game, index 1 during the countdown.</summary>
public sealed class CameraTargetChanger : Behaviour
{
    public List<Transform> newLerpTargetTransforms = new();
    public float speedMultiplier = -1f;
    /// <summary>The view last asked for.</summary>
    public int lastIndex = -1;

    public void ChangeCameraLerpTarget(int index)
    {
        lastIndex = index;
        if (index < 0 || index >= newLerpTargetTransforms.Count) return;
        var view = newLerpTargetTransforms[index];
        CameraManager.I?.ChangeLerpTargetTransform(view, Transform, view.Position - Transform.Position, speedMultiplier, false);
    }
}
