using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>What the winged rides and the growing wheel need to carry their rider across and let go.</summary>
public static class FlappyRideContentCheck
{
    /// <summary>The frame time the lift's flight is tuned for.</summary>
    public const float TunedFrame = 1f / 60f;

    public static IEnumerable<string> Check(string name, TimingVehicle ride)
    {
        if (ride is FlappyVehicle flappy)
        {
            if (flappy.flappyWingAnimator is not { } wings || !wings.HasState(flappy.flappyWingFlapStateName))
                yield return $"{name} has no wing animator with a '{flappy.flappyWingFlapStateName}' state";
            if (!(MathF.Min(flappy.botRandomCooldownInterval.X, flappy.botRandomCooldownInterval.Y) > 0f))
                yield return $"{name} has no bot flap cooldown: a bot would flap every frame";
            if (flappy.isTutorialEnabled)
            {
                if (flappy.tutorialObjectCloserCollider is null)
                    yield return $"{name} teaches the tap but has no collider to close the hint with";
                else if (!ride.GetComponentsInChildren<FlapTutorialCloser>(includeInactive: true).Any(c => c.vehicle == ride && c.GetComponent<Collider>() is { IsTrigger: true }))
                    yield return $"{name} teaches the tap but no closing volume is bound to it: the hint would stay up";
            }
        }
        switch (ride)
        {
            case FlappyLinearVehicle lift:
                if (lift.offsetPointFromObjectAtStart == Vector3.Zero)
                    yield return $"{name} flies nowhere (no end point)";
                // The frame after a tap must still rise, or no tapping ever leaves the start.
                if (!(lift.oneTapRisePercentage - lift.oneSecondFallPercentage / TunedFrame > 0f))
                    yield return $"{name} sinks faster than a tap lifts it";
                if (lift.endEuler == Vector3.Zero)
                    yield return $"{name} has no tip at its end point: it would carry its rider for ever";
                break;
            case FlappyPlugVehicle glider:
                if (glider.vehicleRb is { } body && !body.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => !c.IsTrigger && c.AttachedRigidbody == body))
                    yield return $"{name} has no solid collider: the glider would fall through its perch";
                if (!(glider.flapPower > 0f) || !(glider.flapDuration > 0f) || !(glider.flapForceVec.Y > 0f))
                    yield return $"{name}'s flap lifts it nowhere";
                if (glider.lastTransform is null && !Releases(glider))
                    yield return $"{name} has no release volume for its body: it would carry its rider for ever";
                break;
        }
    }

    private static bool Releases(TimingVehicle ride)
    {
        if (ride.vehicleRb is not { } body) return false;
        int layer = body.SceneObject.Layer;
        return ride.GetComponentsInChildren<DetachVehicle>(includeInactive: true).Any(d => d.vehicleLayerMask.Contains(layer) && d.GetComponent<Collider>() is { IsTrigger: true })
            || ride.GetComponentsInChildren<VehicleLoseControlTrigger>(includeInactive: true).Any(d => d.vehicleLayer.Contains(layer) && d.GetComponent<Collider>() is { IsTrigger: true });
    }
}
