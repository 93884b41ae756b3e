namespace Trilane.Platform;

/// <summary>Something whose opacity a tween can drive, such as a canvas group.</summary>
public interface ITweenAlpha
{
    float Alpha { get; set; }
}
