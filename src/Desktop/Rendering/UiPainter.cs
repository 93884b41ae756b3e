/*
 * Paints the UI of a frame and keeps the GPU fonts and sprite textures it draws with. Paint sets
 * up one matrix per canvas and DrawNode walks the tree below it, handing each enabled graphic to
 * an image, raw image or text routine that emits raylib or rlgl calls. Those routines fetch
 * textures from UiTextures and glyphs from UiFonts, two static caches shared by all canvases.
 * UiFonts also installs itself as TextMetrics.Current, so the pen advances by the widths of the
 * loaded fonts. Loading, painting and unloading need a live graphics context, and each matrix push
 * must meet its pop within the frame.
 */
using System.Numerics;
using Raylib_cs;
using Trilane.Platform;
using PColor = Trilane.Platform.Color;
using RColor = Raylib_cs.Color;
using UiImage = Trilane.Platform.Image;
using UiText = Trilane.Platform.Text;
using Transform = Trilane.Platform.Transform;

namespace Trilane.Desktop;

/// <summary>
/// Draws every canvas over the 3D scene, inside the letterboxed 9:16 viewport. Each canvas is drawn in
/// its own y-up frame (canvas units, origin bottom-left of the view); every element pushes its local
/// move, Z rotation and scale, so rotation and scale apply to shapes, sprites and text alike.
/// </summary>
internal static class UiPainter
{
    /// <summary>
    /// The canvas frame takes one matrix, and the deepest node drawn, at depth 27, brings the nodes
    /// to 28. Text pushes one more for its flip, which makes 30 and stays under the limit.
    /// </summary>
    private const int MaxDepth = 28;           // rlgl's matrix stack holds 32
    private const int CornerSegments = 12;
    private static bool s_depthWarned;

    /// <summary>Called by the renderer between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public static void Paint(Engine engine)
    {
        // Fonts load here only if nobody called Load earlier. BeginFrame runs before the early
        // return below, so unused textures still age while there are no canvases.
        if (!UiFonts.Loaded) Load();
        UiTextures.BeginFrame();
        var view = Screen.GameView;
        var canvases = engine.Ui.Canvases;
        if (canvases.Count == 0) return;

        // Clips to the game view, so elements that hang over its edge do not spill into the
        // letterbox bars.
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        Rlgl.DisableBackfaceCulling();   // the y flip reverses winding
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas whose object has no RectTransform is skipped, since there is no rectangle
            // to start the walk from.
            if (!canvas.IsActiveAndEnabled || canvas.SceneObject.RectTransform is not { } root) continue;
            var s = canvas.ScaleFactor;
            Rlgl.PushMatrix();
            // Moves the origin to the bottom-left of the view and turns y upward. With a view 1920
            // high at Y 0 and a scale of 2, canvas y 100 lands on screen y 1920 - 200 = 1720.
            Rlgl.Translatef(view.X, view.Y + view.Height, 0);
            Rlgl.Scalef(s, -s, 1);
            int pushed = PushAncestors(root.Parent, 0);
            // Starts at the parent because DrawNode multiplies in the root's own groups itself;
            // starting at the root would count them twice.
            float alpha = CanvasGroup.CombinedAlpha(root.Parent);
            // 0.002 of 255 is about half a step of an 8-bit alpha, so a fainter tree would round
            // to nothing. The ancestor count is passed as the starting depth because those
            // matrices already occupy the stack.
            if (alpha > 0.002f) DrawNode(root, canvas, alpha, pushed);
            for (int k = 0; k < pushed; k++) Rlgl.PopMatrix();
            Rlgl.PopMatrix();
        }
        // rlgl batches vertices and draws them later with whatever state is current then. Flushing
        // first makes sure the UI is drawn before culling comes back, which would drop the flipped
        // quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
    }

    /// <summary>Loads fonts and other GPU resources once the window exists.</summary>
    public static void Load() => UiFonts.Load();

    /// <summary>
    /// Must run while the graphics context still exists, because both calls free GPU objects.
    /// Painting again afterwards reloads the fonts and uploads sprites on demand.
    /// </summary>
    public static void Unload()
    {
        UiTextures.UnloadAll();
        UiFonts.Unload();
    }

    // ---- Tree walk ----

    /// <summary>For a canvas nested in a tree: applies the chain above it, root first.</summary>
    private static int PushAncestors(Transform? t, int depth)
    {
        // The climb ends at the first parent that is not a RectTransform, so nothing above that
        // point affects the canvas. The recursion comes before the push, which puts the topmost
        // matrix on first; the result is the number of pops the caller owes.
        if (t is not RectTransform rt) return 0;
        int n = PushAncestors(rt.Parent, depth);
        PushLocal(rt);
        return n + 1;
    }

    /// <summary>
    /// Pushes exactly one matrix, which the caller must pop. Vertices are scaled first, then
    /// rotated, then moved, because rlgl applies the latest call first.
    /// </summary>
    private static void PushLocal(RectTransform rt)
    {
        var lp = rt.LocalPosition;
        // Gets the Z angle by turning the x axis and measuring where it points in the plane: a
        // quarter turn gives (0, 1), so Atan2 returns 90 degrees.
        var x = Vector3.Transform(Vector3.UnitX, rt.LocalRotation);
        var angle = MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
        var sc = rt.LocalScale * rt.FeedbackScale;
        Rlgl.PushMatrix();
        Rlgl.Translatef(lp.X, lp.Y, 0);
        if (angle != 0f) Rlgl.Rotatef(angle, 0, 0, 1);
        if (sc.X != 1f || sc.Y != 1f) Rlgl.Scalef(sc.X, sc.Y, 1);
    }

    /// <summary>
    /// Draws a node's own graphics and then its children. The exits before PushLocal leave the
    /// matrix stack untouched, so only the full path needs a pop.
    /// </summary>
    private static void DrawNode(RectTransform rt, Canvas owner, float alpha, int depth)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        // A separate pass over the components comes first, so a CanvasGroup fades the node's
        // graphics even when it is listed after them.
        for (int i = 0; i < comps.Count; i++)
        {
            // Another active canvas ends this branch, as Paint visits it separately through the
            // canvas list. A disabled one does not, so its elements are drawn as part of the outer
            // canvas.
            if (comps[i] is Canvas c && c != owner && c.IsActiveAndEnabled) return;   // drawn in its own order
            if (comps[i] is CanvasGroup g) alpha *= g.Alpha;
        }
        if (alpha <= 0.002f) return;
        if (depth >= MaxDepth)
        {
            // The flag is static and is not reset, so one message is logged per run however many
            // branches are too deep.
            if (!s_depthWarned) { s_depthWarned = true; Log.Error($"UI nested deeper than {MaxDepth} under '{o.Name}'; deeper elements are not drawn"); }
            return;
        }

        PushLocal(rt);
        var rect = rt.Rect;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            // A graphic that throws is logged and switched off, so it does not fail again each
            // frame, and its siblings and children still draw.
            try
            {
                if (g is UiImage img) DrawImage(img, alpha);
                else if (g is UiText txt) DrawText(txt, rect, alpha);
                else if (g is RawImage raw) DrawRawImage(raw, rect, alpha);
            }
            catch (Exception e) { Log.Exception(e, g); g.Enabled = false; }
        }
        // Children come after the node's own graphics and in list order, so a later sibling covers
        // an earlier one.
        var kids = rt.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) DrawNode(child, owner, alpha, depth + 1);
        Rlgl.PopMatrix();
    }

    // ---- Images ----

    private static void DrawImage(UiImage img, float alpha)
    {
        var color = ToRaylib(img.DrawColor, alpha);
        // A clear fill alone is not enough to stop, because a visible outline may still have to be
        // drawn around it.
        if (color.A == 0 && (img.OutlineWidth <= 0 || img.OutlineColor.A <= 0)) return;
        var r = img.DrawRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // Without a fill method FillAmount is ignored and the whole image shows.
        float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0f) return;

        if (img.ShadowColor.A > 0)
        {
            // The shadow goes down first so the image covers it. It uses the same fill, so a
            // half-filled bar casts a half-length shadow, and a positive y offset moves it up.
            var o = img.ShadowOffset;
            DrawShape(img, new UiRect(r.X + o.X, r.Y + o.Y, r.Width, r.Height), fill, ToRaylib(img.ShadowColor, alpha * img.Tint.A), outline: false, alpha);
        }
        DrawShape(img, r, fill, color, outline: true, alpha);
    }

    /// <summary>A render texture: GL keeps its rows bottom-up, so the window is read upside down.</summary>
    private static void DrawRawImage(RawImage raw, UiRect r, float alpha)
    {
        // Nothing is drawn until a camera has rendered into the texture, as Drawn returns null
        // before that.
        if (raw.Texture is not { } texture || RenderTargets.Drawn(texture) is not { } tex) return;
        var color = ToRaylib(raw.DrawColor, alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        // The window is (u0, vTop, u1, vBottom), so a top of 1 and a bottom of 0 turn the
        // bottom-up rows upright.
        TexturedQuad(tex, r, new Vector4(0, 1, 1, 0), color);
    }

    /// <summary>
    /// Serves both the shadow and the image itself. Sprites and partial pies return early, so
    /// corner radius and outline apply only to flat rectangles.
    /// </summary>
    private static void DrawShape(UiImage img, UiRect r, float fill, RColor color, bool outline, float alpha)
    {
        if (img.Sprite is { } sprite)
        {
            var tex = UiTextures.Get(sprite);
            // A full pie takes the plain quad path instead, where Cut returns the whole rectangle
            // for this method.
            if (img.FillMethod == FillMethod.Radial360 && fill < 1f) RadialFan(r, fill, img.FillOrigin, img.FillClockwise, color, tex);
            else
            {
                var (dest, uv) = Cut(r, img.FillMethod, img.FillOrigin, fill);
                TexturedQuad(tex, dest, uv, color);
            }
            return;
        }

        if (img.FillMethod == FillMethod.Radial360 && fill < 1f) { RadialFan(r, fill, img.FillOrigin, img.FillClockwise, color, null); return; }
        var (shape, _) = Cut(r, img.FillMethod, img.FillOrigin, fill);
        // The radius is limited by the visible slice, not the full image: a 100 by 20 bar filled
        // to 0.1 is 10 by 20, so its radius can be 5 at most.
        float radius = Math.Clamp(img.CornerRadius, 0f, MathF.Min(shape.Width, shape.Height) / 2f);
        if (color.A > 0) Rounded(shape, radius, color);
        if (outline && img.OutlineWidth > 0 && img.OutlineColor.A > 0)
        {
            // Raylib strokes outward from the rectangle; inset it so the outline lies inside.
            var w = MathF.Min(img.OutlineWidth, MathF.Min(shape.Width, shape.Height) / 2f);
            var inner = new Rectangle(shape.X + w, shape.Y + w, shape.Width - 2 * w, shape.Height - 2 * w);
            // Taking the stroke width off keeps the outer edge on the wanted curve: radius 10 with
            // a stroke of 4 gives 6 inside and 10 outside.
            var innerRadius = MathF.Max(0f, radius - w);
            var roundness = Roundness(inner.Width, inner.Height, innerRadius);
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments, w, ToRaylib(img.OutlineColor, alpha * img.Tint.A));
        }
    }

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side, so radius 10 on a 100 by 40 box
    /// is 10 / 20 = 0.5. A collapsed box returns 0 and avoids dividing by zero.
    /// </summary>
    private static float Roundness(float w, float h, float radius)
    {
        var half = MathF.Min(w, h) / 2f;
        return half <= 0 ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    private static void Rounded(UiRect r, float radius, RColor color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rec, color);
        else Raylib.DrawRectangleRounded(rec, Roundness(r.Width, r.Height, radius), CornerSegments, color);
    }

    /// <summary>The slice of a rectangle a linear fill shows, and the matching texture window (u0, vTop, u1, vBottom; v from the top).</summary>
    private static (UiRect dest, Vector4 uv) Cut(UiRect r, FillMethod method, FillOrigin origin, float fill)
    {
        // The texture window is cut along with the rectangle, so the picture is revealed and not
        // squashed. A width of 200 at fill 0.25 from the right starts at x + 150, is 50 wide and
        // shows u from 0.75 to 1. An origin other than Right fills from the left.
        if (method == FillMethod.Horizontal && fill < 1f)
        {
            var w = r.Width * fill;
            return origin == FillOrigin.Right
                ? (new UiRect(r.X + r.Width - w, r.Y, w, r.Height), new Vector4(1f - fill, 0, 1, 1))
                : (new UiRect(r.X, r.Y, w, r.Height), new Vector4(0, 0, fill, 1));
        }
        // Here y runs up while v runs down, so filling 0.25 from the bottom shows v from 0.75 to
        // 1. An origin other than Top fills from the bottom.
        if (method == FillMethod.Vertical && fill < 1f)
        {
            var h = r.Height * fill;
            return origin == FillOrigin.Top
                ? (new UiRect(r.X, r.Y + r.Height - h, r.Width, h), new Vector4(0, 0, 1, fill))
                : (new UiRect(r.X, r.Y, r.Width, h), new Vector4(0, 1f - fill, 1, 1));
        }
        return (r, new Vector4(0, 0, 1, 1));
    }

    /// <summary>
    /// Corners run from bottom-left round to top-left in the y-up frame, so the bottom v (W) goes
    /// with the lower y. The texture is released at the end so that later flat shapes do not sample
    /// it.
    /// </summary>
    private static void TexturedQuad(Texture2D tex, UiRect d, Vector4 uv, RColor c)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(d.X + d.Width, d.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(d.X + d.Width, d.Y + d.Height);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(d.X, d.Y + d.Height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie of the rectangle (textured or flat), cut exactly along the rectangle's edges.</summary>
    private static void RadialFan(UiRect r, float fill, FillOrigin origin, bool clockwise, RColor c, Texture2D? tex)
    {
        // Angles in the y-up frame, counter-clockwise from +x.
        float start = origin switch { FillOrigin.Top => 90f, FillOrigin.Left => 180f, FillOrigin.Bottom => 270f, _ => 0f };
        // Clockwise sweeps are negative in this frame. A fill of 0.25 from Top runs from 90 to 0
        // degrees and covers the top-right quarter.
        float sweep = 360f * fill * (clockwise ? -1f : 1f);
        const int steps = 72;
        // A full circle would have 72 steps of 5 degrees, so a fill of 0.25 uses 18. At least two
        // are kept for tiny fills.
        int n = Math.Max(2, (int)MathF.Ceiling(steps * fill));
        var centre = r.Center;
        float hx = r.Width / 2f, hy = r.Height / 2f;

        // Quads with a repeated corner: a mode switch to triangles would drop the bound texture.
        if (tex is { } t) Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(start);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(start + sweep * i / n);
            Vertex(centre); Vertex(prev); Vertex(next); Vertex(next);
            prev = next;
        }
        Rlgl.End();
        if (tex is not null) Rlgl.SetTexture(0);

        // Scales the direction until its longer component is 1, then stretches it by the half
        // sizes. At 45 degrees k is about 1.414, which reaches the corner exactly, whatever the
        // box's proportions.
        Vector2 EdgePoint(float deg)
        {
            var a = deg * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Where the ray leaves the box, with the box mapped to a square for an even sweep.
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(centre.X + dx * k * hx, centre.Y + dy * k * hy);
        }

        // The texture coordinate is worked out from the position, so the image stays still while
        // the pie opens over it. It is set before the vertex, which picks up the current one.
        // DrawImage has already turned away empty rectangles, so the divisions hold.
        void Vertex(Vector2 p)
        {
            if (tex is not null) Rlgl.TexCoord2f((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---- Text ----

    private static void DrawText(UiText text, UiRect rect, float alpha)
    {
        var layout = text.Layout;
        var lines = layout.Lines;
        // Leaving here also skips the caret, which is placed from the last line.
        if (lines.Count == 0) return;
        var font = UiFonts.Get(text.Font);
        var value = text.Value;
        var color = ToRaylib(text.DrawColor, alpha);
        float size = layout.FontSize;
        // Glyphs sit centred in their line box.
        float glyphTop = (layout.LineHeight - size * UiFonts.GlyphBoxRatio) / 2f;

        // This second flip cancels the canvas's own, so glyphs stand upright. From here to the
        // pop, y values from the layout and offsets must be negated.
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, -1, 1);   // text draws y-down
        if (text.Shadow && text.ShadowColor.A > 0)
            DrawRun(text, font, value, size, glyphTop, new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y), ToRaylib(text.ShadowColor, alpha * text.Tint.A));
        if (text.OutlineWidth > 0 && text.OutlineColor.A > 0)
        {
            var oc = ToRaylib(text.OutlineColor, alpha * text.Tint.A);
            // 0.7071 is the cosine of 45 degrees, which keeps the diagonal copies as far out as
            // the straight ones: width 4 gives 2.83 each way. Eight copies under the face form the
            // outline.
            float w = text.OutlineWidth, d = w * 0.7071f;
            DrawRun(text, font, value, size, glyphTop, new(w, 0), oc);
            DrawRun(text, font, value, size, glyphTop, new(-w, 0), oc);
            DrawRun(text, font, value, size, glyphTop, new(0, w), oc);
            DrawRun(text, font, value, size, glyphTop, new(0, -w), oc);
            DrawRun(text, font, value, size, glyphTop, new(d, d), oc);
            DrawRun(text, font, value, size, glyphTop, new(-d, d), oc);
            DrawRun(text, font, value, size, glyphTop, new(d, -d), oc);
            DrawRun(text, font, value, size, glyphTop, new(-d, -d), oc);
        }
        if (color.A > 0) DrawRun(text, font, value, size, glyphTop, Vector2.Zero, color);

        // The caret follows the end of the last line in the face colour. At size 40 it stands 2
        // units after the text, is 3 wide because 2.8 is below the minimum, and is 34 tall.
        if (text.caretOwner is { CaretVisible: true })
        {
            var last = lines.Count - 1;
            var o = text.LineOrigin(last);
            var x = o.X + lines[last].Width + size * 0.05f;
            var top = -o.Y + glyphTop + size * 0.1f;
            Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(3f, size * 0.07f), size * 0.85f), color);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws all lines once, shifted by a y-down offset, so shadow, outline and face share the same
    /// glyph positions. Each line's range must lie within value.
    /// </summary>
    private static void DrawRun(UiText text, Font font, string value, float size, float glyphTop, Vector2 offset, RColor color)
    {
        var layout = text.Layout;
        var lines = layout.Lines;
        var metrics = TextMetrics.Current;
        var name = text.Font;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var o = text.LineOrigin(li);
            float x = o.X + offset.X, y = -o.Y + glyphTop + offset.Y;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char c = value[i];
                // Spaces and control characters draw nothing, but the pen still moves by their
                // advance below.
                if (c != ' ' && !char.IsControl(c)) Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), size, color);
                x += metrics.Advance(name, c) * size;
            }
        }
    }

    /// <summary>
    /// Alpha fades only the A channel. Channels outside 0 to 1 saturate instead of wrapping round
    /// in the byte cast.
    /// </summary>
    private static RColor ToRaylib(PColor c, float alpha)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }
}

/// <summary>The registered fonts, loaded once at a large size and drawn scaled; also the real glyph metric.</summary>
internal sealed class UiFonts : ITextMetrics
{
    /// <summary>
    /// Glyphs are rasterised once at this pixel height and scaled for each text size.
    /// </summary>
    private const int BaseSize = 96;
    /// <summary>Height of raylib's glyph box relative to the font size.</summary>
    public const float GlyphBoxRatio = 1f;
    private const float LineHeightRatio = 1.2f;

    private static readonly UiFonts s_instance = new();
    private static readonly Dictionary<string, Entry> s_fonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> s_warned = new(StringComparer.OrdinalIgnoreCase);
    private static Entry? s_fallback;
    private static int s_registryVersion = -1;

    /// <summary>
    /// Pairs a font with its advances, held as fractions of the font size. Owned is true only for a
    /// font loaded from a file; the built-in one belongs to raylib and must not be unloaded here.
    /// </summary>
    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        /// <summary>
        /// Indexed by character up to U+017F; characters above that use DefaultAdvance.
        /// </summary>
        public readonly float[] Advance = new float[0x180];
        public float DefaultAdvance = 0.5f;
    }

    public static bool Loaded { get; private set; }

    /// <summary>
    /// Cheap to call again: it returns at once unless the registry version has moved, and then
    /// loads only names not yet held. Fonts already loaded stay as they are.
    /// </summary>
    public static void Load()
    {
        if (Loaded && s_registryVersion == FontRegistry.Version) return;
        s_registryVersion = FontRegistry.Version;
        foreach (var (name, _) in FontRegistry.All)
            if (!s_fonts.ContainsKey(name)) s_fonts[name] = LoadOne(name);
        Loaded = true;
        TextMetrics.Current = s_instance;
    }

    /// <summary>Latin-1 and Latin Extended-A: enough for Turkish and most western languages.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(400);
        // The two ranges leave out the control codes from 127 to 159. With the three extra signs
        // the list holds 95 + 224 + 3 = 322 entries.
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 0x17F; c++) list.Add(c);
        list.Add(0x2026); list.Add(0x2022); list.Add(0x20BA);   // … • ₺
        return list.ToArray();
    }

    private static Entry LoadOne(string name)
    {
        var path = FontRegistry.ResolvePath(name);
        var e = new Entry();
        // The native loader trusts the file's offsets, so it only ever sees bytes that passed the check.
        if (ReadChecked(name, path) is { } bytes)
        {
            var cps = Codepoints();
            e.Font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, cps, cps.Length);
            // A load counts only if it yields glyphs; otherwise the entry switches to the built-in
            // font, so callers still get something to draw with.
            e.Owned = Raylib.IsFontValid(e.Font) && e.Font.GlyphCount > 0;
            if (!e.Owned) Log.Error($"Font '{name}' could not be loaded from '{path}'; using the built-in font");
        }
        if (!e.Owned) e.Font = Raylib.GetFontDefault();
        else
        {
            // Generating mipmaps changes the texture struct, so the local copy has to be written
            // back into the font. The smaller levels keep text smooth well below the base size.
            var tex = e.Font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            e.Font.Texture = tex;
        }
        // Runs after the font is settled, so the widths match the one really drawn.
        FillAdvances(e);
        return e;
    }

    /// <summary>
    /// The font file's bytes when they pass <see cref="FontFileCheck"/>; otherwise null, with one error
    /// naming the font and the file (the caller falls back to the built-in font).
    /// </summary>
    internal static byte[]? ReadChecked(string name, string? path)
    {
        string? problem;
        byte[]? bytes = null;
        // The size is tested before reading, so an oversized file is not pulled into memory. File
        // and access errors become the reason in the log message, while other exceptions pass
        // through.
        try
        {
            if (path is null) problem = "no file is registered for it";
            else if (!File.Exists(path)) problem = "the file does not exist";
            else if (new FileInfo(path).Length > FontFileCheck.MaxBytes) problem = $"the file is larger than {FontFileCheck.MaxBytes >> 20} MiB";
            else problem = FontFileCheck.Problem(bytes = File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = ex.Message; }
        if (problem is null) return bytes;
        Log.Error($"Font '{name}' could not be loaded from '{path ?? "(unregistered)"}' ({problem}); using the built-in font");
        return null;
    }

    private static unsafe void FillAdvances(Entry e)
    {
        var f = e.Font;
        // Advances are divided by the base size, so 48 pixels at 96 becomes 0.5. A base size of 0
        // counts as 1.
        float bs = Math.Max(1, f.BaseSize);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            // A glyph that states no advance uses the width of its atlas rectangle.
            float adv = (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width) / bs;
            if (g.Value == '?') e.DefaultAdvance = adv;
            if (g.Value >= 0 && g.Value < e.Advance.Length) e.Advance[g.Value] = adv;
        }
        // Printable characters the font lacks take the width of '?', or 0.5 if that is missing
        // too. Codes below 32 keep 0 unless the font gives them a width.
        for (int c = 0; c < e.Advance.Length; c++) if (e.Advance[c] == 0 && c >= 32) e.Advance[c] = e.DefaultAdvance;
    }

    public static Font Get(string name) => Find(name).Font;

    /// <summary>
    /// Tries the cache, then loads a font registered since the last Load, then the default font,
    /// then the built-in one. The caller therefore gets an entry in every case, and an unknown name
    /// is logged once.
    /// </summary>
    private static Entry Find(string name)
    {
        if (s_fonts.TryGetValue(name, out var e)) return e;
        if (FontRegistry.ResolvePath(name) is not null && Loaded) { Load(); if (s_fonts.TryGetValue(name, out e)) return e; }
        if (s_warned.Add(name)) Log.Error($"Font '{name}' is not registered; using '{FontRegistry.DefaultFont}'");
        return s_fonts.TryGetValue(FontRegistry.DefaultFont, out e) ? e : Fallback();
    }

    private static Entry Fallback()
    {
        // Owned stays false here, so Unload merely drops the reference.
        if (s_fallback is null) { s_fallback = new Entry { Font = Raylib.GetFontDefault() }; FillAdvances(s_fallback); }
        return s_fallback;
    }

    /// <summary>
    /// Returns a fraction of the font size, which DrawRun multiplies by the size in use. Line
    /// breaks take no width.
    /// </summary>
    public float Advance(string font, char c)
    {
        if (c == '\n' || c == '\r') return 0f;
        var e = Find(font);
        return c < e.Advance.Length ? e.Advance[c] : e.DefaultAdvance;
    }

    public float LineHeight(string font) => LineHeightRatio;

    /// <summary>
    /// Frees only owned fonts, then puts the approximate metrics back so that later layout does not
    /// look up fonts that are gone. Clearing Loaded forces a full reload even if the registry has
    /// not changed.
    /// </summary>
    public static void Unload()
    {
        foreach (var e in s_fonts.Values) if (e.Owned) Raylib.UnloadFont(e.Font);
        s_fonts.Clear();
        s_fallback = null;
        Loaded = false;
        TextMetrics.Current = ApproximateTextMetrics.Instance;
    }
}

/// <summary>GPU copies of sprites, re-uploaded when a sprite's version changes and dropped when unused for a while.</summary>
internal static class UiTextures
{
    /// <summary>
    /// Eviction is checked only every 120 frames, so a texture goes between 601 and 720 frames
    /// after its last use.
    /// </summary>
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// Keyed by object identity, so two sprites with equal content each have their own texture.
    /// </summary>
    private static readonly Dictionary<Sprite, Entry> s_cache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stale keys are gathered here first, so that the cache is not changed while it is being
    /// enumerated; the list is reused between sweeps.
    /// </summary>
    private static readonly List<Sprite> s_stale = new();
    private static long s_frame;

    private sealed class Entry { public Texture2D Texture; public int Version; public long LastUsed; }

    public static int Count => s_cache.Count;

    public static void BeginFrame()
    {
        s_frame++;
        if (s_frame % 120 != 0 || s_cache.Count == 0) return;
        s_stale.Clear();
        foreach (var (sprite, e) in s_cache) if (s_frame - e.LastUsed > EvictAfterFrames) s_stale.Add(sprite);
        foreach (var sprite in s_stale) { Raylib.UnloadTexture(s_cache[sprite].Texture); s_cache.Remove(sprite); }
    }

    /// <summary>
    /// Uploads on first use and refreshes when the version differs, so code that edits pixels must
    /// change Version to be seen. Each call stamps the frame, which keeps the texture from being
    /// evicted.
    /// </summary>
    public static Texture2D Get(Sprite sprite)
    {
        if (!s_cache.TryGetValue(sprite, out var e))
        {
            e = new Entry { Texture = Upload(sprite), Version = sprite.Version };
            s_cache[sprite] = e;
        }
        else if (e.Version != sprite.Version)
        {
            // Overwrites the existing texture in place, so Pixels must still match the dimensions
            // it was created with. The mipmaps are rebuilt next, or shrunken sprites would show
            // the old picture.
            unsafe { fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p); }
            Raylib.GenTextureMipmaps(ref e.Texture);
            e.Version = sprite.Version;
        }
        e.LastUsed = s_frame;
        return e.Texture;
    }

    private static unsafe Texture2D Upload(Sprite s)
    {
        Texture2D tex;
        // The pixels are pinned only while raylib copies them to the GPU. The Image merely borrows
        // managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = s.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// The frame counter keeps running; sprites drawn later are simply uploaded again.
    /// </summary>
    public static void UnloadAll()
    {
        foreach (var e in s_cache.Values) Raylib.UnloadTexture(e.Texture);
        s_cache.Clear();
    }
}
