using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The asset catalogue: templates addressed by runtime keys, built on first load by an authored
/// factory. Loads and instancing complete on the frame after they were asked for (the engine pumps
/// the catalogue once per frame).
/// <para>Releasing the last load of a key unloads it (<see cref="IsLoaded"/> turns false), but the
/// built template is kept aside, so the next load completes without building it again. At most
/// <see cref="KeepLimit"/> templates are kept (the least recently released goes first); a key that
/// <see cref="KeepWhile"/> turns down is freed at once, and under memory pressure all of them are.</para>
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SceneObject template, int loads)> _loaded = new(StringComparer.Ordinal);
    // Released templates, least recently released first.
    private readonly List<(string key, SceneObject template)> _kept = new();
    private readonly List<Action> _pending = new();
    private readonly List<Action> _running = new();
    private readonly MemoryPressureWatch _pressure;

    public AssetCatalog() => _pressure = new MemoryPressureWatch();

    /// <summary>Counts of template builds and instance creations, for tests and tools.</summary>
    public int BuildCount { get; private set; }
    public int InstanceCount { get; private set; }
    public IReadOnlyCollection<string> Keys => _factories.Keys;
    public bool Contains(string key) => _factories.ContainsKey(key);
    public bool IsLoaded(string key) => _loaded.ContainsKey(key);
    public int LoadCount(string key) => _loaded.TryGetValue(key, out var e) ? e.loads : 0;

    /// <summary>How many released templates may be kept built; 0 frees each with its last load.</summary>
    public int KeepLimit
    {
        get => _keepLimit;
        set { _keepLimit = Math.Max(0, value); TrimKept(); }
    }
    private int _keepLimit = 64;

    /// <summary>
    /// Whether a released template is still worth keeping (the content will ask for it again); null
    /// keeps any. Asked when a template is released, and of every kept one at that moment.
    /// </summary>
    public Func<string, bool>? KeepWhile { get; set; }

    public int KeptCount => _kept.Count;
    public bool IsKept(string key) => KeptIndex(key) >= 0;

    /// <summary>Adds an asset. The factory builds the template (a <see cref="SceneObject.CreateTemplate"/> root).</summary>
    public void Register(string key, Func<SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // A template kept from an earlier factory would outlive what it was built from.
        if (_factories.TryGetValue(key, out var old) && old != factory) FreeKept(KeptIndex(key));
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
        if (TakeKept(key) is { } kept)
        {
            _loaded[key] = (kept, 0);
            return kept;
        }
        if (!_factories.TryGetValue(key, out var factory))
        {
            Log.Error($"Asset '{key}' is not in the catalogue");
            handle.Complete(null, "unknown key");
            return null;
        }
        try
        {
            SceneObject template;
            using (Engine.Current.Scenes.BuildInto(Engine.Current.Scenes.TemplateScene))
            using (MeshBuilder.ShareEqualMeshes())
                template = factory();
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
        Keep(handle.Key, entry.template);
    }

    /// <summary>Frees every kept template (the next load of each builds it again).</summary>
    public void FreeKept()
    {
        for (int i = _kept.Count - 1; i >= 0; i--) FreeKept(i);
    }

    private void Keep(string key, SceneObject template)
    {
        // Kept templates the content stopped naming go now, whichever key was given back.
        for (int i = _kept.Count - 1; i >= 0; i--)
            if (!Wanted(_kept[i].key)) FreeKept(i);
        if (_keepLimit == 0 || !Wanted(key) || !template.IsAlive())
        {
            EngineObject.DestroyImmediate(template);
            return;
        }
        _kept.Add((key, template));
        TrimKept();
    }

    private bool Wanted(string key)
    {
        if (KeepWhile is not { } filter) return true;
        try { return filter(key); }
        catch (Exception e)
        {
            Engine.CallbackFailed(e, $"Asset '{key}': the keep filter failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private void TrimKept()
    {
        while (_kept.Count > _keepLimit) FreeKept(0);
    }

    private SceneObject? TakeKept(string key)
    {
        int i = KeptIndex(key);
        if (i < 0) return null;
        var template = _kept[i].template;
        _kept.RemoveAt(i);
        return template.IsAlive() ? template : null;
    }

    private int KeptIndex(string key)
    {
        for (int i = 0; i < _kept.Count; i++)
            if (string.Equals(_kept[i].key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void FreeKept(int index)
    {
        if (index < 0) return;
        var template = _kept[index].template;
        _kept.RemoveAt(index);
        EngineObject.DestroyImmediate(template);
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
        if (_pressure.TakeSignal() && _kept.Count > 0 && MemoryPressureWatch.IsHigh())
        {
            Log.Info($"Memory is short: freeing {_kept.Count} kept asset templates");
            FreeKept();
        }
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
        FreeKept();
        _pending.Clear();
    }
}
