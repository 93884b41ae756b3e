using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>A headless engine with one canvas, and helpers to build small UI trees in canvas units.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>540×960 is exactly 9:16 at half the reference size: one canvas unit is half a pixel.</summary>
    public UiFixture(Vector2? window = null)
    {
        Host = new HeadlessHost(screenSize: window ?? new Vector2(540, 960));
        Canvas = NewCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.SceneObject.RectTransform!;

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var c = new SceneObject(name, uiTransform: true).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child with centre anchors, placed by its centre in the parent's local space.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = new SceneObject(name, parent, uiTransform: true).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    /// <summary>A box on a root canvas, placed by its centre in canvas units (origin bottom-left).</summary>
    public RectTransform BoxAt(string name, Vector2 canvasCentre, Vector2 size, Transform? parent = null)
    {
        var rt = Box(name, parent ?? Root, Vector2.Zero, size);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = canvasCentre;
        return rt;
    }

    public Button ButtonAt(string name, Vector2 canvasCentre, Vector2 size, Transform? parent = null)
    {
        var rt = BoxAt(name, canvasCentre, size, parent);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>A canvas point as a window pixel, for pressing.</summary>
    public Vector2 Px(Vector2 canvasPoint) => UiSpace.CanvasToScreen(canvasPoint);
    public Vector2 Px(float x, float y) => Px(new Vector2(x, y));

    public void Dispose() => Host.Dispose();
}
