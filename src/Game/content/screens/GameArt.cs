/*
 * Draws the icons used by the screens as sprites on small pixel canvases. Each property or method
 * passes a name, a square size and a drawing callback to Make, which runs the callback on the
 * first request and returns the stored sprite later. In a callback, later shapes cover earlier
 * ones, so edges and shadows come before the faces they frame; y grows downward. Some icons cut
 * holes or fades by writing the alpha bytes of the canvas directly, and whatever must survive such
 * a cut is drawn after it.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>The game's icons and badges, drawn in code once per run.</summary>
internal static class GameArt
{
    // Engines on several threads (tests) share the drawn sprites.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> s_cache = new();

    /// <summary>
    /// The name alone is the cache key, so size and draw are ignored once a name is stored; a
    /// drawing that depends on an argument needs a different name for each variant. Two threads
    /// asking for a new name at once may both run draw, but GetOrAdd stores one sprite and returns
    /// that one to both.
    /// </summary>
    private static Sprite Make(string name, int size, Action<SpriteCanvas> draw) =>
        s_cache.GetOrAdd(name, _ =>
        {
            var c = new SpriteCanvas(size, size, name);
            draw(c);
            return c.Finish();
        });

    public static Sprite Coin => Make("coin", 128, c =>
    {
        // The darker disc sits 6 px lower, so only a thin rim of it shows under the bright one.
        c.FillCircle(64, 68, 58, GoldDeep);
        c.FillCircle(64, 62, 58, Gold);
        c.Ring(64, 62, 44, 6, GoldDeep.WithAlpha(0.6f));
        c.Star(64, 62, 30, 13, 5, Color.White.WithAlpha(0.95f));
    });

    public static Sprite Crown => Make("crown", 256, c =>
    {
        Span<Vector2> body = [new(28, 190), new(40, 70), new(88, 130), new(128, 44), new(168, 130), new(216, 70), new(228, 190)];
        Span<Vector2> shade = [new(28, 200), new(40, 80), new(88, 140), new(128, 54), new(168, 140), new(216, 80), new(228, 200)];
        c.FillPolygon(shade, GoldDeep);
        c.FillPolygon(body, Gold);
        // The band hides the crown's straight lower edge. The dark one ends at y 222 and the
        // bright one at 212, which leaves a 10 px rim.
        c.FillRoundedRect(28, 178, 200, 44, 14, GoldDeep);
        c.FillRoundedRect(28, 172, 200, 40, 14, Gold);
        c.FillCircle(40, 66, 16, Gold); c.FillCircle(128, 40, 18, Gold); c.FillCircle(216, 66, 16, Gold);
        c.FillCircle(128, 150, 16, Pink); c.FillCircle(78, 156, 11, Sky); c.FillCircle(178, 156, 11, Green);
        c.FillCircle(122, 144, 5, Color.White.WithAlpha(0.8f));
    });

    /// <summary>A ribbon medal for places other than first.</summary>
    public static Sprite Medal => Make("medal", 256, c =>
    {
        Span<Vector2> l = [new(84, 20), new(124, 20), new(110, 130), new(70, 130)];
        Span<Vector2> r = [new(132, 20), new(172, 20), new(186, 130), new(146, 130)];
        c.FillPolygon(l, Sky); c.FillPolygon(r, Pink);
        // The discs come after the ribbons and cover their lower ends: the upper disc starts at y
        // 76, while the ribbons run down to 130.
        c.FillCircle(128, 160, 78, Darken(Lilac, 0.75f));
        c.FillCircle(128, 154, 78, Color.FromHex("#D6D9E8"));
        c.FillCircle(128, 154, 58, Color.FromHex("#EEF0F7"));
        c.Star(128, 154, 40, 17, 5, Color.FromHex("#B4B9CF"));
    });

    public static Sprite Hand => Make("hand", 256, c =>
    {
        var skin = Color.FromHex("#FFE1C9"); var edge = Color.FromHex("#E9A77F");
        // Index finger pointing up, the other fingers curled into the palm.
        c.FillRoundedRect(96, 20, 56, 150, 28, edge);
        c.FillRoundedRect(100, 24, 48, 142, 24, skin);
        // Drawn over the index finger so that the palm hides the finger's round lower end. Each
        // skin shape is its edge shape inset on all sides, here by 4 px: 60 + 4 = 64 and 150 - 8 =
        // 142.
        c.FillRoundedRect(60, 118, 150, 120, 56, edge);
        c.FillRoundedRect(64, 122, 142, 112, 52, skin);
        c.FillRoundedRect(148, 112, 44, 70, 22, edge); c.FillRoundedRect(151, 115, 38, 64, 19, skin);
        c.FillRoundedRect(184, 124, 36, 62, 18, edge); c.FillRoundedRect(187, 127, 30, 56, 15, skin);
        c.FillRoundedRect(36, 142, 52, 40, 20, edge); c.FillRoundedRect(39, 145, 46, 34, 17, skin);
        c.FillRoundedRect(108, 30, 30, 26, 12, Color.White.WithAlpha(0.7f));
    });

    public static Sprite Gear => Make("gear", 128, c =>
    {
        for (int i = 0; i < 8; i++)
        {
            // One tooth every 45 degrees, drawn from the centre out to 52. The disc of radius 40
            // then covers the inner part, and the hole has to be cut last or the disc would fill
            // it again.
            float a = i * MathF.PI / 4f;
            c.Line(64, 64, 64 + MathF.Cos(a) * 52, 64 + MathF.Sin(a) * 52, 20, Color.White);
        }
        c.FillCircle(64, 64, 40, Color.White);
        ClearCircle(c, 64, 64, 16);
    });

    /// <summary>
    /// Cuts a round hole by lowering alpha only; the colour bytes stay. Distances are taken from
    /// pixel centres, hence the added 0.5.
    /// </summary>
    private static void ClearCircle(SpriteCanvas c, float cx, float cy, float r)
    {
        var px = c.Sprite.Pixels;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The factor gives the hole a soft edge one pixel wide. With r = 16, a pixel at
                // distance 15 or less becomes transparent, one at 15.4 keeps 40 percent of its
                // alpha, and one at 16 or more is untouched.
                if (d < r) { int i = (y * c.Width + x) * 4; px[i + 3] = (byte)(px[i + 3] * Math.Clamp(d - r + 1f, 0f, 1f)); }
            }
    }

    public static Sprite Music(bool on) => Make(on ? "music-on" : "music-off", 128, c =>
    {
        var col = on ? Color.White : Color.White.WithAlpha(0.55f);
        c.FillCircle(42, 96, 18, col); c.FillCircle(92, 84, 18, col);
        c.Line(58, 96, 58, 30, 9, col); c.Line(108, 84, 108, 20, 9, col);
        c.Line(58, 32, 108, 20, 14, col);
        // The strike comes last so that it crosses over the dimmed notes.
        if (!on) c.Line(18, 18, 110, 110, 12, Coral);
    });

    public static Sprite Speaker(bool on) => Make(on ? "sfx-on" : "sfx-off", 128, c =>
    {
        var col = on ? Color.White : Color.White.WithAlpha(0.55f);
        Span<Vector2> cone = [new(36, 48), new(74, 18), new(74, 110), new(36, 80)];
        // The sound waves start as full rings, and wiping everything left of x 76 leaves their
        // right arcs. This must happen before the cone and the box are drawn, since both lie
        // inside the wiped area.
        if (on) { c.Ring(70, 64, 24, 8, col); c.Ring(70, 64, 44, 8, col); ClearLeftHalf(c, 76); }
        else { c.Line(86, 44, 118, 84, 10, Coral); c.Line(118, 44, 86, 84, 10, Coral); }
        c.FillPolygon(cone, col);
        c.FillRoundedRect(14, 46, 30, 36, 6, col);
    });

    /// <summary>
    /// Clears columns 0 to fromX - 1 in every row. fromX is not clamped, so it must not exceed the
    /// canvas width, or the index would run on into the next row.
    /// </summary>
    private static void ClearLeftHalf(SpriteCanvas c, int fromX)
    {
        var px = c.Sprite.Pixels;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < fromX; x++) px[(y * c.Width + x) * 4 + 3] = 0;
    }

    public static Sprite Vibrate(bool on) => Make(on ? "haptic-on" : "haptic-off", 128, c =>
    {
        var col = on ? Color.White : Color.White.WithAlpha(0.55f);
        c.FillRoundedRect(40, 14, 48, 100, 12, col);
        // Painted in Violet, not cut out; GameScreens gives the haptic button the same colour, so
        // the phone's screen looks like a hole.
        c.FillRoundedRect(48, 24, 32, 72, 5, Violet);
        c.FillCircle(64, 104, 4, Violet);
        if (on)
        {
            c.Line(24, 40, 24, 88, 7, col); c.Line(10, 50, 10, 78, 7, col);
            c.Line(104, 40, 104, 88, 7, col); c.Line(118, 50, 118, 78, 7, col);
        }
        else c.Line(18, 18, 110, 110, 12, Coral);
    });

    public static Sprite Bag => Make("bag", 128, c =>
    {
        c.Ring(64, 44, 24, 8, Color.White);
        // Covers the lower half of the ring, whose centre is on the bag's top edge at y 44; the
        // upper half remains as the handle.
        c.FillRoundedRect(20, 44, 88, 72, 16, Color.White);
        c.FillCircle(46, 60, 5, Pink); c.FillCircle(82, 60, 5, Pink);
    });

    public static Sprite ArrowUp => Make("arrow-up", 128, c =>
    {
        Span<Vector2> head = [new(64, 10), new(112, 62), new(84, 62), new(84, 116), new(44, 116), new(44, 62), new(16, 62)];
        c.FillPolygon(head, Color.White);
    });

    public static Sprite Restart => Make("restart", 128, c =>
    {
        c.Ring(64, 68, 40, 14, Color.White);
        // Opens the ring's upper right quarter. The arrowhead reaches into this box, so it has to
        // be drawn afterwards.
        ClearBox(c, 64, 0, 64, 60);
        Span<Vector2> tip = [new(56, 6), new(92, 28), new(56, 50)];
        c.FillPolygon(tip, Color.White);
    });

    /// <summary>
    /// Clears alpha in a rectangle whose right and bottom sides are clipped to the canvas. x0 and
    /// y0 are not clipped and must not be negative.
    /// </summary>
    private static void ClearBox(SpriteCanvas c, int x0, int y0, int w, int h)
    {
        var px = c.Sprite.Pixels;
        for (int y = y0; y < Math.Min(c.Height, y0 + h); y++)
            for (int x = x0; x < Math.Min(c.Width, x0 + w); x++) px[(y * c.Width + x) * 4 + 3] = 0;
    }

    public static Sprite Check => Make("check", 128, c => c.Check(64, 66, 70, 18, Color.White));
    public static Sprite Lock => Make("lock", 128, c =>
    {
        c.Ring(64, 50, 26, 10, Color.White);
        // Clears from y 50 to the bottom, which leaves the upper half of the ring as the shackle;
        // the body is then drawn into the cleared area.
        ClearBox(c, 0, 50, 128, 78);
        c.FillRoundedRect(26, 52, 76, 62, 14, Color.White);
        c.FillCircle(64, 78, 9, Muted); c.Line(64, 80, 64, 98, 7, Muted);
    });

    public static Sprite Pencil => Make("pencil", 128, c =>
    {
        c.Line(30, 98, 96, 32, 22, Color.White);
        Span<Vector2> tip = [new(22, 106), new(26, 84), new(44, 102)];
        c.FillPolygon(tip, Color.White);
    });

    public static Sprite AdIcon => Make("ad", 128, c =>
    {
        c.FillRoundedRect(8, 24, 112, 80, 18, Color.White);
        c.Play(66, 64, 46, GreenDeep);
    });

    public static Sprite Loading => Make("loading", 128, c =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Size and opacity grow around the circle, from radius 6 and alpha 0.35 at the first
            // dot to radius 13 and alpha 0.91 at the last, so the still picture already suggests a
            // turning direction.
            c.FillCircle(64 + MathF.Cos(a) * 40, 64 + MathF.Sin(a) * 40, 6 + i, Color.White.WithAlpha(0.35f + i * 0.08f));
        }
    });

    /// <summary>Soft rays behind the end-screen badges.</summary>
    public static Sprite Rays => Make("rays", 512, c =>
    {
        for (int i = 0; i < 12; i++)
        {
            // One wedge every 30 degrees, each about 13 degrees wide, so the gaps are wider than
            // the rays.
            float a0 = i * MathF.Tau / 12f, a1 = a0 + MathF.Tau / 28f;
            Span<Vector2> ray = [new(256, 256), new(256 + MathF.Cos(a0) * 300, 256 + MathF.Sin(a0) * 300), new(256 + MathF.Cos(a1) * 300, 256 + MathF.Sin(a1) * 300)];
            c.FillPolygon(ray, Color.White.WithAlpha(0.16f));
        }
        var px = c.Sprite.Pixels;
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                float d = MathF.Sqrt((x - 256f) * (x - 256f) + (y - 256f) * (y - 256f)) / 256f;
                int i = (y * 512 + x) * 4;
                // Fades the rays outward. Alpha is full up to about 38 px from the centre and
                // reaches zero near 294 px, just inside the wedges' outer ends at 300, so their
                // straight ends are not seen.
                px[i + 3] = (byte)(px[i + 3] * Math.Clamp(1.15f - d, 0f, 1f));
            }
    });

    /// <summary>The offered trail: a rainbow swoosh with sparkles.</summary>
    public static Sprite TrailSwoosh => Make("trail", 256, c =>
    {
        var cols = new[] { Pink, Gold, Green, Sky, Violet };
        for (int k = 0; k < cols.Length; k++)
            for (float t = 0; t <= 1f; t += 0.005f)
            {
                // Each colour follows the same arc 16 px above the previous one and is painted
                // over it. The first band runs from y 220 at the left to y 100 at the right, while
                // its radius grows from 6 to 14; the steps are about 1 px apart, so the discs
                // merge into a stroke.
                float x = 24 + 200 * t, y = 190 - 120 * t + 40 * MathF.Sin(t * MathF.PI) - k * 16 + 30;
                c.FillCircle(x, y, 6 + 8 * t, cols[k]);
            }
        c.Star(214, 70, 28, 11, 4, Color.White);
        c.Star(60, 60, 16, 6, 4, Color.White);
    });

    /// <summary>
    /// Drawn white so that an image's colour can tint it, as the progress marks do with gold.
    /// </summary>
    public static Sprite Ring => Make("ring", 256, c => c.Ring(128, 128, 120, 24, Color.White));
    public static Sprite Dot => Make("dot", 64, c => c.FillCircle(32, 32, 30, Color.White));
    public static Sprite Heart => Make("heart", 128, c =>
    {
        c.FillCircle(42, 46, 28, Color.White); c.FillCircle(86, 46, 28, Color.White);
        Span<Vector2> v = [new(16, 56), new(112, 56), new(64, 112)];
        c.FillPolygon(v, Color.White);
    });

    public static Sprite Cross => Make("cross", 128, c => c.Cross(64, 64, 80, 22, Color.White));
    public static Sprite StarIcon => Make("star", 128, c => c.Star(64, 66, 58, 25, 5, Color.White));

    /// <summary>The game's logo: three lanes running into the distance inside a rounded badge.</summary>
    public static Sprite Logo => Make("logo", 256, c =>
    {
        const int s = 256;
        c.FillRoundedRect(8, 14, s - 16, s - 16, 64, Darken(Ink, 0.8f));
        c.FillRoundedRect(8, 8, s - 16, s - 16, 64, Ink);
        c.FillRoundedRect(20, 20, s - 40, s - 40, 54, Violet);
        var lanes = new[] { Pink, Gold, Sky };
        for (int i = 0; i < 3; i++)
        {
            // xb is a lane's x at the bottom and xt its x at the top: 60, 128 and 196 narrow to
            // 108, 128 and 148. With the radius shrinking from 22 to 8 on the way up, this gives
            // the perspective.
            float xb = 60 + i * 68, xt = 108 + i * 20;
            for (float t = 0; t <= 1f; t += 0.01f) c.FillCircle(xb + (xt - xb) * t, 212 - 160 * t, 22 - 14 * t, lanes[i]);
        }
        c.Star(128, 58, 30, 13, 5, Color.White);
    });
}
