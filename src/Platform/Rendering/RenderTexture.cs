namespace Trilane.Platform;

/// <summary>
/// An off-screen picture a camera draws into (<see cref="Camera.TargetTexture"/>) and a
/// <see cref="RawImage"/> shows. The backend keeps the pixels; headless there are none.
/// </summary>
public sealed class RenderTexture : ISharedAsset
{
    public const int MaxSize = 4096;

    public RenderTexture(int width, int height, string name = "Render Texture")
    {
        Name = name;
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            Log.Error($"Render texture '{name}' has an unusable size {width}x{height}; using 256x256");
            width = height = 256;
        }
        Width = width; Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The view a camera drawing into this texture covers: the whole texture.</summary>
    public PixelRect Rect => new(0, 0, Width, Height);

    public override string ToString() => $"Render texture '{Name}' {Width}x{Height}";
}
