using Trilane.Platform;

namespace Trilane;

/// <summary>
/// How the autopilot sizes a worn growing wheel: it holds while the next thing ahead is a gap to span
/// and lets go while it is a low bar to pass under.
/// </summary>
public sealed class WheelPilot
{
    private WheelResizeVehicle? _ride;
    private WheelBar[] _bars = [];
    private WheelSpan[] _spans = [];

    /// <summary>Whether the finger is down this frame while <paramref name="player"/> wears a growing wheel, or null when it does not.</summary>
    public bool? Finger(TimingCharacterScript player)
    {
        if (player.charControlTiming?.currentSnap?.currentVehicle is not WheelResizeVehicle ride || !ride.isControlling
            || !ReferenceEquals(ride.currentCharScript, player) || ride.wheelTransforms.Count == 0 || ride.wheelTransforms[0] is not { } hub)
        {
            _ride = null;
            return null;
        }
        if (!ReferenceEquals(ride, _ride))
        {
            _ride = ride;
            _bars = ride.GetComponentsInChildren<WheelBar>();
            _spans = ride.GetComponentsInChildren<WheelSpan>();
        }
        float z = hub.Position.Z, nextBar = float.MaxValue, nextSpan = float.MaxValue;
        foreach (var bar in _bars)
            if (bar.Transform.Position.Z + bar.depth / 2f >= z) nextBar = MathF.Min(nextBar, bar.Transform.Position.Z);
        foreach (var span in _spans)
            if (span.floor is BoxCollider floor && span.Transform.Position.Z + floor.Size.Z / 2f >= z) nextSpan = MathF.Min(nextSpan, span.Transform.Position.Z);
        return nextSpan < nextBar;
    }
}
