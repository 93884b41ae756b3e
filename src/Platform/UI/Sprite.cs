namespace Trilane.Platform;

/// <summary>
/// An RGBA8 pixel image made in code, row 0 at the top. Shared by reference; the painter uploads it
/// once and again whenever <see cref="Version"/> changes (call <see cref="Apply"/> after editing pixels).
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private Sprite(string name, int width, int height, byte[] pixels)
    {
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 4 bytes, RGBA, row-major from the top.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed so the painter uploads them again.</summary>
    public void Apply() => Version++;

    public static Sprite Create(int width, int height, string name = "Sprite")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            Log.Error($"Sprite '{name}' has an unusable size {width}x{height}; using 1x1");
            width = height = 1;
        }
        return new Sprite(name, width, height, new byte[width * height * 4]);
    }

    /// <summary>From RGBA bytes. Too little data is logged and the rest is left transparent.</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "Sprite")
    {
        var s = Create(width, height, name);
        if (rgba is null) { Log.Error($"Sprite '{name}' got no pixel data"); return s; }
        if (rgba.Length != s.Pixels.Length)
            Log.Error($"Sprite '{name}' got {rgba.Length} bytes for {s.Width}x{s.Height} (needs {s.Pixels.Length})");
        Array.Copy(rgba, s.Pixels, Math.Min(rgba.Length, s.Pixels.Length));
        return s;
    }

    public static Sprite FromPixels(int width, int height, Color[] colors, string name = "Sprite")
    {
        var s = Create(width, height, name);
        if (colors is null) { Log.Error($"Sprite '{name}' got no pixel data"); return s; }
        var n = s.Width * s.Height;
        if (colors.Length != n) Log.Error($"Sprite '{name}' got {colors.Length} colours for {s.Width}x{s.Height}");
        for (int i = 0; i < Math.Min(n, colors.Length); i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            s.Pixels[i * 4] = r; s.Pixels[i * 4 + 1] = g; s.Pixels[i * 4 + 2] = b; s.Pixels[i * 4 + 3] = a;
        }
        return s;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height} v{Version}";
}
