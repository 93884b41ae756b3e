using System.Numerics;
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
        projectileLauncher = UtilityRoutines.Instance.DelayedCall(launchPeriod, Relaunch);
    }

    public void RepeatedLaunch()
    {
        if (IsDestroyed) return;
        Launch();
        StopLauncher();
        projectileLauncher = UtilityRoutines.Instance.DelayedCall(launchPeriod, Relaunch);
    }

    // Made once: a new callback with every shot is garbage.
    private CustomDelegate Relaunch => _relaunch ??= RepeatedLaunch;
    [NonSerialized] private CustomDelegate? _relaunch;

    /// <summary>Shots copied with the level, switched off: the first launches of a race take these.</summary>
    public const int ShotsMadeAhead = 2;

    public override void CustomStart()
    {
        base.CustomStart();
        if (throwObject is null) return;
        var parent = currentLevel?._levelRoadParent;
        for (int i = 0; i < ShotsMadeAhead; i++)
            if (Templates.InstantiateInactive(throwObject, parent).GetComponent<HeadCannonProjectile>() is { } shot) _spareShots.Push(shot);
    }

    // Shots that have shrunk away, switched off where they went out, for the next launches: a shot every two
    // seconds would otherwise be a new copy every two seconds.
    [NonSerialized] private readonly Stack<HeadCannonProjectile> _spareShots = new();

    public void Launch()
    {
        if (throwObject is null || spawnPoint is null) return;
        var parent = currentLevel?._levelRoadParent;
        var copy = TakeSpare(parent) ?? Templates.Instantiate(throwObject, spawnPoint.Position, spawnPoint.Rotation, parent);
        if (copy.GetComponent<HeadCannonProjectile>() is { } projectile) { projectile.pathID = pathID; projectile.cannon = this; }
        if (copy.GetComponent<Rigidbody>() is { } rb) rb.Velocity = spawnPoint.Forward * projectileSpeed;
    }

    /// <summary>A shot that has done its work: switched off until it is fired again.</summary>
    public void TakeBack(HeadCannonProjectile shot)
    {
        if (shot.IsDestroyed || _spareShots.Contains(shot)) return;
        shot.SceneObject.SetActive(false);
        _spareShots.Push(shot);
    }

    // A spare made ready as a new copy would be: at the muzzle, at the template's size, still and whole.
    private SceneObject? TakeSpare(Transform? parent)
    {
        while (_spareShots.Count > 0)
        {
            var shot = _spareShots.Pop();
            var o = shot.SceneObject;
            if (shot.IsDestroyed || o.IsDestroyed || o.Transform.Parent != parent) continue;
            o.Transform.SetPositionAndRotation(spawnPoint!.Position, spawnPoint.Rotation);
            o.Transform.LocalScale = throwObject!.Transform.LocalScale;
            shot.destructing = false;
            if (o.GetComponent<Rigidbody>() is { } rb) rb.AngularVelocity = Vector3.Zero;
            o.SetActive(true);
            return o;
        }
        return null;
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
