using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Turn targets shared by the rotating rides.</summary>
internal static class RideTurns
{
    /// <summary>The Euler angles, each in 0 to 360, of a turn of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Vector3 EulerOfTurn(Vector3 axis, float degrees) => Mathx.ToEuler(Mathx.AngleAxis(degrees, axis));

    public static Vector3 WorldEuler(Rigidbody body) => Mathx.ToEuler(body.Transform.Rotation);

    /// <summary>A uniform draw between the smaller and the larger component.</summary>
    public static float RandomDelay(Vector2 minMax) =>
        Rand.Range(MathF.Min(minMax.X, minMax.Y), MathF.Max(minMax.X, minMax.Y));

    public static Tween RotateBody(Rigidbody body, Vector3 target, float duration, float delay, RotateMode mode) =>
        body.TweenRotate(target, duration, mode).SetDelay(MathF.Max(delay, 0f)).SetUpdate(UpdateKind.Physics).SetAutoKill(false);
}
