namespace Trilane.Platform;

/// <summary>
/// A static value kept per engine: each engine starts from the initial value and sees only its own
/// changes, so two engines (two tests on two threads, one test after another) never share it. For
/// game state that its code reaches as a static. Reading without a current engine gives the initial
/// value (a made-per-engine collection throws); writing without one throws.
/// </summary>
public sealed class EngineLocal<T>
{
    private sealed class Box(T value) { public T Value = value; }

    private readonly int _slot = EngineLocalSlots.Next();
    private readonly Func<T>? _factory;
    private readonly T _initial;

    public EngineLocal(T initial = default!) => _initial = initial;

    /// <summary>Each engine's value is made by <paramref name="factory"/> on first use (for collections).</summary>
    public EngineLocal(Func<T> factory) { _factory = factory; _initial = default!; }

    public T Value
    {
        get => Engine.HasCurrent ? BoxOf(Engine.Current).Value
            : _factory is null ? _initial : throw new InvalidOperationException("This per-engine value needs a current engine.");
        set => BoxOf(Engine.Current).Value = value;
    }

    private Box BoxOf(Engine e)
    {
        var locals = e.locals;
        if (_slot >= locals.Length) Array.Resize(ref e.locals, Math.Max(_slot + 1, locals.Length * 2));
        return e.locals[_slot] as Box ?? (Box)(e.locals[_slot] = new Box(_factory is null ? _initial : _factory()));
    }
}

/// <summary>Slot numbers shared by every <see cref="EngineLocal{T}"/>, whatever its type.</summary>
internal static class EngineLocalSlots
{
    private static int s_next = -1;
    public static int Next() => Interlocked.Increment(ref s_next);
}
