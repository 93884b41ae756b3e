using System.Numerics;

namespace Trilane.Platform;

/// <summary>Stands in for the pointer: null leaves the device's pointer, otherwise held or not at a window point.</summary>
public interface IFingerOverride
{
    bool? Pointer(out Vector2 position);
}
