using System.Numerics;
using Trilane.Platform;

namespace Trilane.Desktop.Tests;

public sealed class MeshPieceTests
{
    public static TheoryData<string> Themes()
    {
        var data = new TheoryData<string>();
        foreach (var t in ThemeContent.All) data.Add(t.Name);
        return data;
    }

    private static List<Mesh> SceneryMeshes(string theme)
    {
        var info = ThemeContent.All.Single(t => t.Name == theme);
        var s = new ThemeScenery(info.Scenery * 7919);
        info.Build(s);
        return new[] { s.Props, s.Decor, s.Glow, s.Water }.Where(b => b.VertexCount > 0).Select(b => b.Build(theme)).ToList();
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_themes_scenery_splits_into_pieces_that_hold_every_triangle_once(string theme)
    {
        var meshes = SceneryMeshes(theme);
        // The big strips are what the pieces are for: at least the main one must be split.
        Assert.Contains(meshes, MeshChunks.WorthSplitting);
        foreach (var mesh in meshes.Where(MeshChunks.WorthSplitting))
        {
            var pieces = MeshChunks.Split(mesh);
            var seen = new int[mesh.TriangleCount];
            foreach (var piece in pieces)
            {
                Assert.InRange(piece.Triangles.Length, 1, MeshChunks.TargetTriangles);
                // Triangles keep the mesh's order inside a piece.
                Assert.True(piece.Triangles.Zip(piece.Triangles.Skip(1)).All(p => p.First < p.Second));
                foreach (var t in piece.Triangles)
                {
                    seen[t]++;
                    for (int k = 0; k < 3; k++)
                        Assert.True(Holds(piece.Bounds, mesh.Vertices[mesh.Triangles[t * 3 + k]]), $"{mesh.Name}: a vertex of triangle {t} is outside its piece's box");
                }
            }
            Assert.All(seen, n => Assert.Equal(1, n));
        }
        // Halfway down the track, the pieces behind and beside the camera hold a good part of the scenery.
        var frame = Camera(z: 150f);
        var view = new ViewVolume(in frame);
        int all = 0, drawn = 0;
        foreach (var mesh in meshes)
        {
            all += mesh.TriangleCount;
            if (!MeshChunks.WorthSplitting(mesh)) { drawn += mesh.TriangleCount; continue; }
            foreach (var piece in MeshChunks.Split(mesh)) if (view.Sees(piece.Bounds)) drawn += piece.Triangles.Length;
        }
        Assert.True(drawn < all * 0.75, $"{drawn} of {all} triangles drawn");
    }

    private static bool Holds(Bounds b, Vector3 p) =>
        Vector3.Abs(p - b.Center) is var d && d.X <= b.Extents.X + 1e-4f && d.Y <= b.Extents.Y + 1e-4f && d.Z <= b.Extents.Z + 1e-4f;

    [Fact]
    public void Small_or_compact_meshes_draw_whole_and_splitting_is_repeatable()
    {
        var compact = new MeshBuilder();
        for (int i = 0; i < 40; i++) compact.AddSphere(1f, 16, 12, MeshBuilder.Pose(new Vector3(i % 5, 0f, i / 5)));
        var dense = compact.Build("dense");
        Assert.True(dense.TriangleCount >= MeshChunks.MinTriangles);
        Assert.False(MeshChunks.WorthSplitting(dense));   // many triangles, but a few metres across

        var sparse = new MeshBuilder();
        for (int i = 0; i < 20; i++) sparse.AddBox(Vector3.One, MeshBuilder.Pose(new Vector3(0f, 0f, i * 20f)));
        Assert.False(MeshChunks.WorthSplitting(sparse.Build("sparse")));   // far apart, but too few triangles to matter

        var strip = SceneryMeshes(ThemeContent.All[0].Name).First(MeshChunks.WorthSplitting);
        var a = MeshChunks.Split(strip);
        var b = MeshChunks.Split(strip);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) { Assert.Equal(a[i].Triangles, b[i].Triangles); Assert.Equal(a[i].Bounds, b[i].Bounds); }
    }

    // A camera 6 m up at the origin, looking down the track (+Z) and a little down, portrait.
    private static CameraFrame Camera(float z = 0f) =>
        new(new Vector3(0f, 6f, z), Mathx.Euler(15f, 0f, 0f), 60f, 0.3f, 1000f, new PixelRect(0, 0, 540, 960));

    [Theory]
    [InlineData(0f, 0f, 40f, 2f, 2f, 2f, true)]        // ahead on the road
    [InlineData(0f, 0f, -20f, 2f, 2f, 2f, false)]      // behind
    [InlineData(0f, 0f, 1200f, 2f, 2f, 2f, false)]     // past the far plane
    [InlineData(30f, 0f, 20f, 4f, 4f, 4f, false)]      // beside the track, near: outside the narrow portrait view
    [InlineData(30f, 0f, 200f, 4f, 4f, 4f, true)]      // beside the track, far: the view has widened
    [InlineData(0f, 0f, -5f, 2f, 2f, 30f, true)]       // long box from behind the camera into the view
    [InlineData(15f, 6f, 20f, 2f, 2f, 40f, false)]     // a sphere around it would reach into the view; the box does not
    public void The_view_volume_keeps_what_the_camera_can_see(float x, float y, float z, float sx, float sy, float sz, bool seen)
    {
        var frame = Camera();
        var box = new Bounds(new Vector3(x, y, z), new Vector3(sx, sy, sz));
        Assert.Equal(seen, new ViewVolume(in frame).Sees(in box));
        // Only ever tighter than the frame's own sphere test.
        if (!frame.IsVisible(in box)) Assert.False(seen);
    }

    [Fact]
    public void The_view_volume_never_drops_a_box_with_a_point_in_view()
    {
        var frame = Camera();
        var view = new ViewVolume(in frame);
        var rng = new Random(5);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int dropped = 0;
        for (int i = 0; i < 3000; i++)
        {
            var box = new Bounds(new Vector3(R(-80f, 80f), R(-20f, 30f), R(-40f, 200f)), new Vector3(R(0.1f, 30f), R(0.1f, 10f), R(0.1f, 60f)));
            if (view.Sees(in box)) continue;
            dropped++;
            for (int k = 0; k < 200; k++)
            {
                var p = box.Center + new Vector3(R(-1f, 1f) * box.Extents.X, R(-1f, 1f) * box.Extents.Y, R(-1f, 1f) * box.Extents.Z);
                var local = frame.ToLocal(p);
                bool inView = local.Z >= frame.Near && local.Z <= frame.Far
                    && MathF.Abs(local.X) <= local.Z * frame.TanX && MathF.Abs(local.Y) <= local.Z * frame.TanY;
                Assert.False(inView, $"box {box} dropped with {p} in view");
            }
        }
        Assert.True(dropped > 500, $"only {dropped} boxes were outside: the test says little");
    }
}
