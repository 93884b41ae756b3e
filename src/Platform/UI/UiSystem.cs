namespace Trilane.Platform;

/// <summary>Canvases: pointer routing to controls at the start of a frame, layout before drawing.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Routes pointer presses and typed text to controls.</summary>
    internal void ProcessInput() { }

    /// <summary>Lays out canvases for the current window size.</summary>
    internal void Layout() { }
}
