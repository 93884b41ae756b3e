/*
 * Measures the UI's layout, hit test and text fitting on a grid built once in Setup, and the
 * drawing of one sprite in code. Setup steps the host before any timing, so the steady case starts
 * from a UI that has been through its first frames. The reshape and text cases flip between two
 * values on each call, because setting the same value again would leave nothing to redo.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>
/// A menu-sized UI of 30 panels × 10 controls (300 buttons with labels): steady layout, full relayout after
/// a window resize, hit testing, a text change and a whole headless frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private Text _label = null!;
    /// <summary>
    /// Only its lowest bit counts, as the choice between two values; that bit keeps alternating
    /// even if the counter wraps round.
    /// </summary>
    private int _tick;
    private Vector2 _probe;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(screenSize: new Vector2(540, 960));
        var canvas = new SceneObject("Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        for (int p = 0; p < 30; p++)
        {
            var panel = new SceneObject("Panel" + p, canvas.Transform, uiTransform: true).RectTransform!;
            // Panels stack upwards in equal shares of the canvas height: panel 0 takes 0 to 1/30,
            // panel 29 the top.
            panel.AnchorMin = new(0, p / 30f); panel.AnchorMax = new(1, (p + 1) / 30f);
            panel.SizeDelta = Vector2.Zero;
            panel.SceneObject.AddComponent<Image>().CornerRadius = 8;
            for (int i = 0; i < 10; i++)
            {
                var b = new SceneObject("Button" + i, panel, uiTransform: true).RectTransform!;
                b.AnchorMin = new(i / 10f, 0); b.AnchorMax = new((i + 1) / 10f, 1);
                b.SizeDelta = new(-8, -8);
                b.SceneObject.AddComponent<Image>();
                b.SceneObject.AddComponent<Button>();
                var label = new SceneObject("Label", b, uiTransform: true).RectTransform!;
                label.Stretch();
                // Overwritten on each pass, so it ends as the label of the last button in panel
                // 29, whose text is "Item 9".
                _label = label.SceneObject.AddComponent<Text>();
                _label.Value = "Item " + i;
                _label.AutoSize = true;
            }
        }
        // On a 1080×1920 canvas, x = 1000 falls in the tenth column (972 to 1080) and y = 10 in
        // panel 0 (0 to 64).
        _probe = UiSpace.CanvasToScreen(new Vector2(1000, 10));   // bottom panel: the deepest search
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Layout, nothing changed (300 controls)")]
    public void SteadyLayout() => _host.Engine.Ui.Layout();

    [Benchmark(Description = "Full relayout: canvas reshaped (300 controls, one best-fit label read)")]
    public void RelayoutAfterReshape()
    {
        // The view is always 9:16, so a reference of another shape is what changes the canvas size.
        _host.Engine.Ui.Canvases[0].ReferenceResolution = (_tick++ & 1) == 0 ? new Vector2(1200, 1920) : new Vector2(1080, 1920);
        _host.Engine.Ui.Layout();
        // Brings one label's text layout into the figure; the other 299 are not read here.
        _ = _label.Layout;
    }

    [Benchmark(Description = "Hit test at the bottom-most control")]
    public Selectable? Raycast() => _host.Engine.Ui.RaycastControl(_probe);

    /// <summary>
    /// Reading FontSize from Layout makes the call depend on the new text's fit, and "Item 9" is
    /// the text Setup left on this label.
    /// </summary>
    [Benchmark(Description = "Text change and re-layout (best fit)")]
    public float TextChange()
    {
        _label.Value = (_tick++ & 1) == 0 ? "Continue playing" : "Item 9";
        return _label.Layout.FontSize;
    }

    [Benchmark(Description = "Whole headless frame with the UI")]
    public void Frame() => _host.Step();
}

/// <summary>Making a 128×128 coin sprite in code: done once at load, but it should stay quick.</summary>
[MemoryDiagnoser]
public class SpriteCanvasBenchmarks
{
    [Benchmark(Description = "Coin sprite 128×128 (circles, ring, star)")]
    public Sprite Coin()
    {
        var c = new SpriteCanvas(128, 128, "coin");
        c.FillCircle(64, 68, 58, Color.FromBytes(232, 155, 19));
        // Same radius as the darker circle but 6 pixels away in y, which leaves a crescent of the
        // darker colour as the coin's rim.
        c.FillCircle(64, 62, 58, Color.FromBytes(255, 200, 61));
        c.Ring(64, 62, 44, 6, new Color(0.9f, 0.6f, 0.1f, 0.6f));
        c.Star(64, 62, 30, 13, 5, Color.White);
        return c.Finish();
    }
}
