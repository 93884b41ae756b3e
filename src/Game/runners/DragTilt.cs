using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Tilting with the one finger while a ride that reads the tilt is worn: a drag down tilts the runner
/// back, a drag up tilts it forward, each from the furthest point of the last stroke; Down/S and Up/W
/// do the same from the keyboard. Without a drag the hold decides as ever (held forward, lifted back).
/// </summary>
public sealed class DragTilt
{
    /// <summary>Share of the game view's height a stroke must cover to count as a drag.</summary>
    public const float DragShare = 0.04f;

    public enum Tilt { None, Back, Forward }

    public Tilt Current { get; private set; }
    private float _anchorY;

    /// <summary>Reads the finger and keys for <paramref name="control"/> and, when a tilt is asked for, sets its lean target and input.</summary>
    public void Apply(CharControlTiming control)
    {
        if (!Reads(control) || control.state.pushedBack)
        {
            // Strokes count from where the finger is when the ride goes on.
            var held = FingerSource.Fingers;
            if (held.Count > 0) _anchorY = held[0].ScreenPosition.Y;
            Current = Tilt.None;
            return;
        }
        var tilt = Keys();
        if (tilt == Tilt.None)
        {
            var fingers = FingerSource.Fingers;
            tilt = fingers.Count > 0 ? Stroke(fingers[0], Screen.Height) : Tilt.None;
            Current = tilt;
        }
        if (tilt == Tilt.None) return;
        bool back = tilt == Tilt.Back;
        control.targetRot = back ? control.tapAndHoldAngleLimits.X : control.tapAndHoldAngleLimits.Y;
        control.inputBetweenMinusOneAndOne = back ? -1f : 1f;
    }

    private static bool Reads(CharControlTiming control) =>
        control.currentSnap is { IsDestroyed: false, shouldKillPuppet: false, currentVehicle: { ReadsTilt: true } };

    private static Tilt Keys()
    {
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) return Tilt.Back;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) return Tilt.Forward;
        return Tilt.None;
    }

    /// <summary>One frame of a finger's stroke (screen y grows downward).</summary>
    public Tilt Stroke(Finger finger, float viewHeight)
    {
        if (finger.Down) { _anchorY = finger.ScreenPosition.Y; return Tilt.None; }
        if (!finger.Set) return Tilt.None;
        float y = finger.ScreenPosition.Y, reach = DragShare * MathF.Max(1f, viewHeight);
        var tilt = Current;
        if (tilt != Tilt.Back && y - _anchorY > reach) { tilt = Tilt.Back; _anchorY = y; }
        else if (tilt != Tilt.Forward && _anchorY - y > reach) { tilt = Tilt.Forward; _anchorY = y; }
        else if (tilt == Tilt.Back) _anchorY = MathF.Max(_anchorY, y);
        else if (tilt == Tilt.Forward) _anchorY = MathF.Min(_anchorY, y);
        return tilt;
    }
}
