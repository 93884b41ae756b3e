using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A horizontal value picker: drag anywhere on it to set the value. The fill rectangle's right anchor and
/// the handle's anchors follow the normalised value; both live in a track (their parent) that the drag maps onto.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value, _min, _max = 1f;

    public GameEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { _min = value; SetValue(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; SetValue(_value, notify: true); } }

    public float Value { get => _value; set => SetValue(value, notify: true); }

    /// <summary>The value mapped to [0, 1].</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = Mathx.LerpUnclamped(_min, _max, Mathx.Clamp01(value));
    }

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateAnchors();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake() { base.Awake(); UpdateAnchors(); }

    private void UpdateAnchors()
    {
        var n = NormalizedValue;
        if (FillRect is { } f) { f.AnchorMin = new Vector2(0, f.AnchorMin.Y); f.AnchorMax = new Vector2(n, f.AnchorMax.Y); }
        if (HandleRect is { } h) { h.AnchorMin = new Vector2(n, h.AnchorMin.Y); h.AnchorMax = new Vector2(n, h.AnchorMax.Y); }
    }

    /// <summary>The rectangle a drag is measured across: the track that holds the handle or fill.</summary>
    private RectTransform? Track => (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;

    protected internal override void OnPointerDown(in PointerEvent e) => DragTo(e.CanvasPosition);
    protected internal override void OnDrag(in PointerEvent e) => DragTo(e.CanvasPosition);

    private void DragTo(Vector2 canvasPoint)
    {
        if (!IsInteractable || Track is not { } track) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        var local = track.CanvasToLocal(canvasPoint);
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
