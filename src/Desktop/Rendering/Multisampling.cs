namespace Trilane.Desktop;

/// <summary>Whether frames are drawn multisampled: on a real GPU it smooths edges for free; a software renderer pays for every sample.</summary>
public enum MultisamplingMode { Auto, On, Off }

internal static class Multisampling
{
    /// <summary>The stored setting (a string: "auto", "on" or "off") that the command line's --multisampling overrides.</summary>
    public const string SettingKey = "multisampling";

    // Renderer names of the rasterisers that run on the CPU (Mesa's, Windows' and Apple's fallbacks, SwiftShader).
    private static readonly string[] s_software =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "basic render driver", "gdi generic", "apple software renderer"];

    public static MultisamplingMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => MultisamplingMode.Auto,
        "on" => MultisamplingMode.On,
        "off" => MultisamplingMode.Off,
        _ => null,
    };

    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>On or off for this renderer; "auto" is on unless the renderer is known to run on the CPU (an unreadable name counts as a GPU).</summary>
    public static bool Wanted(MultisamplingMode mode, string? renderer) => mode switch
    {
        MultisamplingMode.On => true,
        MultisamplingMode.Off => false,
        _ => !IsSoftwareRenderer(renderer),
    };

    /// <summary>The command line's choice, else the stored setting's, else auto; a stored value that is none of the three is logged and read as auto.</summary>
    public static MultisamplingMode Choose(MultisamplingMode? commandLine, Trilane.Platform.SettingsStore? settings)
    {
        if (commandLine is { } chosen) return chosen;
        if (settings is null || !settings.HasKey(SettingKey)) return MultisamplingMode.Auto;
        var stored = settings.KindOf(SettingKey) == Trilane.Platform.SettingKind.String ? settings.GetString(SettingKey) : null;
        if (Parse(stored) is { } mode) return mode;
        Trilane.Platform.Log.Warning($"Stored setting '{SettingKey}' is {(stored is null ? "not text" : $"\"{stored}\"")}, not auto, on or off; using auto");
        return MultisamplingMode.Auto;
    }
}
