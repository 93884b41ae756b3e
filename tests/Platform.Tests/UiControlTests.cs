/*
 * Drives buttons, sliders and input fields through simulated fingers and keys, and checks their
 * values, events and visuals. Each test builds its controls in a UiFixture, turns canvas points
 * into window pixels with Px, and steps the host so that the input is processed. The MakeSlider
 * and MakeField helpers assemble the multi-part controls by hand, including the links to their
 * child parts. Event counts are often checked again after extra frames, to catch repeated
 * notifications.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

public class UiControlTests
{
    // Button centred at canvas (540, 960), 300×200.
    [Theory]
    [InlineData(540, 960, 540, 960, true, 1)]    // press and release inside
    [InlineData(540, 960, 600, 1000, true, 1)]   // moved but still inside
    [InlineData(540, 960, 540, 1500, true, 0)]   // dragged off before release
    [InlineData(100, 100, 540, 960, true, 0)]    // began outside, released on it
    [InlineData(540, 960, 540, 960, false, 0)]   // not interactable
    public void Click_fires_only_on_release_inside_a_press_that_began_on_it(float px, float py, float rx, float ry, bool interactable, int clicks)
    {
        using var ui = new UiFixture();
        var b = ui.ButtonAt("b", new(540, 960), new(300, 200));
        b.Interactable = interactable;
        int n = 0;
        b.OnClick.AddListener(() => n++);

        ui.Host.Press(ui.Px(px, py));
        // The finger rests for three frames to show that holding alone never clicks.
        ui.Host.Step(3);
        Assert.Equal(0, n);
        ui.Host.MoveFinger(ui.Px(rx, ry));
        ui.Host.Step();
        ui.Host.Release();
        ui.Host.Step();
        Assert.Equal(clicks, n);
        // More idle frames must not add a second click.
        ui.Host.Step(5);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void Held_button_shrinks_and_springs_back_and_a_throwing_listener_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        using var cap = Log.Capture();
        var b = ui.ButtonAt("b", new(540, 960), new(300, 200));
        var rt = b.SceneObject.RectTransform!;
        int n = 0;
        // The throwing listener is registered first, so the counter can only reach 1 if the
        // exception did not stop the ones after it. The exception must then turn up in the log.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => n++);

        ui.Host.Hold(20, ui.Px(540, 960));
        // After 20 held frames the scale has settled near 0.94. It goes through FeedbackScale, and
        // the release has to bring it back to exactly 1.
        Assert.InRange(rt.FeedbackScale, 0.93f, 0.95f);
        Assert.True(b.IsPressedInside);
        ui.Host.Release();
        ui.Host.Step(60);
        Assert.Equal(1f, rt.FeedbackScale);
        Assert.Equal(1, n);
        Assert.Contains(cap.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Tint_fades_to_the_pressed_and_disabled_colours()
    {
        using var ui = new UiFixture();
        var b = ui.ButtonAt("b", new(540, 960), new(300, 200));
        var colors = ColorBlock.Default;
        colors.Pressed = new Color(0.5f, 0.5f, 0.5f);
        colors.Disabled = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        b.Colors = colors;
        var img = b.GetComponent<Image>()!;
        ui.Host.Step();

        // Two frames into the press the tint must lie strictly between white and the pressed grey,
        // which proves a fade and not a jump.
        ui.Host.Hold(1, ui.Px(540, 960));
        ui.Host.Step();
        Assert.True(img.Tint.R < 1f && img.Tint.R > 0.5f, $"mid-fade {img.Tint}");
        ui.Host.Step(30);
        Assert.Equal(0.5f, img.Tint.R, 3);
        ui.Host.Release();
        b.Interactable = false;
        ui.Host.Step(30);
        // The disabled colour also has alpha 0.5, so the fade must cover all four channels.
        Assert.Equal(colors.Disabled, img.Tint);
    }

    /// <summary>
    /// Builds a slider whose fill is stretched over the track, so its right anchor can follow the
    /// value, and whose handle is a child moved along the track. The slider only knows these parts
    /// through FillRect and HandleRect.
    /// </summary>
    private static Slider MakeSlider(UiFixture ui, float min = 0, float max = 1)
    {
        // A 1000-wide track centred at canvas (540, 960): x 40..1040.
        var track = ui.BoxAt("slider", new(540, 960), new(1000, 60));
        track.SceneObject.AddComponent<Image>();
        var fill = UiFixture.Box("fill", track, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.SceneObject.AddComponent<Image>();
        var handle = UiFixture.Box("handle", track, Vector2.Zero, new(80, 80));
        handle.SceneObject.AddComponent<Image>();
        var s = track.SceneObject.AddComponent<Slider>();
        s.FillRect = fill; s.HandleRect = handle;
        s.MinValue = min; s.MaxValue = max;
        return s;
    }

    [Fact]
    public void Slider_follows_a_drag_clamps_at_the_ends_and_moves_fill_and_handle()
    {
        using var ui = new UiFixture();
        var s = MakeSlider(ui);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        // The track starts at x = 40 and is 1000 wide, so a press 250 in gives 250 / 1000 = 0.25.
        ui.Host.Press(ui.Px(40 + 250, 960));
        ui.Host.Step();
        Assert.Equal(0.25f, s.Value, 3);
        ui.Host.MoveFinger(ui.Px(40 + 750, 1300));   // vertical drift does not matter once pressed
        ui.Host.Step();
        Assert.Equal(0.75f, s.Value, 3);
        Assert.Equal(0.75f, s.FillRect!.AnchorMax.X, 3);
        Assert.Equal(40 + 750, s.HandleRect!.Position.X, 1);
        // x = 2000 is far beyond the right end at 1040, so the value clamps to 1.
        ui.Host.MoveFinger(ui.Px(2000, 960));
        ui.Host.Step();
        Assert.Equal(1f, s.Value);
        ui.Host.Release();
        ui.Host.Step();
        // One notification per change and none for the release. Rounding hides small errors from
        // the pixel conversion.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Slider_with_a_range_and_whole_numbers_rounds_and_ignores_bad_values()
    {
        using var ui = new UiFixture();
        var s = MakeSlider(ui, 0, 10);
        s.WholeNumbers = true;
        // 330 of 1000 on a 0 to 10 range is 3.3, which rounds to 3.
        ui.Host.Tap(ui.Px(40 + 330, 960));
        Assert.Equal(3f, s.Value);
        // NaN ends up as 0, the minimum here, and 42 below is clamped to the maximum.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
        s.Value = 42;
        Assert.Equal(10f, s.Value);
    }

    [Fact]
    public void A_copied_slider_drives_its_own_fill_and_handle()
    {
        using var ui = new UiFixture();
        var original = MakeSlider(ui);
        original.Value = 0.5f;
        // The copy's links must point at its own fill and handle. If they still pointed at the
        // original's, dragging one slider would move the other.
        var copy = Templates.Instantiate(original, ui.Root);
        // Moved down to y = 400 so that the tap can only reach the copy.
        copy.SceneObject.RectTransform!.AnchoredPosition = new(540, 400);

        Assert.NotSame(original.FillRect, copy.FillRect);
        Assert.True(copy.FillRect!.IsChildOf(copy.Transform));
        ui.Host.Tap(ui.Px(40 + 100, 400));
        Assert.Equal(0.1f, copy.Value, 3);
        Assert.Equal(0.1f, copy.FillRect.AnchorMax.X, 3);
        Assert.Equal(0.5f, original.Value);
        Assert.Equal(0.5f, original.FillRect!.AnchorMax.X);
    }

    /// <summary>
    /// Both texts are taken out of raycasting so that clicks land on the box that carries the
    /// field. A limit of 0 means no limit.
    /// </summary>
    private static InputField MakeField(UiFixture ui, int limit)
    {
        var box = ui.BoxAt("field", new(540, 960), new(600, 120));
        box.SceneObject.AddComponent<Image>();
        var text = UiFixture.Box("text", box, Vector2.Zero, Vector2.Zero);
        text.Stretch();
        var placeholder = UiFixture.Box("placeholder", box, Vector2.Zero, Vector2.Zero);
        placeholder.Stretch();
        var ph = placeholder.SceneObject.AddComponent<Text>();
        ph.Value = "Player";
        ph.RaycastTarget = false;
        var f = box.SceneObject.AddComponent<InputField>();
        f.TextComponent = text.SceneObject.AddComponent<Text>();
        f.TextComponent.RaycastTarget = false;
        f.Placeholder = ph;
        f.CharacterLimit = limit;
        return f;
    }

    [Fact]
    public void Input_field_focuses_on_click_takes_typing_up_to_the_limit_and_reports_on_enter()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, 8);
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);

        // Without focus, typed text goes nowhere.
        ui.Host.Type("ignored");
        ui.Host.Step();
        Assert.Equal("", f.Value);

        ui.Host.Tap(ui.Px(540, 960));
        Assert.True(f.IsFocused);
        // Focus alone does not hide the placeholder; the first text does.
        Assert.True(f.Placeholder!.Enabled);
        // Eleven characters are typed and the limit of 8 cuts them after the "l", counting the
        // space.
        ui.Host.Type("Ayşe Yılmaz");
        ui.Host.Step();
        Assert.Equal("Ayşe Yıl", f.Value);
        Assert.Equal("Ayşe Yıl", f.TextComponent!.Value);
        Assert.False(f.Placeholder.Enabled);
        // Backspace frees one place, which the "!" then fills; the control character must not use
        // it up.
        ui.Host.PressKey(Key.Backspace);
        ui.Host.Type("\u0001!");   // control characters are dropped
        ui.Host.Step();
        Assert.Equal("Ayşe Yı!", f.Value);
        ui.Host.PressKey(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Ayşe Yı!" }, ended);
        ui.Host.Type("more");
        ui.Host.Step();
        Assert.Equal("Ayşe Yı!", f.Value);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, 0);
        ui.Host.Tap(ui.Px(540, 960));
        ui.Host.Type(new string('x', 40));
        ui.Host.Step();
        ui.Host.KeyDown(Key.Backspace);
        ui.Host.Step(20);                      // 1/3 s: only the first delete
        Assert.Equal(39, f.Value.Length);
        ui.Host.Step(30);                      // then about 20 per second
        // 30 frames are half a second, so about 10 deletes are expected, and the range leaves room
        // for the initial delay.
        Assert.InRange(f.Value.Length, 39 - 12, 39 - 7);
        ui.Host.KeyUp(Key.Backspace);
        var left = f.Value.Length;
        ui.Host.Step(10);
        Assert.Equal(left, f.Value.Length);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click-outside")]
    [InlineData("click-other-control")]
    public void Input_field_ends_editing_once_with_its_text(string how)
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, 0);
        // Placed well below the field, so tapping it is also a click outside the field.
        var other = ui.ButtonAt("other", new(540, 300), new(200, 100));
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);

        ui.Host.Tap(ui.Px(540, 960));
        ui.Host.Type("Kaan");
        ui.Host.Step();
        switch (how)
        {
            case "escape": ui.Host.PressKey(Key.Escape); break;
            case "click-outside": ui.Host.Tap(ui.Px(100, 1800)); break;
            case "click-other-control": ui.Host.Tap(ui.Px(540, 300)); break;
        }
        // Extra frames would expose a second end-of-edit report. Escape keeps the typed text just
        // as the clicks do.
        ui.Host.Step(3);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Kaan" }, ended);
        Assert.Null(ui.Host.Engine.Ui.Focused);
    }
}
