/*
 * Turns glows, ribbons and lines into coloured vertices in raylib's batch, and sends small
 * primitive meshes straight to the GPU with the lighting shader. Billboards and ribbons are turned
 * towards the camera on the CPU, so BeginFrame must run for each camera before anything is drawn
 * for it. RaylibRenderer does that, then hands this object to each custom drawable. Batched shapes
 * wait until a flush while meshes draw at once, so the two kinds need a flush between them to keep
 * their order.
 */
using System.Numerics;
using Raylib_cs;
using Trilane.Platform;
using Color = Trilane.Platform.Color;

namespace Trilane.Desktop;

/// <summary>
/// Immediate drawing for custom drawables, in engine world space (the view matrix does the mirroring).
/// Flat shapes go through raylib's batch with its plain shader; small meshes use the lighting shader.
/// </summary>
internal sealed class RaylibDraw3D : IDraw3D
{
    /// <summary>
    /// Both are borrowed from RaylibRenderer, which disposes them, so this class must not.
    /// </summary>
    private readonly LitShader _lit;
    private readonly GpuMeshCache _meshes;

    public RaylibDraw3D(LitShader lit, GpuMeshCache meshes) { _lit = lit; _meshes = meshes; }

    public Vector3 CameraPosition { get; private set; }
    public Quaternion CameraRotation { get; private set; }

    public void BeginFrame(in CameraFrame frame) { CameraPosition = frame.Position; CameraRotation = frame.Rotation; }

    // A billboard is a round glow: a solid core and a rim that fades to nothing, so particles read as soft dots.
    private const int DiscSegments = 12;
    /// <summary>
    /// Fraction of the radius that keeps full alpha; from there the alpha falls to zero at the
    /// edge.
    /// </summary>
    private const float DiscCore = 0.55f;
    private static readonly Vector2[] s_circle = BuildCircle(DiscSegments);

    public void Billboard(Vector3 centre, float size, float rotationDegrees, Color color)
    {
        // The size is the full diameter, so the axes below are scaled by half of it.
        var h = size * 0.5f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationDegrees * Mathx.Deg2Rad);
        // The right-hand rotation applies first: the disc spins in its own plane, then turns to
        // match the camera.
        var rot = CameraRotation * spin;
        var right = Vector3.Transform(Vector3.UnitX, rot) * h;
        var up = Vector3.Transform(Vector3.UnitY, rot) * h;
        var c = GlSpace.ToRl(color);
        // Nine vertices a segment, one core triangle and two rim triangles, make 108 for the disc.
        // Room is checked before Begin so that the batch is not flushed in the middle of the
        // shape.
        Rlgl.CheckRenderBatchLimit(DiscSegments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < DiscSegments; i++)
        {
            // The modulo joins the last segment back to the first point, as the circle table does
            // not repeat it.
            var a = s_circle[i]; var b = s_circle[(i + 1) % DiscSegments];
            var ea = right * a.X + up * a.Y; var eb = right * b.X + up * b.Y;
            Vector3 ia = centre + ea * DiscCore, ib = centre + eb * DiscCore, oa = centre + ea, ob = centre + eb;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(centre); Vertex(ia); Vertex(ib);
            // The current colour sticks to later vertices until it is changed, so the alpha
            // switches must stay interleaved with them: inner points opaque, outer points clear.
            Vertex(ia); Rlgl.Color4ub(c.R, c.G, c.B, 0); Vertex(oa); Vertex(ob);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Vertex(ia); Rlgl.Color4ub(c.R, c.G, c.B, 0); Vertex(ob); Rlgl.Color4ub(c.R, c.G, c.B, c.A); Vertex(ib);
        }
        Rlgl.End();
    }

    private static Vector2[] BuildCircle(int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return pts;
    }

    public void SmallMesh(PrimitiveShape shape, Vector3 centre, Quaternion rotation, Vector3 size, Color color)
    {
        // System.Numerics multiplies row vectors, so this reads left to right: scale, rotate, then
        // move. Another order would skew the mesh or swing it around the origin.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        var shading = new ShadingValues { Color = color, Emission = Color.Black };
        // Flushes shapes batched so far, so they reach the framebuffer before this mesh does.
        Rlgl.DrawRenderBatchActive();
        _lit.SetSurface(in shading);
        Raylib.DrawMesh(_meshes.Get(Trilane.Platform.Mesh.Primitive(shape)), _lit.Material, GlSpace.Model(in world));
    }

    public void Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors)
    {
        // The shortest span sets the number of points, and fewer than two make no segment.
        int n = Math.Min(points.Length, Math.Min(widths.Length, colors.Length));
        if (n < 2) return;
        Rlgl.CheckRenderBatchLimit((n - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevL = default, prevR = default; Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            // The last point has no next one and reuses the direction of the segment before it.
            var along = i + 1 < n ? points[i + 1] - points[i] : points[i] - points[i - 1];
            var toCam = CameraPosition - points[i];
            // At right angles to both the path and the line to the camera, so the strip shows its
            // broad side; half the width goes each way.
            var side = Mathx.Normalized(Vector3.Cross(along, toCam)) * (widths[i] * 0.5f);
            Vector3 l = points[i] - side, r = points[i] + side;
            if (i > 0)
            {
                // Two triangles sharing the diagonal from prevL to r. Each vertex takes its own
                // point's colour, so colours blend along the ribbon.
                Colour(prevC); Vertex(prevL); Vertex(prevR); Colour(colors[i]); Vertex(r);
                Colour(prevC); Vertex(prevL); Colour(colors[i]); Vertex(r); Vertex(l);
            }
            prevL = l; prevR = r; prevC = colors[i];
        }
        Rlgl.End();
    }

    public void Line(Vector3 from, Vector3 to, Color color) => Raylib.DrawLine3D(from, to, GlSpace.ToRl(color));

    public void WireSphere(Vector3 centre, float radius, Color color) => Raylib.DrawSphereWires(centre, radius, 8, 12, GlSpace.ToRl(color));

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static void Colour(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }
}
