namespace Trilane.Platform;

/// <summary>How ambient light is given: a flat colour, or sky/equator/ground colours blended by the surface normal.</summary>
public enum AmbientMode { Flat, Trilight }

/// <summary>
/// Scene-wide look: ambient light, distance fog, ground height fog and the two-colour sky. The defaults
/// are a bright, soft day. Each engine has its own (<see cref="Engine.Render"/>). Materials may override the height fog through their "_FogHeight",
/// "_FogDensity" and "_FogColor" properties.
/// </summary>
public sealed class RenderSettingsState
{
    public AmbientMode AmbientMode { get; set; }
    /// <summary>The flat ambient colour (<see cref="AmbientMode.Flat"/>).</summary>
    public Color AmbientLight { get; set; }
    public Color AmbientSkyColor { get; set; }
    public Color AmbientEquatorColor { get; set; }
    public Color AmbientGroundColor { get; set; }
    public float AmbientIntensity { get; set; }

    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins, and where it is complete.</summary>
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; }

    /// <summary>Ground height fog: a layer that thickens below <see cref="HeightFogTop"/>.</summary>
    public bool HeightFog { get; set; }
    public Color HeightFogColor { get; set; }
    public float HeightFogTop { get; set; }
    public float HeightFogDensity { get; set; }

    /// <summary>The sky gradient, from the top of the view to the horizon.</summary>
    public Color SkyTopColor { get; set; }
    public Color SkyHorizonColor { get; set; }

    public RenderSettingsState() => Reset();

    /// <summary>Back to the default bright day.</summary>
    public void Reset()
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
    public Color AmbientFor(float normalY)
    {
        if (AmbientMode == AmbientMode.Flat) return AmbientLight * AmbientIntensity;
        var c = normalY >= 0f
            ? Color.LerpUnclamped(AmbientEquatorColor, AmbientSkyColor, Mathx.Clamp01(normalY))
            : Color.LerpUnclamped(AmbientEquatorColor, AmbientGroundColor, Mathx.Clamp01(-normalY));
        return c * AmbientIntensity;
    }
}

/// <summary>Static access to the current engine's <see cref="RenderSettingsState"/>; without an engine, a per-thread one.</summary>
public static class RenderSettings
{
    [ThreadStatic] private static RenderSettingsState? t_detached;
    private static RenderSettingsState S => Engine.HasCurrent ? Engine.Current.Render : t_detached ??= new RenderSettingsState();

    public static AmbientMode AmbientMode { get => S.AmbientMode; set => S.AmbientMode = value; }
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }
    public static Color AmbientEquatorColor { get => S.AmbientEquatorColor; set => S.AmbientEquatorColor = value; }
    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static bool HeightFog { get => S.HeightFog; set => S.HeightFog = value; }
    public static Color HeightFogColor { get => S.HeightFogColor; set => S.HeightFogColor = value; }
    public static float HeightFogTop { get => S.HeightFogTop; set => S.HeightFogTop = value; }
    public static float HeightFogDensity { get => S.HeightFogDensity; set => S.HeightFogDensity = value; }
    public static Color SkyTopColor { get => S.SkyTopColor; set => S.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => S.SkyHorizonColor; set => S.SkyHorizonColor = value; }

    /// <summary>Back to the default bright day.</summary>
    public static void Reset() => S.Reset();

    /// <summary>Ambient light for a surface facing <paramref name="normalY"/> (−1 down … 1 up).</summary>
    public static Color AmbientFor(float normalY) => S.AmbientFor(normalY);
}
