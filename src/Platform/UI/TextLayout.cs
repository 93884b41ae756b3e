namespace Trilane.Platform;

/// <summary>One laid-out line: a slice of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a string into lines that fit a width, at a font size (shrunk to fit when best-fit is on).
/// Buffers are reused, so re-laying a text does not allocate once it has grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new(4);

    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>The font size actually used (after best fit).</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => _lines.Count == 0 ? 0 : LineHeight * _lines.Count;

    /// <summary>Lays out <paramref name="text"/> in a box; with <paramref name="autoSize"/> the largest size in [min, max] that fits.</summary>
    public void Build(string text, string font, ITextMetrics metrics, float fontSize, float boxWidth, float boxHeight,
        bool wrap, bool autoSize, float minSize, float maxSize, float lineSpacing)
    {
        if (!autoSize) { Lay(text, font, metrics, fontSize, boxWidth, wrap, lineSpacing); return; }
        float lo = MathF.Max(1f, MathF.Min(minSize, maxSize)), hi = MathF.Max(lo, maxSize);
        Lay(text, font, metrics, hi, boxWidth, wrap, lineSpacing);
        if (Fits(boxWidth, boxHeight)) return;
        // Whole sizes are enough; bisect between a size that fits and one that does not.
        int good = (int)MathF.Floor(lo), bad = (int)MathF.Ceiling(hi);
        while (bad - good > 1)
        {
            int mid = (good + bad) / 2;
            Lay(text, font, metrics, mid, boxWidth, wrap, lineSpacing);
            if (Fits(boxWidth, boxHeight)) good = mid; else bad = mid;
        }
        Lay(text, font, metrics, Math.Max(good, lo), boxWidth, wrap, lineSpacing);
    }

    private bool Fits(float w, float h) => Height <= h + 0.01f && Width <= w + 0.01f;

    private void Lay(string text, string font, ITextMetrics m, float size, float maxWidth, bool wrap, float lineSpacing)
    {
        _lines.Clear();
        FontSize = size;
        LineHeight = m.LineHeight(font) * size * lineSpacing;
        Width = 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { Add(lineStart, i - lineStart, width); lineStart = i + 1; width = 0; lastSpace = -1; continue; }
            float adv = m.Advance(font, c) * size;
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            if (wrap && width + adv > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Add(lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, i, font, m, size);
                }
                else
                {
                    Add(lineStart, i - lineStart, width);
                    lineStart = i; width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        Add(lineStart, text.Length - lineStart, width);
    }

    private static float Measure(string text, int from, int to, string font, ITextMetrics m, float size)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += m.Advance(font, text[i]) * size;
        return w;
    }

    private void Add(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        if (width > Width) Width = width;
    }
}
