using System.Numerics;

namespace Trilane.Platform;

/// <summary>An axis-aligned rectangle in canvas units (y up): <see cref="X"/>/<see cref="Y"/> is the bottom-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>Which edge of the parent <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/> measures from.</summary>
public enum RectEdge { Left, Right, Bottom, Top }

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle),
/// a pivot, a size and an anchored position, in canvas units (reference pixels, y up).
/// The layout owns the x and y of <see cref="Transform.LocalPosition"/>; move elements with
/// <see cref="AnchoredPosition"/>. Local scale and Z rotation apply to drawing and hit testing.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;

    // Layout cache: valid while nothing of ours changed and the parent's rect is the one we saw.
    // Copies start with a fresh cache.
    [NotCopied] private bool _layoutDirty = true;
    [NotCopied] private RectTransform? _seenParent;
    [NotCopied] private int _seenParentRectVersion = -1;
    [NotCopied] private UiRect _rect;
    [NotCopied] internal int rectVersion;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _layoutDirty = true; } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _layoutDirty = true; } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _layoutDirty = true; } } }
    /// <summary>Size beyond what the anchors span.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; _layoutDirty = true; } } }
    /// <summary>Pivot offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; _layoutDirty = true; } } }

    /// <summary>Visual-only scale about the pivot (press feedback); hit testing ignores it.</summary>
    public float FeedbackScale { get; set; } = 1f;

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Anchors to the parent's full rectangle with zero offsets.</summary>
    public void Stretch() { SetAnchors(Vector2.Zero, Vector2.One); SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>This element's rectangle in its own local space (the pivot is the origin).</summary>
    public UiRect Rect { get { UpdateLayout(); return _rect; } }

    /// <summary>Makes the size along one axis (0 = x, 1 = y) exactly <paramref name="size"/> with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors one axis to a parent edge, <paramref name="inset"/> in from it, with a fixed size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float a = far ? 1f : 0f;
        Vector2 amin = _anchorMin, amax = _anchorMax, sd = _sizeDelta, ap = _anchoredPosition;
        if (axis == 0)
        {
            amin.X = amax.X = a; sd.X = size;
            ap.X = far ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            amin.Y = amax.Y = a; sd.Y = size;
            ap.Y = far ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        AnchorMin = amin; AnchorMax = amax; SizeDelta = sd; AnchoredPosition = ap;
    }

    /// <summary>Fills <paramref name="corners"/> (length 4) with world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for 4 corners", nameof(corners));
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.Y + r.Height, 0));
        corners[2] = TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
        corners[3] = TransformPoint(new Vector3(r.X + r.Width, r.Y, 0));
    }

    /// <summary>True when a canvas-space point falls inside this rectangle, honouring rotation and scale.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var r = Rect;
        var local = InverseTransformPoint(new Vector3(canvasPoint, 0));
        return r.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Hit test for a top-down walk: the parent chain is already laid out.</summary>
    internal bool ContainsCanvasPointLaidOut(Vector2 canvasPoint)
    {
        UpdateSelf();
        var local = InverseTransformPoint(new Vector3(canvasPoint, 0));
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a canvas-space point into this element's local space.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        UpdateLayout();
        var l = InverseTransformPoint(new Vector3(canvasPoint, 0));
        return new Vector2(l.X, l.Y);
    }

    private UiRect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Brings this element's layout (and its ancestors') up to date.</summary>
    internal void UpdateLayout()
    {
        if (Parent is RectTransform p) p.UpdateLayout();
        else if (Parent is null) SceneObject.GetComponent<Canvas>()?.Refresh();
        UpdateSelf();
    }

    /// <summary>Recomputes this element alone; the parent must already be up to date.</summary>
    internal void UpdateSelf()
    {
        var p = Parent as RectTransform;
        if (!_layoutDirty && ReferenceEquals(p, _seenParent) && (p is null || p.rectVersion == _seenParentRectVersion)) return;

        var pr = p is null ? default : p._rect;
        var aMin = pr.Min + pr.Size * _anchorMin;
        var aMax = pr.Min + pr.Size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var lp = LocalPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) LocalPosition = new Vector3(pivotPos, lp.Z);
        if (rect != _rect) { _rect = rect; rectVersion++; }
        _layoutDirty = false;
        _seenParent = p;
        _seenParentRectVersion = p?.rectVersion ?? -1;
    }

    /// <summary>
    /// Lays out this subtree top-down; cheap where nothing changed. Hidden branches are left until they are shown
    /// (the scene lays out each element as it becomes active), since most of a game's screens are hidden at any time.
    /// </summary>
    internal void UpdateSubtree()
    {
        UpdateSelf();
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt && rt.SceneObject.activeInHierarchy) rt.UpdateSubtree();
    }
}
