namespace Trilane.Platform;

/// <summary>The same registry lookup for scene managers that are not <see cref="Singleton{T}"/>s.</summary>
public static class SceneLookup
{
    /// <summary>The current engine's woken instance of <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>() where T : Component
    {
        if (!Engine.HasCurrent) return null;
        var scenes = Engine.Current.Scenes;
        return typeof(Behaviour).IsAssignableFrom(typeof(T)) ? scenes.FindRegistered<T>() : scenes.FindObjectOfType<T>(includeInactive: true);
    }
}
