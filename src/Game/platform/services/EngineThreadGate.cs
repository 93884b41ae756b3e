using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Brings an outside service's callback to the engine's thread: run at once when it already is there,
/// otherwise posted to the engine's next frame. Made on the engine's thread.
/// </summary>
public sealed class EngineThreadGate
{
    private readonly FrameSynchronizationContext _sync;
    private readonly int _thread;

    public EngineThreadGate()
    {
        _sync = Engine.Current.Sync;
        _thread = Environment.CurrentManagedThreadId;
    }

    public bool OnEngineThread => Environment.CurrentManagedThreadId == _thread;

    public void Run(Action call)
    {
        if (OnEngineThread) call();
        else _sync.Post(static c => ((Action)c!)(), call);
    }

    public Action Wrap(Action a) => () => Run(a);
    public Action<T> Wrap<T>(Action<T> a) => x => Run(() => a(x));
    public Action<T1, T2> Wrap<T1, T2>(Action<T1, T2> a) => (x, y) => Run(() => a(x, y));
    public Action<T1, T2, T3> Wrap<T1, T2, T3>(Action<T1, T2, T3> a) => (x, y, z) => Run(() => a(x, y, z));
}
