using System.Globalization;

namespace Trilane;

/// <summary>Cooldown texts read the same on every machine: invariant culture, no thousands separators, finite only.</summary>
internal static class CooldownNumbers
{
    public static float? Seconds(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
