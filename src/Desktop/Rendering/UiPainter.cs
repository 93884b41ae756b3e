using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Draws every canvas over the 3D scene, inside the letterboxed 9:16 viewport.</summary>
internal static class UiPainter
{
    /// <summary>Called by the renderer between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public static void Paint(Engine engine) { }

    /// <summary>Loads fonts and other GPU resources once the window exists.</summary>
    public static void Load() { }

    public static void Unload() { }
}
