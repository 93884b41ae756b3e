using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle),
/// a pivot, a size and an anchored position, in canvas units (reference pixels, y up).
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size beyond what the anchors span.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Pivot offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }
}
