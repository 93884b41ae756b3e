/*
 * Measures text from fixed widths per class of character, ignoring the font name.
 */
namespace Trilane.Platform;

/// <summary>An average-width metric so layout works without the native font library.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    /// <summary>
    /// The wide arm precedes the A to Z range, so 'M' gives 0.85 and not 0.68.
    /// </summary>
    public float Advance(string font, char c) => c switch
    {
        ' ' => 0.3f,
        '\n' or '\r' => 0f,
        'i' or 'l' or 'j' or 'ı' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' => 0.68f,
        _ => 0.56f,
    };

    public float LineHeight(string font) => 1.15f;
}
