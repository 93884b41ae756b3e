using System.Numerics;
using Trilane.Platform;
using RlColor = Raylib_cs.Color;

namespace Trilane.Desktop;

/// <summary>
/// Conversions from the engine's space to the device's, in one place.
/// <para>
/// The engine is left-handed (+X right, +Y up, +Z forward); OpenGL's eye space is right-handed and
/// looks down −Z. We keep every model matrix and every immediate vertex in engine world space and
/// mirror Z once, in the view matrix: eye = (world → camera) · diag(1, 1, −1). An object at +X of a
/// camera looking +Z then lands on the right of the screen. The mirror leaves the picture as it is,
/// so the winding on screen does not change: an engine front face (normal Cross(b − a, c − a)) appears
/// clockwise, while GL calls counter-clockwise "front". During the 3D pass we therefore cull GL's
/// front faces (<see cref="BeginCulling"/>), which are the engine's back faces.
/// </para>
/// <para>
/// System.Numerics matrices are row-vector (v · M, translation in M41..M43); raylib's are
/// column-vector with the same memory order, so each matrix is transposed on its way to raylib.
/// </para>
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The view matrix for raylib: world to right-handed eye space.</summary>
    public static Matrix4x4 View(in CameraFrame frame) => Matrix4x4.Transpose(frame.ViewMatrix * s_mirrorZ);

    /// <summary>The projection for raylib (GL clip space, depth −1..1).</summary>
    public static Matrix4x4 Projection(in CameraFrame frame) =>
        Raylib_cs.Raymath.MatrixPerspective(frame.FieldOfView * Mathx.Deg2Rad, frame.Aspect, frame.Near, frame.Far);

    /// <summary>An engine model matrix (row-vector) in raylib's form.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world);

    private const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>Culls the engine's back faces (GL's counter-clockwise "front" ones).</summary>
    public static void BeginCulling() => Raylib_cs.Rlgl.SetCullFace(CullGlFront);

    /// <summary>Back to raylib's own culling for 2D and UI drawing.</summary>
    public static void EndCulling() => Raylib_cs.Rlgl.SetCullFace(CullGlBack);

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
