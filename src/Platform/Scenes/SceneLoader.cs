namespace Trilane.Platform;

/// <summary>
/// Builds a scene's content. A builder creates its objects (they do not run until the scene is
/// activated) and yields its progress in [0, 1] between chunks of work, one chunk per frame.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>Scenes by build index, loaded at once or in the background with held-back activation.</summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly SortedDictionary<int, (string name, SceneBuilder build)> _build = new();
    private SceneLoadOperation? _pending;

    internal SceneLoader(Engine engine) => _engine = engine;

    public void Register(int buildIndex, string name, SceneBuilder builder) => _build[buildIndex] = (name, builder);
    public bool IsLoading => _pending is not null;

    /// <summary>Builds the scene now and switches to it at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex)
    {
        var op = Begin(buildIndex);
        if (op.IsDone) return op;
        while (op.steps!.MoveNext()) { }
        op.Progress = 0.9f;
        op.AllowSceneActivation = true;
        return op;
    }

    /// <summary>Builds the scene over the next frames. Activation waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Begin(buildIndex);

    private SceneLoadOperation Begin(int buildIndex)
    {
        var op = new SceneLoadOperation { BuildIndex = buildIndex };
        if (!_build.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list");
            op.IsDone = true;
            return op;
        }
        if (_pending is not null)
        {
            Log.Warning($"Scene {buildIndex} load requested while scene {_pending.BuildIndex} is loading; the earlier load is dropped");
            DropPending();
        }
        var scene = _engine.Scenes.CreateScene(entry.name, buildIndex);
        op.scene = scene;
        op.steps = Steps(scene, entry.build);
        _pending = op;
        return op;
    }

    private IEnumerator<float> Steps(Scene scene, SceneBuilder build)
    {
        IEnumerator<float> it;
        using (_engine.Scenes.BuildInto(scene)) it = build(scene).GetEnumerator();
        while (true)
        {
            bool more;
            float p;
            using (_engine.Scenes.BuildInto(scene))
            {
                try { more = it.MoveNext(); p = more ? it.Current : 1f; }
                catch (Exception e) { Engine.CallbackFailed(e); more = false; p = 1f; }
            }
            if (!more) yield break;
            yield return p;
        }
    }

    private void DropPending()
    {
        if (_pending?.scene is { } s)
            foreach (var root in s.GetRootObjects()) _engine.Scenes.DestroyNow(root);
        _pending = null;
    }

    /// <summary>Called once per frame by the main loop: one build step, or the switch when allowed.</summary>
    internal void Update()
    {
        var op = _pending;
        if (op is null) return;
        if (op.steps is not null)
        {
            if (op.steps.MoveNext()) { op.Progress = Math.Clamp(op.steps.Current, 0f, 1f) * 0.9f; return; }
            op.steps = null;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return;
        _pending = null;
        _engine.Scenes.SwitchTo(op.scene!);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }
}
