namespace Trilane.Platform;

/// <summary>Something a canvas draws: a colour, a hit-test flag, and a tint that controls fade into.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Base colour; the painter multiplies it by <see cref="Tint"/> and the groups' alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by controls (hover, pressed, disabled states).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The colour to draw with, before group alpha.</summary>
    public Color DrawColor => Color * Tint;
}
