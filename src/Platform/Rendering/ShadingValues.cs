namespace Trilane.Platform;

/// <summary>
/// The values the lighting shader needs for one draw: the material's, with a renderer's property block
/// on top, and the scene's height fog where the material sets none.
/// </summary>
public struct ShadingValues
{
    public Color Color;
    public Color Emission;
    public float Glossiness;
    public float Unlit;
    public Color HeightFogColor;
    public float HeightFogTop;
    public float HeightFogDensity;

    /// <summary>Resolves the values for a material, an optional block and the current render settings.</summary>
    public static ShadingValues Resolve(Material material, MaterialPropertyBlock? block)
    {
        var s = Base(material);
        return block is null || block.IsEmpty ? s : Apply(s, block);
    }

    /// <summary>A plain white surface (a renderer without a material), with the block on top.</summary>
    public static ShadingValues Default(MaterialPropertyBlock? block) => Resolve(s_default, block);

    private static readonly Material s_default = new("Default");

    private static ShadingValues Base(Material material)
    {
        var s = new ShadingValues
        {
            Color = material.TryGetColor(Material.ColorProperty, out var c) ? c : Color.White,
            Emission = material.TryGetColor(Material.EmissionProperty, out var e) ? e : Color.Black,
            Glossiness = material.GetFloat(Material.GlossinessProperty),
            Unlit = material.GetFloat(Material.UnlitProperty),
            HeightFogColor = material.TryGetColor(Material.FogColorProperty, out var fc) ? fc : RenderSettings.HeightFogColor,
            HeightFogTop = material.TryGetFloat(Material.FogHeightProperty, out var fh) ? fh : RenderSettings.HeightFogTop,
            HeightFogDensity = material.TryGetFloat(Material.FogDensityProperty, out var fd) ? fd : RenderSettings.HeightFogDensity,
        };
        if (!RenderSettings.HeightFog && !material.HasProperty(Material.FogDensityProperty)) s.HeightFogDensity = 0f;
        return s;
    }

    private static ShadingValues Apply(ShadingValues s, MaterialPropertyBlock block)
    {
        if (block.TryGetColor(Material.ColorProperty, out var c)) s.Color = c;
        if (block.TryGetColor(Material.EmissionProperty, out var e)) s.Emission = e;
        if (block.TryGetFloat(Material.GlossinessProperty, out var g)) s.Glossiness = g;
        if (block.TryGetFloat(Material.UnlitProperty, out var u)) s.Unlit = u;
        if (block.TryGetColor(Material.FogColorProperty, out var fc)) s.HeightFogColor = fc;
        if (block.TryGetFloat(Material.FogHeightProperty, out var fh)) s.HeightFogTop = fh;
        if (block.TryGetFloat(Material.FogDensityProperty, out var fd)) s.HeightFogDensity = fd;
        return s;
    }
}
