using System.Numerics;

namespace Trilane.Platform;

/// <summary>A window that is not there: fixed size, always focused, never closed.</summary>
public sealed class NullWindow(Vector2 size) : IWindowBackend
{
    public Vector2 Size { get; set; } = size;
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public void ToggleFullscreen() { }
}
