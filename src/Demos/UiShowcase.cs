/*
 * Fills a canvas with a sample menu using fixed texts and values, and draws its own sprites in
 * code instead of loading them. Build works in order: backdrop, coin counter and title on the
 * canvas root, then a card panel that is the parent of the remaining controls. Each piece method
 * creates its nodes through Node, adds the components and returns only what Build must still
 * connect. The one live link between pieces is the slider, whose change event drives the progress
 * ring. The name field and the buttons only write to the log.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>A finished-looking menu panel that exercises every UI element: text, pills, sprites, buttons, slider, field, ring.</summary>
internal static class UiShowcase
{
    // One palette for the whole screen.
    private static readonly Color Ink = Color.FromHex("#2B2350");
    private static readonly Color Card = Color.FromHex("#FFF7EC");
    /// <summary>
    /// Translucent, so what lies behind still shows through. It is the title's shadow and the
    /// fallback colour in DropShadow.
    /// </summary>
    private static readonly Color Shadow = new(0.10f, 0.06f, 0.22f, 0.28f);
    private static readonly Color Violet = Color.FromHex("#6C5CE7");
    private static readonly Color Lilac = Color.FromHex("#E4DCF7");
    /// <summary>
    /// Marks the inactive parts: the ring's track, the slider's track and the outline of the name
    /// field.
    /// </summary>
    private static readonly Color Green = Color.FromHex("#2ECC71");
    /// <summary>
    /// Goes with Green as the edge and text outline of the continue button, so change the two
    /// together.
    /// </summary>
    private static readonly Color GreenDeep = Color.FromHex("#1E9E57");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDeep = Color.FromHex("#E89B13");
    private static readonly Color Sky = Color.FromHex("#4FC3F7");
    private static readonly Color Pink = Color.FromHex("#FF6B9A");
    private static readonly Color Muted = Color.FromHex("#9A90B5");

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and the code after a yield
    /// runs only when the next value is asked for. The yielded numbers rise to 1 as the work
    /// advances.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        var bg = Stretch(Node("Background", root));
        bg.SceneObject.AddComponent<Image>().Sprite = BackgroundSprite();
        var stripes = Stretch(Node("Stripes", root));
        var st = stripes.SceneObject.AddComponent<Image>();
        // White at 6% alpha, so the stripes only tint the gradient underneath.
        st.Sprite = new SpriteCanvas(256, 256, "stripes").Stripes(36, 60, 45, new Color(1, 1, 1, 0.06f)).Finish();
        // The layer covers the whole canvas and is only decoration, so it is kept out of pointer
        // hits.
        st.RaycastTarget = false;
        yield return 0.2f;

        CoinCounter(root);
        Title(root);
        var panel = Panel(root);
        yield return 0.5f;

        Pill(panel, "Hint", new(0, 530), new(620, 104), Violet, "TAP AND HOLD", 46, Color.White);
        var ring = ProgressRing(panel, new(0, 265));
        var slider = VolumeSlider(panel, new(0, -20));
        // Both listeners are attached before Value is assigned, so a change event raised by that
        // assignment already reaches the ring.
        slider.OnValueChanged.AddListener(v => ring.fill.FillAmount = v);
        // Rounds to a whole percentage, with exact halves going to the even number: 0.456 shows
        // 46%, and 0.125 gives 12.5 and shows 12%.
        slider.OnValueChanged.AddListener(v => ring.label.Value = $"{MathF.Round(v * 100)}%");
        slider.Value = 0.72f;
        NameField(panel, new(0, -185));
        // The icon callbacks draw on the 128 x 128 canvas that IconButton creates, so x = 64 is
        // the middle.
        IconButton(panel, "Pause", new(-140, -335), Sky, c => c.Pause(64, 64, 60, Color.White));
        IconButton(panel, "Favourite", new(140, -335), Pink, c => c.Star(64, 68, 54, 23, 5, Color.White));
        var cont = ContinueButton(panel, new(0, -525));
        // The component sits on the canvas but is given the continue button's rectangle as its
        // target, which is why ContinueButton returns its button.
        canvas.AddComponent<ShowcasePulse>().Target = cont.SceneObject.RectTransform;
        yield return 1f;
    }

    // ---- Pieces ----

    private static void Title(Transform root)
    {
        var title = Node("Title", root);
        // Both anchors lie on the middle of the top edge, so the offset of -320 is measured down
        // from the top at any screen height.
        title.AnchorMin = title.AnchorMax = new(0.5f, 1f);
        title.SizeDelta = new(1000, 220);
        title.AnchoredPosition = new(0, -320);
        var t = title.SceneObject.AddComponent<Text>();
        t.Value = "LEVEL 1";
        t.FontSize = 170;
        t.Color = Color.White;
        t.OutlineColor = Ink;
        t.OutlineWidth = 11;
        t.Shadow = true;
        t.ShadowColor = Shadow;
        t.ShadowOffset = new(0, -14);
        t.RaycastTarget = false;
    }

    /// <summary>
    /// The returned rectangle is the parent of the controls built after it, so moving the panel
    /// moves them all and their positions are relative to it.
    /// </summary>
    private static RectTransform Panel(Transform root)
    {
        var panel = Node("Panel", root);
        panel.SizeDelta = new(940, 1340);
        panel.AnchoredPosition = new(0, -190);
        var img = panel.SceneObject.AddComponent<Image>();
        DropShadow(img, new(0, -22));
        img.Color = Card;
        img.CornerRadius = 64;
        return panel;
    }

    private static void CoinCounter(Transform root)
    {
        var pill = Node("Coins", root);
        // Anchors and pivot share the top right corner, so the pill's own corner stays 48 units
        // left of and 56 below the screen's corner, and a wider pill grows to the left.
        pill.AnchorMin = pill.AnchorMax = new(1, 1);
        pill.Pivot = new(1, 1);
        pill.SizeDelta = new(330, 110);
        pill.AnchoredPosition = new(-48, -56);
        var bg = pill.SceneObject.AddComponent<Image>();
        bg.Color = Ink.WithAlpha(0.82f);
        bg.MakePill();

        var coin = Node("Coin", pill);
        coin.AnchorMin = coin.AnchorMax = new(0, 0.5f);
        // Larger than the pill's height of 110, so the coin stands out beyond its edge by 22 units
        // in total.
        coin.SizeDelta = new(132, 132);
        coin.AnchoredPosition = new(40, 0);
        var ci = coin.SceneObject.AddComponent<Image>();
        ci.Sprite = CoinSprite();
        ci.PreserveAspect = true;

        var label = Stretch(Node("Amount", pill));
        // The left inset leaves room for the coin. With 28 on the right, the text gets 330 - 112 -
        // 28 = 190 units, so a longer amount needs a wider pill or a smaller font.
        label.OffsetMin = new(112, 0);
        label.OffsetMax = new(-28, 0);
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = "1,250";
        t.FontSize = 58;
        t.Alignment = TextAlign.MiddleRight;
        t.Color = Color.White;
        t.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the fill and the label so that Build can update them from the slider. The starting
    /// 0.72 and "72%" repeat the slider's first value in Build, so change all three together.
    /// </summary>
    private static (Image fill, Text label) ProgressRing(Transform panel, Vector2 at)
    {
        var holder = Node("Progress", panel);
        holder.SizeDelta = new(260, 260);
        holder.AnchoredPosition = at;
        var track = holder.SceneObject.AddComponent<Image>();
        track.Sprite = RingSprite("ring-track");
        track.Color = Lilac;

        // Stretched over the track and drawn from the same ring shape, so the coloured arc covers
        // the track exactly.
        var fillNode = Stretch(Node("Fill", holder));
        var fill = fillNode.SceneObject.AddComponent<Image>();
        fill.Sprite = RingSprite("ring-fill");
        fill.Color = Green;
        // The arc starts at the top and covers FillAmount of the full circle: 0.72 gives 0.72 *
        // 360 = 259.2 degrees.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0.72f;

        var labelNode = Stretch(Node("Percent", holder));
        var label = labelNode.SceneObject.AddComponent<Text>();
        label.Value = "72%";
        label.FontSize = 64;
        label.Color = Ink;
        return (fill, label);
    }

    private static Slider VolumeSlider(Transform panel, Vector2 at)
    {
        var caption = Node("VolumeLabel", panel);
        caption.SizeDelta = new(700, 60);
        // Placed relative to the slider, so the caption follows when the caller moves the control.
        caption.AnchoredPosition = at + new Vector2(0, 70);
        var ct = caption.SceneObject.AddComponent<Text>();
        ct.Value = "Music volume";
        ct.FontSize = 40;
        ct.Color = Muted;
        ct.Alignment = TextAlign.MiddleLeft;

        var track = Node("Volume", panel);
        track.SizeDelta = new(700, 40);
        track.AnchoredPosition = at;
        var bg = track.SceneObject.AddComponent<Image>();
        bg.Color = Lilac;
        bg.MakePill();

        var fill = Stretch(Node("Fill", track));
        var fi = fill.SceneObject.AddComponent<Image>();
        fi.Color = Violet;
        fi.MakePill();
        // The fill lies over the track, so it is taken out of pointer hits and leaves them to the
        // track that carries the Slider.
        fi.RaycastTarget = false;

        var handle = Node("Handle", track);
        handle.AnchorMin = handle.AnchorMax = new(0, 0.5f);
        handle.SizeDelta = new(84, 84);
        var hi = handle.SceneObject.AddComponent<Image>();
        DropShadow(hi, new(0, -6));
        hi.Color = Color.White;
        hi.MakePill();
        hi.OutlineColor = Violet;
        hi.OutlineWidth = 8;

        // Added last because it needs the finished fill and handle. It sits on the track node
        // itself, while the handle is the graphic it treats as its target.
        var s = track.SceneObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = hi;
        return s;
    }

    private static void NameField(Transform panel, Vector2 at)
    {
        var box = Node("Name", panel);
        box.SizeDelta = new(700, 116);
        box.AnchoredPosition = at;
        var bg = box.SceneObject.AddComponent<Image>();
        bg.Color = Color.White;
        bg.CornerRadius = 30;
        bg.OutlineColor = Lilac;
        bg.OutlineWidth = 6;

        // Makes both the placeholder and the typed text, so they share insets, size and alignment
        // and the text does not jump when one replaces the other.
        Text MakeText(string name, Color c)
        {
            var n = Stretch(Node(name, box));
            n.OffsetMin = new(40, 0);
            n.OffsetMax = new(-40, 0);
            var t = n.SceneObject.AddComponent<Text>();
            t.FontSize = 50;
            t.Color = c;
            t.Alignment = TextAlign.MiddleLeft;
            // The box is one line high, so long text must not break onto a second line.
            t.Wrap = false;
            t.RaycastTarget = false;
            return t;
        }

        var placeholder = MakeText("Placeholder", Muted);
        placeholder.Value = "Player";
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = MakeText("Text", Ink);
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        field.OnEndEdit.AddListener(name => Log.Info($"Name set to '{name}'"));
    }

    /// <summary>
    /// The name is used three times: for the node, for the sprite (as in "Pause-icon") and in the
    /// log line. The icon callback only paints, since the canvas is created and finished here.
    /// </summary>
    private static void IconButton(Transform panel, string name, Vector2 at, Color color, Action<SpriteCanvas> icon)
    {
        var b = Node(name, panel);
        b.SizeDelta = new(140, 140);
        b.AnchoredPosition = at;
        var img = b.SceneObject.AddComponent<Image>();
        // An opaque, darker shade of the button's own colour replaces the translucent default, so
        // the shadow looks like the side of a raised button.
        DropShadow(img, new(0, -10), Darken(color, 0.65f));
        img.Color = color;
        img.MakePill();

        var glyph = Stretch(Node("Icon", b));
        // Insets of 26 on each side leave an icon of 140 - 52 = 88 units.
        glyph.OffsetMin = new(26, 26);
        glyph.OffsetMax = new(-26, -26);
        var canvas = new SpriteCanvas(128, 128, name + "-icon");
        icon(canvas);
        var gi = glyph.SceneObject.AddComponent<Image>();
        gi.Sprite = canvas.Finish();
        gi.RaycastTarget = false;

        var button = b.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Info($"{name} pressed"));
    }

    private static Button ContinueButton(Transform panel, Vector2 at)
    {
        var b = Node("Continue", panel);
        b.SizeDelta = new(720, 170);
        b.AnchoredPosition = at;
        var img = b.SceneObject.AddComponent<Image>();
        DropShadow(img, new(0, -16), GreenDeep);
        img.Color = Green;
        img.MakePill();

        // A soft top highlight gives the pill some depth.
        var shine = Node("Shine", b);
        // The anchors span the upper half of the button and the offsets shrink that: 720 - 60 =
        // 660 wide and 170 / 2 - 14 = 71 high.
        shine.AnchorMin = new(0, 0.5f); shine.AnchorMax = new(1, 1);
        shine.OffsetMin = new(30, 0); shine.OffsetMax = new(-30, -14);
        var si = shine.SceneObject.AddComponent<Image>();
        si.Color = new Color(1, 1, 1, 0.16f);
        si.MakePill();
        // The highlight and the label lie on top of the button, so both are kept out of pointer
        // hits and the press goes to the button's own image.
        si.RaycastTarget = false;

        var label = Stretch(Node("Label", b));
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = "CONTINUE";
        t.FontSize = 76;
        t.Color = Color.White;
        t.OutlineColor = GreenDeep;
        t.OutlineWidth = 6;
        t.RaycastTarget = false;

        var button = b.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Info("Continue pressed"));
        return button;
    }

    private static void Pill(Transform parent, string name, Vector2 at, Vector2 size, Color color, string text, float fontSize, Color textColor)
    {
        var p = Node(name, parent);
        p.SizeDelta = size;
        p.AnchoredPosition = at;
        var img = p.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.MakePill();
        img.RaycastTarget = false;
        var label = Stretch(Node("Label", p));
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = textColor;
    }

    // ---- Helpers ----

    private static RectTransform Node(string name, Transform parent) => new SceneObject(name, parent, uiTransform: true).RectTransform!;

    /// <summary>
    /// Hands back the same rectangle so it can wrap a Node call. Callers that want a margin set
    /// OffsetMin and OffsetMax afterwards.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt) { rt.Stretch(); return rt; }

    /// <summary>A darker copy of the element's shape, offset downwards.</summary>
    private static void DropShadow(Image img, Vector2 offset, Color? color = null)
    {
        // Without a colour the translucent Shadow is used; the buttons with a solid edge pass
        // their own.
        img.ShadowColor = color ?? Shadow;
        img.ShadowOffset = offset;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha: with k = 0.65 a channel of 1 becomes 0.65.
    /// Nothing is clamped, so k belongs between 0 and 1.
    /// </summary>
    private static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Sprite BackgroundSprite()
    {
        // The colour changes only from row to row, so a strip 4 pixels wide is enough for the
        // stretched background.
        const int h = 256;
        var px = new Color[4 * h];
        var top = Color.FromHex("#7F6CF0"); var bottom = Color.FromHex("#3FA9F5");
        // Dividing by h - 1 makes both ends exact: row 0 gives 0 and the first colour, row 255
        // gives 255 / 255 = 1 and the second.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) px[y * 4 + x] = Color.Lerp(top, bottom, y / (h - 1f));
        return Sprite.FromPixels(4, h, px, "background");
    }

    private static Sprite CoinSprite()
    {
        var c = new SpriteCanvas(128, 128, "coin");
        // The order matters: the gold disc is drawn over an equal dark one set 6 pixels away,
        // which leaves a dark crescent as the coin's rim. Both fit the canvas, reaching from 62 -
        // 58 = 4 to 68 + 58 = 126.
        c.FillCircle(64, 68, 58, GoldDeep);
        c.FillCircle(64, 62, 58, Gold);
        c.Ring(64, 62, 44, 6, GoldDeep.WithAlpha(0.6f));
        c.Star(64, 62, 30, 13, 5, Color.White.WithAlpha(0.95f));
        return c.Finish();
    }

    /// <summary>
    /// Drawn in white so that the Image colour decides the tint: Lilac for the track, Green for the
    /// fill.
    /// </summary>
    private static Sprite RingSprite(string name) =>
        new SpriteCanvas(256, 256, name).Ring(128, 128, 124, 30, Color.White).Finish();
}
