/*
 * Reports settings that would keep a moving ride from carrying its rider over or letting go. Check
 * picks one case by the ride's runtime type and yields a message per problem; other types yield
 * nothing. RideContentCheck.CheckRide passes in the display name and forwards the messages. The
 * ride is only read, and as an iterator the checks run while the caller enumerates.
 */
using System.Numerics;

namespace Trilane;

/// <summary>What the sliders and path movers need to take their rider across and let go.</summary>
public static class MovingRideContentCheck
{
    public static IEnumerable<string> Check(string name, TimingVehicle ride)
    {
        switch (ride)
        {
            case TimingLinear slider:
                if (slider.useTransform && slider.targetTransform is null)
                    yield return $"{name} has no target point to carry its rider to";
                else if (!slider.useTransform && slider.offsetPointFromObject == Vector3.Zero)
                    yield return $"{name} carries its rider nowhere (no carrying move)";
                // Only a slider that moves while idle needs a tour time. The negated comparison
                // also catches NaN, which <= 0 would let through.
                if (slider.moveAtStart && slider.offsetPointFromObjectAtStart != Vector3.Zero && !(slider.moveDurationEachTour > 0f))
                    yield return $"{name} slides in no time";
                break;
            case LinearAndRotateVehicle tip:
                if (tip.offsetPointFromObjectAtStart == Vector3.Zero || !(tip.moveDurationEachTour > 0f))
                    yield return $"{name} never slides to where it tips: it would carry its rider for ever";
                // Either sign will do, so -75 passes while 0.5 counts as no tip.
                if (!tip.useEndQuaternion && MathF.Abs(tip.endEuler.X) < 1f)
                    yield return $"{name} has no tip angle: it would carry its rider for ever";
                break;
            case TimingPathVehicle mover:
                // The null test must come first, since the later tests and the branch below read
                // path.
                if (mover.tweenPath is not { } path || !path.Transform.IsChildOf(ride.Transform) || mover.vehicleRb is null || path.SceneObject != mover.vehicleRb.SceneObject)
                    yield return $"{name} has no path component on its ride body";
                else if (!(path.Duration > 0f) || path.Loops != -1)
                    yield return $"{name}'s path must run on lap after lap in some time";
                if (mover.pathPoints.Count < 2 || mover.pathPoints.Any(p => p is null))
                    yield return $"{name} has {mover.pathPoints.Count(p => p is not null)} path points; a lap needs at least 2";
                if (mover is TimingPathVehicleWithRotate { tweenAnimation: null or { AutoKill: true } })
                    yield return $"{name} has no kept rotation to tip with";
                break;
        }
    }
}
