using System.Numerics;

namespace Trilane.Platform;

/// <summary>The drawing seam: draws the live scene and its canvases for one frame.</summary>
public interface IRenderBackend
{
    void Render(Engine engine);
}
