namespace Trilane.Platform;

/// <summary>
/// Runtime listeners of an event. Each change replaces the array, so an invocation in progress keeps
/// walking the set it started with: adding or removing during an invocation takes effect next time.
/// </summary>
internal sealed class ListenerSet<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = [];

    public TDelegate[] Snapshot => _items;
    public int Count => _items.Length;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TDelegate[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = listener;
        _items = next;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>, if any.</summary>
    public bool Remove(TDelegate listener)
    {
        var i = Array.LastIndexOf(_items, listener);
        if (i < 0) return false;
        var next = new TDelegate[_items.Length - 1];
        Array.Copy(_items, 0, next, 0, i);
        Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
        _items = next;
        return true;
    }

    public void Clear() => _items = [];

    /// <summary>Logs a listener's exception, naming the object it belongs to when it is an engine object.</summary>
    public static void Report(Exception e, Delegate listener) => Engine.CallbackFailed(e, listener.Target as EngineObject);
}
