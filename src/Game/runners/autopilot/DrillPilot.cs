using Trilane.Platform;

namespace Trilane;

/// <summary>
/// How the autopilot steers a drill it wears: it watches where the drill is heading and holds (tilting
/// it down) while the drill would come out above the far road's landing height, lets go (tilting it up)
/// while it would come out below. <c>lead</c> is how late the finger acts: the drill is judged where it
/// will be by then.
/// </summary>
public static class DrillPilot
{
    /// <summary>Seconds the drill takes to answer a change of tilt (its smoothing), looked ahead as well.</summary>
    public const float TiltLag = 0.2f;

    /// <summary>Hold or not while the player wears a carrying drill; null otherwise.</summary>
    public static bool? Steer(TimingCharacterScript player, float lead)
    {
        if (player.charControlTiming?.currentSnap?.currentVehicle is not DrillVehicle { isControlling: true } drill
            || drill.vehicleRb is not { } body || drill.lastTransform is not { } exit) return null;
        float soon = body.Position.Y + body.Velocity.Y * (lead + TiltLag);
        return soon > exit.Position.Y;
    }
}
