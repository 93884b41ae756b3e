using Trilane.Platform;

namespace Trilane;

// Stand-in until the camera rig lands.
public sealed class PlayerThirdPerson : Singleton<PlayerThirdPerson> { }
