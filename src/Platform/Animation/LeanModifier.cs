namespace Trilane.Platform;

/// <summary>
/// Leans a bone into a turn: a float parameter in -1..1 (right positive) rolls and twists the bone a
/// few degrees, eased so a snapping input does not snap the body.
/// </summary>
public sealed class LeanModifier(string parameter, HumanBone bone, float rollDegrees = 10f, float twistDegrees = 6f, float smoothing = 10f) : IPoseModifier
{
    private float _lean;

    public string Parameter { get; } = parameter;
    public HumanBone Bone { get; } = bone;
    public float Current => _lean;

    public void Modify(Animator animator, AnimationPose pose, float deltaTime)
    {
        float target = Mathx.Clamp(animator.Parameters.TryRead(Parameter, out _, out float v) ? v : 0f, -1f, 1f);
        _lean = smoothing <= 0f ? target : Mathx.LerpUnclamped(_lean, target, 1f - MathF.Exp(-smoothing * MathF.Abs(deltaTime)));
        if (MathF.Abs(_lean) < 1e-4f) return;
        // Rolling toward +X (a right lean) is a negative Z turn for an upward bone.
        var lean = Mathx.Euler(0f, _lean * twistDegrees, -_lean * rollDegrees);
        pose[Bone] = System.Numerics.Quaternion.Normalize(lean * pose[Bone]);
    }
}
