using Trilane.Platform;

namespace Trilane;

// Stand-in until the level-end pole ride lands: where a finished runner heads and looks.
public sealed class LevelEndPoleDancer : Behaviour
{
    public Rigidbody? vehicleRb;
    public Transform? charLookAtT;
    public bool isActivated;
    public int segmentCount;

    public void SetSegmentCount(int count) => segmentCount = count;
}
