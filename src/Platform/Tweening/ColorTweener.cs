namespace Trilane.Platform;

/// <summary>Tweens the colour of an image or text, or any colour through a getter and setter.</summary>
internal sealed class ColorTweener : TweenCore
{
    internal ITweenColor? colorTarget;
    internal Graphic? graphic;
    internal Func<Color>? getter;
    internal Action<Color>? setter;
    internal Color endValue;
    private Color _start, _change, _end;

    internal override void Reset()
    {
        base.Reset();
        colorTarget = null; graphic = null; getter = null; setter = null;
        endValue = _start = _change = _end = default;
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

    private Color Read() => graphic is not null ? graphic.Color : colorTarget is not null ? colorTarget.Color : getter!();

    private void Write(Color c)
    {
        if (graphic is not null) graphic.Color = c;
        else if (colorTarget is not null) colorTarget.Color = c;
        else setter!(c);
    }

    internal override void ReturnToPool() => engine.colors.Return(this);
}
