using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trilane.Platform;
using Color = Trilane.Platform.Color;

namespace Trilane.Desktop;

/// <summary>
/// Draws a frame: letterbox bars, then for each camera in depth order the sky, the lit meshes, blob
/// shadows, custom drawables (opaque, then transparent back to front), and last the UI. Thin on
/// purpose: what to draw comes from <see cref="RenderList"/>.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Color s_bars = Color.FromHex("#15161C");
    private const int ShadowSegments = 24;

    private readonly RenderList _list = new();
    private readonly List<Camera> _cameras = new(4);
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _lit, _litInstanced;
    private readonly FlatShader _flat;
    private readonly RaylibDraw3D _draw;
    private readonly Vector2[] _circle = new Vector2[ShadowSegments + 1];
    private readonly RepeatedErrors _errors = new();
    private MultisampleTarget? _multisample;
    private ViewVolume _view;
    private long _frames, _drawsTotal, _trianglesTotal;

    public RaylibRenderer()
    {
        _lit = new LitShader();
        _litInstanced = new LitShader(instanced: true);
        _flat = new FlatShader();
        _draw = new RaylibDraw3D(_lit, _meshes);
        for (int i = 0; i <= ShadowSegments; i++)
        {
            var a = 2f * MathF.PI * i / ShadowSegments;
            _circle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>When set, the next frame is written to this PNG path just before it is shown.</summary>
    public string? CapturePath { get; set; }
    /// <summary>A screenshot asked for could not be written (logged); the run then exits 1.</summary>
    public bool CaptureFailed { get; private set; }
    /// <summary>Milliseconds spent presenting the last frame (the buffer swap; a software renderer rasterises there).</summary>
    public double LastPresentMs { get; private set; }
    /// <summary>Timestamps of the last frame's steps (<see cref="Stopwatch.GetTimestamp"/>): begun, UI begun, swap begun, swap done.</summary>
    public long RenderedAt { get; private set; }
    public long UiAt { get; private set; }
    public long PresentAt { get; private set; }
    public long PresentedAt { get; private set; }
    /// <summary>Meshes uploaded whole to the GPU so far.</summary>
    public long MeshUploads => _meshes.Uploads;
    /// <summary>Draw calls and culled renderers of the last frame, for the stats line.</summary>
    public int LastMeshDraws { get; private set; }
    public int LastCulled { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>One line about GPU mesh traffic and the last frame's draws.</summary>
    public string StatsLine => $"{LastMeshDraws} mesh draws, {LastCulled} culled; GPU meshes: {_meshes.Count} resident, {_meshes.Uploads} uploads, {_meshes.Refills} refills";
    /// <summary>Mesh draws and their triangles per frame, averaged over every frame drawn so far.</summary>
    public double MeshDrawsPerFrame => _frames == 0 ? 0 : (double)_drawsTotal / _frames;
    public double TrianglesPerFrame => _frames == 0 ? 0 : (double)_trianglesTotal / _frames;

    /// <summary>Draws frames into a 4-sample framebuffer and resolves them onto the window's; may be changed between frames.</summary>
    public bool Multisampled
    {
        get => _multisample is not null;
        set
        {
            if (value == Multisampled) return;
            if (value) _multisample = new MultisampleTarget();
            else { _multisample!.Dispose(); _multisample = null; }
        }
    }
    /// <summary>Raised right after the first frame has been presented.</summary>
    public event Action? FirstFramePresented;
    private bool _presentedOnce;

    public void Render(Engine engine)
    {
        RenderedAt = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _multisample?.Begin();
        if (_multisample is { Failed: true }) Multisampled = false;
        Raylib.ClearBackground(GlSpace.ToRl(s_bars));
        var view = Screen.GameView;
        LastMeshDraws = 0; LastCulled = 0; LastTriangles = 0;

        Camera.GetAllCameras(_cameras);
        int onScreen = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            _list.Gather(engine, _cameras[i]);
            if (_cameras[i].TargetTexture is { } texture)
            {
                Raylib.BeginTextureMode(RenderTargets.Get(texture));
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                DrawCamera(texture.Rect, first: true, offscreen: true);
                Raylib.EndTextureMode();
                _multisample?.Rebind();
                continue;
            }
            DrawCamera(view, onScreen++ == 0);
        }
        if (onScreen == 0) FillView(view, RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor);
        _list.Clear();

        UiAt = Stopwatch.GetTimestamp();
        try { UiPainter.Paint(engine); }
        catch (Exception e) { _errors.Report(e, "Painting the UI"); }
        _multisample?.Resolve();
        if (CapturePath is { } path) { Capture(path); CapturePath = null; }
        _frames++; _drawsTotal += LastMeshDraws; _trianglesTotal += LastTriangles;

        PresentAt = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentedAt = Stopwatch.GetTimestamp();
        LastPresentMs = Stopwatch.GetElapsedTime(PresentAt, PresentedAt).TotalMilliseconds;
        _meshes.EndFrame();
        if (!_presentedOnce) { _presentedOnce = true; FirstFramePresented?.Invoke(); }
    }

    private void DrawCamera(PixelRect view, bool first, bool offscreen = false)
    {
        var cam = _list.Camera!;
        var frame = _list.Frame;
        _view = new ViewVolume(in frame);
        switch (cam.ClearMode)
        {
            // The sky goes in behind the opaque meshes (below), so the rasteriser shades only the sky that shows.
            case CameraClearMode.Sky: break;
            case CameraClearMode.SolidColor: FillView(view, cam.BackgroundColor, cam.BackgroundColor); break;
            default: if (first) FillView(view, RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor); break;
        }
        Rlgl.DrawRenderBatchActive();
        if (!first) ClearDepth();

        Begin3D(view, in frame, offscreen);
        var light = _list.Light;
        var lightDir = light is not null ? light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var lightColor = light is not null ? light.Color * light.Intensity : Color.Black;
        _lit.SetFrame(frame.Position, lightDir, lightColor);
        if (_litInstanced.IsValid) _litInstanced.SetFrame(frame.Position, lightDir, lightColor);
        _draw.BeginFrame(in frame);

        DrawOpaque(_list.Opaque.Items);
        if (cam.ClearMode == CameraClearMode.Sky) SkyBehind(view, in frame, offscreen);
        DrawShadows(_list.Shadows.Items, frame.Position);
        DrawCustom(_list.OpaqueCustom.Items, frame.Position);

        // Transparent surfaces: blended, depth-tested but not written, back to front.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawMeshes(_list.Transparent.Items);
        DrawCustom(_list.TransparentCustom.Items, frame.Position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        End3D();
        LastCulled += _list.Culled;
    }

    private void DrawMeshes(ReadOnlySpan<MeshDraw> draws)
    {
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            _lit.SetSurface(in d.Shading);
            var model = GlSpace.Model(in d.World);
            var pieces = _meshes.Pieces(d.Mesh);
            if (pieces.IsEmpty)
            {
                Raylib.DrawMesh(_meshes.Get(d.Mesh), _lit.Material, model);
                LastMeshDraws++;
                LastTriangles += d.Mesh.TriangleCount;
                continue;
            }
            for (int k = 0; k < pieces.Length; k++)
            {
                var bounds = pieces[k].Bounds.Transformed(in d.World);
                if (!_view.Sees(in bounds)) { LastCulled++; continue; }
                Raylib.DrawMesh(pieces[k].Gpu, _lit.Material, model);
                LastMeshDraws++;
                LastTriangles += pieces[k].Triangles;
            }
        }
    }

    // ---- Copies of one mesh in one material drawn in one call ----

    private const int MinInstances = 3, ForgetBatchesAfterFrames = 600;

    private sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count, First;
        public long LastUsed;
    }

    private readonly Dictionary<(Trilane.Platform.Mesh, Trilane.Platform.Material), Batch> _batches = new();
    private readonly List<Batch> _liveBatches = new();
    private readonly List<(Trilane.Platform.Mesh, Trilane.Platform.Material)> _staleBatches = new();
    private Batch?[] _batchOf = new Batch?[256];

    /// <summary>
    /// Opaque draws; three or more of the same mesh and material without per-renderer overrides (the coins
    /// of a row, a ride's sockets) go in one instanced call after the rest, which keep their order.
    /// </summary>
    private void DrawOpaque(ReadOnlySpan<MeshDraw> draws)
    {
        if (!_litInstanced.IsValid) { DrawMeshes(draws); return; }
        if (_batchOf.Length < draws.Length) _batchOf = new Batch?[Math.Max(draws.Length, _batchOf.Length * 2)];
        _liveBatches.Clear();
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            _batchOf[i] = null;
            if (d.Material is not { } material || d.Renderer.HasPropertyBlock) continue;
            if (!_batches.TryGetValue((d.Mesh, material), out var b)) _batches[(d.Mesh, material)] = b = new Batch();
            if (b.Count == 0) { b.First = i; b.LastUsed = _frames; _liveBatches.Add(b); }
            if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Count * 2);
            b.Transforms[b.Count++] = GlSpace.Model(in d.World);
            _batchOf[i] = b;
        }
        for (int i = 0; i < draws.Length; i++)
        {
            if (_batchOf[i] is { Count: >= MinInstances }) continue;
            DrawMeshes(draws.Slice(i, 1));
        }
        foreach (var b in _liveBatches)
        {
            if (b.Count >= MinInstances)
            {
                ref readonly var d = ref draws[b.First];
                _litInstanced.SetSurface(in d.Shading);
                fixed (Matrix4x4* transforms = b.Transforms)
                    Raylib.DrawMeshInstanced(_meshes.Get(d.Mesh), _litInstanced.Material, transforms, b.Count);
                LastMeshDraws++;
                LastTriangles += d.Mesh.TriangleCount * b.Count;
            }
            b.Count = 0;
        }
        Array.Clear(_batchOf, 0, draws.Length);
        if (_frames % ForgetBatchesAfterFrames == 0) ForgetStaleBatches();
    }

    /// <summary>Drops the batches of meshes not drawn for a while, so dropped levels' meshes are not kept alive.</summary>
    private void ForgetStaleBatches()
    {
        _staleBatches.Clear();
        foreach (var (key, b) in _batches) if (_frames - b.LastUsed > ForgetBatchesAfterFrames) _staleBatches.Add(key);
        foreach (var key in _staleBatches) _batches.Remove(key);
        _staleBatches.Clear();
    }

    private void DrawShadows(ReadOnlySpan<ShadowDisc> discs, Vector3 cameraPos)
    {
        if (discs.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        _flat.Begin(cameraPos, fadeAlpha: true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in discs)
        {
            Rlgl.CheckRenderBatchLimit(ShadowSegments * 3);
            Rlgl.Begin(DrawMode.Triangles);
            var a = (byte)Math.Clamp(s.Alpha * 255f, 0f, 255f);
            var y = s.Centre.Y + 0.02f;
            for (int k = 0; k < ShadowSegments; k++)
            {
                var p0 = _circle[k] * s.Radius; var p1 = _circle[k + 1] * s.Radius;
                Rlgl.Color4ub(28, 18, 64, a); Rlgl.Vertex3f(s.Centre.X, y, s.Centre.Z);
                Rlgl.Color4ub(28, 18, 64, 0); Rlgl.Vertex3f(s.Centre.X + p0.X, y, s.Centre.Z + p0.Y);
                Rlgl.Vertex3f(s.Centre.X + p1.X, y, s.Centre.Z + p1.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        _flat.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawCustom(ReadOnlySpan<CustomDraw> items, Vector3 cameraPos)
    {
        if (items.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        _flat.Begin(cameraPos, fadeAlpha: false);
        foreach (var item in items)
        {
            try { item.Drawable.Draw(_draw); }
            catch (Exception e) { _errors.Report(e, $"Drawing {item.Drawable.GetType().Name}", item.Drawable as EngineObject); }
        }
        Rlgl.DrawRenderBatchActive();
        _flat.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the sky where no opaque mesh is: in 2D as before, at the far plane, depth-tested against the
    /// meshes already drawn (the 2D projection puts z = -1 at depth 1, the cleared depth, which passes).
    /// </summary>
    private static void SkyBehind(PixelRect view, in CameraFrame frame, bool offscreen)
    {
        End3D();
        // End3D leaves the window's viewport; a texture's pass keeps its own.
        if (offscreen) Rlgl.Viewport(0, 0, (int)view.Width, (int)view.Height);
        Rlgl.EnableDepthTest();
        DrawSky(view, in frame);
        Rlgl.DrawRenderBatchActive();
        Begin3D(view, in frame, offscreen);
    }

    /// <summary>The sky gradient runs from the top of the view down to the horizon; below it, horizon colour. At the far plane.</summary>
    private static void DrawSky(PixelRect v, in CameraFrame frame)
    {
        var flat = frame.Forward with { Y = 0f };
        float horizon = v.Y + v.Height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = frame.WorldToScreen(frame.Position + Vector3.Normalize(flat) * 1000f);
            horizon = Math.Clamp(p.Y, v.Y, v.Y + v.Height);
        }
        else if (frame.Forward.Y > 0f) horizon = v.Y + v.Height;
        else horizon = v.Y;
        int top = (int)v.Y, h = (int)MathF.Round(horizon) - top;
        var topColor = GlSpace.ToRl(RenderSettings.SkyTopColor);
        var horizonColor = GlSpace.ToRl(RenderSettings.SkyHorizonColor);
        if (h > 0) FarQuad((int)v.X, top, (int)v.Width, h, topColor, horizonColor);
        FarQuad((int)v.X, top + Math.Max(h, 0), (int)v.Width, (int)v.Height - Math.Max(h, 0), horizonColor, horizonColor);
    }

    /// <summary>A vertical gradient rectangle as raylib's own (same corners, colours and texture), at the far plane.</summary>
    private static void FarQuad(int x, int y, int w, int h, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        if (w <= 0 || h <= 0) return;
        var tex = Raylib.GetShapesTexture();
        var src = Raylib.GetShapesTextureRectangle();
        float u0 = src.X / tex.Width, v0 = src.Y / tex.Height, u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x, y, -1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x, y + h, -1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x + w, y + h, -1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x + w, y, -1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Clears depth only: a clear with colour writes masked leaves the earlier cameras' picture.</summary>
    private static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void FillView(PixelRect v, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height, GlSpace.ToRl(top), GlSpace.ToRl(bottom));

    private static void Begin3D(PixelRect view, in CameraFrame frame, bool offscreen)
    {
        Rlgl.DrawRenderBatchActive();
        if (offscreen) Rlgl.Viewport(0, 0, (int)view.Width, (int)view.Height);
        else
        {
            // GL viewports count framebuffer pixels from the bottom-left corner; on high-DPI screens the
            // framebuffer is larger than the window's logical size that the game view is measured in.
            int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
            float sx = renderW / MathF.Max(1f, Raylib.GetScreenWidth()), sy = renderH / MathF.Max(1f, Raylib.GetScreenHeight());
            int x = (int)MathF.Round(view.X * sx), w = (int)MathF.Round(view.Width * sx);
            int h = (int)MathF.Round(view.Height * sy), y = renderH - (int)MathF.Round(view.Y * sy) - h;
            Rlgl.Viewport(x, y, w, h);
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.Projection(in frame));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.View(in frame));
        Rlgl.EnableDepthTest();
        GlSpace.BeginCulling();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        GlSpace.EndCulling();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written to {full}");
            else { CaptureFailed = true; Log.Error($"Could not write the screenshot to {full}"); }
        }
        catch (Exception e) { CaptureFailed = true; Log.Error($"Could not write the screenshot to {path}: {e.Message}"); }
    }

    public void Dispose()
    {
        RenderTargets.Clear();
        Multisampled = false;
        _meshes.Dispose();
        _flat.Dispose();
        _litInstanced.Dispose();
        _lit.Dispose();
    }
}
