using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Discrete relies on the solver's speculative contacts; the continuous modes also sweep the body each
/// step so a fast one cannot tunnel through thin geometry.
/// </summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }
