using System.Numerics;

namespace Trilane.Platform;

/// <summary>Tweens of a transform's position, rotation and scale.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.Position, to, duration, TweenChannel.Position, "TweenMove");

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.LocalPosition, to, duration, TweenChannel.Position, "TweenLocalMove");

    /// <summary>Rotates to (or, in the add modes, by) Euler angles in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenFactory.Rotation(t, null, RotationSlot.World, euler, duration, mode, "TweenRotate");

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenFactory.Rotation(t, null, RotationSlot.Local, euler, duration, mode, "TweenLocalRotate");

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        TweenFactory.Value(static e => e.vectors, t, TweenedValues.Scale, to, duration, TweenChannel.Scale, "TweenScale");

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.CatmullRom) =>
        TweenFactory.Path(t, null, waypoints, duration, kind);
}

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

/// <summary>Tweens of UI opacity and colour: canvas groups and graphics (images, texts), or anything with the small interfaces.</summary>
public static class UiTweenExtensions
{
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) =>
        TweenFactory.Value(static e => e.floats, group, TweenedValues.GroupAlpha, to, duration, TweenChannel.Alpha, "TweenFade");

    /// <summary>Tweens the colour of an image or a text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        TweenFactory.Value(static e => e.colors, graphic, TweenedValues.GraphicColor, to, duration, TweenChannel.Color, "TweenColor");

    /// <summary>Fades a graphic's colour alpha, keeping the colour it has now.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) =>
        TweenFactory.CheckTarget(graphic, "TweenFade") ? graphic.TweenColor(graphic.Color.WithAlpha(to), duration) : default;

    public static Tween TweenFade(this ITweenAlpha target, float to, float duration) =>
        TweenFactory.Value(static e => e.floats, target, TweenedValues.Alpha, to, duration, TweenChannel.Alpha, "TweenFade");

    public static Tween TweenColor(this ITweenColor target, Color to, float duration) =>
        TweenFactory.Value(static e => e.colors, target, TweenedValues.Color, to, duration, TweenChannel.Color, "TweenColor");
}
