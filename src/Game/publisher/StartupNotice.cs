using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A start-up notice of the publisher layer: raised to the handlers present at that moment, and given
/// again, at once, to each handler added later, so a late subscriber (the preloader, a screen built after
/// the ads came up) never waits for a notice that has already gone out. A handler whose component was
/// destroyed is dropped instead of called.
/// </summary>
public sealed class StartupNotice<T>
{
    private readonly List<Action<T>> _handlers = new();
    private bool _raised;
    private T _last = default!;

    public bool HasBeenRaised => _raised;
    public int LiveHandlerCount => _handlers.Count(h => !IsDead(h));

    public void Add(Action<T> handler)
    {
        if (handler is null) return;
        _handlers.Add(handler);
        if (_raised) Call(handler, _last);
    }

    public void Remove(Action<T> handler) => _handlers.Remove(handler);

    public void Raise(T value)
    {
        _raised = true;
        _last = value;
        _handlers.RemoveAll(IsDead);
        foreach (var h in _handlers.ToArray()) Call(h, value);
    }

    private static void Call(Action<T> h, T value)
    {
        if (IsDead(h)) return;
        try { h(value); }
        catch (Exception e) { Engine.CallbackFailed(e, h.Target as EngineObject); }
    }

    private static bool IsDead(Action<T> h) => h.Target is EngineObject o && o.IsDestroyed;
}
