namespace Trilane.Platform;

/// <summary>Recycled tween bodies of one kind. Grows when empty, so a busy scene never runs out.</summary>
internal sealed class TweenPool<T> where T : TweenCore, new()
{
    private readonly Stack<T> _free = new();

    public void Prewarm(int count)
    {
        while (_free.Count < count) _free.Push(new T());
    }

    public T Get() => _free.TryPop(out var t) ? t : new T();

    public void Return(T t) => _free.Push(t);
}
