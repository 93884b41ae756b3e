namespace Trilane.Platform;

/// <summary>
/// Built-in resources loaded by path, synchronously ("Levels/Level 3", "ThemeObjects/Forest").
/// Each path maps to an authored factory; the template it builds is cached until <see cref="Unload"/>.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _cache = new(StringComparer.Ordinal);

    public void Register(string path, Func<SceneObject> factory) => _factories[Normalize(path)] = factory;
    public bool Contains(string path) => _factories.ContainsKey(Normalize(path));
    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>The template at <paramref name="path"/>, or null (logged) when there is none or it fails to build.</summary>
    public SceneObject? Load(string path)
    {
        var p = Normalize(path);
        if (_cache.TryGetValue(p, out var t) && t.IsAlive()) return t;
        if (!_factories.TryGetValue(p, out var factory))
        {
            Log.Error($"Resource not found: '{path}'");
            return null;
        }
        try
        {
            using (Engine.Current.Scenes.BuildInto(Engine.Current.Scenes.TemplateScene))
            using (MeshBuilder.ShareEqualMeshes())
                t = factory();
            _cache[p] = t;
            return t;
        }
        catch (Exception e)
        {
            Engine.CallbackFailed(e, $"Resource '{path}' failed to build: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Frees the cached template of <paramref name="path"/>, if it was built; the next load builds it again.
    /// Copies made from it are independent of it and stay.
    /// </summary>
    public bool Unload(string path)
    {
        if (!_cache.Remove(Normalize(path), out var t)) return false;
        if (t.IsAlive()) EngineObject.DestroyImmediate(t);
        return true;
    }

    /// <summary>Whether the template of <paramref name="path"/> is built and cached.</summary>
    public bool IsCached(string path) => _cache.TryGetValue(Normalize(path), out var t) && t.IsAlive();

    /// <summary>All registered paths under a folder prefix such as "Levels/".</summary>
    public IEnumerable<string> PathsUnder(string folder)
    {
        var f = Normalize(folder).TrimEnd('/') + "/";
        return _factories.Keys.Where(k => k.StartsWith(f, StringComparison.Ordinal));
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim();
}
