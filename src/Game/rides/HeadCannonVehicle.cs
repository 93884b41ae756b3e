using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A cannon worn on the head: while worn it fires a projectile from its muzzle every launch period.
/// Its projectiles break only the blocks of its own path; when its last target block starts to go it
/// lets its rider go.
/// </summary>
public sealed class HeadCannonVehicle : TimingVehicle
{
    public Transform? spawnPoint;
    public float projectileSpeed = 40f;
    public SceneObject? throwObject;
    public float launchPeriod = 2f;
    public int pathID;
    public int targetCount = 4;
    public Coroutine? projectileLauncher;

    public override void OnGainControl()
    {
        base.OnGainControl();
        SettleOnHead();
        StopLauncher();
        projectileLauncher = UtilityRoutines.Instance.DelayedCall(launchPeriod, RepeatedLaunch);
    }

    public void RepeatedLaunch()
    {
        if (IsDestroyed) return;
        Launch();
        StopLauncher();
        projectileLauncher = UtilityRoutines.Instance.DelayedCall(launchPeriod, RepeatedLaunch);
    }

    public void Launch()
    {
        if (throwObject is null || spawnPoint is null) return;
        var copy = Templates.Instantiate(throwObject, spawnPoint.Position, spawnPoint.Rotation, currentLevel?._levelRoadParent);
        if (copy.GetComponent<HeadCannonProjectile>() is { } projectile) projectile.pathID = pathID;
        if (copy.GetComponent<Rigidbody>() is { } rb) rb.Velocity = spawnPoint.Forward * projectileSpeed;
    }

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        StopLauncher();
    }

    public void DecrementTargetCount()
    {
        targetCount--;
        if (targetCount == 0) ChangeControl(false, currentSnap, currentCharScript);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopLauncher();
    }

    private void StopLauncher()
    {
        if (projectileLauncher is not null) UtilityRoutines.Instance.StopCoroutine(projectileLauncher);
        projectileLauncher = null;
    }
}
