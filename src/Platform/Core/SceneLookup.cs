namespace Trilane.Platform;

/// <summary>The same registry lookup for managers that keep their own static field.</summary>
public static class SceneLookup
{
    /// <summary>The current engine's instance, stored into <paramref name="cache"/> as well; the cache is never trusted.</summary>
    public static T? Lazy<T>(ref T? cache) where T : Component => cache = Find<T>();

    /// <summary>The current engine's woken instance of <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>() where T : Component
    {
        if (!Engine.HasCurrent) return null;
        var scenes = Engine.Current.Scenes;
        return typeof(Behaviour).IsAssignableFrom(typeof(T)) ? scenes.FindRegistered<T>() : scenes.FindObjectOfType<T>(includeInactive: true);
    }
}
