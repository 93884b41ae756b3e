using Trilane.Platform;

namespace Trilane;

// Stand-in until the customisation lands: the runner's skin holder.
public sealed class Customizable : Behaviour { }
