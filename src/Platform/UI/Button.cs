namespace Trilane.Platform;

/// <summary>
/// A pressable control: fires <see cref="OnClick"/> when a press that began on it is released over it.
/// While held it shrinks a little and springs back when let go.
/// </summary>
public sealed class Button : Selectable
{
    [NotCopied] private float _scale = 1f, _velocity;

    public GameEvent OnClick { get; } = new();
    /// <summary>Visual scale while held; 1 turns the feedback off.</summary>
    public float PressedScale { get; set; } = 0.94f;

    protected internal override void OnPointerUp(in PointerEvent e, bool inside)
    {
        if (inside && IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks it from code, as if tapped.</summary>
    public void Press() { if (IsInteractable) OnClick.Invoke(); }

    protected override void UpdateVisuals(float dt)
    {
        var target = IsPressedInside ? PressedScale : 1f;
        if (_scale == target && _velocity == 0f) return;
        // A stiff, slightly underdamped spring: quick to press, a small bounce on release.
        const float stiffness = 900f, damping = 30f;
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / 0.004f));
        var h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            _velocity += (stiffness * (target - _scale) - damping * _velocity) * h;
            _scale += _velocity * h;
        }
        if (MathF.Abs(target - _scale) < 1e-4f && MathF.Abs(_velocity) < 1e-3f) { _scale = target; _velocity = 0f; }
        if (SceneObject.RectTransform is { } rt) rt.FeedbackScale = _scale;
    }
}
