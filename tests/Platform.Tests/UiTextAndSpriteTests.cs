/*
 * Checks text layout (wrapping, automatic sizing, alignment) and then sprite creation, both by
 * drawing and from raw pixels. The text tests swap the static TextMetrics.Current for HalfWidth,
 * so expected widths follow from simple arithmetic, and restore the old metrics in a finally block
 * because later tests would otherwise measure with the fake ones.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class UiTextAndSpriteTests
{
    /// <summary>Every glyph is exactly half the font size wide, so widths are easy to reason about.</summary>
    private sealed class HalfWidth : ITextMetrics
    {
        public float Advance(string font, char c) => c == '\n' ? 0 : 0.5f;
        public float LineHeight(string font) => 1f;
    }

    private static Text MakeText(UiFixture ui, string value, Vector2 size)
    {
        var t = ui.BoxAt("text", new(540, 960), size).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = 40;   // 20 units per glyph
        return t;
    }

    /// <summary>
    /// At 20 units per glyph, width 130 holds six glyphs: "one two" needs 140 and breaks, while "aa
    /// bb" needs 100 and fits. Width 200 holds exactly ten, which is where the long word is cut.
    /// </summary>
    [Theory]
    //          text                   width  wrap   lines
    [InlineData("one two three",       130f,  true,  "one|two|three")]
    [InlineData("one two three",       200f,  false, "one two three")]
    [InlineData("abcdefghijkl",        200f,  true,  "abcdefghij|kl")]     // no space: break inside the word
    [InlineData("first\nsecond line",  1000f, true,  "first|second line")]
    [InlineData("aa bb cc dd",         130f,  true,  "aa bb|cc dd")]
    public void Wrapping_breaks_at_spaces_and_newlines(string value, float width, bool wrap, string expected)
    {
        using var ui = new UiFixture();
        var old = TextMetrics.Current;
        TextMetrics.Current = new HalfWidth();
        try
        {
            var t = MakeText(ui, value, new(width, 1000));
            t.Wrap = wrap;
            // Lines are ranges into the original string, and the space or newline at a break
            // belongs to neither line.
            var lines = string.Join("|", t.Layout.Lines.Select(l => value.Substring(l.Start, l.Length)));
            Assert.Equal(expected, lines);
            // The unwrapped row is 260 wide in a 200 box, so the width limit holds only when
            // wrapping.
            if (wrap) Assert.All(t.Layout.Lines, l => Assert.True(l.Width <= width + 0.01f));
        }
        finally { TextMetrics.Current = old; }
    }

    [Fact]
    public void Best_fit_shrinks_to_the_box_and_regrows_when_the_box_grows()
    {
        using var ui = new UiFixture();
        var old = TextMetrics.Current;
        TextMetrics.Current = new HalfWidth();
        try
        {
            var t = MakeText(ui, "LEVEL 1", new(350, 200));   // 7 glyphs: fits at size 100
            // Wrapping is off so the space cannot become a break. The line is 7·0.5 = 3.5 times
            // the font size wide, so 350 gives 100; later the 120 height limits it, and a 10-wide
            // box would need under 3, so MinSize wins.
            t.AutoSize = true; t.MinSize = 20; t.MaxSize = 160; t.Wrap = false;
            Assert.Equal(100, t.Layout.FontSize);
            t.RectTransform!.SizeDelta = new(2000, 120);
            Assert.Equal(120, t.Layout.FontSize);     // height-bound now
            t.RectTransform.SizeDelta = new(10, 10);
            Assert.Equal(20, t.Layout.FontSize);      // never below the minimum
        }
        finally { TextMetrics.Current = old; }
    }

    /// <summary>
    /// The box spans -200..200 × -100..100 about its pivot, and the origin is the line's top-left.
    /// Centred: -80/2 = -40 and 40/2 = 20. Bottom right: 200-80 = 120 and -100+40 = -60.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, -200, 100)]
    [InlineData(TextAlign.MiddleCenter, -40, 20)]
    [InlineData(TextAlign.BottomRight, 120, -60)]
    public void Alignment_places_the_first_line(TextAlign align, float x, float top)
    {
        using var ui = new UiFixture();
        var old = TextMetrics.Current;
        TextMetrics.Current = new HalfWidth();
        try
        {
            var t = MakeText(ui, "abcd", new(400, 200));   // one line 80 wide, 40 high
            t.Alignment = align;
            Assert.Equal(new Vector2(x, top), t.LineOrigin(0));
        }
        finally { TextMetrics.Current = old; }
    }

    [Fact]
    public void Sprite_canvas_draws_anti_aliased_shapes_and_bumps_the_version()
    {
        var c = new SpriteCanvas(64, 64, "coin");
        var v0 = c.Sprite.Version;
        c.FillCircle(32, 32, 30, Color.Yellow).Star(32, 32, 18, 8, 5, Color.White);
        var s = c.Finish();
        Assert.True(s.Version > v0);
        Assert.Equal(1f, s.GetPixel(32, 32).A, 2);                // centre: star over circle
        // Blue tells the white star from the yellow circle; alpha alone could not.
        Assert.Equal(1f, s.GetPixel(32, 32).B, 2);                // white star on top
        Assert.Equal(0f, s.GetPixel(0, 0).A);                      // corner untouched
        int partial = 0;                                            // the rim is soft, not stair-stepped
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) { var a = s.GetPixel(x, y).A; if (a > 0.05f && a < 0.95f) partial++; }
        // The rim is about 2π·30 ≈ 188 pixels long, so a soft edge lands in this range, while a
        // hard edge would give none.
        Assert.InRange(partial, 60, 400);
    }

    [Fact]
    public void Bad_pixel_data_is_logged_and_yields_a_safe_sprite()
    {
        // The capture must be open before the bad calls, since an error logged outside one fails
        // the test.
        using var cap = Log.Capture();
        // The declared size wins over the short array: 4·4 pixels at 4 bytes each is 64.
        var short_ = Sprite.FromPixels(4, 4, new byte[10]);
        Assert.Equal(64, short_.Pixels.Length);
        var nothing = Sprite.FromPixels(-3, 0, new Color[0]);
        Assert.Equal((1, 1), (nothing.Width, nothing.Height));
        Assert.True(cap.At(LogLevel.Error).Count(m => m.Contains("Sprite")) >= 2);
    }
}
