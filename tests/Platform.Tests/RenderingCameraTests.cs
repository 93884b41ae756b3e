/*
 * Checks the camera's projection maths and the list of cameras the engine knows. The projection
 * tests take the game view from the host's screen, project points to pixels, then compare those
 * pixels with the expected ones or turn them back into world points. The other tests add, disable
 * or destroy cameras and read Camera.Main or GetAllCameras. Screen and cameras are reached through
 * static members, so each test creates its headless host before touching them.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public class RenderingCameraTests
{
    /// <summary>A camera on a turned, raised rig, as the game's chase camera sits.</summary>
    private static Camera RigCamera()
    {
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(2f, 1f, -3f);
        rig.Transform.Rotation = Mathx.Euler(0f, 25f, 0f);
        // The camera is a child of the rig, so its world pose mixes both rotations with the rig's
        // offset; a projection using local values would fail.
        var go = new SceneObject("cam", rig.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 5f, -8f);
        go.Transform.LocalRotation = Mathx.Euler(20f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    [Theory]
    [InlineData(540, 960)]     // the portrait window: no bars
    [InlineData(1920, 1080)]   // wide: bars left and right
    [InlineData(600, 1400)]    // tall: bars top and bottom
    public void World_to_screen_and_back_round_trips_inside_the_letterboxed_view(int w, int h)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(w, h));
        var cam = RigCamera();
        // Has to be read after the host sets the screen. At 1920 by 1080 the 9:16 view is only
        // about 607 pixels wide (1080 * 9 / 16); the rest is bars.
        var view = Screen.GameView;
        // Points placed in the camera's own frame, so they are in view whatever the rig does.
        var local = new[] { new Vector3(0, 0, 10), new Vector3(-3, 2, 25), new Vector3(1.5f, -1.5f, 6), new Vector3(1, 4, 60) };
        foreach (var l in local)
        {
            // The tightest point is (1.5, -1.5, 6): at depth 6 half the view is 6 * tan 30° ≈ 3.46
            // high and 9/16 of that, about 1.95, wide, so x = 1.5 still fits.
            var p = cam.Transform.TransformPoint(l);
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f);
            Assert.True(view.Contains(new Vector2(s.X, s.Y)), $"{p} projects to {s}, outside {view}");
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The ray passes through the point: the closest approach is (almost) zero.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            // A ray pointing the opposite way would lie on the same line and pass the distance
            // check, so the sign is tested separately.
            Assert.True(along > 0f);
            Assert.True((ray.GetPoint(along) - p).Length() < 1e-3f, $"ray misses {p} by {(ray.GetPoint(along) - p).Length()}");
            // Needs the depth in s.Z as well as the pixel, since a pixel alone gives only a ray.
            Assert.True((cam.ScreenToWorldPoint(s) - p).Length() < 1e-3f);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Screen_axes_follow_the_engine_convention(int w, int h)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(w, h));
        // No field of view is set, so the 30 degree edges below also pin the default at 60.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var view = Screen.GameView;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(view.Centre.X, centre.X, 3);
        Assert.Equal(view.Centre.Y, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > centre.X, "+X must be on the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < centre.Y, "+Y must be up (smaller pixel y)");
        // The top edge of the view is half the vertical field of view above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(30f * Mathx.Deg2Rad), 10));
        Assert.Equal(view.Y, top.Y, 2);
        // The right edge follows from the 9:16 view, not from the window.
        var right = cam.WorldToScreenPoint(new Vector3(10f * MathF.Tan(30f * Mathx.Deg2Rad) * view.Width / view.Height, 0, 10));
        Assert.Equal(view.X + view.Width, right.X, 2);
        Assert.Equal(Vector3.UnitZ, cam.ScreenPointToRay(view.Centre).Direction);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_else_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var first = new SceneObject("first").AddComponent<Camera>();
        var tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        EngineObject.Destroy(tagged.SceneObject);
        // The object is checked only after a step has run; "first" is still inactive, so no camera
        // is left.
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_new_engine_starts_without_the_old_engines_cameras()
    {
        // The camera is not destroyed before its host is disposed, so the next host must not find
        // it.
        using (var old = new HeadlessHost()) new SceneObject("cam").AddComponent<Camera>();
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_are_listed_in_depth_order()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Camera>(); a.Depth = 5;
        var b = new SceneObject("b").AddComponent<Camera>(); b.Depth = -1;
        var c = new SceneObject("c").AddComponent<Camera>(); c.Depth = 2;
        var list = new List<Camera>();
        Camera.GetAllCameras(list);
        Assert.Equal([b, c, a], list);
    }
}
