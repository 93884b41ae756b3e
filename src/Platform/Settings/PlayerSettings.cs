namespace Trilane.Platform;

/// <summary>
/// The game's settings, reachable from anywhere: a facade over the current engine's
/// <see cref="Engine.Settings"/>. The host hands the engine the store kept in the data folder
/// (<see cref="EngineOptions.Settings"/>); without one it is a memory-only store. The frame loop calls
/// <see cref="Flush"/> at the end of every frame, so a change reaches the file in the frame it was made;
/// the host calls <see cref="Save"/> on quit. Needs a current engine.
/// </summary>
public static class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>The store the facade reads and writes.</summary>
    public static SettingsStore Store => Engine.Current.Settings;

    /// <summary>Binds the current engine to the store kept in <paramref name="filePath"/>.</summary>
    public static void Load(string filePath) => Engine.Current.Settings = SettingsStore.Load(filePath);

    /// <summary>Binds the current engine to an existing store (tests, tools).</summary>
    public static void Bind(SettingsStore store) => Engine.Current.Settings = store ?? throw new ArgumentNullException(nameof(store));

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the file now if anything changed; false (and logged) when it could not.</summary>
    public static bool Save() => Store.Save();
    /// <summary>The frame loop's end of frame: writes the file if a value changed during the frame.</summary>
    public static bool Flush() => Store.Flush();
}
