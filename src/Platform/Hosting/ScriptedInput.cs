/*
 * Keeps what callers set until the input system polls it once per frame. Pointer and keys stay as
 * set across polls, while typed characters are handed over once.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Input fed by a test or an autopilot: a pointer, keys and typed characters.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly List<char> _typed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool FocusLost { get; set; }

    public void SetKey(Key k, bool held) => _keys[(int)k] = held;
    public void Type(string text) => _typed.AddRange(text);

    public void Poll(RawInput into)
    {
        into.MousePosition = PointerPosition;
        into.MouseLeftHeld = PointerHeld;
        // Copied, not shared, so a later SetKey shows only from the next poll.
        Array.Copy(_keys, into.KeysHeld, _keys.Length);
        into.TypedChars.AddRange(_typed);
        // Emptied after delivery, or the same text would be typed again each frame.
        _typed.Clear();
        into.FocusLost = FocusLost;
        into.TouchCount = 0;
    }
}
