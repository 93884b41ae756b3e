using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A trail pickup in a track piece: shown only on trail levels; the first runner through it during
/// the race wears this level's trail.
/// </summary>
public sealed class TrailChanger : Behaviour
{
    public bool isActivated;
    /// <summary>The turning picture of the pickup.</summary>
    public Transform? visual;
    public float spinDegreesPerSecond = 120f;

    protected override void Awake()
    {
        if (TrailManager.I is { } trails) trails.OnTrailLevelCheckEnd += OnTrailLevelCheckEnd;
        // Hidden until the level's trail decision says otherwise.
        SceneObject.SetActive(TrailManager.I?.isTrailLevel ?? false);
    }

    protected override void OnDestroy()
    {
        if (TrailManager.I is { } trails) trails.OnTrailLevelCheckEnd -= OnTrailLevelCheckEnd;
    }

    public void OnTrailLevelCheckEnd()
    {
        if (IsDestroyed) return;
        SceneObject.SetActive(TrailManager.I?.isTrailLevel ?? false);
    }

    protected override void Update()
    {
        if (visual is not null) visual.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinDegreesPerSecond * Mathx.Deg2Rad * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActivated || !GameManager.CanPlay) return;
        if (!TimingGameControl.Current.puppetLayer.Contains(other.SceneObject.Layer)) return;
        var body = other.GetComponentInParent<TimingCharacterScript>(includeInactive: true);
        if (body is null) return;
        isActivated = true;
        body.currentCustomizable?.EquipTrail(TrailManager.I?.GetThisLevelTrail());
        var anchor = body.charControllerRb?.Transform ?? body.Transform;
        ObjectPooler.SpawnFromPool(ObjectType.TrailCollected, anchor.Position, Quaternion.Identity, anchor);
        SceneObject.SetActive(false);
    }
}
