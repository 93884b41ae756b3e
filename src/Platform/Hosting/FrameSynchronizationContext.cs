using System.Collections.Concurrent;

namespace Trilane.Platform;

/// <summary>
/// Where awaited work continues: on the engine's thread, at a fixed point of the frame. Without it
/// the continuation of an awaited load would run wherever the surrounding code's context sends it
/// (a test runner's pool thread, for one) and change the scene at a moment nobody can predict.
/// Completions raised on the engine's thread still continue at once, inline.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback call, object? state)> _posted = new();
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    /// <summary>Continuations waiting for the next frame's turn.</summary>
    public int Pending => _posted.Count;

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _threadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(s =>
        {
            try { d(s); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, state);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next turn.</summary>
    public void RunPosted()
    {
        if (_posted.IsEmpty) return;
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var item); n--)
        {
            try { item.call(item.state); }
            catch (Exception e) { Engine.CallbackFailed(e); }
        }
    }

    /// <summary>Makes this the current context of the calling thread; the returned scope puts back the one before.</summary>
    public Scope Enter()
    {
        var previous = Current;
        if (!ReferenceEquals(previous, this)) SetSynchronizationContext(this);
        return new Scope(previous, this);
    }

    public readonly struct Scope(SynchronizationContext? previous, FrameSynchronizationContext mine) : IDisposable
    {
        public void Dispose()
        {
            if (!ReferenceEquals(previous, mine) && ReferenceEquals(Current, mine)) SetSynchronizationContext(previous);
        }
    }
}
