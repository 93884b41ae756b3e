using System.Globalization;

namespace Trilane.Platform;

/// <summary>What a rule does with a whole number outside its range.</summary>
public enum OutOfRange
{
    /// <summary>Take the nearest end (counts, amounts).</summary>
    Clamp,
    /// <summary>Take the default (indexes into a list, where the nearest end is just another item).</summary>
    Reset,
}

/// <summary>
/// What one stored key may hold: its type, its default and its valid range (ints and floats) or
/// length (strings). <see cref="SettingsStore.Check"/> holds a store's entries to a table of these.
/// A rule without a default stands for a key whose absence means something: a bad value is removed.
/// </summary>
public sealed class SettingRule
{
    private SettingRule(string key, SettingKind kind, bool prefix, SettingValue? @default)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        Kind = kind;
        IsPrefix = prefix;
        Default = @default;
    }

    /// <summary>The key, or the start of every key it covers when <see cref="IsPrefix"/>.</summary>
    public string Key { get; }
    public SettingKind Kind { get; }
    /// <summary>The rule covers every key that starts with <see cref="Key"/> (keys named by a prefix and a name).</summary>
    public bool IsPrefix { get; }
    internal SettingValue? Default { get; }
    public int MinInt { get; private init; }
    public int MaxInt { get; private init; }
    public float MinFloat { get; private init; }
    public float MaxFloat { get; private init; }
    /// <summary>The longest string, in UTF-16 units.</summary>
    public int MaxLength { get; private init; }
    public OutOfRange Outside { get; private init; }

    public bool HasDefault => Default is not null;

    public static SettingRule Int(string key, int @default, int min, int max, OutOfRange outside = OutOfRange.Clamp)
    {
        CheckRange(min <= max && @default >= min && @default <= max, key);
        return new(key, SettingKind.Int, false, SettingValue.Of(@default)) { MinInt = min, MaxInt = max, Outside = outside };
    }

    public static SettingRule IntWithoutDefault(string key, int min, int max)
    {
        CheckRange(min <= max, key);
        return new(key, SettingKind.Int, false, null) { MinInt = min, MaxInt = max };
    }

    public static SettingRule Float(string key, float @default, float min, float max)
    {
        CheckRange(min <= max && @default >= min && @default <= max, key);
        return new(key, SettingKind.Float, false, SettingValue.Of(@default)) { MinFloat = min, MaxFloat = max };
    }

    /// <summary>A string key; a null default means the key is normally absent.</summary>
    public static SettingRule String(string key, string? @default, int maxLength)
    {
        CheckRange(maxLength >= 0 && maxLength <= SettingsStore.MaxStringLength && (@default?.Length ?? 0) <= maxLength, key);
        return new(key, SettingKind.String, false, @default is null ? null : SettingValue.Of(@default)) { MaxLength = maxLength };
    }

    /// <summary>The same rule for every key that starts with this one's key.</summary>
    public SettingRule ForEveryKeyStartingWith() => new(Key, Kind, true, Default)
    {
        MinInt = MinInt, MaxInt = MaxInt, MinFloat = MinFloat, MaxFloat = MaxFloat, MaxLength = MaxLength, Outside = Outside,
    };

    public bool Covers(string key) => IsPrefix ? key.StartsWith(Key, StringComparison.Ordinal) : key == Key;

    /// <summary>The valid values in words, e.g. "0 to 100" or "at most 14 characters".</summary>
    public string Range => Kind switch
    {
        SettingKind.Int => $"{MinInt.ToString(CultureInfo.InvariantCulture)} to {MaxInt.ToString(CultureInfo.InvariantCulture)}",
        SettingKind.Float => $"{MinFloat.ToString(CultureInfo.InvariantCulture)} to {MaxFloat.ToString(CultureInfo.InvariantCulture)}",
        _ => $"at most {MaxLength} characters",
    };

    /// <summary>
    /// The value this rule makes of <paramref name="stored"/>: the same when valid, else the clamped value,
    /// the default, or null (remove the key); <paramref name="why"/> says what was wrong.
    /// </summary>
    internal SettingValue? Fix(SettingValue stored, out string? why)
    {
        why = null;
        if (stored.Kind != Kind)
        {
            why = $"holds {KindName(stored.Kind)} where {KindName(Kind)} belongs";
            return Default;
        }
        switch (Kind)
        {
            case SettingKind.Int:
                if (stored.Int >= MinInt && stored.Int <= MaxInt) return stored;
                why = $"= {stored.Int.ToString(CultureInfo.InvariantCulture)} is outside {Range}";
                return Outside == OutOfRange.Reset ? Default : SettingValue.Of(Math.Clamp(stored.Int, MinInt, MaxInt));
            case SettingKind.Float:
                if (float.IsNaN(stored.Float)) { why = "is not a number"; return Default; }
                if (stored.Float >= MinFloat && stored.Float <= MaxFloat) return stored;
                why = $"= {stored.Float.ToString(CultureInfo.InvariantCulture)} is outside {Range}";
                return SettingValue.Of(Math.Clamp(stored.Float, MinFloat, MaxFloat));
            default:
                var s = stored.String!;
                if (s.Length <= MaxLength) return stored;
                why = $"is {s.Length} characters long, more than {MaxLength}";
                // Never cut a surrogate pair in half.
                var cut = MaxLength > 0 && char.IsHighSurrogate(s[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
                return SettingValue.Of(s[..cut]);
        }
    }

    internal static string KindName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "a whole number",
        SettingKind.Float => "a number",
        _ => "text",
    };

    internal static string Describe(SettingValue v) => v.Kind switch
    {
        SettingKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => v.Float.ToString(CultureInfo.InvariantCulture),
        _ => v.String!.Length <= 40 ? $"\"{v.String}\"" : $"\"{v.String[..40]}…\"",
    };

    private static void CheckRange(bool ok, string key)
    {
        if (!ok) throw new ArgumentException($"The rule for '{key}' has a default outside its own range.");
    }
}
