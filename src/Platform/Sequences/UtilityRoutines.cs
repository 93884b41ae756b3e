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
    public Coroutine DelayedCall(float delay, CustomDelegate? callback) =>
        StartCoroutine(Delayed<CustomDelegate?>.Rent(delay, static c => c?.Invoke(), callback));

    /// <summary>
    /// As <see cref="DelayedCall(float, CustomDelegate?)"/>, handing <paramref name="state"/> to the callback, so a
    /// static callback makes the call without allocating a closure.
    /// </summary>
    public Coroutine DelayedCall<T>(float delay, Action<T> callback, T state) =>
        StartCoroutine(Delayed<T>.Rent(delay, callback, state));

    /// <summary>Cancels every pending delayed call.</summary>
    public void StopAll() => StopAllCoroutines();

    /// <summary>
    /// A wait and a call. Delayed calls come by the dozen in a race, so a finished one goes back to a pool
    /// for the next; one that is stopped before its call is simply dropped.
    /// </summary>
    private sealed class Delayed<T> : IEnumerator
    {
        [ThreadStatic] private static Stack<Delayed<T>>? t_pool;

        private readonly WaitForSeconds _wait = new(0f);
        private Action<T>? _callback;
        private T _state = default!;
        private int _step;

        public object? Current { get; private set; }

        public static Delayed<T> Rent(float delay, Action<T> callback, T state)
        {
            var d = t_pool is { Count: > 0 } pool ? pool.Pop() : new Delayed<T>();
            d._wait.Seconds = delay;
            d._callback = callback;
            d._state = state;
            d._step = 0;
            return d;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = _wait;
                return true;
            }
            if (_step != 1) return false;
            _step = 2;
            Current = null;
            var callback = _callback!;
            var state = _state;
            _callback = null;
            _state = default!;
            // Back to the pool only once the call is over, so a call made from inside it gets another one.
            try { callback(state); }
            finally { (t_pool ??= new Stack<Delayed<T>>()).Push(this); }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
