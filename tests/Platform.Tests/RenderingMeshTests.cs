/*
 * Tests mesh geometry: the built-in primitives, the MeshBuilder that joins parts under poses and
 * colours, and the checks a mesh makes on its own data. Shapes are judged by two shared
 * assertions, AssertClosed for holes and flipped faces and AssertWoundOutwards for agreement
 * between winding and normals. Other tests follow a builder past Build: the mesh it handed out
 * must stay independent of later use, cost about its own size, and be shared with equal builds
 * only while a ShareEqualMeshes scope is open.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public class RenderingMeshTests
{
    /// <summary>Positions rounded so vertices duplicated along seams and hard edges count as one.</summary>
    private static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));

    /// <summary>A closed, consistently wound surface uses every directed edge exactly once, and its reverse once.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        // Counts uses per directed edge, keyed by rounded positions and not by vertex indices,
        // because a seam gives one corner several indices.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var t = mesh.Triangles; var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Key(v[t[i + k]]), Key(v[t[i + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var (e, n) in edges)
        {
            Assert.True(n == 1, $"{mesh.Name}: edge {e} used {n} times in one direction");
            // The reverse edge is itself a key and gets the same count check, so passing means
            // that two triangles meet at each edge and run along it in opposite directions.
            Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"{mesh.Name}: edge {e} has no neighbour (hole or flipped face)");
        }
    }

    /// <summary>Every face normal from the winding agrees with its vertex normals, and normals are unit length.</summary>
    private static void AssertWoundOutwards(Mesh mesh)
    {
        var t = mesh.Triangles; var v = mesh.Vertices; var n = mesh.Normals;
        Assert.True(mesh.HasNormals);
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product points to the side the winding faces. The strict comparison also
            // refuses a triangle without area, whose cross product is zero.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{mesh.Name}: triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, true, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, true, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, true, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, true, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, false, 10f, 0f, 10f)]
    [InlineData(PrimitiveShape.Quad, false, 1f, 1f, 0f)]
    public void Primitive_is_well_formed(PrimitiveShape shape, bool closed, float sx, float sy, float sz)
    {
        var mesh = Mesh.Primitive(shape);
        // The primitive is cached: a second request returns the same object, so writing into it
        // would change it for other callers.
        Assert.Same(mesh, Mesh.Primitive(shape));
        Assert.True(mesh.TriangleCount > 0);
        AssertWoundOutwards(mesh);
        // Plane and Quad have a rim whose edges belong to a single triangle, so they would fail
        // this check.
        if (closed) AssertClosed(mesh);
        var size = mesh.Bounds.Size;
        Assert.Equal(sx, size.X, 3);
        Assert.Equal(sy, size.Y, 3);
        Assert.Equal(sz, size.Z, 3);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        // Low-poly but round: curved shapes stay within a few hundred triangles.
        Assert.InRange(mesh.TriangleCount, 2, 800);
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_the_documented_way(PrimitiveShape shape, float x, float y, float z)
    {
        foreach (var n in Mesh.Primitive(shape).Normals) Assert.True((n - new Vector3(x, y, z)).Length() < 1e-5f, $"normal {n}");
    }

    [Fact]
    public void Builder_makes_closed_outward_shapes_under_any_pose_including_a_mirror()
    {
        // A scale of -1 on one axis turns a surface inside out, so the builder has to reverse the
        // triangle order for the outward check to pass.
        var mirror = MeshBuilder.Pose(new Vector3(3, 0, 0), Mathx.Euler(0, 90, 0), new Vector3(-1, 1, 1));
        var mesh = new MeshBuilder()
            .AddRoundedBox(new Vector3(2f, 1f, 3f), 0.3f, 3, MeshBuilder.Pose(new Vector3(0, 0.5f, 0)), Color.Red)
            .AddSphere(0.5f, pose: mirror)
            .AddCylinder(0.25f, 1f, pose: MeshBuilder.Pose(new Vector3(0, 2, 0), Mathx.Euler(90, 0, 0)))
            .Build("combo");
        AssertClosed(mesh);
        AssertWoundOutwards(mesh);
        Assert.True(mesh.HasColors);
        // The rounded box keeps its full size; the sphere sits at x = 3 and reaches down to y = −0.5.
        Assert.Equal(-1f, mesh.Bounds.Min.X, 3);
        Assert.Equal(3.5f, mesh.Bounds.Max.X, 3);
        Assert.Equal(-0.5f, mesh.Bounds.Min.Y, 3);
    }

    [Theory]
    [InlineData(1, 0.08f)]
    [InlineData(2, 0.08f)]
    [InlineData(3, 0.3f)]
    [InlineData(5, 0.5f)]     // the radius of the thinnest side: no flat middle on that axis
    public void Rounded_boxes_of_any_step_count_are_closed_and_lie_on_the_rounded_surface(int segments, float radius)
    {
        var size = new Vector3(2.2f, 1f, 1.4f);
        var mesh = new MeshBuilder().AddRoundedBox(size, radius, segments).Build("rounded");
        AssertClosed(mesh);
        AssertWoundOutwards(mesh);
        // Half the size less the radius on each axis gives the inner box from which the rounding
        // is measured. For radius 0.3 it is (0.8, 0.2, 0.4); for 0.5 its y shrinks to 0. Clamping
        // a vertex to this box finds the nearest point in it, which must be one radius away.
        var inner = size / 2f - new Vector3(radius);
        foreach (var v in mesh.Vertices)
            Assert.Equal(radius, (v - Vector3.Clamp(v, -inner, inner)).Length(), 3);
        Assert.Equal(size / 2f, mesh.Bounds.Max);
    }

    [Fact]
    public void Merged_mesh_keeps_the_source_triangles_and_versions_track_changes()
    {
        var box = Mesh.Primitive(PrimitiveShape.Box);
        // The second box is mirrored in y and moved to x = 2. That leaves a gap from 0.5 to 1.5
        // between the two, so no edges coincide and the merged mesh can be checked for closure.
        var merged = new MeshBuilder().AddMesh(box).AddMesh(box, MeshBuilder.Pose(new Vector3(2, 0, 0), scale: new Vector3(1, -1, 1))).Build();
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        AssertWoundOutwards(merged);
        AssertClosed(merged);

        var v0 = merged.Version;
        // Writes straight into the mesh's array, past its setters, so MarkChanged is needed to
        // raise the version and renew the bounds.
        merged.Vertices[0] = new Vector3(0, 5, 0);
        merged.MarkChanged();
        Assert.True(merged.Version > v0);
        Assert.Equal(5f, merged.Bounds.Max.Y, 3);
    }

    /// <summary>The builder's growing buffers are pooled and handed back on Build: later use must never touch a built mesh.</summary>
    [Fact]
    public void A_builder_used_after_build_or_cleared_leaves_the_built_meshes_as_they_were()
    {
        var b = new MeshBuilder().AddBox(Vector3.One, color: Color.Red);
        var first = b.Build("first");
        var firstVertices = first.Vertices.ToArray();
        var firstColors = first.Colors.ToArray();
        // Big enough to make the buffers grow past the box several times.
        for (int i = 0; i < 40; i++) b.AddSphere(0.2f, pose: MeshBuilder.Pose(new Vector3(i, 0, 0)), color: Color.Blue);
        // Build does not empty the builder: the second mesh starts with the same box, then holds
        // the 40 spheres, and ends with this tinted copy.
        b.AddMesh(first, MeshBuilder.Pose(new Vector3(0, 5, 0)), Color.Green);
        var second = b.Build("second");
        Assert.Equal(firstVertices, first.Vertices);
        Assert.Equal(firstColors, first.Colors);
        Assert.Equal(firstVertices, second.Vertices.Take(firstVertices.Length));
        Assert.Equal(Color.Red * Color.Green, second.Colors[^1]);
        Assert.Equal(first.VertexCount * 2 + 40 * new MeshBuilder().AddSphere(0.2f).VertexCount, second.VertexCount);

        var secondVertices = second.Vertices.ToArray();
        // Clear drops the geometry and the colour state, so the result equals that of a new
        // builder.
        b.Clear().AddCylinder(1f, 1f);
        var third = b.Build("third");
        Assert.Equal(secondVertices, second.Vertices);
        Assert.False(third.HasColors);
        Assert.Equal(new MeshBuilder().AddCylinder(1f, 1f).Build().Vertices, third.Vertices);
        AssertClosed(third);
    }

    [Fact]
    public void Colours_appear_with_the_first_coloured_part_and_earlier_parts_turn_white()
    {
        var painted = new MeshBuilder().AddBox(Vector3.One, color: Color.Red).Build("painted");
        var plain = new MeshBuilder().AddBox(Vector3.One).AddSphere(0.5f).Build("plain");
        Assert.False(plain.HasColors);

        var b = new MeshBuilder().AddCylinder(0.5f, 1f);
        // Marks where the uncoloured cylinder ends. "painted" is a unit box like the blue one, so
        // its vertex count measures both: first one box of blue, then one box of red times green,
        // then the white sphere.
        int before = b.VertexCount;
        var mixed = b.AddBox(Vector3.One, color: Color.Blue).AddMesh(painted, tint: Color.Green).AddSphere(0.3f).Build("mixed");
        Assert.True(mixed.HasColors);
        Assert.All(mixed.Colors.Take(before), c => Assert.Equal(Color.White, c));
        Assert.All(mixed.Colors.Skip(before).Take(painted.VertexCount), c => Assert.Equal(Color.Blue, c));
        Assert.All(mixed.Colors.Skip(before + painted.VertexCount).Take(painted.VertexCount), c => Assert.Equal(Color.Red * Color.Green, c));
        Assert.All(mixed.Colors.Skip(before + 2 * painted.VertexCount), c => Assert.Equal(Color.White, c));

        // A coloured mesh added to a plain builder brings its colours, untinted.
        var copied = new MeshBuilder().AddSphere(0.5f).AddMesh(painted).Build("copied");
        Assert.Equal(painted.Colors, copied.Colors.Skip(copied.VertexCount - painted.VertexCount));
    }

    [Fact]
    public void Texture_coordinates_are_built_only_when_asked_for()
    {
        Assert.False(new MeshBuilder().AddRoundedBox(Vector3.One, 0.2f).AddPlane(Vector2.One, 2).Build().HasUvs);
        var textured = new MeshBuilder(uvs: true).AddRoundedBox(Vector3.One, 0.2f).AddPlane(Vector2.One, 2).Build();
        Assert.True(textured.HasUvs);
        Assert.All(textured.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"uv {uv}"));
        // Copied through another builder, the coordinates survive only where that one keeps them too.
        Assert.Equal(textured.Uvs, new MeshBuilder(uvs: true).AddMesh(textured).Build().Uvs);
        Assert.False(new MeshBuilder().AddMesh(textured).Build().HasUvs);
    }

    /// <summary>
    /// Content makes thousands of one-shot builders: whatever a builder borrows while growing must go back
    /// when it builds, so a build costs about the mesh it makes (a lost buffer costs its whole size again).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_shot_build_allocates_about_the_mesh_it_makes(bool coloured)
    {
        Mesh Make() => new MeshBuilder()
            .AddSphere(0.5f, 24, 16, color: coloured ? Color.Red : null)
            .AddRoundedBox(Vector3.One, 0.2f, 4, MeshBuilder.Pose(Vector3.UnitX))
            .Build("one-shot");
        var mesh = Make();
        // Each vertex takes 12 bytes for its position and 12 for its normal, plus 16 for a colour;
        // each triangle index takes 4. Colouring the sphere alone gives the whole mesh colours, so
        // all vertices then cost 40 bytes instead of 24.
        long meshBytes = mesh.VertexCount * (12L + 12L + (coloured ? 16L : 0L)) + mesh.Triangles.Length * 4L;
        var allocated = Allocations.Steady(() => Make(), iterations: 1);
        // The extra 1024 bytes leave room for the builder, the mesh object and array headers, but
        // not for a lost buffer of the mesh's size.
        Assert.InRange(allocated, meshBytes, meshBytes + 1024);
    }

    [Fact]
    public void Equal_builds_share_one_mesh_only_inside_a_sharing_scope()
    {
        static Mesh Wheel(string name = "wheel", float z = 0f) =>
            new MeshBuilder().AddCylinder(1f, 0.2f, 12, MeshBuilder.Pose(new Vector3(0, 0, z)), Color.Red).AddBox(Vector3.One).Build(name);

        Assert.NotSame(Wheel(), Wheel());
        Mesh first, again, renamed, moved, negativeZero, plain;
        using (MeshBuilder.ShareEqualMeshes())
        {
            first = Wheel();
            // A nested scope joins the outer one, and closing it does not end the sharing:
            // Corner(0f) is still shared further down.
            using (MeshBuilder.ShareEqualMeshes()) again = Wheel();
            renamed = Wheel("other wheel");
            moved = Wheel(z: 1e-6f);
            // Bit for bit: a negative zero is another number to whatever reads it later.
            static Mesh Corner(float zero)
            {
                var tri = new Mesh("tri");
                tri.Set([new Vector3(zero), Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
                // The translation carries the same zero as the vertex because -0 + 0 gives +0;
                // only -0 + -0 keeps the sign through the transform.
                return new MeshBuilder().AddMesh(tri, Matrix4x4.CreateTranslation(new Vector3(zero))).Build("corner");
            }
            var corner = Corner(0f);
            negativeZero = Corner(-0f);
            // 0f == -0f is true, so an ordinary comparison would take the two corners for equal.
            // This line first makes sure the sign survived the build.
            Assert.True(float.IsNegative(negativeZero.Vertices[0].X));
            Assert.NotSame(corner, negativeZero);
            Assert.Same(corner, Corner(0f));
            plain = new MeshBuilder().AddCylinder(1f, 0.2f, 12).AddBox(Vector3.One).Build("wheel");
        }
        Assert.Same(first, again);
        Assert.NotSame(first, renamed);
        Assert.NotSame(first, moved);
        Assert.NotSame(first, plain);
        Assert.False(plain.HasColors);
        // The scope is over: equal builds are separate again.
        Assert.NotSame(first, Wheel());
    }

    [Fact]
    public void A_builder_that_got_a_shared_mesh_never_writes_into_it()
    {
        using var sharing = MeshBuilder.ShareEqualMeshes();
        var first = new MeshBuilder().AddSphere(0.5f).Build("ball");
        var vertices = first.Vertices.ToArray();
        var b = new MeshBuilder().AddSphere(0.5f);
        Assert.Same(first, b.Build("ball"));
        // The builder goes on from its own content after being handed the shared mesh; the added
        // box must end up in a new mesh.
        b.AddBox(Vector3.One, MeshBuilder.Pose(new Vector3(3, 0, 0)));
        var bigger = b.Build("ball");
        Assert.NotSame(first, bigger);
        Assert.Equal(vertices, first.Vertices);
        Assert.Equal(vertices.Length + new MeshBuilder().AddBox(Vector3.One).VertexCount, bigger.VertexCount);
        Assert.Same(bigger, b.Build("ball"));
    }

    [Fact]
    public void Bad_triangle_lists_are_refused_with_an_error_and_the_mesh_stays_usable()
    {
        using var cap = Log.Capture();
        var mesh = new Mesh("tri");
        mesh.Set([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        var version = mesh.Version;
        // Index 7 is past the three vertices, and the next list has two entries, which make no
        // whole triangle. Each is refused with one error before anything changes, so the old
        // triangles and version remain.
        mesh.Triangles = [0, 1, 7];
        mesh.Triangles = [0, 1];
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(2, cap.At(LogLevel.Error).Count());
        // Normals were made from the winding: Cross(up, right) points at −Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
    }
}
