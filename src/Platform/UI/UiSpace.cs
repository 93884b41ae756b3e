using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Conversions between window pixels (origin top-left, y down) and canvas units (origin bottom-left of
/// the game view, y up). The static helpers use the default reference resolution.
/// </summary>
public static class UiSpace
{
    /// <summary>Window pixels per canvas unit for a reference resolution shown in a view.</summary>
    public static float ScaleFor(Vector2 reference, PixelRect view)
    {
        var rx = Math.Max(1f, reference.X); var ry = Math.Max(1f, reference.Y);
        return Math.Max(1e-4f, MathF.Min(view.Width / rx, view.Height / ry));
    }

    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => ScreenToCanvas(screenPoint, Canvas.DefaultReferenceResolution, Screen.GameView);

    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => CanvasToScreen(canvasPoint, Canvas.DefaultReferenceResolution, Screen.GameView);

    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Canvas canvas) => ScreenToCanvas(screenPoint, canvas.ReferenceResolution, Screen.GameView);

    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Canvas canvas) => CanvasToScreen(canvasPoint, canvas.ReferenceResolution, Screen.GameView);

    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 reference, PixelRect view)
    {
        var s = ScaleFor(reference, view);
        return new Vector2((screenPoint.X - view.X) / s, (view.Y + view.Height - screenPoint.Y) / s);
    }

    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 reference, PixelRect view)
    {
        var s = ScaleFor(reference, view);
        return new Vector2(view.X + canvasPoint.X * s, view.Y + view.Height - canvasPoint.Y * s);
    }

    /// <summary>
    /// Puts <paramref name="element"/>'s pivot over a world point as <paramref name="camera"/> sees it (a marker
    /// over a pickup, a label over a rival). Returns false, leaving the element where it was, when the point is behind the camera.
    /// </summary>
    public static bool PlaceAtWorldPoint(RectTransform element, Camera camera, Vector3 worldPoint)
    {
        var s = camera.WorldToScreenPoint(worldPoint);
        if (!(s.Z > 0f) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
        PlaceAtScreenPoint(element, new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>
    /// Moves <paramref name="element"/> so its pivot sits at a window point (for example a world point
    /// projected by the camera). Works through any parent chain by adjusting the anchored position.
    /// </summary>
    public static void PlaceAtScreenPoint(RectTransform element, Vector2 screenPoint)
    {
        var canvas = element.GetComponentInParent<Canvas>(includeInactive: true);
        var canvasPoint = canvas is null ? ScreenToCanvas(screenPoint) : ScreenToCanvas(screenPoint, canvas);
        element.UpdateLayout();
        var local = element.Parent is { } p ? p.InverseTransformPoint(new Vector3(canvasPoint, 0)) : new Vector3(canvasPoint, 0);
        var current = element.LocalPosition;
        element.AnchoredPosition += new Vector2(local.X - current.X, local.Y - current.Y);
        element.UpdateLayout();
    }
}
