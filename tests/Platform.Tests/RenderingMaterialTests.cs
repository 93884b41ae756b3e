/*
 * Tests how a renderer's final shading values come about. ShadingValues.Resolve combines a
 * material, an optional property block and, for height fog, the global RenderSettings; the tests
 * change one of these sources and resolve again to see who is affected. Ownership is the other
 * theme: a shared material reaches all its renderers, while a property block, a renderer's private
 * material and a copied template's slots must stay apart from their source.
 */
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public class RenderingMaterialTests
{
    private static MeshRenderer Cube(Material m) => Primitives.Create(PrimitiveShape.Box, "cube", null, m).GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Resolves the renderer's material together with its property block, where a value in the
    /// block wins over the material's.
    /// </summary>
    private static Color Drawn(MeshRenderer r) => ShadingValues.Resolve(r.SharedMaterial!, r.PropertyBlock).Color;

    [Fact]
    public void Shared_material_changes_every_renderer_but_a_property_block_changes_only_its_own()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint", Color.Red);
        var a = Cube(shared);
        var b = Cube(shared);

        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, Drawn(a));
        Assert.Equal(Color.Blue, Drawn(b));

        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Green);
        block.SetFloat(Material.GlossinessProperty, 0.9f);
        a.SetPropertyBlock(block);
        // The renderer keeps a copy: later edits to the block object do not leak in until set again.
        block.SetColor(Material.ColorProperty, Color.Yellow);

        Assert.Equal(Color.Green, Drawn(a));
        Assert.Equal(0.9f, ShadingValues.Resolve(shared, a.PropertyBlock).Glossiness);
        Assert.Equal(Color.Blue, Drawn(b));
        Assert.Equal(Color.Blue, shared.Color);
        // The glossiness went into the block alone; the shared material never gains the property.
        Assert.False(shared.HasProperty(Material.GlossinessProperty));

        var readBack = new MaterialPropertyBlock();
        a.GetPropertyBlock(readBack);
        Assert.Equal(Color.Green, readBack.GetColor(Material.ColorProperty));
        a.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, Drawn(a));
        // readBack still holds green from the read above, so an empty result shows that reading
        // from a renderer without a block clears the target.
        a.GetPropertyBlock(readBack);
        Assert.True(readBack.IsEmpty);
    }

    /// <summary>Shading values are cached per change: every kind of change must be seen at the next draw.</summary>
    [Fact]
    public void Cached_shading_follows_every_change_to_a_material_or_a_block()
    {
        using var host = new HeadlessHost();
        var m = new Material("paint", Color.Red);
        var block = new MaterialPropertyBlock();
        // Gives the cache a first value for this pair. From here each edit is followed by a
        // resolve of the edited objects, so a value kept too long shows up at once.
        Assert.Equal(Color.Red, ShadingValues.Resolve(m, block).Color);

        m.SetFloat(Material.GlossinessProperty, 0.3f);
        Assert.Equal(0.3f, ShadingValues.Resolve(m, block).Glossiness);
        var copy = new Material(m);
        Assert.Equal((Color.Red, 0.3f), (ShadingValues.Resolve(copy, null).Color, ShadingValues.Resolve(copy, null).Glossiness));

        block.SetColor(Material.ColorProperty, Color.Green);
        Assert.Equal(Color.Green, ShadingValues.Resolve(m, block).Color);
        block.SetFloat(Material.UnlitProperty, 1f);
        Assert.Equal(1f, ShadingValues.Resolve(m, block).Unlit);

        var other = new MaterialPropertyBlock();
        other.SetColor(Material.ColorProperty, Color.Blue);
        // CopyTo replaces the whole content instead of merging: the unlit value 1 set above falls
        // back to 0.
        other.CopyTo(block);
        Assert.Equal((Color.Blue, 0f), (ShadingValues.Resolve(m, block).Color, ShadingValues.Resolve(m, block).Unlit));

        block.Clear();
        Assert.Equal(Color.Red, ShadingValues.Resolve(m, block).Color);
        m.Color = Color.White;
        Assert.Equal(Color.White, ShadingValues.Resolve(m, block).Color);
        Assert.Equal(Color.Red, ShadingValues.Resolve(copy, null).Color);     // the copy stays apart
    }

    [Fact]
    public void Renderer_material_copies_the_shared_one_once_and_then_stays_apart()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint", Color.Red) { RenderQueue = 2500 };
        shared.SetFloat("_Wobble", 3f);
        var a = Cube(shared);
        var b = Cube(shared);

        // Reading Material makes a private copy and puts it in the renderer's slot, so
        // SharedMaterial returns that copy from then on. Even a read changes the renderer.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(3f, own.GetFloat("_Wobble"));
        Assert.Equal(2500, own.RenderQueue);

        own.Color = Color.Green;
        // Written after the copy was made: own keeps 3 while shared moves to 7.
        shared.SetFloat("_Wobble", 7f);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Green, Drawn(a));
        Assert.Equal(Color.Red, Drawn(b));
        Assert.Equal(3f, own.GetFloat("_Wobble"));

        // Assigning a shared material again drops the private copy.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Copies_of_a_template_renderer_get_their_own_material_slots()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint", Color.Red);
        var template = SceneObject.CreateTemplate("t");
        var plain = new SceneObject("plain", template.Transform).AddComponent<MeshRenderer>();
        var painted = new SceneObject("painted", template.Transform).AddComponent<MeshRenderer>();
        painted.SharedMaterial = shared;

        var copy = Templates.Instantiate(template);
        var plainCopy = copy.Transform.Find("plain")!.GetComponent<MeshRenderer>()!;
        var paintedCopy = copy.Transform.Find("painted")!.GetComponent<MeshRenderer>()!;
        // A renderer that was given no material has one slot holding null, not an empty array.
        Assert.Equal([null], plainCopy.SharedMaterials);
        Assert.Null(plainCopy.SharedMaterial);
        Assert.Same(shared, paintedCopy.SharedMaterial);
        // The slot arrays must be separate objects, or the assignment below could write into the
        // template.
        Assert.NotSame(painted.SharedMaterials, paintedCopy.SharedMaterials);

        plainCopy.SharedMaterial = shared;
        var own = paintedCopy.Material;
        Assert.Null(plain.SharedMaterial);
        Assert.Equal([null], plain.SharedMaterials);
        Assert.Same(shared, painted.SharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal("Default (Instance)", new SceneObject("fresh").AddComponent<MeshRenderer>().Material.Name);
    }

    [Fact]
    public void Material_ignores_bad_values_with_a_logged_error_and_reports_missing_properties()
    {
        using var cap = Log.Capture();
        var m = new Material("m");
        m.SetFloat(Material.GlossinessProperty, 0.5f);
        // The NaN write and the SetColor call are refused with one error each; the earlier 0.5
        // stays.
        m.SetFloat(Material.GlossinessProperty, float.NaN);
        m.SetColor("", Color.Red);
        Assert.Equal(0.5f, m.GetFloat(Material.GlossinessProperty));
        Assert.Equal(2, cap.At(LogLevel.Error).Count());
        // A float that was never set reads as 0, and an unset colour as white, without throwing.
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.Equal(Color.White, m.Color);
    }

    [Fact]
    public void Height_fog_comes_from_the_material_when_it_sets_it_else_from_render_settings()
    {
        // RenderSettings is static: it is reset here to start from known values, and again in the
        // finally block so that the fog does not reach other tests.
        RenderSettings.Reset();
        try
        {
            RenderSettings.HeightFog = true;
            RenderSettings.HeightFogTop = 1f;
            RenderSettings.HeightFogDensity = 0.5f;
            var plain = new Material("plain");
            var ground = new Material("ground");
            ground.SetFloat(Material.FogHeightProperty, 4f);
            ground.SetFloat(Material.FogDensityProperty, 2f);

            var p = ShadingValues.Resolve(plain, null);
            var g = ShadingValues.Resolve(ground, null);
            Assert.Equal((1f, 0.5f), (p.HeightFogTop, p.HeightFogDensity));
            Assert.Equal((4f, 2f), (g.HeightFogTop, g.HeightFogDensity));

            // The switch governs only the fallback: plain drops to density 0 while ground keeps
            // its own 2. Neither material was edited, so resolving has to notice a change in the
            // settings too.
            RenderSettings.HeightFog = false;
            Assert.Equal(0f, ShadingValues.Resolve(plain, null).HeightFogDensity);
            Assert.Equal(2f, ShadingValues.Resolve(ground, null).HeightFogDensity);
        }
        finally { RenderSettings.Reset(); }
    }
}
