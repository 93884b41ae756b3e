/*
 * Tests what RenderList.Gather collects from a scene for one camera, along with the blob shadows
 * that objects cast on the ground. A typical test creates a host, places boxes or custom drawables
 * in front of ForwardCamera, gathers, and compares the opaque and transparent buffers by name or
 * reference. Order matters as much as content, because transparent entries have to run from far to
 * near. The shadow tests skip the list and ask BlobShadow for its disc directly.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public class RenderingGatherTests
{
    /// <summary>
    /// Draw stays empty because the tests only gather: what counts is which buffer IsTransparent
    /// sends the drawable to.
    /// </summary>
    private sealed class Sparkle : Behaviour, ICustomDrawable
    {
        public bool IsTransparent { get; set; } = true;
        public void Draw(IDraw3D draw) { }
    }

    /// <summary>
    /// Throws when IsTransparent is read, so the failure falls inside Gather and not in a draw.
    /// </summary>
    private sealed class Broken : Behaviour, ICustomDrawable
    {
        public bool IsTransparent => throw new InvalidOperationException("broken drawable");
        public void Draw(IDraw3D draw) { }
    }

    /// <summary>
    /// Looks along +Z from z = -10, as no rotation is set: an object at z = 5 has depth 15.
    /// </summary>
    private static Camera ForwardCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        return cam;
    }

    private static SceneObject Box(string name, Vector3 at, Material? m = null)
    {
        var go = Primitives.Create(PrimitiveShape.Box, name, null, m);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Keeps the buffer's order, so comparing the result checks sorting as well as membership.
    /// </summary>
    private static string[] Names(DrawBuffer<MeshDraw> b)
    {
        var names = new string[b.Count];
        for (int i = 0; i < b.Count; i++) names[i] = b[i].Renderer.Name;
        return names;
    }

    [Fact]
    public void Gathers_only_live_visible_renderers()
    {
        using var host = new HeadlessHost();
        var cam = ForwardCamera();
        Box("shown", new Vector3(0, 0, 5));
        Box("hidden object", new Vector3(0, 0, 5)).SetActive(false);
        Box("disabled renderer", new Vector3(0, 0, 5)).GetComponent<MeshRenderer>()!.Enabled = false;
        var parent = new SceneObject("parent");
        Box("child of hidden", new Vector3(0, 0, 5)).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Box("behind", new Vector3(0, 0, -30));
        Box("far left", new Vector3(-200, 0, 5));
        Box("beyond far plane", new Vector3(0, 0, 5000));
        new SceneObject("no mesh").AddComponent<MeshRenderer>();
        // A template has a mesh and a renderer but is not live in the scene, so it must not reach
        // the list.
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(PrimitiveShape.Box);
        template.AddComponent<MeshRenderer>();

        var list = new RenderList();
        list.Gather(host.Engine, cam);

        Assert.Equal(["shown"], Names(list.Opaque));
        // Counts the three boxes rejected by position: behind, far left and beyond the far plane.
        // Hidden, disabled, meshless and template objects are left out without being counted.
        Assert.Equal(3, list.Culled);
        Assert.Same(cam, list.Camera);
    }

    [Fact]
    public void A_culling_mask_draws_only_its_layers_and_a_target_texture_sets_the_view()
    {
        using var host = new HeadlessHost();
        var cam = ForwardCamera();
        Box("default layer", new Vector3(0, 0, 5));
        Box("layer 18", new Vector3(1, 0, 5)).Layer = 18;
        var sparkle = new SceneObject("sparkle on 18") { Layer = 18 };
        sparkle.Transform.Position = new Vector3(0, 0, 6);
        sparkle.AddComponent<Sparkle>();
        var list = new RenderList();

        list.Gather(host.Engine, cam);
        Assert.Equal(["default layer", "layer 18"], Names(list.Opaque));

        // The mask has one bit per layer: with only bit 18 set, layer 0 is refused. The same list
        // is gathered again, so entries from the first pass have to go.
        cam.CullingMask = 1 << 18;
        Assert.True(cam.SeesLayer(18));
        Assert.False(cam.SeesLayer(0));
        Assert.False(cam.SeesLayer(40));
        list.Gather(host.Engine, cam);
        Assert.Equal(["layer 18"], Names(list.Opaque));
        Assert.Equal(1, list.TransparentCustom.Count);

        // Drawn into a texture, the camera's view is the texture's, whatever the window.
        cam.TargetTexture = new RenderTexture(320, 200, "preview");
        Assert.Equal(new PixelRect(0, 0, 320, 200), cam.Frame.View);
        Assert.Equal(1.6f, cam.Frame.Aspect, 3);
        using var log = Log.Capture();
        // Neither 0 nor 99999 is accepted as a size; both sides end up at 256 and the pair costs
        // one error.
        var bad = new RenderTexture(0, 99999, "bad");
        Assert.Equal((256, 256), (bad.Width, bad.Height));
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void Transparent_meshes_and_custom_drawables_are_split_and_sorted_back_to_front()
    {
        using var host = new HeadlessHost();
        var cam = ForwardCamera();
        var glass = new Material("glass") { IsTransparent = true };
        // Seen from z = -10 the three panes have depths 12, 50 and 25 in order of creation, so the
        // expected 50, 25, 12 can only come from sorting.
        Box("near glass", new Vector3(0, 0, 2), glass);
        Box("far glass", new Vector3(0, 0, 40), glass);
        Box("mid glass", new Vector3(1, 0, 15), glass);
        Box("solid", new Vector3(0, 0, 5));
        var near = new SceneObject("near sparkle").AddComponent<Sparkle>(); near.Transform.Position = new Vector3(0, 0, 1);
        var far = new SceneObject("far sparkle").AddComponent<Sparkle>(); far.Transform.Position = new Vector3(0, 0, 30);
        var opaque = new SceneObject("opaque sparkle").AddComponent<Sparkle>(); opaque.IsTransparent = false;
        new SceneObject("off sparkle").AddComponent<Sparkle>().Enabled = false;
        new SceneObject("broken").AddComponent<Broken>();
        using var cap = Log.Capture();

        var list = new RenderList();
        list.Gather(host.Engine, cam);

        Assert.Equal(["solid"], Names(list.Opaque));
        Assert.Equal(["far glass", "mid glass", "near glass"], Names(list.Transparent));
        Assert.Equal(2, list.TransparentCustom.Count);
        Assert.Same(far, list.TransparentCustom[0].Drawable);
        Assert.Same(near, list.TransparentCustom[1].Drawable);
        Assert.Equal(1, list.OpaqueCustom.Count);
        Assert.Same(opaque, list.OpaqueCustom[0].Drawable);
        // A drawable that throws is reported and left out; the rest of the frame is unaffected.
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("broken drawable"));
    }

    [Fact]
    public void Gathering_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var cam = ForwardCamera();
        var shared = new Material("m");
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Red);
        for (int i = 0; i < 200; i++)
        {
            // Fills 20 rows of 10: i = 0 lands at x = -5, z = 5 and i = 199 at x = 4, z = 24, near
            // enough to the axis for all 200 to be gathered.
            var go = Box("b" + i, new Vector3(i % 10 - 5, 0, 5 + i / 10), shared);
            if (i % 3 == 0) go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            if (i % 7 == 0) go.AddComponent<BlobShadow>();
        }
        new SceneObject("sun").AddComponent<Light>();
        new SceneObject("sparkle").AddComponent<Sparkle>();
        var list = new RenderList();
        // Two warm-up passes let the list's buffers grow before the measured one.
        list.Gather(host.Engine, cam);
        list.Gather(host.Engine, cam);

        var allocated = Allocations.Steady(() => list.Gather(host.Engine, cam), iterations: 1);

        Assert.Equal(0, allocated);
        Assert.Equal(200, list.Opaque.Count);
        Assert.NotNull(list.Light);
    }

    [Fact]
    public void Blob_shadow_lies_on_the_ground_and_fades_as_its_object_rises()
    {
        using var host = new HeadlessHost();
        var ball = Primitives.Create(PrimitiveShape.Sphere, "ball");
        var shadow = ball.AddComponent<BlobShadow>();
        shadow.GroundHeight = 1f;
        shadow.FadeHeight = 4f;
        // Starting from MaxValue lets the first disc pass; each later one must be strictly fainter
        // and smaller than the one before.
        float lastAlpha = float.MaxValue, lastRadius = float.MaxValue;
        foreach (var lift in new[] { 0f, 1f, 2f, 3f })
        {
            ball.Transform.Position = new Vector3(3f, 1.5f + lift, -2f);   // sphere bottom at 1 + lift
            Assert.True(shadow.TryGetDisc(out var disc));
            Assert.Equal(new Vector3(3f, 1f, -2f), disc.Centre);
            Assert.True(disc.Alpha < lastAlpha && disc.Radius < lastRadius, $"at lift {lift}: {disc}");
            lastAlpha = disc.Alpha; lastRadius = disc.Radius;
        }
        // The sphere's bottom is now at 9.5, which is 8.5 above the ground and past the fade
        // height of 4, so there is no disc.
        ball.Transform.Position = new Vector3(3f, 10f, -2f);
        Assert.False(shadow.TryGetDisc(out _));
        // Back to the position that gave a disc at lift 0, so the disabled renderer is the only
        // reason left for a refusal.
        ball.Transform.Position = new Vector3(3f, 1.5f, -2f);
        ball.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.False(shadow.TryGetDisc(out _));
    }

    [Fact]
    public void A_throwing_ground_probe_is_logged_once_and_dropped()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var go = new SceneObject("thing");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var shadow = go.AddComponent<BlobShadow>();
        try
        {
            BlobShadow.GroundProbe = _ => throw new InvalidOperationException("no ground");
            // The first call meets the exception, logs it, clears the static probe and falls back
            // to the default ground height. The second finds no probe, so the error count stays at
            // one.
            Assert.True(shadow.TryGetDisc(out var disc));
            Assert.True(shadow.TryGetDisc(out _));
            Assert.Equal(BlobShadow.DefaultGroundHeight, disc.Centre.Y);
            Assert.Single(cap.At(LogLevel.Error));
            Assert.Null(BlobShadow.GroundProbe);
        }
        finally { BlobShadow.GroundProbe = null; }
    }

    [Fact]
    public void Draw_matrix_matches_the_transform_under_a_scaled_rotated_parent()
    {
        using var host = new HeadlessHost();
        var cam = ForwardCamera();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 8);
        parent.Transform.Rotation = Mathx.Euler(10, 40, -20);
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f);
        var child = Box("child", Vector3.Zero);
        // Local values are kept, so the child takes on the parent's uneven scale. Turned 30
        // degrees inside it, the box is sheared, which a position, rotation and scale alone cannot
        // express.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0.5f, 1, -1);
        child.Transform.LocalRotation = Mathx.Euler(0, 0, 30);

        var list = new RenderList();
        list.Gather(host.Engine, cam);

        var expected = child.Transform.LocalToWorldMatrix;
        var drawn = list.Opaque[0].World;
        foreach (var corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f), Vector3.Zero })
            Assert.True((Vector3.Transform(corner, drawn) - Vector3.Transform(corner, expected)).Length() < 1e-4f);
    }
}
