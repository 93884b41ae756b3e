namespace Trilane.Platform;

/// <summary>
/// An event without arguments. A listener that throws is reported by the engine's callback policy (logged
/// and the others still run, or rethrown when strict); listeners
/// added or removed while it runs take effect from the next invocation.
/// </summary>
public sealed class GameEvent : GameEventBase
{
    [NotCopied] private readonly ListenerSet<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes runtime listeners; bound method calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        InvokePersistent();
        foreach (var l in _listeners.Snapshot)
        {
            try { l(); }
            catch (Exception e) { ListenerSet<Action>.Report(e, l); }
        }
    }
}

/// <summary>An event with one argument; the same rules as <see cref="GameEvent"/>. Bound calls use their own stored argument.</summary>
public sealed class GameEvent<T> : GameEventBase
{
    [NotCopied] private readonly ListenerSet<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        InvokePersistent();
        foreach (var l in _listeners.Snapshot)
        {
            try { l(value); }
            catch (Exception e) { ListenerSet<Action<T>>.Report(e, l); }
        }
    }
}
