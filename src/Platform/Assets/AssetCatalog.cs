using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The asset catalogue: templates addressed by runtime keys, built on first load by an authored
/// factory. Loads and instancing complete on the frame after they were asked for (the engine pumps
/// the catalogue once per frame). Releasing the last load of a key frees its template, so a later
/// load builds it again.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SceneObject template, int loads)> _loaded = new(StringComparer.Ordinal);
    private readonly List<Action> _pending = new();
    private readonly List<Action> _running = new();

    /// <summary>Counts of template builds and instance creations, for tests and tools.</summary>
    public int BuildCount { get; private set; }
    public int InstanceCount { get; private set; }
    public IReadOnlyCollection<string> Keys => _factories.Keys;
    public bool Contains(string key) => _factories.ContainsKey(key);
    public bool IsLoaded(string key) => _loaded.ContainsKey(key);
    public int LoadCount(string key) => _loaded.TryGetValue(key, out var e) ? e.loads : 0;

    /// <summary>Adds an asset. The factory builds the template (a <see cref="SceneObject.CreateTemplate"/> root).</summary>
    public void Register(string key, Func<SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _factories[key] = factory;
    }

    /// <summary>Loads the template of <paramref name="key"/>. An unknown key completes as failed, with an error logged.</summary>
    public AssetHandle<SceneObject> LoadAsync(string key)
    {
        var handle = new AssetHandle<SceneObject>(key);
        _pending.Add(() =>
        {
            if (TemplateOf(key, handle) is not { } template) return;
            _loaded[key] = (template, LoadCount(key) + 1);
            handle.Complete(template, null);
        });
        return handle;
    }

    /// <summary>
    /// The template of <paramref name="key"/>, built on first use (held by no load yet). Null, with
    /// <paramref name="handle"/> failed and an error logged, when the key is unknown or the build throws.
    /// </summary>
    private SceneObject? TemplateOf(string key, AssetHandle<SceneObject> handle)
    {
        if (_loaded.TryGetValue(key, out var entry)) return entry.template;
        if (!_factories.TryGetValue(key, out var factory))
        {
            Log.Error($"Asset '{key}' is not in the catalogue");
            handle.Complete(null, "unknown key");
            return null;
        }
        try
        {
            SceneObject template;
            using (Engine.Current.Scenes.BuildInto(Engine.Current.Scenes.TemplateScene)) template = factory();
            BuildCount++;
            _loaded[key] = (template, 0);
            return template;
        }
        catch (Exception e)
        {
            Engine.CallbackFailed(e, $"Asset '{key}' failed to load: {e.GetType().Name}: {e.Message}");
            handle.Complete(null, e.Message);
            return null;
        }
    }

    /// <summary>Gives back one load of a key; the template is freed when no load remains.</summary>
    public void Release(AssetHandle<SceneObject> handle)
    {
        if (!handle.IsValid()) return;
        handle.MarkReleased();
        if (!handle.IsDone || handle.Status != AssetStatus.Succeeded) return;
        if (!_loaded.TryGetValue(handle.Key, out var entry)) return;
        if (entry.loads > 1) { _loaded[handle.Key] = (entry.template, entry.loads - 1); return; }
        _loaded.Remove(handle.Key);
        EngineObject.DestroyImmediate(entry.template);
    }

    /// <summary>Creates an instance of a key's asset (loading its template if needed, without holding a load).</summary>
    public AssetHandle<SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var handle = new AssetHandle<SceneObject>(key);
        _pending.Add(() =>
        {
            if (TemplateOf(key, handle) is not { } template) return;
            try
            {
                var instance = Templates.Instantiate(template, position, rotation, parent);
                InstanceCount++;
                handle.Complete(instance, null);
            }
            catch (Exception e)
            {
                Engine.CallbackFailed(e, $"Asset '{key}' failed to instantiate: {e.GetType().Name}: {e.Message}");
                handle.Complete(null, e.Message);
            }
        });
        return handle;
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/>.</summary>
    public void ReleaseInstance(SceneObject? instance)
    {
        if (instance.IsAlive()) EngineObject.Destroy(instance);
    }

    /// <summary>Completes what was asked for before this frame. Called by the frame loop.</summary>
    internal void Update()
    {
        if (_pending.Count == 0) return;
        _running.Clear();
        _running.AddRange(_pending);
        _pending.Clear();
        foreach (var op in _running) op();
        _running.Clear();
    }

    /// <summary>Drops every loaded template (scene teardown, tests).</summary>
    internal void Clear()
    {
        foreach (var (_, e) in _loaded) EngineObject.DestroyImmediate(e.template);
        _loaded.Clear();
        _pending.Clear();
    }
}
