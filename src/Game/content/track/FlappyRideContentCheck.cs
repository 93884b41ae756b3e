/*
 * Inspects an assembled ride by reading its fields and searching its component tree, and yields
 * one readable message for each fault found; an empty sequence means nothing was reported. Check
 * first applies the tests shared by winged rides, then switches on the concrete type, so a lift or
 * glider passes through both stages. Wheels go to CheckWheel, and a glider without a last point is
 * put to Releases. The searches include inactive objects, so parts that start hidden still count.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>What the winged rides and the growing wheel need to carry their rider across and let go.</summary>
public static class FlappyRideContentCheck
{
    /// <summary>The frame time the lift's flight is tuned for.</summary>
    public const float TunedFrame = 1f / 60f;

    /// <summary>
    /// Runs lazily: no test happens until the result is enumerated, and a reported fault does not
    /// stop the later tests.
    /// </summary>
    public static IEnumerable<string> Check(string name, TimingVehicle ride)
    {
        if (ride is FlappyVehicle flappy)
        {
            if (flappy.flappyWingAnimator is not { } wings || !wings.HasState(flappy.flappyWingFlapStateName))
                yield return $"{name} has no wing animator with a '{flappy.flappyWingFlapStateName}' state";
            // Written as !(x > 0) so that NaN is reported along with zero and negatives. The
            // smaller component decides: (0.18, 0.4) passes on 0.18, while (0, 0.4) fails.
            if (!(MathF.Min(flappy.botRandomCooldownInterval.X, flappy.botRandomCooldownInterval.Y) > 0f))
                yield return $"{name} has no bot flap cooldown: a bot would flap every frame";
            if (flappy.isTutorialEnabled)
            {
                // The hint needs two halves: the collider named here, and a FlapTutorialCloser
                // under the ride that points back at it, with a trigger collider on its own
                // object. The second is tested only once the first is present.
                if (flappy.tutorialObjectCloserCollider is null)
                    yield return $"{name} teaches the tap but has no collider to close the hint with";
                else if (!ride.GetComponentsInChildren<FlapTutorialCloser>(includeInactive: true).Any(c => c.vehicle == ride && c.GetComponent<Collider>() is { IsTrigger: true }))
                    yield return $"{name} teaches the tap but no closing volume is bound to it: the hint would stay up";
            }
        }
        switch (ride)
        {
            // Dividing by TunedFrame multiplies the sink term by 60. With a rise of 1.2 and a sink
            // of 0.05 / 60, the net is 1.2 - 0.05 = 1.15, which passes.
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
                // The collider must belong to this very body, not to another rigidbody below it. A
                // null body skips this test, but makes Releases return false further down.
                if (glider.vehicleRb is { } body && !body.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => !c.IsTrigger && c.AttachedRigidbody == body))
                    yield return $"{name} has no solid collider: the glider would fall through its perch";
                if (!(glider.flapPower > 0f) || !(glider.flapDuration > 0f) || !(glider.flapForceVec.Y > 0f))
                    yield return $"{name}'s flap lifts it nowhere";
                // Either way of letting go is enough, so the volumes are searched only when there
                // is no last point.
                if (glider.lastTransform is null && !Releases(glider))
                    yield return $"{name} has no release volume for its body: it would carry its rider for ever";
                break;
            case WheelResizeVehicle wheel:
                foreach (var p in CheckWheel(name, wheel)) yield return p;
                break;
        }
    }

    private static IEnumerable<string> CheckWheel(string name, WheelResizeVehicle wheel)
    {
        if (wheel.GetComponentsInChildren<TimingSnap>(includeInactive: true).Any(s => s.shouldKillPuppet))
            yield return $"{name} is a worn ride but has a snap that holds heads";
        // The count is tested separately because Any is false on an empty list.
        if (wheel.wheelTransforms.Count == 0 || wheel.wheelTransforms.Any(t => t is null))
            yield return $"{name} has no wheel parts to size";
        // Only X of the two scales is compared.
        if (wheel.targetMaxLocalScale.X == wheel.targetMinLocalScale.X || !(wheel.scaleSpeed > 0f))
            yield return $"{name} never changes size";
        // The hinge must sit on the wheel's own body and be connected to another one.
        if (wheel.wheelJoint is not { } hinge || wheel.wheelRb is not { } rim || hinge.Body != rim || hinge.ConnectedBody is null)
            yield return $"{name} has no motor hinge turning its wheel";
        // Worn, the ride leaves the lane's parents: only a drop point aimed at its body, or its last point, lets go.
        bool drops = wheel.vehicleRb is { } body && body.SceneObject.CompareTag("Deactivate") && body.GetComponent<Collider>() is not null
            && wheel.GetComponentsInChildren<VehicleDeactivate>(includeInactive: true).Any(d => d.vehicle == wheel && d._target == body.Transform && d.GetComponent<Collider>() is { IsTrigger: true });
        // A drop point counts only if it names both this wheel and its body's transform.
        if (!drops && wheel.lastTransform is null)
            yield return $"{name} has no drop point for its marked body: it would be worn for ever";
        foreach (var bar in wheel.GetComponentsInChildren<WheelBar>(includeInactive: true))
            if (bar.vehicle != wheel) yield return $"{name}: bar '{bar.Name}' watches another wheel";
        foreach (var span in wheel.GetComponentsInChildren<WheelSpan>(includeInactive: true))
            if (span.vehicle != wheel || span.floor is null) yield return $"{name}: span '{span.Name}' has no floor for this wheel";
    }

    /// <summary>
    /// A volume counts only if its mask holds the layer of the body's own object, so changing that
    /// layer means changing the masks too. Without a body the answer is false.
    /// </summary>
    private static bool Releases(TimingVehicle ride)
    {
        if (ride.vehicleRb is not { } body) return false;
        int layer = body.SceneObject.Layer;
        return ride.GetComponentsInChildren<DetachVehicle>(includeInactive: true).Any(d => d.vehicleLayerMask.Contains(layer) && d.GetComponent<Collider>() is { IsTrigger: true })
            || ride.GetComponentsInChildren<VehicleLoseControlTrigger>(includeInactive: true).Any(d => d.vehicleLayer.Contains(layer) && d.GetComponent<Collider>() is { IsTrigger: true });
    }
}
