using System.Numerics;

namespace Trilane.Platform;

/// <summary>A component drawn by its own code after the scene's meshes. Transparent ones draw last.</summary>
public interface ICustomDrawable
{
    bool IsTransparent { get; }
    void Draw(IDraw3D draw);
}
