using Trilane.Platform;

namespace Trilane;

// Stand-in until the snap points land: what the run controllers read of the snap that holds a runner.
public class TimingSnap : Behaviour
{
    public enum SnappedMovement { stable = 0, hammer = 1, hammerSlam = 2, normal = 3, stop = 4 }

    public bool shouldKillPuppet = true;
    public SnappedMovement movementType = SnappedMovement.normal;
    public float stableSpeed = 1f;
}
