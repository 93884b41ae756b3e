using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The GPU side of the engine's render textures, made on first use and freed with the renderer.</summary>
internal static class RenderTargets
{
    private static readonly Dictionary<Platform.RenderTexture, RenderTexture2D> s_targets = new();

    public static RenderTexture2D Get(Platform.RenderTexture texture)
    {
        if (!s_targets.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            s_targets[texture] = target;
        }
        return target;
    }

    /// <summary>The texture a camera has drawn into, if one has; null before its first frame.</summary>
    public static Texture2D? Drawn(Platform.RenderTexture texture) =>
        s_targets.TryGetValue(texture, out var target) ? target.Texture : null;

    public static void Clear()
    {
        foreach (var t in s_targets.Values) Raylib.UnloadRenderTexture(t);
        s_targets.Clear();
    }
}
