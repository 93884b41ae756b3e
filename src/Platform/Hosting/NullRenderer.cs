using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Draws nothing and only counts the Render calls it receives.
/// </summary>
public sealed class NullRenderer : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public void Render(Engine engine) => FramesRendered++;
}
