using Trilane.Platform;

namespace Trilane;

/// <summary>
/// What the worn smashing rides and their blocks need: a ride worn on the head, a hammer's striking
/// part and a charge it can reach, a cannon's muzzle, shot and launch period, and for each cannon
/// the blocks of its own path that count for it; blocks that can be hit and stay put.
/// </summary>
public static class SmashRideContentCheck
{
    /// <summary>The lean a held or lifted finger reaches (the run controller's hold-to-go limits); a charge limit past it is never met.</summary>
    private const float LeanReach = 80f;

    public static IEnumerable<string> Check(string name, TimingVehicle ride)
    {
        if (ride is not (HammerVehicle or HeadCannonVehicle)) yield break;
        if (ride.GetComponentsInChildren<TimingSnap>(includeInactive: true).Any(s => s.shouldKillPuppet))
            yield return $"{name} is worn on the head: its snap must be a worn snap";
        if (ride.vehicleRb is { } body && body.SceneObject != ride.SceneObject)
            yield return $"{name} must sit on its own body: worn, only the body goes onto the head";
        switch (ride)
        {
            case HammerVehicle hammer:
                if (!hammer.GetComponentsInChildren<Collider>(includeInactive: true).Any(c => !c.IsTrigger && c.SceneObject.CompareTag("Hammer")))
                    yield return $"{name} has no striking part (a solid collider tagged \"Hammer\"): it breaks nothing";
                if (!(hammer.maxChargeTime > 0f) || !(hammer.slamDuration > 0f))
                    yield return $"{name} needs a charge time and a slam that last some time";
                if (!(hammer.chargeLimitAngle < LeanReach))
                    yield return $"{name}'s charge limit {hammer.chargeLimitAngle}° is past the {LeanReach}° a runner leans: it never charges";
                break;
            case HeadCannonVehicle cannon:
                if (cannon.spawnPoint is null || !cannon.spawnPoint.IsChildOf(cannon.Transform))
                    yield return $"{name} has no muzzle of its own to fire from";
                if (cannon.throwObject is not { } shot || shot.GetComponent<HeadCannonProjectile>() is null || shot.GetComponent<Rigidbody>() is null
                    || shot.GetComponent<Collider>() is null || !shot.CompareTag("Projectile"))
                    yield return $"{name} has no shot (a body with a collider, tagged \"Projectile\", with its projectile part)";
                if (!(cannon.launchPeriod > 0f)) yield return $"{name} fires in no time";
                if (cannon.targetCount < 1) yield return $"{name} has no target blocks to break before it lets go";
                break;
        }
    }

    /// <summary>The blocks of a piece, and each cannon's count of blocks on its own path.</summary>
    public static IEnumerable<string> CheckBlocks(SceneObject piece)
    {
        var blocks = piece.GetComponentsInChildren<DestroyableBlock>(includeInactive: true);
        foreach (var b in blocks)
        {
            if (b.GetComponent<Collider>() is not { IsTrigger: false })
                yield return $"block '{b.Name}' has no solid collider: nothing can hit it";
            if (b.GetComponent<Rigidbody>() is not { IsKinematic: false } rb)
                yield return $"block '{b.Name}' needs a dynamic body: a fixed or kinematic one is never hit by a kinematic hammer";
            else if (rb.Constraints != RigidbodyConstraints.FreezeAll)
                yield return $"block '{b.Name}' is not held in place: a runner would push it out of the way";
            if (b.cannonVehicle is { } c && c.pathID != b.pathID)
                yield return $"block '{b.Name}' counts for a cannon of path {c.pathID} but is on path {b.pathID}: that cannon can never break it";
        }
        var cannons = piece.GetComponentsInChildren<HeadCannonVehicle>(includeInactive: true);
        foreach (var c in cannons)
        {
            int count = blocks.Count(b => b.cannonVehicle == c);
            if (count < c.targetCount)
                yield return $"cannon '{c.Name}' lets go after {c.targetCount} blocks but {count} count for it: it would never let go";
        }
        foreach (var g in cannons.GroupBy(c => c.pathID).Where(g => g.Count() > 1))
            yield return $"{g.Count()} cannons share path {g.Key}: each lane's cannon needs its own";
    }
}
