using System.Numerics;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// A camera's view as six world-space planes, for testing boxes exactly. Tighter than the frame's
/// sphere test for long thin boxes, which is what the pieces of a scenery strip are.
/// </summary>
internal readonly struct ViewVolume
{
    // Outward normals and offsets: a point p is outside a plane when Dot(n, p) + d > 0.
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(in CameraFrame frame)
    {
        var rot = frame.Rotation;
        var pos = frame.Position;
        Vector4 Plane(Vector3 localNormal, float localOffset)
        {
            var n = Vector3.Transform(Vector3.Normalize(localNormal), rot);
            var scale = localNormal.Length();
            return new Vector4(n, localOffset / scale - Vector3.Dot(n, pos));
        }
        _right = Plane(new Vector3(1f, 0f, -frame.TanX), 0f);
        _left = Plane(new Vector3(-1f, 0f, -frame.TanX), 0f);
        _top = Plane(new Vector3(0f, 1f, -frame.TanY), 0f);
        _bottom = Plane(new Vector3(0f, -1f, -frame.TanY), 0f);
        _near = Plane(new Vector3(0f, 0f, -1f), frame.Near);
        _far = Plane(new Vector3(0f, 0f, 1f), -frame.Far);
    }

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public bool Sees(in Bounds box) =>
        !Outside(_left, box) && !Outside(_right, box) && !Outside(_bottom, box) && !Outside(_top, box)
        && !Outside(_near, box) && !Outside(_far, box);

    private static bool Outside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var reach = Vector3.Dot(Vector3.Abs(n), b.Extents);
        return Vector3.Dot(n, b.Center) + p.W - reach > 0f;
    }
}
