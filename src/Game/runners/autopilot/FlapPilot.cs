using Trilane.Platform;

namespace Trilane;

/// <summary>
/// How the autopilot flies the winged rides, with taps (the finger lifted one frame, put down the next):
/// the lift is tapped at a quick, even pace; the glider is tapped whenever it sinks below a little over
/// the height it was caught at; the flap tutorial's slow motion is tapped out as soon as its hint shows.
/// </summary>
public sealed class FlapPilot
{
    /// <summary>Seconds between taps on the lift: a quick player's pace.</summary>
    public const float LiftTapInterval = 0.13f;
    /// <summary>Metres above its catch height below which a sinking glider gets a tap.</summary>
    public const float GliderKeepAbove = 0.7f;
    /// <summary>Fewest seconds between two glider taps.</summary>
    public const float GliderTapInterval = 0.3f;

    private FlappyVehicle? _ride;
    private float _catchY, _lastTap;

    /// <summary>Taps on the ride made so far.</summary>
    public int taps;

    /// <summary>
    /// Whether the finger is down this frame while <paramref name="player"/> rides a winged ride, or null
    /// when it does not. <paramref name="held"/> is whether the finger is down now.
    /// </summary>
    public bool? Finger(TimingCharacterScript player, bool held)
    {
        if (player.charControlTiming?.currentSnap?.currentVehicle is not FlappyVehicle ride || !ride.isControlling || !ReferenceEquals(ride.currentCharScript, player))
        {
            _ride = null;
            return null;
        }
        var now = Time.UnscaledTime;
        if (!ReferenceEquals(ride, _ride))
        {
            _ride = ride;
            _catchY = ride.currentSnap?.Transform.Position.Y ?? 0f;
            _lastTap = now;
        }
        if (!WantsTap(ride, now)) return held;
        // A tap is a finger going down: one that is down is lifted first.
        if (held) return false;
        _lastTap = now;
        taps++;
        return true;
    }

    private bool WantsTap(FlappyVehicle ride, float now)
    {
        // The tutorial counts taps only once it has slowed the game down and shows its hint.
        if (ride.isFlapTutorialActive) return ride.TutorialWaitsForTap;
        switch (ride)
        {
            case FlappyLinearVehicle:
                return now - _lastTap >= LiftTapInterval;
            case FlappyPlugVehicle glider when glider.vehicleRb is { } body && ride.currentSnap is { } snap:
                return body.Velocity.Y < 0f && snap.Transform.Position.Y < _catchY + GliderKeepAbove && now - _lastTap >= GliderTapInterval;
            default:
                return false;
        }
    }
}
