/*
 * Copies one frame's mouse, touch, key, text and focus state from raylib into a RawInput supplied
 * by the caller. The table from Key to raylib key is built once, when the type is initialised, and
 * Poll walks it to refresh the held keys. Held states and positions are overwritten on each call,
 * while typed characters are appended to whatever the list already holds.
 */
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Reads the mouse, touches, keys and typed characters from raylib once per frame.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Indexed by (int)Key; an entry BuildMap does not assign stays 0, which is KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] s_map = BuildMap();

    public void Poll(RawInput into)
    {
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseLeftHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.MouseWheel = Raylib.GetMouseWheelMove();
        int touches = Math.Min(Raylib.GetTouchPointCount(), RawInput.MaxTouches);
        // On the desktop raylib mirrors the held mouse as touch point 0; that press is already the
        // mouse finger, so counting it again would make one click two fingers.
        if (touches == 1 && into.MouseLeftHeld && Raylib.GetTouchPosition(0) == into.MousePosition) touches = 0;
        into.TouchCount = touches;
        // Entries at and past TouchCount are not cleared, so they can still hold an earlier
        // frame's touches.
        for (int i = 0; i < touches; i++)
        {
            into.TouchPositions[i] = Raylib.GetTouchPosition(i);
            into.TouchIds[i] = Raylib.GetTouchPointId(i);
        }
        for (int k = 1; k < s_map.Length; k++) into.KeysHeld[k] = Raylib.IsKeyDown(s_map[k]);
        // Each call takes one character off raylib's queue and 0 means it is empty. Code points
        // above 0xFFFF, such as 0x1F600, do not fit one char and are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= char.MaxValue && !char.IsControl((char)c)) into.TypedChars.Add((char)c);
        into.FocusLost = !Raylib.IsWindowFocused();
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        // These loops need F1 to F12, A to Z and the digits to be consecutive in both enums; with
        // i = 2, Key.A + 2 gets KeyboardKey.C.
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
