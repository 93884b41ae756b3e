namespace Trilane.Platform;

/// <summary>What an animator state plays: a clip, or a blend of clips.</summary>
public interface IMotion
{
    /// <summary>Seconds per cycle with the current parameters.</summary>
    float CycleLength(AnimatorParameters parameters);

    bool IsLooping { get; }

    /// <summary>Writes the pose at a normalized phase (0..1 of one cycle) into <paramref name="pose"/>.</summary>
    void SamplePhase(float phase, AnimatorParameters parameters, AnimationPose pose);

    /// <summary>The single clip behind the motion, if there is one (for clip events).</summary>
    AnimationClip? SingleClip { get; }
}
