/*
 * Rasterises triangle meshes into a sprite without a GPU. Render first passes over all vertices to
 * find the box to fit, then moves and lights each part's vertices and hands its triangles to
 * Triangle. Triangle writes into depth and colour buffers shared by all parts, so parts hide one
 * another correctly whatever their order in the list. Last, each block of working pixels is
 * averaged into one output pixel. The projection is orthographic, and in view space a larger z is
 * nearer to the viewer.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Draws meshes into a sprite on the CPU: a three-quarter view, fitted to the picture, lit from the
/// upper left with smooth shading and a depth buffer, supersampled twice per axis. Button pictures
/// come from the items' own models this way, headless or not.
/// </summary>
internal static class MeshPortrait
{
    public readonly record struct Part(Mesh Mesh, Matrix4x4 World, Color Tint);

    /// <summary>
    /// This direction is compared with normals already turned into view space, so the light stays
    /// at the viewer's upper left whatever the yaw and pitch.
    /// </summary>
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.65f));

    public static Sprite Render(string name, IReadOnlyList<Part> parts, int size = 160, float yawDegrees = 28f, float pitchDegrees = 14f, float fill = 0.86f)
    {
        const int ss = 2;
        int w = size * ss;
        // System.Numerics applies the left matrix first: the model turns about its upright axis,
        // then tips.
        var view = Matrix4x4.CreateRotationY(yawDegrees * Mathx.Deg2Rad) * Matrix4x4.CreateRotationX(pitchDegrees * Mathx.Deg2Rad);

        // Fit: the centre of the box around everything, and the widest reach from it on screen.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Vertices) { var q = Vector3.Transform(Vector3.Transform(v, p.World), view); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        var centre = (min + max) / 2f;
        // Half the longer side of the box. With no vertices it comes out negative, so the scale
        // falls back to 1 and the picture stays transparent; a single point gives 0 and avoids a
        // division by zero the same way.
        float reach = MathF.Max(max.X - min.X, max.Y - min.Y) / 2f;
        // With size 160, w is 320, so a reach of 2 gives 320 * 0.5 * 0.86 / 2 = 68.8 working
        // pixels per unit and the box spans 86% of the picture.
        float scale = reach > 0 ? w * 0.5f * fill / reach : 1f;

        var depth = new float[w * w];
        // Negative infinity loses to any real depth and also marks pixels that no triangle
        // covered, which the averaging below tests for.
        Array.Fill(depth, float.NegativeInfinity);
        var color = new Vector4[w * w];

        foreach (var p in parts)
        {
            var mesh = p.Mesh;
            var verts = mesh.Vertices; var normals = mesh.Normals; var cols = mesh.Colors; var tris = mesh.Triangles;
            // Normals need the inverse transpose to stay square to the surface under uneven
            // scaling. A matrix with no inverse falls back to identity.
            var normalWorld = Matrix4x4.Invert(p.World * view, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var sx = new Vector3[verts.Length];
            var lit = new Vector4[verts.Length];
            var tint = new Vector4(p.Tint.R, p.Tint.G, p.Tint.B, p.Tint.A);
            for (int i = 0; i < verts.Length; i++)
            {
                var q = Vector3.Transform(Vector3.Transform(verts[i], p.World), view) - centre;
                // X and Y become working pixels, with Y flipped because rows run downwards. Z
                // stays in view units, as it is only compared.
                sx[i] = new Vector3(w / 2f + q.X * scale, w / 2f - q.Y * scale, q.Z);
                // A mesh without normals is lit as if it faced the viewer, which gives a flat
                // shade of about 0.84.
                var n = mesh.HasNormals ? Mathx.Normalized(Vector3.TransformNormal(normals[i], normalWorld)) : Vector3.UnitZ;
                float diffuse = MathF.Max(0f, Vector3.Dot(n, s_light));
                // The rim adds nothing where the surface faces the viewer and up to 0.15 where it
                // is seen edge-on.
                float rim = MathF.Pow(1f - MathF.Abs(n.Z), 3f) * 0.15f;
                float shade = 0.52f + 0.5f * diffuse + rim;
                var c = mesh.HasColors ? new Vector4(cols[i].R, cols[i].G, cols[i].B, cols[i].A) : Vector4.One;
                c *= tint;
                lit[i] = new Vector4(MathF.Min(1f, c.X * shade), MathF.Min(1f, c.Y * shade), MathF.Min(1f, c.Z * shade), c.W);
            }
            for (int t = 0; t + 2 < tris.Length; t += 3)
                Triangle(sx[tris[t]], sx[tris[t + 1]], sx[tris[t + 2]], lit[tris[t]], lit[tris[t + 1]], lit[tris[t + 2]], w, depth, color);
        }

        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero; int hits = 0;
                for (int dy = 0; dy < ss; dy++)
                    for (int dx = 0; dx < ss; dx++)
                    {
                        int k = (y * ss + dy) * w + x * ss + dx;
                        if (float.IsNegativeInfinity(depth[k])) continue;
                        sum += color[k]; hits++;
                    }
                if (hits == 0) continue;
                // Colour is averaged over the covered samples only, so edges do not darken, and
                // coverage goes into alpha instead: 3 of 4 samples of an opaque part give 191.
                var c = sum / hits;
                int o = (y * size + x) * 4;
                pixels[o] = (byte)(c.X * 255f); pixels[o + 1] = (byte)(c.Y * 255f); pixels[o + 2] = (byte)(c.Z * 255f);
                pixels[o + 3] = (byte)(255f * hits / (ss * ss) * c.W);
            }
        return Sprite.FromPixels(size, size, pixels, name);
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector4 ca, Vector4 cb, Vector4 cc, int w, float[] depth, Vector4[] color)
    {
        // Twice the signed area. Dividing the weights by it makes them positive inside for either
        // winding, so back faces are drawn too; slivers near zero are skipped before the division.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * w + x;
                // On equal depth the first triangle drawn stays. The winner replaces the stored
                // colour outright, so translucent parts do not blend with what lies behind them.
                if (z <= depth[k]) continue;
                depth[k] = z;
                color[k] = ca * w0 + cb * w1 + cc * w2;
            }
    }
}
