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
    private static UtilityRoutines? s_instance;

    /// <summary>The scene's instance, created on first use if the scene has none.</summary>
    public static UtilityRoutines Instance
    {
        get
        {
            if (s_instance is { IsDestroyed: false, BelongsToCurrentEngine: true } && s_instance.SceneObject.ActiveInHierarchy) return s_instance;
            s_instance = SceneObject.FindObjectOfType<UtilityRoutines>();
            if (s_instance is null)
            {
                var go = new SceneObject("UtilityRoutines");
                s_instance = go.AddComponent<UtilityRoutines>();
            }
            return s_instance;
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
