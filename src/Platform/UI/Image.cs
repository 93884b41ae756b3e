using System.Numerics;

namespace Trilane.Platform;

/// <summary>How an <see cref="Image"/> shows a partial <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right. Vertical: Bottom/Top. Radial: the angle it sweeps from.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A filled rectangle: a flat colour with optional rounded corners and outline, or a sprite tinted by
/// the colour. A fill amount below 1 cuts it horizontally, vertically or as a pie.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Corner radius in canvas units; clamped to half the short side when drawn.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units, drawn inside the rectangle; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fill direction.</summary>
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Mathx.Clamp01(value) : 1f; }
    /// <summary>A drop shadow: the same shape in this colour, offset, drawn first. Clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up, so negative y falls below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -12);

    /// <summary>Keeps the sprite's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Makes the corner radius half the height: a pill or a circle.</summary>
    public void MakePill() => CornerRadius = float.MaxValue;

    /// <summary>The rectangle the image covers in local space, after aspect fitting.</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = RectTransform?.Rect ?? default;
            if (!PreserveAspect || Sprite is not { } s || s.Height == 0 || r.Height <= 0) return r;
            var aspect = (float)s.Width / s.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new UiRect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new UiRect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
        }
    }
}
