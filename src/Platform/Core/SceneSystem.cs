using System.Buffers;

namespace Trilane.Platform;

/// <summary>
/// Owns the scenes and every object's lifecycle: activation, enable/disable, start, the per-phase
/// callback lists and deferred destruction.
/// </summary>
public sealed class SceneSystem
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private readonly List<EngineObject> _pendingDestroy = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<Behaviour> _pauseTargets = new();
    private Scene? _buildTarget;
    // Woken behaviours by exact type and woken objects by tag: lookups never scan the scene.
    private readonly Dictionary<Type, List<Behaviour>> _byType = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    internal readonly BehaviourList updates = new(BehaviourList.Kind.Update);
    internal readonly BehaviourList fixedUpdates = new(BehaviourList.Kind.Fixed);
    internal readonly BehaviourList lateUpdates = new(BehaviourList.Kind.Late);

    internal SceneSystem(Engine engine)
    {
        _engine = engine;
        TemplateScene = new Scene("Templates", -1, isTemplateStore: true);
        PersistentScene = new Scene("DontDestroyOnLoad", -1, isPersistent: true) { IsActivated = true };
        ActiveScene = new Scene("Untitled", -1) { IsActivated = true };
        _loaded.Add(PersistentScene);
        _loaded.Add(ActiveScene);
    }

    public Scene TemplateScene { get; }
    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }
    /// <summary>Where new root objects go: the scene being built, or else the active scene.</summary>
    public Scene CreationScene => _buildTarget ?? ActiveScene;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Routes objects created inside the scope into <paramref name="scene"/> (which may not be running yet).</summary>
    public IDisposable BuildInto(Scene scene)
    {
        var previous = _buildTarget;
        _buildTarget = scene;
        return new Scope(() => _buildTarget = previous);
    }

    private sealed class Scope(Action onDispose) : IDisposable
    {
        private Action? _onDispose = onDispose;
        public void Dispose() { _onDispose?.Invoke(); _onDispose = null; }
    }

    internal Scene CreateScene(string name, int buildIndex) => new(name, buildIndex);

    // ---- Activation ----

    internal static bool ParentActive(SceneObject o) => o.Transform.Parent is not { } p || p.SceneObject.activeInHierarchy;

    /// <summary>Brings a newly created or newly placed object (and its subtree) to life where its hierarchy allows.</summary>
    internal void Activate(SceneObject o) => RefreshActive(o);

    /// <summary>Recomputes active-in-hierarchy for the subtree and runs awake/enable/disable as needed.</summary>
    internal void RefreshActive(SceneObject o)
    {
        var running = o.scene is { IsActivated: true };
        var shouldBeActive = running && o.activeSelf && ParentActive(o) && !o.IsDestroyed;
        if (shouldBeActive == o.activeInHierarchy)
        {
            // Still walk children: a child may need waking after a scene move.
            if (shouldBeActive) foreach (var c in o.Transform.children) RefreshActive(c.SceneObject);
            return;
        }
        o.activeInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            // The frame's layout pass skips hidden elements: one shown now is placed before anyone reads it.
            if (o.Transform is RectTransform rt) rt.UpdateLayout();
            WakeObject(o);
            foreach (var c in o.Transform.children) RefreshActive(c.SceneObject);
        }
        else
        {
            // Children first, so a parent's OnDisable sees its children already gone quiet.
            foreach (var c in o.Transform.children) RefreshActive(c.SceneObject);
            for (int i = 0; i < o.components.Count; i++)
                if (o.components[i] is Behaviour b) SetLive(b, false);
            _engine.Sequences.StopAllOnObject(o);
        }
    }

    private void WakeObject(SceneObject o)
    {
        if (!o.awakened && o.Tag != SceneObject.Untagged) Index(_byTag, o.Tag, o);
        o.awakened = true;
        // Components may be added during Awake; iterate by index so they are seen once.
        for (int i = 0; i < o.components.Count; i++)
        {
            if (!o.activeInHierarchy) return;   // an Awake deactivated us
            if (o.components[i] is Behaviour b) WakeBehaviour(b);
        }
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.traits ??= BehaviourTraits.Of(b.GetType());
        if (!b.awoken)
        {
            b.awoken = true;
            Index(_byType, b.GetType(), b);
            Invoke(b, static x => x.Awake());
        }
        if (b.Enabled && b.SceneObject.activeInHierarchy && !b.IsDestroyed) SetLive(b, true);
    }

    internal void ActivateComponent(Component c)
    {
        if (c is Behaviour b) WakeBehaviour(b);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        var o = b.SceneObject;
        if (!o.activeInHierarchy) return;
        if (!b.awoken) { WakeBehaviour(b); return; }
        SetLive(b, b.Enabled);
    }

    private void SetLive(Behaviour b, bool live)
    {
        if (b.isLive == live) return;
        b.traits ??= BehaviourTraits.Of(b.GetType());
        if (live)
        {
            b.isLive = true;
            Invoke(b, static x => x.OnEnable());
            if (!b.isLive) return;        // disabled itself in OnEnable
            if (!b.started) { if (b.slotStart < 0) { b.slotStart = 0; _startQueue.Add(b); } }
            else AddToLists(b);
            if (b.traits.HasPause) _pauseTargets.Add(b);
        }
        else
        {
            b.isLive = false;
            RemoveFromLists(b);
            if (b.traits.HasPause) _pauseTargets.Remove(b);
            Invoke(b, static x => x.OnDisable());
        }
    }

    private void AddToLists(Behaviour b)
    {
        var t = b.traits!;
        if (t.HasUpdate) updates.Add(b);
        if (t.HasFixedUpdate) fixedUpdates.Add(b);
        if (t.HasLateUpdate) lateUpdates.Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    /// <summary>Runs Start for every live behaviour that has not started yet, in order of enabling.</summary>
    internal void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            if (_startBatch.Count > 1) _startBatch.Sort(static (a, b) => a.traits!.Order.CompareTo(b.traits!.Order));
            foreach (var b in _startBatch)
            {
                b.slotStart = -1;
                if (b.started || b.IsDestroyed) continue;
                if (!b.isLive) continue;          // disabled before starting: start when enabled again
                b.started = true;
                if (b.traits!.HasStart) Invoke(b, static x => x.Start());
                if (b.isLive && !b.IsDestroyed) AddToLists(b);
            }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        var copy = _pauseTargets.ToArray();
        foreach (var b in copy) if (b.isLive) Invoke(b, x => x.OnApplicationPause(paused));
    }

    internal static void Invoke(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Engine.CallbackFailed(e, b); }
    }

    // ---- Reparenting and scene membership ----

    internal void OnReparented(SceneObject o, SceneObject? oldParent)
    {
        var newParent = o.Transform.Parent?.SceneObject;
        var targetScene = newParent?.scene ?? o.scene;
        if (newParent is not null && targetScene != o.scene) MoveSubtree(o, targetScene);
        RefreshActive(o);
    }

    private static void MoveSubtree(SceneObject o, Scene? to)
    {
        o.scene?.Unregister(o);
        o.scene = to;
        to?.Register(o);
        foreach (var c in o.Transform.children) MoveSubtree(c.SceneObject, to);
    }

    /// <summary>Places a dormant hierarchy that belongs to no scene yet (a fresh copy) into <paramref name="scene"/> and wakes it there.</summary>
    internal void Adopt(SceneObject root, Scene scene)
    {
        MoveSubtree(root, scene);
        RefreshActive(root);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.scene == PersistentScene || root.IsTemplate) return;
        MoveSubtree(root, PersistentScene);
        RefreshActive(root);
    }

    // ---- Destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { _delayedDestroy.Add((obj, _engine.Time.Time + delay)); return; }
        if (obj.IsDestroyScheduled) return;
        obj.IsDestroyScheduled = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Carries out scheduled destruction. Called between engine phases.</summary>
    internal void FlushDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = _engine.Time.Time;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
                if (_delayedDestroy[i].at <= now) { var o = _delayedDestroy[i].obj; _delayedDestroy.RemoveAt(i); ScheduleDestroy(o, 0f); }
        }
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
        }
        // A destroyed level must not stay reachable from here until the next destroy comes along.
        _destroyBatch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyScheduled = true;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: throw new InvalidOperationException($"Destroying the transform of '{t.Name}' is not allowed; destroy the object instead.");
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(SceneObject o)
    {
        // Go quiet first (disable callbacks, stop sequences), then tear down children before parents.
        if (o.activeInHierarchy)
        {
            o.activeSelf = false;
            RefreshActive(o);
        }
        TearDown(o);
        o.Transform.Parent?.children.Remove(o.Transform);
    }

    private void TearDown(SceneObject o)
    {
        // A snapshot, as callbacks may move children; borrowed, as a level's teardown visits every object.
        var children = o.Transform.children;
        if (children.Count > 0)
        {
            int n = children.Count;
            var kids = ArrayPool<Transform>.Shared.Rent(n);
            children.CopyTo(kids);
            try { for (int i = 0; i < n; i++) TearDown(kids[i].SceneObject); }
            finally { ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
        }
        for (int i = o.components.Count - 1; i >= 0; i--)
        {
            var c = o.components[i];
            if (c is Behaviour b && b.awoken) { Invoke(b, static x => x.OnDestroy()); Unindex(_byType, b.GetType(), b); }
            try { c.OnTeardown(); } catch (Exception e) { Engine.CallbackFailed(e, c); }
            c.IsDestroyed = true;
        }
        _engine.Sequences.StopAllOnObject(o);
        if (o.awakened && o.Tag != SceneObject.Untagged) Unindex(_byTag, o.Tag, o);
        o.IsDestroyed = true;
        o.scene?.Unregister(o);
    }

    private void DestroyComponent(Component c)
    {
        var o = c.SceneObject;
        if (c is Behaviour b)
        {
            SetLive(b, false);
            _engine.Sequences.StopAll(b);
            if (b.awoken) { Invoke(b, static x => x.OnDestroy()); Unindex(_byType, b.GetType(), b); }
        }
        try { c.OnTeardown(); } catch (Exception e) { Engine.CallbackFailed(e, c); }
        c.IsDestroyed = true;
        o.components.Remove(c);
    }

    // ---- Scene switching ----

    /// <summary>Makes <paramref name="next"/> the active scene: the old one's objects are destroyed, the new one's come alive.</summary>
    internal void SwitchTo(Scene next)
    {
        var old = ActiveScene;
        foreach (var root in old.GetRootObjects()) DestroyNow(root);
        _loaded.Remove(old);
        old.IsActivated = false;
        ActiveScene = next;
        _loaded.Add(next);
        next.IsActivated = true;
        foreach (var root in next.GetRootObjects()) RefreshActive(root);
    }

    // ---- Finding ----

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in _loaded)
            foreach (var o in s.objects)
            {
                if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
                var c = o.GetComponent<T>();
                if (c is not null) return c;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var o in s.objects)
                if (!o.IsDestroyed && (includeInactive || o.activeInHierarchy)) o.GetComponents(list);
        return list.ToArray();
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.activeInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return [];
        var found = new List<SceneObject>(list.Count);
        foreach (var o in list)
            if (o.activeInHierarchy && !o.IsDestroyed) found.Add(o);
        return found.ToArray();
    }

    /// <summary>
    /// The first woken, not destroyed behaviour of type <typeparamref name="T"/> (or of a type derived from
    /// it), active or not, from the registry filled when behaviours wake: no scene scan. An object that
    /// never became active has not woken and is not found.
    /// </summary>
    public T? FindRegistered<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var exact) && First(exact) is T hit) return hit;
        if (typeof(T).IsSealed) return null;
        foreach (var (type, list) in _byType)
            if (type != typeof(T) && typeof(T).IsAssignableFrom(type) && First(list) is T derived) return derived;
        return null;

        static Behaviour? First(List<Behaviour> list)
        {
            foreach (var b in list) if (!b.IsDestroyed) return b;
            return null;
        }
    }

    /// <summary>Moves a woken object to its new tag's index entry.</summary>
    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (!o.awakened || o.IsDestroyed || oldTag == newTag) return;
        if (oldTag != SceneObject.Untagged) Unindex(_byTag, oldTag, o);
        if (newTag != SceneObject.Untagged) Index(_byTag, newTag, o);
    }

    private static void Index<TKey, TValue>(Dictionary<TKey, List<TValue>> index, TKey key, TValue item) where TKey : notnull
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<TValue>(1);
        list.Add(item);
    }

    private static void Unindex<TKey, TValue>(Dictionary<TKey, List<TValue>> index, TKey key, TValue item) where TKey : notnull
    {
        if (index.TryGetValue(key, out var list)) list.Remove(item);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var s in _loaded)
            foreach (var o in s.objects)
                if (o.activeInHierarchy && o.Name == name) return o;
        return null;
    }

}
