/*
 * Checks the conversions between screen pixels, whose y runs down, and canvas units, whose y runs
 * up from the bottom-left of the letterboxed view. The first test covers the raw mapping both
 * ways; the others use it to place elements at a screen point and at a point seen by a camera.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class UiSpaceTests
{
    /// <summary>
    /// The view is the largest 9:16 area, centred. Wide: 1024·9/16 = 576, leaving (1280-576)/2 =
    /// 352 per side. Tall: 1000·16/9 rounds to 1778, leaving 611 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // exact 9:16
    [InlineData(1280, 1024, 352, 0, 576, 1024)]   // wide: bars left and right
    [InlineData(1000, 3000, 0, 611, 1000, 1778)]  // tall: bars above and below
    public void Canvas_corners_map_to_the_letterboxed_view(float w, float h, float vx, float vy, float vw, float vh)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(w, h));
        var view = Screen.GameView;
        Assert.Equal(new PixelRect(vx, vy, vw, vh), view);

        // Canvas origin is the bottom-left of the view, y up.
        Assert.Equal(new Vector2(vx, vy + vh), UiSpace.CanvasToScreen(Vector2.Zero));
        var topRight = UiSpace.ScreenToCanvas(new Vector2(vx + vw, vy));
        Assert.Equal(1080, topRight.X, 0);
        Assert.Equal(1920, topRight.Y, 0);

        var p = new Vector2(vx + 0.3f * vw, vy + 0.8f * vh);
        var back = UiSpace.CanvasToScreen(UiSpace.ScreenToCanvas(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Element_placed_at_a_screen_point_has_its_pivot_there_under_a_scaled_parent()
    {
        using var ui = new UiFixture(new Vector2(1280, 1024));
        var parent = ui.BoxAt("parent", new(300, 400), new(200, 200));
        parent.LocalScale = new Vector3(2, 2, 1);
        var marker = UiFixture.Box("marker", parent, Vector2.Zero, new(50, 50));
        // Placement must undo both the anchor and the parent's scale. The anchor sits at canvas
        // (500, 600) and the target at (652.5, 1357.5), so the local offset is half the
        // difference.
        marker.AnchorMin = marker.AnchorMax = new(1, 1);

        var screen = new Vector2(700, 300);
        UiSpace.PlaceAtScreenPoint(marker, screen);
        var at = UiSpace.CanvasToScreen(new Vector2(marker.Position.X, marker.Position.Y));
        Assert.Equal(screen.X, at.X, 2);
        Assert.Equal(screen.Y, at.Y, 2);
    }

    [Fact]
    public void Element_follows_a_world_point_seen_by_the_camera_and_stays_put_when_it_is_behind()
    {
        using var ui = new UiFixture(new Vector2(1280, 1024));
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var marker = ui.BoxAt("marker", new(100, 100), new(40, 40));

        Assert.True(UiSpace.PlaceAtWorldPoint(marker, cam, new Vector3(0, 0, 10)));
        Assert.Equal(540, marker.Position.X, 1);    // straight ahead: the middle of the canvas
        Assert.Equal(960, marker.Position.Y, 1);

        // The exact spot depends on the camera's projection, so only the direction is checked.
        Assert.True(UiSpace.PlaceAtWorldPoint(marker, cam, new Vector3(2, 3, 10)));
        Assert.True(marker.Position.X > 540 && marker.Position.Y > 960);   // right and up on screen is right and up on the canvas

        var before = marker.Position;
        Assert.False(UiSpace.PlaceAtWorldPoint(marker, cam, new Vector3(0, 0, -5)));
        Assert.Equal(before, marker.Position);
    }
}
