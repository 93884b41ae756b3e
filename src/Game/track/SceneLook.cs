using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The sky and the distance fog are drawn from the scene settings, not from a surface; this keeps
/// them in a material so a palette recolours them like any other group, and copies its colours
/// into the scene settings whenever the material changes.
/// </summary>
public sealed class SceneLook : Behaviour
{
    public const string SkyLowProperty = "_SkyLow";
    public const string SkyHighProperty = "_SkyHigh";

    public Material? lookMaterial;
    private int _seenVersion = -1;

    /// <summary>A look material holding the scene's current sky and fog colours.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material("SceneLook");
        m.SetColor(SkyLowProperty, RenderSettings.SkyHorizonColor);
        m.SetColor(SkyHighProperty, RenderSettings.SkyTopColor);
        m.SetColor(Material.FogColorProperty, RenderSettings.FogColor);
        return m;
    }

    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (lookMaterial is not { } m || m.Version == _seenVersion) return;
        _seenVersion = m.Version;
        if (m.TryGetColor(SkyLowProperty, out var low)) RenderSettings.SkyHorizonColor = low;
        if (m.TryGetColor(SkyHighProperty, out var high)) RenderSettings.SkyTopColor = high;
        if (m.TryGetColor(Material.FogColorProperty, out var fog)) RenderSettings.FogColor = fog;
    }
}
