/*
 * Yields one message per problem found in a drill ride, and nothing for any other vehicle. It is a
 * lazy iterator, so no check runs until the caller enumerates it.
 */
using System.Numerics;

namespace Trilane;

/// <summary>What a drill needs to take its rider through its dirt and let go beyond it.</summary>
public static class DrillContentCheck
{
    public static IEnumerable<string> Check(string name, TimingVehicle ride)
    {
        if (ride is not DrillVehicle drill) yield break;
        if (drill.digScript is not { } dig)
            yield return $"{name} has no dig layer to carve";
        else
        {
            if (dig.SceneObject.Layer != DigLayer.Layer)
                yield return $"{name}'s dirt is on layer {dig.SceneObject.Layer}, not the dig layer {DigLayer.Layer}";
            // The negated comparison also catches NaN. Only with valid cells is the far end
            // compared, in world Z: BuildDrill's tank runs from 7 to 21 and its last point is at
            // 23.6, so it passes.
            if (dig.cellsX <= 0 || dig.cellsY <= 0 || dig.cellsZ <= 0 || !(dig.cellSize > 0f))
                yield return $"{name}'s dirt has no cells ({dig.cellsX}×{dig.cellsY}×{dig.cellsZ} of {dig.cellSize} m)";
            else if (drill.lastTransform is { } last && last.Position.Z <= dig.Transform.TransformPoint(new Vector3(0f, 0f, dig.cellsZ * dig.cellSize)).Z)
                yield return $"{name} lets go before the far end of its dirt";
            if (!(dig.brushRadius > 0f))
                yield return $"{name}'s dirt has no brush to carve with";
        }
        if (drill.lastTransform is null)
            yield return $"{name} has no last point: it would carry its rider for ever";
        if (!(drill.vehicleVelocity > 0f))
            yield return $"{name} does not drive (speed {drill.vehicleVelocity})";
        // The absolute difference accepts the limits in either order.
        if (MathF.Abs(drill.minMaxLocalXAngle.Y - drill.minMaxLocalXAngle.X) < 1f)
            yield return $"{name} has no tilt range: the finger cannot steer it";
        // An empty list falls back to searching the children, inactive ones included, so a ride
        // whose list was not filled is still checked.
        foreach (var snap in drill.timingSnaps.Count > 0 ? drill.timingSnaps : drill.GetComponentsInChildren<TimingSnap>(includeInactive: true).ToList())
            if (snap.shouldKillPuppet) yield return $"{name}: snap '{snap.Name}' holds the head instead of wearing the drill";
    }
}
