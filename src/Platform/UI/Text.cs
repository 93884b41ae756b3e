using System.Numerics;

namespace Trilane.Platform;

/// <summary>Nine-way placement of text in its rectangle.</summary>
public enum TextAlign { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// A run of text drawn in its rectangle: font, size in canvas units, nine-way alignment, wrapping,
/// best fit, outline and shadow. The line layout is cached and rebuilt only when something it
/// depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    [NotCopied] private readonly TextLayout _layout = new();
    [NotCopied] private bool _layoutDirty = true;
    [NotCopied] private int _seenRectVersion = -1, _seenMetricsVersion = -1;
    private string _font = FontRegistry.DefaultFont;
    private float _fontSize = 48, _minSize = 10, _maxSize = 48, _lineSpacing = 1f;
    private bool _wrap = true, _autoSize;

    /// <summary>An input field that wants a caret drawn after this text.</summary>
    [NotCopied] internal InputField? caretOwner;

    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; _layoutDirty = true; } } }
    public string Font { get => _font; set { value = string.IsNullOrEmpty(value) ? FontRegistry.DefaultFont : value; if (_font != value) { _font = value; _layoutDirty = true; } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value && value > 0) { _fontSize = value; _layoutDirty = true; } } }
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _layoutDirty = true; } } }
    /// <summary>Best fit: the largest size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] that fits the rectangle.</summary>
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; _layoutDirty = true; } } }
    public float MinSize { get => _minSize; set { if (_minSize != value) { _minSize = value; _layoutDirty = true; } } }
    public float MaxSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; _layoutDirty = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value && value > 0) { _lineSpacing = value; _layoutDirty = true; } } }

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);
    /// <summary>Shadow offset in canvas units (y up, so negative y falls below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);

    /// <summary>The current lines, rebuilt if the text, the font, the metric or the rectangle changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var rt = RectTransform;
            var rect = rt?.Rect ?? default;
            var rv = rt?.rectVersion ?? 0;
            if (_layoutDirty || rv != _seenRectVersion || TextMetrics.Version != _seenMetricsVersion)
            {
                _layout.Build(_value, _font, TextMetrics.Current, _fontSize, rect.Width, rect.Height, _wrap, _autoSize, _minSize, _maxSize, _lineSpacing);
                _layoutDirty = false; _seenRectVersion = rv; _seenMetricsVersion = TextMetrics.Version;
            }
            return _layout;
        }
    }

    /// <summary>Top-left of a line in local space (y up), given the alignment.</summary>
    public Vector2 LineOrigin(int lineIndex)
    {
        var layout = Layout;
        var r = RectTransform?.Rect ?? default;
        var line = layout.Lines[lineIndex];
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) / 2f, _ => r.X + r.Width - line.Width };
        float top = row switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + (r.Height + layout.Height) / 2f,
            _ => r.Y + layout.Height,
        };
        return new Vector2(x, top - lineIndex * layout.LineHeight);
    }
}
