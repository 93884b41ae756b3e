namespace Trilane.Platform;

/// <summary>
/// What events share: the bound method calls set up with the object (a button's "on click" pointing at a
/// manager). They run before runtime listeners and are copied, remapped, by <see cref="Templates"/>.
/// </summary>
public abstract class GameEventBase
{
    /// <summary>Method calls bound to components, run in list order on every invocation.</summary>
    public List<PersistentCall> PersistentCalls { get; } = new();

    /// <summary>Binds a call to <paramref name="methodName"/> on <paramref name="target"/> and returns it, to set an argument.</summary>
    public PersistentCall AddPersistentCall(Component target, string methodName)
    {
        var call = new PersistentCall(target, methodName);
        PersistentCalls.Add(call);
        return call;
    }

    protected void InvokePersistent()
    {
        var calls = PersistentCalls;
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
    }
}
