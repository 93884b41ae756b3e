using System.Numerics;

namespace Trilane;

/// <summary>What a slider or a tipping slider needs to take its rider across and let go.</summary>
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
                if (slider.moveAtStart && slider.offsetPointFromObjectAtStart != Vector3.Zero && !(slider.moveDurationEachTour > 0f))
                    yield return $"{name} slides in no time";
                break;
            case LinearAndRotateVehicle tip:
                if (tip.offsetPointFromObjectAtStart == Vector3.Zero || !(tip.moveDurationEachTour > 0f))
                    yield return $"{name} never slides to where it tips: it would carry its rider for ever";
                if (!tip.useEndQuaternion && MathF.Abs(tip.endEuler.X) < 1f)
                    yield return $"{name} has no tip angle: it would carry its rider for ever";
                break;
        }
    }
}
