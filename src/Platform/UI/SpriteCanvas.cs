/*
 * Rasterises simple shapes straight into the RGBA bytes of one sprite. Curved shapes, strokes and
 * stripes describe themselves to Shade as a signed distance function, while stars and triangles go
 * to FillPolygon, which counts sub-samples. Both turn their result into a 0 to 1 coverage per
 * pixel and pass it to Blend, so later shapes land on top of earlier ones. Drawing calls return
 * the canvas for chaining, and none of them changes the sprite's version; only Finish does, after
 * its edge pass.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Draws anti-aliased shapes into a <see cref="Sprite"/>: circles, rings, rounded rectangles, stripes,
/// stars, crosses and a few icons. Pixel coordinates, origin top-left, y down. Colours blend over
/// what is there. Call <see cref="Finish"/> when done so the painter picks up the change.
/// </summary>
public sealed class SpriteCanvas
{
    /// <summary>
    /// 4 per axis gives 16 samples a pixel, so polygon coverage moves in steps of 1/16 and the cost
    /// grows with the square of this number.
    /// </summary>
    private const int Samples = 4;   // per axis, for polygon coverage

    /// <summary>
    /// Sprite.Create replaces an unusable size with 1x1, so drawing code must read Width and Height
    /// from the sprite, not from these arguments.
    /// </summary>
    public SpriteCanvas(int width, int height, string name = "Sprite") => Sprite = Sprite.Create(width, height, name);
    public SpriteCanvas(Sprite target) => Sprite = target;

    public Sprite Sprite { get; }
    public int Width => Sprite.Width;
    public int Height => Sprite.Height;

    /// <summary>Bleeds edge colours into the transparent pixels beside them, marks the sprite changed and returns it.</summary>
    public Sprite Finish() { BleedEdges(); Sprite.Apply(); return Sprite; }

    /// <summary>
    /// Gives fully transparent pixels next to a shape that shape's colour (still transparent), so filtered
    /// scaling does not pull dark fringes in from the black of empty pixels.
    /// </summary>
    private void BleedEdges()
    {
        // Editing in place is sound because alpha is never written: a pixel coloured earlier in
        // the scan still has alpha 0 and is skipped as a neighbour, so colour spreads exactly one
        // pixel.
        var px = Sprite.Pixels;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (px[i + 3] != 0) continue;
                float r = 0, g = 0, b = 0, w = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // The cast turns a negative coordinate into a huge one, so a single
                        // comparison checks both ends of the range.
                        if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                        int j = (ny * Width + nx) * 4;
                        float a = px[j + 3];
                        if (a == 0) continue;
                        // Weighting by alpha lets solid neighbours dominate: reds of 200 at alpha
                        // 255 and 100 at alpha 51 average to 183, not 150.
                        r += px[j] * a; g += px[j + 1] * a; b += px[j + 2] * a; w += a;
                    }
                if (w <= 0) continue;
                px[i] = (byte)(r / w); px[i + 1] = (byte)(g / w); px[i + 2] = (byte)(b / w);
            }
    }

    /// <summary>
    /// Overwrites instead of blending, so a transparent colour erases what was drawn.
    /// </summary>
    public SpriteCanvas Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = Sprite.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return this;
    }

    public SpriteCanvas FillCircle(float cx, float cy, float radius, Color c) =>
        Shade(cx - radius, cy - radius, cx + radius, cy + radius, c, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - radius);

    /// <summary>
    /// The radius is the outer edge: radius 10 with thickness 4 fills the band from 6 to 10 around
    /// the centre.
    /// </summary>
    public SpriteCanvas Ring(float cx, float cy, float radius, float thickness, Color c) =>
        Shade(cx - radius, cy - radius, cx + radius, cy + radius, c,
            (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - (radius - thickness / 2f)) - thickness / 2f);

    public SpriteCanvas FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        // Limits the corners to half the shorter side, where a square becomes a circle. Width and
        // height must not be negative, because Math.Clamp throws when its upper bound is below its
        // lower one.
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        float hx = w / 2f, hy = h / 2f, mx = x + hx, my = y + hy;
        return Shade(x, y, x + w, y + h, c, (px, py) =>
        {
            // Folds the point into one quadrant and measures it from the box shrunk by the radius.
            // For a 20x10 box with radius 2, the sharp corner gives (2, 2), so its distance is
            // 2.83 - 2 = 0.83, outside the rounding.
            float qx = MathF.Abs(px - mx) - hx + radius, qy = MathF.Abs(py - my) - hy + radius;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        });
    }

    /// <summary>A round-capped line.</summary>
    public SpriteCanvas Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        // The floor on the squared length avoids dividing by zero when both ends coincide; the
        // line then becomes a dot.
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1); var ab = b - a; var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float r = thickness / 2f;
        return Shade(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, c, (px, py) =>
        {
            var p = new Vector2(px, py);
            // Clamping to the segment makes points past an end measure to that end, which produces
            // the round caps.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        });
    }

    /// <summary>Diagonal stripes over the whole sprite, at <paramref name="angleDegrees"/> from vertical.</summary>
    public SpriteCanvas Stripes(float stripeWidth, float gap, float angleDegrees, Color c)
    {
        float period = MathF.Max(1f, stripeWidth + gap);
        var rad = angleDegrees * MathF.PI / 180f;
        float ux = MathF.Cos(rad), uy = MathF.Sin(rad);
        return Shade(0, 0, Width, Height, c, (px, py) =>
        {
            // Position across the stripes within one period. With width 6 and gap 4, u = 3 gives
            // -3 (mid-stripe) and u = 8 gives 2 (in the gap).
            var u = Mathx.Repeat(px * ux + py * uy, period);
            return MathF.Abs(u - stripeWidth / 2f) - stripeWidth / 2f;
        });
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public SpriteCanvas Star(float cx, float cy, float outer, float inner, int points, Color c)
    {
        // The upper limit also bounds the stack allocation, to 64 vertices.
        points = Math.Clamp(points, 3, 32);
        Span<Vector2> poly = stackalloc Vector2[points * 2];
        for (int i = 0; i < poly.Length; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and alternates outer
            // and inner vertices; five tips means steps of 36 degrees.
            var ang = -MathF.PI / 2f + i * MathF.PI / points;
            var rad = (i & 1) == 0 ? outer : inner;
            poly[i] = new Vector2(cx + MathF.Cos(ang) * rad, cy + MathF.Sin(ang) * rad);
        }
        return FillPolygon(poly, c);
    }

    /// <summary>An X of two round-capped strokes inside a square of side <paramref name="size"/>.</summary>
    public SpriteCanvas Cross(float cx, float cy, float size, float thickness, Color c)
    {
        // Stroke ends sit on the square's corners, so the caps reach half a thickness beyond. Each
        // stroke blends separately, so a translucent colour builds up where they cross.
        var h = size / 2f;
        Line(cx - h, cy - h, cx + h, cy + h, thickness, c);
        return Line(cx - h, cy + h, cx + h, cy - h, thickness, c);
    }

    public SpriteCanvas Plus(float cx, float cy, float size, float thickness, Color c)
    {
        var h = size / 2f;
        Line(cx - h, cy, cx + h, cy, thickness, c);
        return Line(cx, cy - h, cx, cy + h, thickness, c);
    }

    public SpriteCanvas Check(float cx, float cy, float size, float thickness, Color c)
    {
        var h = size / 2f;
        // Both strokes share the elbow point, where their round caps close the joint.
        Line(cx - h, cy, cx - h * 0.25f, cy + h * 0.7f, thickness, c);
        return Line(cx - h * 0.25f, cy + h * 0.7f, cx + h, cy - h * 0.6f, thickness, c);
    }

    /// <summary>A right-pointing triangle ("play").</summary>
    public SpriteCanvas Play(float cx, float cy, float size, Color c)
    {
        var h = size / 2f;
        Span<Vector2> tri = [new(cx - h * 0.8f, cy - h), new(cx + h, cy), new(cx - h * 0.8f, cy + h)];
        return FillPolygon(tri, c);
    }

    /// <summary>Two rounded bars ("pause").</summary>
    public SpriteCanvas Pause(float cx, float cy, float size, Color c)
    {
        // For size 20 the bars are 6 wide with a gap of 8 between them.
        var h = size / 2f; var bar = size * 0.3f;
        FillRoundedRect(cx - h, cy - h, bar, size, bar / 3f, c);
        return FillRoundedRect(cx + h - bar, cy - h, bar, size, bar / 3f, c);
    }

    /// <summary>Fills a simple polygon (even-odd), anti-aliased by supersampling.</summary>
    public SpriteCanvas FillPolygon(ReadOnlySpan<Vector2> poly, Color c)
    {
        if (poly.Length < 3) return this;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in poly) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        // Clipping the box to the sprite keeps Blend's indexes valid; a shape wholly outside
        // leaves the loops empty.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (Inside(poly, x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
                if (hits > 0) Blend(x, y, c, hits / (float)(Samples * Samples));
            }
        return this;
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // Flips for each edge crossed to the right of the point. The strict comparisons count
            // a shared vertex once and skip horizontal edges, so the divisor is never zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Blends every pixel of a box by coverage from a signed distance (negative inside).</summary>
    private SpriteCanvas Shade(float minX, float minY, float maxX, float maxY, Color c, Func<float, float, float> distance)
    {
        // The extra pixel on each side leaves room for the soft edge, which reaches half a pixel
        // beyond the shape.
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Measured at the pixel's centre, in pixels: distance 0 gives half coverage, -0.5
                // or less gives full, 0.5 or more gives none.
                var cover = Mathx.Clamp01(0.5f - distance(x + 0.5f, y + 0.5f));
                if (cover > 0f) Blend(x, y, c, cover);
            }
        return this;
    }

    /// <summary>Source-over blend in straight alpha.</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        // Does no bounds check; callers must pass coordinates inside the sprite.
        var px = Sprite.Pixels;
        int i = (y * Width + x) * 4;
        float sa = Mathx.Clamp01(c.A * coverage);
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        // Nothing visible results, and the division below would be by zero.
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float sc = Mathx.Clamp01(k == 0 ? c.R : k == 1 ? c.G : c.B);
            float dc = px[i + k] / 255f;
            // Dividing by the combined alpha returns the colour to straight form. White at 0.5
            // over black at 0.5 gives alpha 0.75 and colour 0.5 / 0.75, stored as 170.
            px[i + k] = (byte)MathF.Round((sc * sa + dc * da * (1f - sa)) / oa * 255f);
        }
        px[i + 3] = (byte)MathF.Round(oa * 255f);
    }
}
