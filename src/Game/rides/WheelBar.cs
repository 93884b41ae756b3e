using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A low bar over a lane: a worn growing wheel whose top reaches above <see cref="height"/> while its
/// wearer passes under the bar is knocked off its head.
/// </summary>
public sealed class WheelBar : Behaviour
{
    public WheelResizeVehicle? vehicle;
    /// <summary>The wheel's top above its hub at scale 1 (its radius).</summary>
    public float wheelRadius = 1f;
    /// <summary>Height of the bar's underside, and how deep (along the lane) it is.</summary>
    public float height = 3.6f, depth = 0.6f;

    /// <summary>Wheels knocked off, for watching the bar from outside.</summary>
    public int knocks;

    /// <summary>The top of the worn wheel in world height, or null when no wheel is worn.</summary>
    public float? WheelTop => vehicle is { IsDestroyed: false, isControlling: true } v && v.wheelTransforms.Count > 0 && v.wheelTransforms[0] is { } first
        ? first.Position.Y + wheelRadius * first.LossyScale.Y : null;

    protected override void FixedUpdate()
    {
        if (vehicle is null || WheelTop is not { } top || vehicle.wheelTransforms[0] is not { } hub) return;
        var local = Transform.InverseTransformPoint(hub.Position);
        if (MathF.Abs(local.Z) > depth / 2f || top <= Transform.Position.Y + height) return;
        knocks++;
        vehicle.DetachPuppet();
    }
}
