using System.Numerics;

namespace Trilane.Platform;

/// <summary>How a value tween reads and writes one value of the object it drives. Shared by every tween of that value.</summary>
internal sealed class ValueAccess<T>(Func<object, T> read, Action<object, T> write)
{
    public readonly Func<object, T> Read = read;
    public readonly Action<object, T> Write = write;
}

/// <summary>The values of engine objects that tweens drive.</summary>
internal static class TweenedValues
{
    public static readonly ValueAccess<Vector3> Position =
        new(static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v);

    public static readonly ValueAccess<Vector3> LocalPosition =
        new(static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v);

    public static readonly ValueAccess<Vector3> Scale =
        new(static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v);

    public static readonly ValueAccess<Vector3> BodyPosition =
        new(static o => ((Rigidbody)o).Position, static (o, v) => BodyWrite.Move((Rigidbody)o, v));

    /// <summary>A body's position in the space of its object's parent (world space without one).</summary>
    public static readonly ValueAccess<Vector3> BodyLocalPosition = new(
        static o => BodyParent((Rigidbody)o) is { } p ? p.InverseTransformPoint(((Rigidbody)o).Position) : ((Rigidbody)o).Position,
        static (o, v) => BodyWrite.Move((Rigidbody)o, BodyParent((Rigidbody)o) is { } p ? p.TransformPoint(v) : v));

    public static readonly ValueAccess<float> GroupAlpha =
        new(static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v);

    public static readonly ValueAccess<float> Alpha =
        new(static o => ((ITweenAlpha)o).Alpha, static (o, v) => ((ITweenAlpha)o).Alpha = v);

    public static readonly ValueAccess<Color> GraphicColor =
        new(static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v);

    public static readonly ValueAccess<Color> Color =
        new(static o => ((ITweenColor)o).Color, static (o, v) => ((ITweenColor)o).Color = v);

    private static Transform? BodyParent(Rigidbody b) => b.IsAttached ? b.Transform.Parent : null;
}
