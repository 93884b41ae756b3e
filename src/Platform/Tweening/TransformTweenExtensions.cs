/*
 * Each extension passes the transform, the end value and a description of what to drive to
 * TweenFactory and returns the handle it gives back. Position and scale go through the engine's
 * vectors with a TweenedValues entry, rotations name a RotationSlot, and paths have a factory call
 * of their own.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Tweens of a transform's position, rotation and scale.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.Position, to, duration, TweenChannel.Position, "TweenMove");

    /// <summary>
    /// Uses the same Position channel as TweenMove, although the target is in the parent's space.
    /// </summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.LocalPosition, to, duration, TweenChannel.Position, "TweenLocalMove");

    /// <summary>Rotates to (or, in the add modes, by) Euler angles in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenFactory.Rotation(t, null, RotationSlot.World, euler, duration, mode, "TweenRotate");

    /// <summary>
    /// The Local slot reads and writes LocalRotation, so WorldAxisAdd here turns about the parent's
    /// axes.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenFactory.Rotation(t, null, RotationSlot.Local, euler, duration, mode, "TweenLocalRotate");

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.Scale, to, duration, TweenChannel.Scale, "TweenScale");

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// With no body passed, the path reads and writes the transform's world position, so waypoints
    /// are world-space points unless the tween is made relative.
    /// </summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.CatmullRom) =>
        TweenFactory.Path(t, null, waypoints, duration, kind);
}
