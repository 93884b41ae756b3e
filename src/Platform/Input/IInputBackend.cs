using System.Numerics;

namespace Trilane.Platform;

/// <summary>The input device seam.</summary>
public interface IInputBackend
{
    /// <summary>Writes this frame's device state into <paramref name="into"/>.</summary>
    void Poll(RawInput into);
}
