namespace Trilane.Platform;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>
/// A load or instancing operation of the asset catalogue. It completes on a later frame (never
/// during the call that started it). Yield it from a timed sequence, await <see cref="Task"/>, or
/// subscribe to <see cref="Completed"/>. The default (invalid) handle is <see cref="Invalid"/>.
/// </summary>
public sealed class AssetHandle<T> : IYieldAwaitable where T : class
{
    private TaskCompletionSource<T?>? _tcs;
    private Action<AssetHandle<T>>? _completed;
    private bool _released;

    internal AssetHandle(string key, bool valid = true)
    {
        Key = key;
        Valid = valid;
    }

    /// <summary>An empty handle that is not valid, not done, and never completes.</summary>
    public static AssetHandle<T> Invalid => new("", valid: false);

    /// <summary>A handle that is not valid and already done as failed, for a request refused before it started.</summary>
    public static AssetHandle<T> Failed(string key, string error)
    {
        var handle = new AssetHandle<T>(key ?? "", valid: false);
        handle.Complete(null, error ?? "failed");
        return handle;
    }

    internal bool Valid;
    public string Key { get; }
    public AssetStatus Status { get; private set; }
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public string? Error { get; private set; }

    /// <summary>True until the handle has been released (and false for the empty handle).</summary>
    public bool IsValid() => Valid && !_released;

    /// <summary>Called on completion; at once if already complete.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) SafeInvoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The awaitable form: the result, or null when the operation failed.</summary>
    public Task<T?> Task
    {
        get
        {
            if (_tcs is null)
            {
                _tcs = new TaskCompletionSource<T?>(TaskCreationOptions.None);
                if (IsDone) _tcs.TrySetResult(Result);
            }
            return _tcs.Task;
        }
    }

    public System.Runtime.CompilerServices.TaskAwaiter<T?> GetAwaiter() => Task.GetAwaiter();

    internal void Complete(T? result, string? error)
    {
        if (IsDone) return;
        Result = result;
        Error = error;
        Status = error is null && result is not null ? AssetStatus.Succeeded : AssetStatus.Failed;
        IsDone = true;
        var cb = _completed;
        _completed = null;
        if (cb is not null) foreach (Action<AssetHandle<T>> d in cb.GetInvocationList()) SafeInvoke(d);
        _tcs?.TrySetResult(result);
    }

    internal void MarkReleased() => _released = true;

    private void SafeInvoke(Action<AssetHandle<T>> d)
    {
        try { d(this); } catch (Exception e) { Engine.CallbackFailed(e); }
    }

    public override string ToString() => $"AssetHandle<{typeof(T).Name}>('{Key}', {Status})";
}
