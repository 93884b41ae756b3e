using System.Numerics;

namespace Trilane.Platform;

/// <summary>One mesh draw: what to draw, where, and with which resolved shading values.</summary>
public struct MeshDraw
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material? Material;
    /// <summary>Engine-space world matrix (row-vector form).</summary>
    public Matrix4x4 World;
    public ShadingValues Shading;
    /// <summary>Distance in front of the camera, for sorting.</summary>
    public float Depth;
}

/// <summary>A component that draws itself, with its depth for sorting.</summary>
public struct CustomDraw
{
    public ICustomDrawable Drawable;
    public float Depth;
}

/// <summary>A growable array that keeps its storage between frames.</summary>
public sealed class DrawBuffer<T>
{
    private T[] _items = new T[64];
    public int Count { get; private set; }
    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);
    internal Span<T> Writable => _items.AsSpan(0, Count);
    public ref T this[int i] => ref _items[i];
    public void Clear() { Array.Clear(_items, 0, Count); Count = 0; }

    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}

/// <summary>
/// Everything one camera draws this frame, gathered from the live scenes: visible opaque meshes,
/// transparent meshes back to front, blob shadows, and custom drawables (opaque, then transparent back
/// to front). Reuse one list every frame: gathering does not allocate once the buffers have grown.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<MeshDraw> s_backToFrontMeshes = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<MeshDraw> s_frontToBackMeshes = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<CustomDraw> s_backToFrontCustom = static (a, b) => b.Depth.CompareTo(a.Depth);

    public Camera? Camera { get; private set; }
    public CameraFrame Frame { get; private set; }
    public Light? Light { get; private set; }
    public DrawBuffer<MeshDraw> Opaque { get; } = new();
    public DrawBuffer<MeshDraw> Transparent { get; } = new();
    public DrawBuffer<ShadowDisc> Shadows { get; } = new();
    public DrawBuffer<CustomDraw> OpaqueCustom { get; } = new();
    public DrawBuffer<CustomDraw> TransparentCustom { get; } = new();
    /// <summary>Renderers skipped this frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    public void Clear()
    {
        Opaque.Clear(); Transparent.Clear(); Shadows.Clear(); OpaqueCustom.Clear(); TransparentCustom.Clear();
        Camera = null; Light = null; Culled = 0;
    }

    /// <summary>Collects what <paramref name="camera"/> sees in the engine's live scenes.</summary>
    public void Gather(Engine engine, Camera camera)
    {
        Clear();
        Camera = camera;
        var frame = camera.Frame;
        Frame = frame;
        var scenes = engine.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var objects = scenes[s].objects;
            for (int o = 0; o < objects.Count; o++)
            {
                var obj = objects[o];
                if (!obj.activeInHierarchy || !camera.SeesLayer(obj.Layer)) continue;
                var components = obj.components;
                for (int c = 0; c < components.Count; c++)
                    Visit(components[c], in frame);
            }
        }
        // Near surfaces first: a software rasteriser then skips shading most hidden pixels.
        if (Opaque.Count > 1) Opaque.Writable.Sort(s_frontToBackMeshes);
        if (Transparent.Count > 1) Transparent.Writable.Sort(s_backToFrontMeshes);
        if (TransparentCustom.Count > 1) TransparentCustom.Writable.Sort(s_backToFrontCustom);
    }

    private void Visit(Component component, in CameraFrame frame)
    {
        switch (component)
        {
            case MeshRenderer r:
                if (r.IsActiveAndEnabled) AddRenderer(r, in frame);
                break;
            case BlobShadow b:
                if (b.IsActiveAndEnabled && b.TryGetDisc(out var disc)) Shadows.Add() = disc;
                break;
            case Light l:
                if (Light is null && l.IsActiveAndEnabled) Light = l;
                break;
            case ICustomDrawable d:
                if (component is Behaviour { IsActiveAndEnabled: false } || component.IsDestroyed) break;
                bool transparent;
                try { transparent = d.IsTransparent; }
                catch (Exception e) { Engine.CallbackFailed(e, component); break; }
                ref var item = ref (transparent ? TransparentCustom : OpaqueCustom).Add();
                item.Drawable = d;
                item.Depth = frame.ToLocal(component.Transform.Position).Z;
                break;
        }
    }

    /// <summary>Scale, rotation, translation in one go (the same matrix as <see cref="Transform.LocalToWorldMatrix"/>, without two full products).</summary>
    internal static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var s = t.LossyScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = t.Position;
        return m;
    }

    /// <summary>Difference on screen, in pixels, below which a mesh's coarse stand-in is drawn instead.</summary>
    public const float CoarsePixels = 0.5f;

    /// <summary>
    /// The coarsest of a mesh's stand-ins whose error, added up along the way, stays under
    /// <see cref="CoarsePixels"/> at the nearest point of its box.
    /// </summary>
    internal static Mesh Coarsest(Mesh mesh, in Matrix4x4 world, in Bounds bounds, float depth, in CameraFrame frame)
    {
        var nearest = MathF.Max(depth - bounds.Extents.Length(), frame.Near);
        // The world matrix's rows are the scaled axes: the largest stretches an error the most.
        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var pixelsPerUnit = scale * frame.View.Height / (2f * frame.TanY * nearest);
        float error = 0f;
        while (mesh.Coarse is { } coarse && (error + mesh.CoarseError) * pixelsPerUnit < CoarsePixels)
        {
            error += mesh.CoarseError;
            mesh = coarse;
        }
        return mesh;
    }

    private void AddRenderer(MeshRenderer r, in CameraFrame frame)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.TriangleCount == 0) return;
        var world = WorldMatrix(r.Transform);
        var bounds = mesh.Bounds.Transformed(world);
        if (!frame.IsVisible(in bounds, out var depth)) { Culled++; return; }
        if (mesh.Coarse is not null) mesh = Coarsest(mesh, in world, in bounds, depth, in frame);
        var block = r.PropertyBlock;
        var materials = r.SharedMaterials;
        for (int m = 0; m < materials.Length; m++)
        {
            var mat = materials[m];
            if (mat is null && m > 0) continue;
            ref var item = ref (mat is { IsTransparent: true } ? Transparent : Opaque).Add();
            item.Renderer = r;
            item.Mesh = mesh;
            item.Material = mat;
            item.World = world;
            item.Shading = mat is null ? ShadingValues.Default(block) : ShadingValues.Resolve(mat, block);
            item.Depth = depth;
        }
    }
}
