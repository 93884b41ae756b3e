/*
 * Checks which control or graphic a screen point hits, and whether a press belongs to the UI or to
 * the game. The tests lay out overlapping boxes with UiFixture, then ask the engine's UI for the
 * topmost hit at chosen points and change one property at a time to see the answer move.
 * RaycastGraphic reports the topmost graphic, while RaycastControl reports the control there, or
 * null when something that is not a usable control is in front. The last test sends real presses
 * through the host and looks at the input state.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class UiHitTestTests
{
    [Fact]
    public void Higher_sort_order_wins_regardless_of_creation_order()
    {
        using var ui = new UiFixture();
        // The higher canvas is created first, so creation order would give the wrong answer.
        var top = ui.NewCanvas("top", Canvas.TopMost);
        var mid = ui.NewCanvas("mid", 5);
        var onTop = ui.ButtonAt("onTop", new(540, 960), new(200, 200), top.Transform);
        var onMid = ui.ButtonAt("onMid", new(540, 960), new(400, 400), mid.Transform);
        var onBase = ui.ButtonAt("onBase", new(540, 960), new(600, 600));

        Assert.Same(onTop, ui.Host.Engine.Ui.RaycastControl(ui.Px(540, 960)));
        // The buttons share a centre and have half widths of 100, 200 and 300. An offset of 150 is
        // past the top one only, and 250 is past the top two.
        Assert.Same(onMid, ui.Host.Engine.Ui.RaycastControl(ui.Px(540 + 150, 960)));
        Assert.Same(onBase, ui.Host.Engine.Ui.RaycastControl(ui.Px(540 + 250, 960)));

        // -1 is below the base canvas at 0, so the middle canvas is now in front.
        top.SortOrder = -1;
        Assert.Same(onMid, ui.Host.Engine.Ui.RaycastControl(ui.Px(540, 960)));
        // A deactivated object and a disabled canvas component both have to drop out of hit
        // testing.
        top.SceneObject.SetActive(false);
        mid.Enabled = false;
        Assert.Same(onBase, ui.Host.Engine.Ui.RaycastControl(ui.Px(540, 960)));
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top_of_earlier_ones()
    {
        using var ui = new UiFixture();
        // The first button spans x 350 to 650 and the second 450 to 750, so 550 lies in both and
        // 400 only in the first.
        var first = ui.ButtonAt("first", new(500, 500), new(300, 300));
        var second = ui.ButtonAt("second", new(600, 500), new(300, 300));
        var child = ui.ButtonAt("child", new(0, 0), new(50, 50), first.Transform);
        // Centre anchors with a zero offset put the child in the middle of the first button, at
        // (500, 500).
        child.SceneObject.RectTransform!.AnchorMin = child.SceneObject.RectTransform.AnchorMax = new(0.5f, 0.5f);
        var ray = ui.Host.Engine.Ui;

        Assert.Same(second, ray.RaycastControl(ui.Px(550, 500)));   // overlap: later sibling
        Assert.Same(first, ray.RaycastControl(ui.Px(400, 500)));
        // Reordering moves the first button together with its child above the second.
        first.Transform.SetAsLastSibling();
        Assert.Same(child, ray.RaycastControl(ui.Px(500, 500)));    // child above its parent
        // 60 above the centre is outside the child, which reaches only 25, but inside both large
        // buttons.
        Assert.Same(first, ray.RaycastControl(ui.Px(550, 560)));
        Assert.Null(ray.RaycastControl(ui.Px(900, 500)));
    }

    [Theory]
    [InlineData("group-blocks-off", false)]      // the pointer passes through to the control below
    [InlineData("group-not-interactable", true)] // the panel still catches it, but nothing is clickable
    [InlineData("not-a-target", false)]
    [InlineData("inactive", false)]
    [InlineData("disabled-graphic", false)]
    public void Pass_through_and_blocking(string setup, bool panelStillCatches)
    {
        using var ui = new UiFixture();
        var below = ui.ButtonAt("below", new(540, 960), new(300, 300));
        var panel = ui.BoxAt("panel", new(540, 960), new(800, 800));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        var onPanel = ui.ButtonAt("onPanel", new(100, 100), new(100, 100), panel);   // canvas (240, 660)
        onPanel.SceneObject.RectTransform!.AnchorMin = onPanel.SceneObject.RectTransform.AnchorMax = Vector2.Zero;
        var ray = ui.Host.Engine.Ui;
        var centre = ui.Px(540, 960);

        // Baseline: the panel's own image blocks the button below but is not a control.
        Assert.Same(panelImage, ray.RaycastGraphic(centre));
        // The panel image is in front but has no control, so the button below must not be reported
        // through it.
        Assert.Null(ray.RaycastControl(centre));
        Assert.Same(onPanel, ray.RaycastControl(ui.Px(240, 660)));

        // A group or an inactive object affects the panel and its children together. The target
        // and enabled flags act on one component, so those cases also switch off the button on the
        // panel.
        switch (setup)
        {
            case "group-blocks-off": panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "group-not-interactable": panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "not-a-target": panelImage.RaycastTarget = false; onPanel.Interactable = false; break;
            case "inactive": panel.SceneObject.SetActive(false); break;
            case "disabled-graphic": panelImage.Enabled = false; onPanel.Enabled = false; break;
        }

        Assert.Same(panelStillCatches ? panelImage : below.GetComponent<Image>(), ray.RaycastGraphic(centre));
        Assert.Same(panelStillCatches ? null : below, ray.RaycastControl(centre));
        // The lower button starts at x = 390, so with the panel's button out of play nothing
        // clickable is left at this point.
        Assert.Null(ray.RaycastControl(ui.Px(240, 660)));
    }

    [Fact]
    public void A_nested_canvas_takes_its_own_sort_order_and_groups_combine()
    {
        using var ui = new UiFixture();
        var overlay = ui.NewCanvas("overlay", 10);
        var inOverlay = ui.ButtonAt("inOverlay", new(540, 960), new(400, 400), overlay.Transform);

        // A popup nested in the base canvas but sorted above the overlay.
        var outer = ui.BoxAt("outer", new(540, 960), new(1000, 1000));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The popup is 600 wide and shares the overlay's centre. Its button, placed 300 from the
        // lower left corner, therefore sits exactly over the overlay's button.
        var popupRoot = UiFixture.Box("popup", outer, Vector2.Zero, new(600, 600));
        var popup = popupRoot.SceneObject.AddComponent<Canvas>();
        popup.SortOrder = 20;
        popupRoot.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inPopup = ui.ButtonAt("inPopup", new(300, 300), new(200, 200), popupRoot);
        var ray = ui.Host.Engine.Ui;

        // Canvases are listed from back to front by sort order, 0, 10, 20, with the nested one
        // ranked like any root canvas.
        Assert.Equal(new[] { ui.Canvas, overlay, popup }, ray.Canvases);
        Assert.Same(inPopup, ray.RaycastControl(ui.Px(540, 960)));
        // The popup has no graphic of its own here, so beside its button the point falls through
        // to the overlay.
        Assert.Same(inOverlay, ray.RaycastControl(ui.Px(540 + 150, 960)));   // outside the popup's button
        // Alpha multiplies up the hierarchy, across the nested canvas too: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, CanvasGroup.CombinedAlpha(inPopup.Transform));

        // 5 is below the overlay's 10, so the overlay's button comes to the front.
        popup.SortOrder = 5;
        Assert.Same(inOverlay, ray.RaycastControl(ui.Px(540, 960)));
    }

    [Fact]
    public void Rotation_and_scale_of_an_element_apply_to_hit_testing()
    {
        using var ui = new UiFixture();
        // The button reaches 200 sideways but only 20 up, so a point 150 away hits or misses
        // depending on direction.
        var b = ui.ButtonAt("b", new(540, 960), new(400, 40));
        var ray = ui.Host.Engine.Ui;
        Assert.Same(b, ray.RaycastControl(ui.Px(540 + 150, 960)));
        Assert.Null(ray.RaycastControl(ui.Px(540, 960 + 150)));

        b.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(ray.RaycastControl(ui.Px(540 + 150, 960)));
        Assert.Same(b, ray.RaycastControl(ui.Px(540, 960 + 150)));

        // Scale applies along the button's own x axis, which now points up. Its reach shrinks from
        // 200 to 100, so 150 misses and 90 still hits.
        b.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Null(ray.RaycastControl(ui.Px(540, 960 + 150)));
        Assert.Same(b, ray.RaycastControl(ui.Px(540, 960 + 90)));
    }

    [Fact]
    public void A_press_on_a_control_is_claimed_but_empty_space_and_plain_images_are_game_fingers()
    {
        using var ui = new UiFixture();
        ui.ButtonAt("button", new(300, 300), new(200, 200));
        ui.BoxAt("backdrop", new(800, 1500), new(300, 300)).SceneObject.AddComponent<Image>();
        var input = ui.Host.Engine.Input;

        // The three points are a button, empty canvas and a plain image. Only the button claims
        // the finger.
        foreach (var (at, claimed) in new[] { (ui.Px(300, 300), true), (ui.Px(800, 800), false), (ui.Px(800, 1500), false) })
        {
            ui.Host.Press(at);
            ui.Host.Step();
            // A claimed finger stays in AllFingers, marked StartedOverGui, but is left out of
            // Fingers.
            Assert.Single(input.AllFingers);
            Assert.Equal(claimed, input.AllFingers[0].StartedOverGui);
            Assert.Equal(claimed ? 0 : 1, input.Fingers.Count);
            // The finger must be gone before the next round, which expects exactly one.
            ui.Host.Release();
            ui.Host.Step(2);
        }
    }
}
