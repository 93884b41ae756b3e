namespace Trilane.Platform;

/// <summary>Adjusts an animator's pose after its states are blended and before the bones are written.</summary>
public interface IPoseModifier
{
    void Modify(Animator animator, AnimationPose pose, float deltaTime);
}
