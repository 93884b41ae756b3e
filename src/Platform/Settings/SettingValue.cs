namespace Trilane.Platform;

/// <summary>The type a setting was stored with; reading it as another type gives the caller's default.</summary>
public enum SettingKind : byte { Int, Float, String }

/// <summary>One stored setting.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);

    /// <summary>Equal for the store's purposes: same kind and the same bits (so NaN equals NaN, 0 differs from -0).</summary>
    public bool SameAs(SettingValue o) => Kind == o.Kind && Int == o.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float) && String == o.String;
}
