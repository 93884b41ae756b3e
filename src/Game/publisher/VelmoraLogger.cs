/*
 * Gives the publisher layer a common log format and one switch for all its severities. While the
 * switch is off, errors are dropped too, so code whose warnings must appear regardless writes to
 * Platform.Log directly.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The publisher layer's one logger: "[tag] provider : message", written only when switched on.</summary>
public static class VelmoraLogger
{
    public enum AdLogType { Debug = 0, Warn = 1, Error = 2 }

    private static readonly EngineLocal<string> s_tag = new("VelmoraSDK Monetization");
    private static readonly EngineLocal<bool> s_enabled = new();

    /// <summary>
    /// Null is stored as an empty tag, giving lines that begin with "[] ".
    /// </summary>
    public static string _tagName { get => s_tag.Value; set => s_tag.Value = value ?? ""; }
    public static bool _isLoggingEnabled { get => s_enabled.Value; set => s_enabled.Value = value; }

    public static void Log(AdLogType type, string provider, string message)
    {
        // Checked before the text is joined; the caller has already built its message by then.
        if (!_isLoggingEnabled) return;
        var text = "[" + _tagName + "] " + provider + " : " + message;
        switch (type)
        {
            case AdLogType.Debug: Platform.Log.Debug(text); break;
            case AdLogType.Warn: Platform.Log.Warning(text); break;
            case AdLogType.Error: Platform.Log.Error(text); break;
            default: Platform.Log.Warning("Invalid Log type"); break;
        }
    }
}
