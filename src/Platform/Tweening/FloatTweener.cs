namespace Trilane.Platform;

/// <summary>Tweens an opacity or any float through a getter and setter.</summary>
internal sealed class FloatTweener : TweenCore
{
    internal ITweenAlpha? alphaTarget;
    internal CanvasGroup? group;
    internal Func<float>? getter;
    internal Action<float>? setter;
    internal float endValue;
    private float _start, _change, _end;

    internal override void Reset()
    {
        base.Reset();
        alphaTarget = null; group = null; getter = null; setter = null;
        endValue = _start = _change = _end = 0f;
    }

    protected override bool Setup()
    {
        _start = Read();
        _end = relative ? _start + endValue : endValue;
        _change = _end - _start;
        return true;
    }

    internal override void MakeFrom()
    {
        var current = Read();
        _start = relative ? current + endValue : endValue;
        _end = current;
        _change = current - _start;
        started = true;
        Write(_start);
    }

    protected override void Apply(int loopOffset, float eased)
    {
        // The plain end is written as given, so a finished tween lands exactly on its target.
        if (eased == 1f && loopOffset == 0) Write(_end);
        else Write(_start + _change * (loopOffset + eased));
    }

    private float Read() => group is not null ? group.Alpha : alphaTarget is not null ? alphaTarget.Alpha : getter!();

    private void Write(float v)
    {
        if (group is not null) group.Alpha = v;
        else if (alphaTarget is not null) alphaTarget.Alpha = v;
        else setter!(v);
    }

    internal override void ReturnToPool() => engine.floats.Return(this);
}
