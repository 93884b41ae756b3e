using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Immediate 3D drawing offered by the renderer to components that draw themselves (particles,
/// trails, debug lines). Coordinates are world space in the engine's convention; the renderer
/// converts for the device. Headless runs never call it.
/// </summary>
public interface IDraw3D
{
    /// <summary>The camera's world position and rotation this frame (for facing quads to it).</summary>
    Vector3 CameraPosition { get; }
    Quaternion CameraRotation { get; }
    /// <summary>A camera-facing square of side <paramref name="size"/>, rotated in the view plane.</summary>
    void Billboard(Vector3 centre, float size, float rotationDegrees, Color color);
    /// <summary>A small lit box or sphere, for particles that are little meshes.</summary>
    void SmallMesh(PrimitiveShape shape, Vector3 centre, Quaternion rotation, Vector3 size, Color color);
    /// <summary>A ribbon through points, each with a width and colour, facing the camera.</summary>
    void Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors);
    void Line(Vector3 from, Vector3 to, Color color);
    void WireSphere(Vector3 centre, float radius, Color color);
}
