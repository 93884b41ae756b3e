namespace Trilane.Platform;

/// <summary>
/// Base of scene managers reached through <see cref="I"/>: the cached instance, or else the single
/// live instance found in the scene (cached from then on). It never creates one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? s_instance;

    public static T? I
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed || !s_instance.IsAttached || !s_instance.BelongsToCurrentEngine)
                s_instance = Engine.HasCurrent ? SceneObject.FindObjectOfType<T>(includeInactive: true) : null;
            return s_instance;
        }
    }
}

/// <summary>The same lazy lookup for managers that keep their own static field.</summary>
public static class SceneLookup
{
    /// <summary>Returns <paramref name="cache"/> when alive, else finds (and caches) the scene's instance.</summary>
    public static T? Lazy<T>(ref T? cache) where T : Component
    {
        if (cache is null || cache.IsDestroyed || !cache.BelongsToCurrentEngine) cache = Engine.HasCurrent ? SceneObject.FindObjectOfType<T>(includeInactive: true) : null;
        return cache;
    }
}
