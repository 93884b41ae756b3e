/*
 * Checks two properties of the track pieces as they are built and loaded. The first test builds
 * each authored piece and its merged counterpart under the same key, reduces both to triangles,
 * bounds and draw counts per material and layer with Drawn, and compares the two tables. The
 * second loads one piece through the asset catalogue, instantiates it twice and follows mesh
 * identity through the copies while one part's mesh is edited.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Every track piece draws the same triangles in the same places once its static parts are merged, in fewer draws.</summary>
public sealed class PieceDrawTests
{
    /// <summary>What a copy of the template draws before any script runs: enabled renderers on active objects, by material and layer.</summary>
    private static Dictionary<(string material, int layer), (int triangles, Bounds bounds, int draws)> Drawn(SceneObject template)
    {
        var result = new Dictionary<(string, int), (int, Bounds, int)>();
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || r.Mesh is not { TriangleCount: > 0 } mesh || !ActiveUpTo(r.Transform, template.Transform)) continue;
            var key = (r.SharedMaterial?.Name ?? "", r.SceneObject.Layer);
            var box = mesh.Bounds.Transformed(RenderListWorld(r.Transform));
            // The dictionary hands back a copy of the tuple, so the enlarged box and the new
            // totals count only once they are assigned back under the key.
            if (result.TryGetValue(key, out var had)) { had.Item2.Encapsulate(box); box = had.Item2; }
            // A mesh is counted once per non-null material: 12 triangles with two materials add
            // 24, while the renderer still adds one draw. The key uses only the first material's
            // name.
            result[key] = (had.Item1 + mesh.TriangleCount * r.SharedMaterials.Count(m => m is not null), box, had.Item3 + 1);
        }
        return result;
    }

    /// <summary>
    /// Walks up from the renderer and stops at the root without testing the root's own flag, so an
    /// inactive template still counts as drawn. The transform must be the root or lie below it, or
    /// the walk runs off the top of the hierarchy.
    /// </summary>
    private static bool ActiveUpTo(Transform t, Transform root)
    {
        for (; t != root; t = t.Parent!) if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale, then
    /// rotation, then translation.
    /// </summary>
    private static Matrix4x4 RenderListWorld(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    [Fact]
    public void Merged_pieces_draw_every_authored_triangle_once_in_fewer_draws()
    {
        using var host = new HeadlessHost();
        TrackContent.Register(host.Engine);
        int drawsBefore = 0, drawsAfter = 0;
        var merged = TrackContent.AllPieces.ToDictionary(p => p.key, p => p.build);
        foreach (var (key, build) in TrackContent.AuthoredPieces)
        {
            var want = Drawn(build());
            var got = Drawn(merged[key]());
            // Equal key sets show that merging neither lost a material and layer pair nor moved
            // parts to another one.
            Assert.Equal(want.Keys.Order(), got.Keys.Order());
            foreach (var (k, (triangles, bounds, draws)) in want)
            {
                Assert.True(triangles == got[k].triangles, $"{key} {k}: {got[k].triangles} triangles drawn, {triangles} authored");
                // The bounds are compared one way only. A merged box may be tighter than the
                // authored one, because transforming the box of a rotated mesh can enlarge it.
                Assert.True(Inside(got[k].bounds, bounds), $"{key} {k}: drawn over {got[k].bounds}, authored within {bounds}");
                Assert.True(got[k].draws <= draws, $"{key} {k}: {got[k].draws} draws, {draws} before");
                drawsBefore += draws; drawsAfter += got[k].draws;
            }
        }
        // A single key may tie, as a part with nothing to merge does, but the total over all the
        // pieces must fall.
        Assert.True(drawsAfter < drawsBefore, $"{drawsAfter} draws after merging, {drawsBefore} before");
    }

    /// <summary>
    /// A piece loaded through the catalogue draws its repeated parts (the wheel's rims and sockets) from one
    /// mesh; a copy that edits its own mesh at run time gets a copy of its own and changes nothing else.
    /// </summary>
    [Fact]
    public void Loaded_pieces_share_repeated_meshes_and_a_runtime_edit_stays_with_its_own_part()
    {
        using var host = new HeadlessHost();
        TrackContent.Register(host.Engine);
        // Reads SharedMesh and not Mesh, because reading Mesh gives the filter a mesh of its own
        // and would destroy the sharing being counted.
        static List<MeshFilter> Filters(SceneObject o) => o.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f => f.SharedMesh is not null).ToList();
        static int Distinct(SceneObject o) => Filters(o).Select(f => f.SharedMesh!).Distinct().Count();

        var load = host.Engine.Assets.LoadAsync(RidePieces.ColourWheel);
        host.Step();
        var template = load.Result!;
        var direct = TrackContent.AllPieces.First(p => p.key == RidePieces.ColourWheel).build();
        Assert.Equal(Filters(direct).Count, Filters(template).Count);
        Assert.True(Distinct(template) < Distinct(direct), $"{Distinct(template)} meshes loaded, {Distinct(direct)} built one by one");

        var a = Templates.Instantiate(template);
        var b = Templates.Instantiate(template);
        // Picks a mesh that at least two filters of the same copy use, so there is a sibling on
        // which a leaked edit would show.
        var shared = Filters(a).GroupBy(f => f.SharedMesh).First(g => g.Count() > 1).ToList();
        var mesh = shared[0].SharedMesh!;
        // Takes the vertices by value before the edit; holding the live collection would compare
        // the mesh with itself.
        var before = mesh.Vertices.ToArray();
        var own = shared[0].Mesh!;
        own.Vertices[0] += Vector3.UnitY;
        own.MarkChanged();
        Assert.NotSame(mesh, own);
        Assert.Equal(before, mesh.Vertices);
        Assert.All(shared.Skip(1), f => Assert.Same(mesh, f.SharedMesh));
        Assert.Contains(Filters(b), f => ReferenceEquals(f.SharedMesh, mesh));
        Assert.DoesNotContain(Filters(b).Concat(Filters(template)), f => ReferenceEquals(f.SharedMesh, own));
    }

    /// <summary>
    /// The componentwise minimum equals the outer corner only if the inner box does not pass it on
    /// any axis, and likewise for the maximum. With an outer minimum of 0, the limit is -0.001:
    /// -0.0005 passes and -0.002 fails.
    /// </summary>
    private static bool Inside(Bounds inner, Bounds outer) =>
        Vector3.Min(inner.Min, outer.Min - new Vector3(1e-3f)) == outer.Min - new Vector3(1e-3f)
        && Vector3.Max(inner.Max, outer.Max + new Vector3(1e-3f)) == outer.Max + new Vector3(1e-3f);
}
