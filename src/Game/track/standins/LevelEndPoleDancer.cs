using Trilane.Platform;

namespace Trilane;

// Stand-in until the level-end rides land.
public sealed class LevelEndPoleDancer : Behaviour { }
