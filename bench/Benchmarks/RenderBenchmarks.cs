/*
 * Builds one scene in Setup and then measures RenderList.Gather on it with a single camera. Setup
 * also gathers once, so the measured calls refill a list that has already held this scene's
 * entries. Nothing moves between calls, so each of them starts from the same scene and should
 * return the same count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trilane.Platform;

namespace Trilane.Benchmarks;

/// <summary>Gathering one camera's render list from a scene of 500 renderers (target: no allocation).</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private readonly RenderList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.Transform.LookAt(new Vector3(0, 1, 8));
        _camera = cam.AddComponent<Camera>();
        new SceneObject("sun").AddComponent<Light>();
        var materials = new[] { new Material("a", Color.Red), new Material("b", Color.Blue), new Material("c", Color.Green) { IsTransparent = true } };
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Yellow);
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule };
        // The remainders mix the cases: i % 3 == 2 picks the transparent material (166 of the
        // 500), and i % 4 == 0 puts the property block on boxes only, because the shapes repeat by
        // four as well.
        for (int i = 0; i < 500; i++)
        {
            var go = Primitives.Create(shapes[i % shapes.Length], "r" + i, null, materials[i % materials.Length]);
            // A track-like spread: most in view, some behind or off to the side.
            go.Transform.Position = new Vector3((i % 9 - 4) * 2.5f, 0.5f, i * 0.6f - 20f);
            if (i % 4 == 0) go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            if (i % 5 == 0) go.AddComponent<BlobShadow>();
        }
        _list.Gather(_host.Engine, _camera);
    }

    [Benchmark]
    public int Gather500Renderers()
    {
        _list.Gather(_host.Engine, _camera);
        return _list.Opaque.Count + _list.Transparent.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
