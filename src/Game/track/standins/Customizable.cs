using Trilane.Platform;

namespace Trilane;

// Stand-in until customisation lands: a runner's skin holder.
public sealed class Customizable : Behaviour { }
