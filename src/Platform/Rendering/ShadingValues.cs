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

    private static readonly Material s_default = new("Default");

    /// <summary>Resolves the values for a material, an optional block and the current render settings.</summary>
    public static ShadingValues Resolve(Material material, MaterialPropertyBlock? block)
    {
        ref readonly var m = ref material.Known;
        var s = new ShadingValues
        {
            Color = m.Color,
            Emission = m.Emission,
            Glossiness = m.Glossiness,
            Unlit = m.Unlit,
            HeightFogColor = m.HasFogColor ? m.FogColor : RenderSettings.HeightFogColor,
            HeightFogTop = m.HasFogTop ? m.FogTop : RenderSettings.HeightFogTop,
            HeightFogDensity = m.HasFogDensity ? m.FogDensity : RenderSettings.HeightFog ? RenderSettings.HeightFogDensity : 0f,
        };
        if (block is null || block.IsEmpty) return s;
        ref readonly var b = ref block.Known;
        if (b.HasColor) s.Color = b.Color;
        if (b.HasEmission) s.Emission = b.Emission;
        if (b.HasGlossiness) s.Glossiness = b.Glossiness;
        if (b.HasUnlit) s.Unlit = b.Unlit;
        if (b.HasFogColor) s.HeightFogColor = b.FogColor;
        if (b.HasFogTop) s.HeightFogTop = b.FogTop;
        if (b.HasFogDensity) s.HeightFogDensity = b.FogDensity;
        return s;
    }

    /// <summary>A plain white surface (a renderer without a material), with the block on top.</summary>
    public static ShadingValues Default(MaterialPropertyBlock? block) => Resolve(s_default, block);
}

/// <summary>
/// The shader's own properties of a material or block, read out of the dictionaries once per change
/// so a frame of draws does no lookups.
/// </summary>
internal struct KnownProperties
{
    public bool HasColor, HasEmission, HasGlossiness, HasUnlit, HasFogColor, HasFogTop, HasFogDensity;
    public Color Color, Emission, FogColor;
    public float Glossiness, Unlit, FogTop, FogDensity;

    public static KnownProperties Read(Dictionary<string, Color> colors, Dictionary<string, float> floats)
    {
        var k = new KnownProperties();
        k.HasColor = colors.TryGetValue(Material.ColorProperty, out k.Color);
        if (!k.HasColor) k.Color = Color.White;
        k.HasEmission = colors.TryGetValue(Material.EmissionProperty, out k.Emission);
        if (!k.HasEmission) k.Emission = Color.Black;
        k.HasFogColor = colors.TryGetValue(Material.FogColorProperty, out k.FogColor);
        k.HasGlossiness = floats.TryGetValue(Material.GlossinessProperty, out k.Glossiness);
        k.HasUnlit = floats.TryGetValue(Material.UnlitProperty, out k.Unlit);
        k.HasFogTop = floats.TryGetValue(Material.FogHeightProperty, out k.FogTop);
        k.HasFogDensity = floats.TryGetValue(Material.FogDensityProperty, out k.FogDensity);
        return k;
    }
}
