namespace Trilane.Platform;

/// <summary>Tweens the colour of an image or text, or any colour through a getter and setter.</summary>
internal sealed class ColorTweener : ValueTweener<Color, ColorMath>
{
    internal ITweenColor? colorTarget;
    internal Graphic? graphic;

    protected override void ClearTarget() { colorTarget = null; graphic = null; }

    protected override Color Read() => graphic is not null ? graphic.Color : colorTarget is not null ? colorTarget.Color : getter!();

    protected override void Write(Color c)
    {
        if (graphic is not null) graphic.Color = c;
        else if (colorTarget is not null) colorTarget.Color = c;
        else setter!(c);
    }

    internal override void ReturnToPool() => engine.colors.Return(this);
}
