/*
 * Forwards each read to the InputSystem of the current engine and stores nothing itself. Answers
 * therefore change only when that engine's input does, and GetKeyDown holds for one frame.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    private static InputSystem S => Engine.Current.Input;
    public static IReadOnlyList<Finger> Fingers => S.Fingers;
    public static IReadOnlyList<Finger> AllFingers => S.AllFingers;
    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool BackPressed => S.BackPressed;
}
