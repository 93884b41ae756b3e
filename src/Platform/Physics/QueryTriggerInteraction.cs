using System.Numerics;

namespace Trilane.Platform;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { Ignore, Collide }
