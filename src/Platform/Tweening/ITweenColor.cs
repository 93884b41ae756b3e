namespace Trilane.Platform;

/// <summary>Something whose colour a tween can drive, such as an image or a text.</summary>
public interface ITweenColor
{
    Color Color { get; set; }
}
