using System.Numerics;
using Trilane.Platform;

namespace Trilane;

// Stand-in until the camera rig lands: the start piece's views (0 before game, 1 countdown).
public sealed class CameraTargetChanger : Behaviour
{
    public List<Transform> newLerpTargetTransforms = new();
    public float speedMultiplier = -1f;

    public void ChangeCameraLerpTarget(int index)
    {
        if (index < 0 || index >= newLerpTargetTransforms.Count) return;
        var view = newLerpTargetTransforms[index];
        CameraManager.I?.ChangeLerpTargetTransform(view, Transform, view.Position - Transform.Position, speedMultiplier, false);
    }
}
