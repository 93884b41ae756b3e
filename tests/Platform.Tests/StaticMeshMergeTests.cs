/*
 * Checks that merging a template's static meshes changes how many draws are made but not what is
 * seen. A fixture piece is drawn unmerged to record triangles, bounds and draws per material and
 * layer; a second, identical piece is merged, instantiated, drawn and compared with that record.
 * The piece mixes parts that qualify with parts that must stay separate, each for a different
 * reason. A second test covers a piece where no material has two parts to join.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public sealed class StaticMeshMergeTests
{
    /// <summary>A script holding parts of the piece, the way rides keep the renderers they recolour.</summary>
    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// The panel is referenced directly and the marker through a list of transforms, so the
        /// merge has to notice references held inside collections and references to a part's
        /// transform, not just to its renderer.
        /// </summary>
        public MeshRenderer? panel;
        public List<Transform> points = new();
    }

    private sealed class Mover : Behaviour { }

    private static readonly Material Stone = new("Stone", Color.Gray), Paint = new("Paint", Color.Red);
    private static readonly Material Glass = new("Glass", Color.White) { IsTransparent = true };

    /// <summary>
    /// Height is half the given scale, so a scale of 2 gives (2, 1, 2). With the yaw this makes the
    /// merge bake uneven scale and rotation into the vertices, which an unscaled part would not
    /// test.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Material m, Vector3 at, float yaw = 0f, float scale = 1f)
    {
        var go = Primitives.Create(shape, name, parent.Transform, m);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale * 0.5f, scale);
        return go;
    }

    /// <summary>A piece as authored: exit and entry markers first, static parts, and parts that something may move, hide or recolour.</summary>
    private static SceneObject Piece()
    {
        var root = SceneObject.CreateTemplate("Piece");
        new SceneObject("Exit", root.Transform);
        new SceneObject("Entry", root.Transform);
        Part(root, "slab", PrimitiveShape.Box, Stone, new Vector3(0, 0, 2), 30f, 2f).AddComponent<BoxCollider>();
        // The group's own offset and quarter turn mean the post and ball only land correctly if
        // the whole parent chain is applied, not just their local pose.
        var group = new SceneObject("group", root.Transform);
        group.Transform.LocalPosition = new Vector3(1, 0, 4);
        group.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        Part(group, "post", PrimitiveShape.Cylinder, Stone, new Vector3(0.5f, 1, 0));
        Part(group, "ball", PrimitiveShape.Sphere, Paint, new Vector3(0, 2, 0));
        Part(root, "stripe", PrimitiveShape.Box, Paint, new Vector3(-1, 0, 6));
        // Shares its material with the stripe but not its layer, so it checks that the layer
        // separates groups too.
        Part(root, "other layer", PrimitiveShape.Box, Paint, new Vector3(-2, 0, 6)).Layer = 5;
        // Left alone:
        var moving = Part(root, "moving", PrimitiveShape.Box, Stone, new Vector3(0, 1, 8));
        moving.AddComponent<Mover>();
        Part(moving, "on the mover", PrimitiveShape.Box, Stone, new Vector3(0, 1, 0));
        Part(root, "body", PrimitiveShape.Box, Stone, new Vector3(0, 3, 8)).AddComponent<Rigidbody>();
        var holder = new SceneObject("holder", root.Transform).AddComponent<Holder>();
        holder.panel = Part(root, "panel", PrimitiveShape.Box, Stone, new Vector3(2, 0, 8)).GetComponent<MeshRenderer>();
        holder.points.Add(Part(root, "marker", PrimitiveShape.Box, Stone, new Vector3(3, 0, 8)).Transform);
        Part(root, "glass", PrimitiveShape.Box, Glass, new Vector3(0, 0, 10));
        // An inactive part is missing from the unmerged draw, so merging it by mistake would show
        // up as extra Stone triangles.
        Part(root, "switched off", PrimitiveShape.Box, Stone, new Vector3(0, 0, 11)).SetActive(false);
        // The colour override belongs to this one renderer and would be lost, or spread to other
        // parts, if its mesh joined the shared Stone mesh.
        var tinted = Part(root, "tinted", PrimitiveShape.Box, Stone, new Vector3(0, 0, 12)).GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Blue);
        tinted.SetPropertyBlock(block);
        return root;
    }

    /// <summary>
    /// Sums what the camera would draw, per material name and layer: triangles, the world box
    /// around them and the number of draws. Merging may lower only the last of these.
    /// </summary>
    private static Dictionary<(string material, int layer), (int triangles, Bounds bounds, int draws)> Drawn(HeadlessHost host, Camera camera)
    {
        var list = new RenderList();
        list.Gather(host.Engine, camera);
        var result = new Dictionary<(string, int), (int, Bounds, int)>();
        foreach (var set in new[] { list.Opaque, list.Transparent })
            foreach (var d in set.Items)
            {
                var key = (d.Material!.Name, d.Renderer.SceneObject.Layer);
                var box = d.Mesh.Bounds.Transformed(d.World);
                // For the first draw of a key the lookup leaves the tuple at its defaults, so the
                // sums start from 0 and the box is the draw's own. Later draws widen the stored
                // box before it is written back.
                if (result.TryGetValue(key, out var had)) { had.Item2.Encapsulate(box); box = had.Item2; }
                result[key] = (had.Item1 + d.Mesh.TriangleCount, box, had.Item3 + 1);
            }
        return result;
    }

    /// <summary>
    /// Looks down on the middle of the piece with every layer enabled, so that view and layer
    /// culling do not hide a part from the comparison.
    /// </summary>
    private static Camera Overview()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.CullingMask = ~0;
        cam.Transform.Position = new Vector3(0, 30, -25);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        return cam;
    }

    [Fact]
    public void Plain_static_parts_draw_once_per_material_and_layer_with_the_same_triangles_where_they_were()
    {
        using var host = new HeadlessHost();
        var camera = Overview();
        var before = Templates.Instantiate(Piece());
        host.Step();
        var expected = Drawn(host, camera);
        // The unmerged copy has to go before the second piece is drawn, or its triangles and draws
        // would be counted again.
        EngineObject.DestroyImmediate(before);

        var template = Piece();
        // The four are the slab and post in Stone and the ball and stripe in Paint, both on layer
        // 0.
        Assert.Equal(4, StaticMeshMerge.Merge(template));
        // Copies of the template carry the merged meshes; the exit and entry keep their places.
        var piece = Templates.Instantiate(template, null);
        piece.Transform.Position = new Vector3(0, 0, 0);
        host.Step();
        // Exit and Entry must stay the first two children, so merged meshes have to be added at
        // the end rather than inserted in front.
        Assert.Equal(["Exit", "Entry"], new[] { piece.Transform.GetChild(0).Name, piece.Transform.GetChild(1).Name });
        var names = Enumerable.Range(0, piece.Transform.ChildCount).Select(i => piece.Transform.GetChild(i).Name).ToList();
        // One merged child for Stone and one for Paint, both last; the second count shows there is
        // none elsewhere among the children.
        Assert.Equal([StaticMeshMerge.MergedName, StaticMeshMerge.MergedName], names.TakeLast(2));
        Assert.Equal(2, names.Count(n => n == StaticMeshMerge.MergedName));

        var drawn = Drawn(host, camera);
        Assert.Equal(expected.Keys.Order(), drawn.Keys.Order());
        foreach (var (key, (triangles, bounds, draws)) in expected)
        {
            Assert.Equal(triangles, drawn[key].triangles);
            Assert.True(Vector3.Distance(bounds.Min, drawn[key].bounds.Min) < 1e-3f && Vector3.Distance(bounds.Max, drawn[key].bounds.Max) < 1e-3f,
                $"{key}: drawn over {drawn[key].bounds}, authored over {bounds}");
        }
        // Stone: the slab and the post merged, plus the mover, its child, the body, the panel and the marker on their own.
        Assert.Equal(expected[("Stone", 0)].draws - 1, drawn[("Stone", 0)].draws);
        // Ball and stripe were two draws and become one. The lone Paint part on layer 5 and the
        // glass keep a draw each.
        Assert.Equal(expected[("Paint", 0)].draws - 1, drawn[("Paint", 0)].draws);
        Assert.Equal(1, drawn[("Paint", 5)].draws);
        Assert.Equal(1, drawn[("Glass", 0)].draws);

        foreach (var name in new[] { "on the mover", "body", "panel", "marker", "glass", "tinted", "other layer" })
            Assert.True(Find(piece, name).GetComponent<MeshRenderer>()!.Enabled, $"'{name}' was merged");
        // Parts that were only a mesh are gone; one with a collider stays for the physics, drawing nothing.
        foreach (var name in new[] { "post", "ball", "stripe" })
            Assert.DoesNotContain(piece.GetComponentsInChildren<Transform>(includeInactive: true), t => t.Name == name);
        Assert.False(Find(piece, "slab").GetComponent<MeshRenderer>()!.Enabled, "the slab still draws on its own");
        Assert.NotNull(Find(piece, "slab").GetComponent<BoxCollider>());
    }

    /// <summary>
    /// Stone and Paint each have a single part here, so no group reaches two: the merge reports 0
    /// and adds no child.
    /// </summary>
    [Fact]
    public void A_piece_without_two_plain_parts_of_a_material_is_left_as_it_is()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateTemplate("Lone");
        Part(root, "only", PrimitiveShape.Box, Stone, Vector3.Zero);
        Part(root, "other", PrimitiveShape.Box, Paint, Vector3.One);
        Assert.Equal(0, StaticMeshMerge.Merge(root));
        Assert.Equal(2, root.Transform.ChildCount);
    }

    /// <summary>
    /// Throws unless exactly one object has the name, so part names in the fixture must stay
    /// unique. Inactive objects are searched as well.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.Name == name).SceneObject;
}
