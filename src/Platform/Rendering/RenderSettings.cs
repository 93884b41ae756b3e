namespace Trilane.Platform;

/// <summary>How ambient light is given: a flat colour, or sky/equator/ground colours blended by the surface normal.</summary>
public enum AmbientMode { Flat, Trilight }

/// <summary>
/// Scene-wide look: ambient light, distance fog, ground height fog and the two-colour sky. The defaults
/// are a bright, soft day. Materials may override the height fog through their "_FogHeight",
/// "_FogDensity" and "_FogColor" properties.
/// </summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; }
    /// <summary>The flat ambient colour (<see cref="AmbientMode.Flat"/>).</summary>
    public static Color AmbientLight { get; set; }
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientEquatorColor { get; set; }
    public static Color AmbientGroundColor { get; set; }
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins, and where it is complete.</summary>
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    /// <summary>Ground height fog: a layer that thickens below <see cref="HeightFogTop"/>.</summary>
    public static bool HeightFog { get; set; }
    public static Color HeightFogColor { get; set; }
    public static float HeightFogTop { get; set; }
    public static float HeightFogDensity { get; set; }

    /// <summary>The sky gradient, from the top of the view to the horizon.</summary>
    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Back to the default bright day.</summary>
    public static void Reset()
    {
        AmbientMode = AmbientMode.Trilight;
        AmbientLight = new Color(0.5f, 0.52f, 0.6f);
        AmbientSkyColor = Color.FromHex("#7D95BA");
        AmbientEquatorColor = Color.FromHex("#928EAA");
        AmbientGroundColor = Color.FromHex("#635A6C");
        AmbientIntensity = 1f;
        Fog = true;
        FogColor = Color.FromHex("#CFE8FF");
        FogStartDistance = 30f;
        FogEndDistance = 120f;
        HeightFog = false;
        HeightFogColor = Color.FromHex("#E8F4FF");
        HeightFogTop = 0f;
        HeightFogDensity = 0f;
        SkyTopColor = Color.FromHex("#4FA3FF");
        SkyHorizonColor = Color.FromHex("#CFE8FF");
    }

    /// <summary>Ambient light for a surface facing <paramref name="normalY"/> (−1 down … 1 up).</summary>
    public static Color AmbientFor(float normalY)
    {
        if (AmbientMode == AmbientMode.Flat) return AmbientLight * AmbientIntensity;
        var c = normalY >= 0f
            ? Color.LerpUnclamped(AmbientEquatorColor, AmbientSkyColor, Mathx.Clamp01(normalY))
            : Color.LerpUnclamped(AmbientEquatorColor, AmbientGroundColor, Mathx.Clamp01(-normalY));
        return c * AmbientIntensity;
    }
}
