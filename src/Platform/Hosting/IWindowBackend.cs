using System.Numerics;

namespace Trilane.Platform;

/// <summary>The window seam: size, focus and close requests of the host window.</summary>
public interface IWindowBackend
{
    /// <summary>Drawable size in pixels.</summary>
    Vector2 Size { get; }
    bool CloseRequested { get; }
    bool Focused { get; }
    bool Minimized { get; }
    void ToggleFullscreen();
}
