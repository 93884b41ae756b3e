namespace Trilane.Platform;

/// <summary>
/// Base of scene managers reached through <see cref="I"/>: the current engine's woken instance, from
/// the type registry its scenes keep (filled when a behaviour wakes, cleared when it is destroyed). It
/// never creates one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? I => Engine.HasCurrent ? Engine.Current.Scenes.FindRegistered<T>() : null;
}
