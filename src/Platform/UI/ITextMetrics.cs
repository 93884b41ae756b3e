namespace Trilane.Platform;

/// <summary>
/// Glyph metrics for text layout, in units of the font size (an advance of 0.5 at size 40 is 20 units).
/// Headless runs use <see cref="ApproximateTextMetrics"/>; the desktop painter installs the real ones.
/// </summary>
public interface ITextMetrics
{
    float Advance(string font, char c);
    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(string font);
}
