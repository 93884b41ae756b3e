/*
 * Checks where UI elements land once anchors, pivots, offsets, parent scale and window size are
 * combined. Each test builds its own UiFixture, places boxes at known canvas coordinates, changes
 * them and compares the resulting rects, positions or corners with hand-computed numbers. Some
 * tests read a transform straight after a change and others run Host.Step first; that difference
 * is part of what they check. The last test measures allocations instead.
 */
using System.Numerics;
using static Trilane.Platform.Tests.Approx;

namespace Trilane.Platform.Tests;

public class UiLayoutTests
{
    // Parent: 1000×500 with its bottom-left at canvas (40, 60), scaled by parentScale about its own pivot (bottom-left).
    [Theory]
    //          anchorMin   anchorMax   pivot      sizeDelta   anchoredPos  scale  bottom-left      top-right
    [InlineData(0f, 0f,     1f, 1f,     .5f, .5f,  -40f, -60f, 0f, 0f,      1f,    20f, 30f,        980f, 470f)]   // stretch, 20/30 inset each side
    [InlineData(1f, 1f,     1f, 1f,     1f, 1f,    100f, 50f,  -10f, -10f,  1f,    890f, 440f,      990f, 490f)]   // top-right corner
    [InlineData(.5f, .5f,   .5f, .5f,   .5f, .5f,  200f, 100f, 0f, 0f,      1f,    400f, 200f,      600f, 300f)]   // centre
    [InlineData(0f, .5f,    0f, .5f,    0f, .5f,   100f, 40f,  10f, 5f,     1f,    10f, 235f,       110f, 275f)]   // left middle
    [InlineData(.5f, .5f,   .5f, .5f,   .5f, .5f,  200f, 100f, 0f, 0f,      2f,    800f, 400f,      1200f, 600f)]  // centre, parent scaled ×2
    [InlineData(0f, 0f,     1f, 0f,     .5f, 0f,   0f, 80f,    0f, 0f,      .5f,   0f, 0f,          500f, 40f)]    // bottom strip, parent ×0.5
    public void Anchors_pivot_and_parent_scale_place_world_corners(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float sdX, float sdY, float apX, float apY,
        float parentScale, float blX, float blY, float trX, float trY)
    {
        using var ui = new UiFixture();
        var parent = ui.BoxAt("parent", Vector2.Zero, new Vector2(1000, 500));
        // With a zero pivot the parent's bottom-left sits on the canvas origin, so an expected
        // corner is a parent-local offset times parentScale.
        parent.Pivot = Vector2.Zero;
        parent.LocalScale = new Vector3(parentScale, parentScale, 1);
        var child = UiFixture.Box("child", parent, Vector2.Zero, Vector2.Zero);
        // SizeDelta is added to the size of the anchored region, and AnchoredPosition shifts the
        // pivot from its anchor point. Stretch row: 1000-40 by 500-60 gives 960×440, centred, so
        // 20..980 and 30..470. Corner row: the pivot lands at (990, 490) and the 100×50 box
        // reaches back to (890, 440).
        child.AnchorMin = new(aminX, aminY); child.AnchorMax = new(amaxX, amaxY);
        child.Pivot = new(px, py); child.SizeDelta = new(sdX, sdY); child.AnchoredPosition = new(apX, apY);

        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Near(new Vector2(blX, blY), c[0]);
        Near(new Vector2(trX, trY), c[2]);
    }

    [Fact]
    public void Child_follows_parent_resize_and_reparenting_without_an_explicit_layout_pass()
    {
        using var ui = new UiFixture();
        var a = ui.BoxAt("a", new(200, 200), new(400, 400));
        var b = ui.BoxAt("b", new(700, 700), new(100, 100));
        var child = UiFixture.Box("child", a, Vector2.Zero, Vector2.Zero);
        child.Stretch();
        Assert.Equal(400, child.Rect.Width);

        // No Host.Step runs in this test, so reading Rect must itself pick up the parent's new
        // size.
        a.SizeDelta = new(600, 300);
        Assert.Equal(new Vector2(600, 300), child.Rect.Size);

        // With worldPositionStays false the stretch is kept rather than the world placement, so
        // the child shrinks to b's size and its centre moves to b's centre.
        child.SetParent(b, worldPositionStays: false);
        Assert.Equal(new Vector2(100, 100), child.Rect.Size);
        Assert.Equal(new Vector3(700, 700, 0), child.Position);
    }

    [Fact]
    public void Canvas_covers_the_reference_resolution_and_follows_the_window()
    {
        using var ui = new UiFixture(new Vector2(1280, 1024));   // wide: 9:16 view letterboxed at the sides
        var full = UiFixture.Box("full", ui.Root, Vector2.Zero, Vector2.Zero);
        full.Stretch();
        ui.Host.Step();
        Assert.Equal(new Vector2(1080, 1920), full.Rect.Size);

        ui.Host.Backend.Window.Size = new Vector2(900, 1600);
        ui.Host.Step();
        // The size in canvas units is the same for both windows; only the scale differs, here
        // 900/1080 = 1600/1920 ≈ 0.8333.
        Assert.Equal(new Vector2(1080, 1920), full.Rect.Size);
        Assert.Equal(0.8333f, ui.Canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// The frame's layout pass leaves hidden branches alone; an element changed while hidden (or whose parent
    /// changed meanwhile) must still stand in its new place the moment it is shown, for code that reads its
    /// transform before the next pass (a tween starting from it, a fly-to target).
    /// </summary>
    [Fact]
    public void An_element_changed_while_hidden_stands_in_its_new_place_as_soon_as_it_is_shown()
    {
        using var ui = new UiFixture();
        var frame = ui.BoxAt("frame", new(500, 500), new(400, 400));
        var panel = UiFixture.Box("panel", frame, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var badge = UiFixture.Box("badge", panel, new(50, 0), new(20, 20));
        var corner = UiFixture.Box("corner", panel, Vector2.Zero, new(10, 10));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;   // the panel's top-right corner
        ui.Host.Step();
        Near(new Vector2(550, 500), badge.Position);
        Near(new Vector2(700, 700), corner.Position);

        panel.SceneObject.SetActive(false);
        // The badge is changed directly while hidden, the corner only through its grandparent's
        // size. The two frames that follow let layout passes go by with both still hidden.
        badge.AnchoredPosition = new(-80, 30);
        frame.SizeDelta = new(600, 200);
        ui.Host.Step();
        ui.Host.Step();

        // No frame runs between showing the panel and reading the positions. The frame now spans
        // 200..800 × 400..600, so the badge is at (500-80, 500+30) and the corner at (800, 600).
        panel.SceneObject.SetActive(true);
        Near(new Vector2(420, 530), badge.Position);
        Near(new Vector2(800, 600), corner.Position);
    }

    [Fact]
    public void Offsets_and_edge_insets_agree_with_the_rect()
    {
        using var ui = new UiFixture();
        var parent = ui.BoxAt("parent", new(500, 500), new(800, 600));
        var child = UiFixture.Box("child", parent, Vector2.Zero, Vector2.Zero);
        child.Stretch();
        child.OffsetMin = new(10, 20);
        child.OffsetMax = new(-30, -40);
        // Parent spans local -400..400 × -300..300, so the child spans -390..370 × -280..260 about its centre pivot.
        Assert.Equal(new UiRect(-380, -270, 760, 540), child.Rect);
        // The midpoint of those spans is (-10, -10) from the parent's centre at (500, 500).
        Near(new Vector2(490, 490), child.Position);

        // Each call sets one axis, so the second must leave the vertical result alone. Top gives
        // 800-50 = 750 down to 650; Left gives 100+25 = 125 across to 325.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 50, 100);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 25, 200);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        // Parent spans x 100..900, y 200..800.
        Near(new Vector2(125, 650), c[0]);
        Near(new Vector2(325, 750), c[2]);

        child.SetSizeWithCurrentAnchors(0, 300);
        Assert.Equal(300, child.Rect.Width);
    }

    [Fact]
    public void Steady_state_layout_and_input_routing_allocate_nothing()
    {
        using var ui = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            var b = ui.ButtonAt("b" + i, new(100 + i * 40, 300), new(30, 30));
            UiFixture.Box("label", b.Transform, Vector2.Zero, new(20, 20)).SceneObject.AddComponent<Text>().Value = "x";
        }
        // These are the coordinates of button b10 (100 + 10·40 = 500), so the pointer is over an
        // element during the measurement.
        ui.Host.MoveFinger(ui.Px(500, 300));
        // Frames run before measuring so that first-time layout and text work is not counted.
        ui.Host.Step(3);
        Assert.Equal(0, Allocations.Steady(() => { ui.Host.Engine.Ui.ProcessInput(); ui.Host.Engine.Ui.Layout(); }, iterations: 10));
    }
}
