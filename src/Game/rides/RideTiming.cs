using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// When to go at a ride, as a careful player judges it: before an unused wheel or swing on the runner's
/// lane, wait until a free snap point (the right colour on a coloured wheel) will meet the head when the
/// runner gets there; never step past the catch point uncaught, because the gap starts just beyond it.
/// One instance per runner (it remembers the ride it committed to).
/// </summary>
public sealed class RideTiming
{
    private readonly List<TimingVehicle> _rides = new();
    private LevelScript? _level;
    private TimingVehicle? _committed;

    public bool ShouldWait(TimingCharacterScript runner, float speed = 1f)
    {
        if (runner.didFinish || runner.isInVehicle || runner.puppetHeadRb is not { } headBody) return false;
        var level = LevelManager.currentLevel;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _rides.Clear();
            if (level is not null) level.SceneObject.GetComponentsInChildren(_rides, includeInactive: false);
            _committed = null;
        }
        var head = headBody.Position;
        foreach (var ride in _rides)
        {
            if (ride is LevelEndPoleDancer || ride.IsDestroyed || ride.vehicleRb is null) continue;
            if (MathF.Abs(ride.Transform.Position.X - head.X) > 1f) continue;
            float catchZ = CatchZ(ride);
            if (head.Z < catchZ - 1.45f || head.Z > catchZ + 0.4f) continue;
            if (!HasFreeSnap(ride)) continue;
            // Never past the catch point uncaught: there the gap begins. Stand and let the next snap come.
            if (head.Z > catchZ - 0.05f) { _committed = null; return true; }
            if (ReferenceEquals(_committed, ride)) return false;
            var catchPoint = new Vector3(ride.Transform.Position.X, ride.Transform.Position.Y + RideKit.HeadHeight, catchZ);
            float runSpeed = (runner.characterThirdPerson?.RunSpeed ?? 5.5f) * MathF.Max(0.2f, speed);
            // The head meets the trigger a little before the catch point; the start from rest costs about 0.1 s.
            float runTime = MathF.Max(0f, catchZ - head.Z - 0.3f) / runSpeed + 0.1f;
            foreach (var snap in ride.timingSnaps)
            {
                if (snap.DidSnap || snap is TimingSnapRightWrong { isCorrect: false }) continue;
                if (Vector3.Distance(Predict(ride, snap, runTime), catchPoint) < 0.4f) { _committed = ride; return false; }
            }
            return true;
        }
        return false;
    }

    private static bool HasFreeSnap(TimingVehicle ride)
    {
        foreach (var s in ride.timingSnaps)
            if (!s.DidSnap && s is not TimingSnapRightWrong { isCorrect: false }) return true;
        return false;
    }

    /// <summary>Where a runner's head is caught: the near end of the ride.</summary>
    public static float CatchZ(TimingVehicle ride) => ride switch
    {
        TimingSwing => ride.Transform.Position.Z - RidePieces.SwingArm * MathF.Sin(RidePieces.SwingHalfAngle * Mathx.Deg2Rad),
        _ => ride.Transform.Position.Z - RidePieces.WheelRadius,
    };

    // Where a snap point will be after t seconds: a wheel turns at its idle speed; a swing is judged where it is.
    private static Vector3 Predict(TimingVehicle ride, TimingSnap snap, float t)
    {
        var p = snap.Transform.Position;
        if (ride is not TimingDonmeDolap wheel || !wheel.startTween.IsPlaying) return p;
        // The idle turn goes one tour's angle per tour duration (not a catch step's angle per step).
        float degreesPerSecond = wheel.IdleDegreesPerSecond;
        float sign = (wheel.startRotateClockwise ? -1f : 1f) * MathF.Sign(wheel.currentRotateModifier);
        var hub = wheel.vehicleRb!.Transform.Position;
        var turn = Mathx.AngleAxis(sign * degreesPerSecond * t, Vector3.UnitX);
        return hub + Vector3.Transform(p - hub, turn);
    }
}
