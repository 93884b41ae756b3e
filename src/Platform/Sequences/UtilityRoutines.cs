using System.Collections;

namespace Trilane.Platform;

/// <summary>A parameterless callback.</summary>
public delegate void CustomDelegate();

/// <summary>
/// Scene helper for delayed calls. Each call runs as a timed sequence on this object, so leaving the
/// scene or <see cref="StopAll"/> drops every pending one.
/// </summary>
public sealed class UtilityRoutines : Behaviour
{
    /// <summary>The scene's active instance, created on first use if the scene has none.</summary>
    public static UtilityRoutines Instance
    {
        get
        {
            var found = Engine.Current.Scenes.FindRegistered<UtilityRoutines>();
            if (found is not null && found.SceneObject.ActiveInHierarchy && found.Enabled) return found;
            return new SceneObject("UtilityRoutines").AddComponent<UtilityRoutines>();
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time, then calls back (nothing if null).</summary>
    public Coroutine DelayedCall(float delay, CustomDelegate? callback) => StartCoroutine(Delayed(delay, callback));

    /// <summary>Cancels every pending delayed call.</summary>
    public void StopAll() => StopAllCoroutines();

    private static IEnumerator Delayed(float delay, CustomDelegate? callback)
    {
        yield return new WaitForSeconds(delay);
        callback?.Invoke();
    }
}
