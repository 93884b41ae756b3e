using Trilane.Platform;

namespace Trilane;

// Stand-in until the level-end rides land: where a finished runner heads and looks, and its segment count.
public sealed class LevelEndPoleDancer : Behaviour
{
    public Rigidbody? vehicleRb;
    public Transform? charLookAtT;
    public bool isActivated;
    public int segmentCount;

    public void SetSegmentCount(int count) => segmentCount = count;
}
