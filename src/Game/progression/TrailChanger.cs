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

    // The trail this pickup hands out, copied with the level and switched off: taking it mid-race builds nothing.
    [NonSerialized] private SceneObject? _prepared;
    [NonSerialized] private SceneObject? _preparedFrom;

    public void OnTrailLevelCheckEnd()
    {
        if (IsDestroyed) return;
        bool shown = TrailManager.I?.isTrailLevel ?? false;
        SceneObject.SetActive(shown);
        Prepare(shown && !isActivated ? TrailManager.I?.GetThisLevelTrail() : null);
    }

    private void Prepare(SceneObject? trail)
    {
        if (_prepared is { IsDestroyed: false } && ReferenceEquals(_preparedFrom, trail)) return;
        if (_prepared is { IsDestroyed: false } old && ReferenceEquals(old.Transform.Parent, Transform)) Destroy(old);
        _prepared = trail is null ? null : Templates.InstantiateInactive(trail, Transform);
        _preparedFrom = trail;
    }

    /// <summary>The copy made for <paramref name="trail"/>, if it is still here unused.</summary>
    private SceneObject? TakePrepared(SceneObject? trail)
    {
        var copy = _prepared;
        if (copy is null || copy.IsDestroyed || !ReferenceEquals(_preparedFrom, trail) || !ReferenceEquals(copy.Transform.Parent, Transform)) return null;
        _prepared = null;
        _preparedFrom = null;
        return copy;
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
        var trail = TrailManager.I?.GetThisLevelTrail();
        body.currentCustomizable?.EquipTrail(trail, TakePrepared(trail));
        var anchor = body.charControllerRb?.Transform ?? body.Transform;
        ObjectPooler.SpawnFromPool(ObjectType.TrailCollected, anchor.Position, Quaternion.Identity, anchor);
        SceneObject.SetActive(false);
    }
}
