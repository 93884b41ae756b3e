using System.Numerics;

namespace Trilane.Platform;

/// <summary>Everything of the host platform the engine reaches: window, input, drawing and sound.</summary>
public interface IPlatformBackend : IDisposable
{
    bool IsHeadless { get; }
    IWindowBackend Window { get; }
    IInputBackend Input { get; }
    IRenderBackend Renderer { get; }
    IAudioBackend Audio { get; }
}
