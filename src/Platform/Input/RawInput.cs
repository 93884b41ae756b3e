using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// What an input device reports for one frame. Positions are window pixels, origin top-left, y down.
/// Backends fill it in <see cref="IInputBackend.Poll"/>; the engine turns it into fingers.
/// </summary>
public sealed class RawInput
{
    public const int MaxTouches = 10;

    public Vector2 MousePosition;
    public bool MouseLeftHeld;
    public float MouseWheel;
    public int TouchCount;
    public readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    public readonly int[] TouchIds = new int[MaxTouches];
    /// <summary>Held state of each <see cref="Key"/>, indexed by the enum value.</summary>
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    /// <summary>Characters typed this frame (for text fields).</summary>
    public readonly List<char> TypedChars = new(8);
    public bool FocusLost;

    public void ClearFrame()
    {
        TypedChars.Clear();
        MouseWheel = 0f;
    }
}
