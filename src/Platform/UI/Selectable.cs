using System.Numerics;

namespace Trilane.Platform;

/// <summary>Colours a control's graphic takes in each state, and how fast it fades between them.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.95f, 0.95f, 0.95f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };
}

/// <summary>What a pointer is doing to a control, in both window pixels and canvas units.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, Finger Finger);

/// <summary>
/// Base of controls the pointer can press: interactable flag, tint states on a target graphic, and the
/// pointer callbacks the UI system routes to it.
/// </summary>
public abstract class Selectable : Behaviour
{
    [NotCopied] private Color _tint = Color.White, _fadeFrom = Color.White, _fadeTo = Color.White;
    [NotCopied] private float _fadeT = 1f;
    [NotCopied] private bool _tintInitialised;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state colours; defaults to a graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>A pointer hovers over it (mouse only).</summary>
    [field: NotCopied] public bool IsHovered { get; internal set; }
    /// <summary>A press that began on this control is still held.</summary>
    public bool IsPressed => pressFinger is not null;
    /// <summary>Held and the pointer is over the control.</summary>
    [field: NotCopied] public bool IsPressedInside { get; internal set; }

    [NotCopied] internal Finger? pressFinger;

    /// <summary>Interactable here and in every enclosing canvas group.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        pressFinger = null;
        IsHovered = IsPressedInside = false;
        Engine.Current.Ui.Forget(this);
    }

    protected internal override void Update()
    {
        var c = Colors;
        var target = !IsInteractable ? c.Disabled : IsPressedInside ? c.Pressed : IsHovered || IsPressed ? c.Highlighted : c.Normal;
        var dt = Engine.Current.Time.UnscaledDeltaTime;
        if (!_tintInitialised || c.FadeDuration <= 0f) { _tint = _fadeTo = target; _fadeT = 1f; _tintInitialised = true; }
        else
        {
            // A linear fade of FadeDuration from wherever the tint is when the state changes.
            if (target != _fadeTo) { _fadeFrom = _tint; _fadeTo = target; _fadeT = 0f; }
            _fadeT = Math.Min(1f, _fadeT + dt / c.FadeDuration);
            _tint = _fadeT >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, _fadeT);
        }
        if (TargetGraphic.IsAlive()) TargetGraphic.Tint = _tint;
        UpdateVisuals(dt);
    }

    /// <summary>Per-frame visual upkeep of the control (press feedback and the like).</summary>
    protected virtual void UpdateVisuals(float unscaledDt) { }

    protected internal virtual void OnPointerDown(in PointerEvent e) { }
    protected internal virtual void OnDrag(in PointerEvent e) { }
    protected internal virtual void OnPointerUp(in PointerEvent e, bool inside) { }
    /// <summary>A press elsewhere, while this control had focus.</summary>
    protected internal virtual void OnDeselect() { }
}
