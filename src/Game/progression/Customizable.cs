using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder until customisation exists: a runner's skin holder.</summary>
public sealed class Customizable : Behaviour { }
