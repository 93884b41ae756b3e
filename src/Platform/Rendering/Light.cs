namespace Trilane.Platform;

/// <summary>
/// The scene's sun: a directional light shining along its transform's forward (+Z). The renderer uses
/// the first enabled one it finds.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.FromHex("#FFF4E0");
    public float Intensity { get; set; } = 0.75f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
