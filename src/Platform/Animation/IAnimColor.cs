namespace Trilane.Platform;

/// <summary>Something with a colour a UI animator may tint (images, texts).</summary>
public interface IAnimColor
{
    Color Color { get; set; }
}
