using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The game's front to the asset catalogue: loads an asset once, keeps the load handle per reference,
/// creates instances, and gives the asset back when its last instance is destroyed. The catalogue
/// keeps a given-back template built while the content still names it (<see cref="IsNamed"/>), so
/// the next level that uses the piece does not build it again.
/// </summary>
public sealed class AddressablesController : Singleton<AddressablesController>
{
    public readonly Dictionary<AssetReference, List<SceneObject>> spawnedGameObjects = new();
    public readonly Dictionary<AssetReference, AssetHandle<SceneObject>> _asyncOperationHandles = new();

    private readonly HashSet<string> _named = new(StringComparer.Ordinal);
    private long _namedFrame = -1;
    private Func<string, bool>? _keepWhile;

    protected override void Awake()
    {
        _keepWhile = IsNamed;
        Engine.Current.Assets.KeepWhile = _keepWhile;
    }

    protected override void OnDestroy()
    {
        if (Engine.Current.Assets.KeepWhile == _keepWhile) Engine.Current.Assets.KeepWhile = null;
    }

    /// <summary>
    /// True while a level can still ask for the key: a piece of the level table, the start or a level
    /// end of the pool, or the own end of a bonus level. Gathered once per frame, as the table may change.
    /// </summary>
    public bool IsNamed(string key)
    {
        if (_namedFrame != Time.FrameCount)
        {
            CollectNamed();
            _namedFrame = Time.FrameCount;
        }
        return _named.Contains(key);
    }

    private void CollectNamed()
    {
        _named.Clear();
        if (LevelMatrixHolder.Instance is { } table)
            foreach (var level in table.levels)
                for (int i = 0; i < LevelInFinalList.SlotCount; i++)
                    AddNamed(level?.GetSlot(i));
        if (ProceduralPool.Instance is { } pool)
        {
            AddNamed(pool.Start);
            AddNamed(pool.LevelEnd);
            AddNamed(pool.LevelEndFirstLevel);
        }
        if (LevelManager.Instance is { } levels)
            foreach (var bonus in levels._bonusLevelNames)
            {
                var path = LevelManager.BonusFolder + "/" + bonus;
                if (Engine.Current.ResourceStore.Contains(path)) AddNamed(Resources.Load(path)?.GetComponent<LevelScript>()?.levelEndOverride);
            }
        AddNamed(LevelManager.currentLevel?.levelEndOverride);
    }

    private void AddNamed(AssetReference? reference)
    {
        if (reference is not null && !string.IsNullOrEmpty(reference.RuntimeKey)) _named.Add(reference.RuntimeKey);
    }

    /// <summary>True when the reference has a load that was not yet released.</summary>
    public bool IsLoaded(AssetReference? reference) => reference is not null && _asyncOperationHandles.ContainsKey(reference);

    /// <summary>
    /// Starts loading the reference's template. An invalid key is logged and gives the empty handle,
    /// which counts as done and failed so that a waiting build goes on without the piece.
    /// </summary>
    public AssetHandle<SceneObject> Load(AssetReference? assetReference)
    {
        if (assetReference is null || !assetReference.RuntimeKeyIsValid())
        {
            Log.Error("Invalid Key " + (assetReference?.RuntimeKey ?? ""));
            return AssetHandle<SceneObject>.Failed(assetReference?.RuntimeKey ?? "", "invalid key");
        }
        var handle = Engine.Current.Assets.LoadAsync(assetReference.RuntimeKey);
        _asyncOperationHandles[assetReference] = handle;
        return handle;
    }

    /// <summary>Starts creating an instance at the origin; when it exists it is tracked for release.</summary>
    public AssetHandle<SceneObject> SpawnFromLoadedReference(AssetReference assetReference)
    {
        var handle = Engine.Current.Assets.InstantiateAsync(assetReference.RuntimeKey, Vector3.Zero, Quaternion.Identity);
        handle.Completed += h =>
        {
            if (h.Result is not { } instance) return;
            if (!spawnedGameObjects.TryGetValue(assetReference, out var list))
                spawnedGameObjects[assetReference] = list = new List<SceneObject>();
            list.Add(instance);
            var notify = instance.AddComponent<NotifyOnDestroy>();
            notify.AssetReference = assetReference;
            notify.Destroyed += Remove;
        };
        return handle;
    }

    /// <summary>An instance is gone: release it, and the asset with its last instance.</summary>
    public void Remove(AssetReference assetReference, NotifyOnDestroy obj)
    {
        Engine.Current.Assets.ReleaseInstance(obj.SceneObject);
        if (!spawnedGameObjects.TryGetValue(assetReference, out var list)) return;
        list.Remove(obj.SceneObject);
        if (list.Count > 0 || !_asyncOperationHandles.TryGetValue(assetReference, out var handle)) return;
        if (handle.IsValid()) Engine.Current.Assets.Release(handle);
        _asyncOperationHandles.Remove(assetReference);
    }

    /// <summary>Makes sure the asset is loaded and returns its template (not an instance).</summary>
    public async Task<SceneObject?> Spawn(AssetReference? reference)
    {
        Log.Info("1");
        if (reference is null)
        {
            Log.Error("REFERENCE IS NULL");
            Log.Info("2");
            return null;
        }
        Log.Info("3");
        if (!reference.RuntimeKeyIsValid())
        {
            Log.Error("Invalid Key " + reference.RuntimeKey);
            Log.Info("4");
            return null;
        }
        Log.Info("5");
        if (!_asyncOperationHandles.ContainsKey(reference))
        {
            await Load(reference);
            Log.Info("6");
        }
        Log.Info("7");
        var result = await _asyncOperationHandles[reference];
        Log.Info("8");
        return result;
    }

    public Vector3 GetRandomPosition() => new(Rand.Range(-5, 5), 1f, Rand.Range(-5, 5));
}
