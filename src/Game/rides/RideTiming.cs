using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// When to go at a ride, as a careful player judges it: before an unused ride on the runner's lane,
/// wait until a snap point that carries will meet the head when the runner gets there; never step
/// past the catch point uncaught, because the gap starts just beyond it. Each ride family says where
/// it catches and where its snaps are going (<see cref="TimingVehicle.CatchPoint"/>,
/// <see cref="TimingVehicle.PredictSnapPosition"/>). One instance per runner (it remembers the ride
/// it committed to). The autopilot's judgement only: the bots go by their behaviours.
/// </summary>
public sealed class RideTiming
{
    /// <summary>Metres sideways between a ride and the head within which the ride is on the runner's lane.</summary>
    public const float LaneHalfWidth = 1f;
    /// <summary>Metres before the catch point from which the runner times its run.</summary>
    public const float ApproachDistance = 1.45f;
    /// <summary>Metres past the catch point the runner still counts as at the ride (leaning in, not yet fallen).</summary>
    public const float PastDistance = 0.4f;
    /// <summary>Metres before the catch point at which an uncaught runner stands and lets the next snap come.</summary>
    public const float StandShort = 0.05f;
    /// <summary>Metres before the catch point at which the head meets a snap's trigger.</summary>
    public const float TriggerReach = 0.3f;
    /// <summary>Seconds a start from standing costs over running on.</summary>
    public const float StartCost = 0.1f;
    /// <summary>Metres between a predicted snap and the catch point that still count as a catch.</summary>
    public const float CatchTolerance = 0.4f;
    /// <summary>Run speed (m/s) assumed for a runner without a character controller.</summary>
    public const float DefaultRunSpeed = 5.5f;
    /// <summary>Lowest share of the run speed a timed run is planned at.</summary>
    public const float MinSpeedShare = 0.2f;
    /// <summary>Speed (m/s) below which a stopping runner counts as standing.</summary>
    public const float RestSpeed = 0.5f;

    private readonly List<TimingVehicle> _rides = new();
    private LevelScript? _level;
    private TimingVehicle? _committed, _standing;

    /// <summary>
    /// Whether the runner should stand now. <paramref name="lead"/> (s) is how late the finger will act
    /// on the answer: the runner is judged where it will be by then and snaps that much further on.
    /// </summary>
    public bool ShouldWait(TimingCharacterScript runner, float speed = 1f, float lead = 0f)
    {
        if (runner.didFinish || runner.isInVehicle || runner.puppetHeadRb is not { } headBody) return false;
        var level = LevelManager.currentLevel;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _rides.Clear();
            if (level is not null) level.SceneObject.GetComponentsInChildren(_rides, includeInactive: false);
            _committed = _standing = null;
        }
        var head = headBody.Position;
        float moving = runner.charControllerRb is { } body ? MathF.Max(0f, body.Velocity.Z) : 0f;
        // Where the head will be when the finger acts.
        float soonZ = head.Z + moving * lead;
        foreach (var ride in _rides)
        {
            if (ride.IsDestroyed || ride.CatchPoint() is not { } catchPoint) continue;
            if (MathF.Abs(catchPoint.X - head.X) > LaneHalfWidth) continue;
            float catchZ = catchPoint.Z;
            if (soonZ < catchZ - ApproachDistance || head.Z > catchZ + PastDistance) continue;
            if (!HasCarryingSnap(ride)) continue;
            // Never past the catch point uncaught: there the gap begins. Stand and let the next snap come.
            if (soonZ > catchZ - StandShort) { _committed = null; _standing = ride; return true; }
            if (ReferenceEquals(_committed, ride)) return false;
            // A late hand finishes stopping before it plans the start: a plan made on the run is stale by the time it acts.
            if (lead > 0f && ReferenceEquals(_standing, ride) && moving > RestSpeed) return true;
            float runSpeed = (runner.characterThirdPerson?.RunSpeed ?? DefaultRunSpeed) * MathF.Max(MinSpeedShare, speed);
            float runTime = MathF.Max(0f, catchZ - soonZ - TriggerReach) / runSpeed + StartCost + lead;
            foreach (var snap in ride.timingSnaps)
            {
                if (!ride.Carries(snap)) continue;
                if (Vector3.Distance(ride.PredictSnapPosition(snap, runTime), catchPoint) < CatchTolerance) { _committed = ride; _standing = null; return false; }
            }
            _standing = ride;
            return true;
        }
        return false;
    }

    private static bool HasCarryingSnap(TimingVehicle ride)
    {
        foreach (var s in ride.timingSnaps)
            if (ride.Carries(s)) return true;
        return false;
    }
}
