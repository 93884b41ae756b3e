using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// One finger on the screen, in the manner of touch-finger packages. The left mouse button, each
/// touch and the Space key (at the screen centre) each act as a finger.
/// </summary>
public sealed class Finger
{
    internal int sourceId;
    internal bool seenThisFrame;

    public int Index { get; internal set; }
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public bool Down { get; internal set; }
    public bool Set { get; internal set; }
    public bool Up { get; internal set; }
    /// <summary>The press began on an interactable control; it belongs to the UI.</summary>
    public bool StartedOverGui { get; internal set; }
    public float Age { get; internal set; }

    // Readable aliases.
    public bool WentDown => Down;
    public bool IsHeld => Set;
    public bool WentUp => Up;
}
