namespace Trilane.Platform;

/// <summary>Shows a <see cref="RenderTexture"/> stretched over its rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
