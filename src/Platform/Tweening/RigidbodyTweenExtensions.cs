using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Tweens of a body. Kinematic bodies are driven with MovePosition / MoveRotation so they push what
/// they meet; other bodies are placed directly. Give these tweens <see cref="UpdateKind.Physics"/>.
/// </summary>
public static class RigidbodyTweenExtensions
{
    public static Tween TweenMove(this Rigidbody b, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, b, TweenedValues.BodyPosition, to, duration, TweenChannel.Position, "TweenMove");

    /// <summary>Moves to a position given in the space of the body's parent object.</summary>
    public static Tween TweenLocalMove(this Rigidbody b, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, b, TweenedValues.BodyLocalPosition, to, duration, TweenChannel.Position, "TweenLocalMove");

    public static Tween TweenRotate(this Rigidbody b, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenFactory.Rotation(null, b, RotationSlot.Body, euler, duration, mode, "TweenRotate");

    public static Tween TweenPath(this Rigidbody b, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.CatmullRom) =>
        TweenFactory.Path(null, b, waypoints, duration, kind);
}
