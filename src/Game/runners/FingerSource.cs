using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Where the run controllers read fingers (the autopilot stands in through the engine's finger override).</summary>
public static class FingerSource
{
    public static IReadOnlyList<Finger> Fingers => Input.Fingers;
}
