/*
 * Builds UI nodes in code for the screens to assemble, all from one palette. Node makes a bare
 * child, At and Place give it an anchor, position and size, and Stretch makes it fill its parent;
 * the other helpers then put an Image, Text or Button on such a node. Panel and Pill dress a node
 * the caller has already made, while Title, Icon and the buttons make and place their own. No
 * state is kept between calls: the fields are read-only, and what gets built hangs under the
 * parent passed in.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The house style of the game's screens: palette, pieces (pills, cards, labels) and helpers.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2B2350");
    public static readonly Color Card = Color.FromHex("#FFF7EC");
    public static readonly Color Shadow = new(0.10f, 0.06f, 0.22f, 0.28f);
    public static readonly Color Violet = Color.FromHex("#6C5CE7");
    public static readonly Color VioletDeep = Color.FromHex("#4B3DC4");
    public static readonly Color Lilac = Color.FromHex("#E4DCF7");
    public static readonly Color Green = Color.FromHex("#2ECC71");
    public static readonly Color GreenDeep = Color.FromHex("#1E9E57");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDeep = Color.FromHex("#E89B13");
    public static readonly Color Sky = Color.FromHex("#4FC3F7");
    public static readonly Color SkyDeep = Color.FromHex("#2A93C9");
    public static readonly Color Pink = Color.FromHex("#FF6B9A");
    public static readonly Color Coral = Color.FromHex("#FF6F61");
    public static readonly Color CoralDeep = Color.FromHex("#D9473B");
    public static readonly Color Muted = Color.FromHex("#9A90B5");

    /// <summary>
    /// The null-forgiving mark relies on uiTransform: true giving the object a RectTransform. Every
    /// helper here that makes a node goes through this call.
    /// </summary>
    public static RectTransform Node(string name, Transform parent) => new SceneObject(name, parent, uiTransform: true).RectTransform!;

    public static RectTransform Stretch(RectTransform rt) { rt.Stretch(); return rt; }

    /// <summary>A node of a size at a position, anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        // With both anchors on one point the node does not grow with its parent, so SizeDelta is
        // its plain size and the position is an offset from that point. The pivot is left as it
        // was.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Place(Node(name, parent), anchor, pos, size);

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so a piece hung from Top needs a
    /// negative y to move into the screen, and one on Bottom a positive y.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// The text fills its parent, so a caller sizes and places it through that parent, often a
    /// small At node made just for it.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, Color? outline = null, float outlineWidth = 0f)
    {
        var rt = Stretch(Node(name, parent));
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.OutlineColor = outline ?? Ink;
        t.OutlineWidth = outlineWidth;
        t.RaycastTarget = false;
        t.Wrap = false;
        return t;
    }

    /// <summary>A big white title with the ink outline and a soft drop shadow.</summary>
    public static Text Title(Transform parent, string name, string value, Vector2 anchor, Vector2 pos, float size, Color? color = null)
    {
        var rt = At(name, parent, anchor, pos, new Vector2(1000, size * 1.5f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.OutlineColor = Ink;
        // The outline grows with the text but stays at 6 or more: size 100 gives about 6.7, while
        // sizes under 90 get 6.
        t.OutlineWidth = MathF.Max(6f, size / 15f);
        t.Shadow = true;
        t.ShadowColor = Shadow;
        t.ShadowOffset = new Vector2(0, -size / 12f);
        t.RaycastTarget = false;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// RaycastTarget is not set here, so a caller that wants the panel to take presses sets it on
    /// the returned image.
    /// </summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool shadow = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (shadow) { img.ShadowColor = Shadow; img.ShadowOffset = new Vector2(0, -16); }
        return img;
    }

    /// <summary>
    /// Sets RaycastTarget either way, off by default, so a decorative pill laid over a button does
    /// not take its presses. shadowDrop is a positive distance, negated below, and counts only when
    /// a shadow colour is passed.
    /// </summary>
    public static Image Pill(RectTransform rt, Color color, Color? shadow = null, float shadowDrop = 12f, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.MakePill();
        img.RaycastTarget = raycast;
        if (shadow is { } s) { img.ShadowColor = s; img.ShadowOffset = new Vector2(0, -shadowDrop); }
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = At(name, parent, anchor, pos, size).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded pill button with a shine, a deeper shadow and an outlined label.</summary>
    public static Button PillButton(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Color deep, Action onClick, float fontSize = 70f)
    {
        var rt = At(name, parent, anchor, pos, size);
        var img = Pill(rt, color, deep, 16f, raycast: true);
        var shine = Node("Shine", rt);
        // The shine covers the upper 48% of the button, pulled in at the sides by a quarter of the
        // height and by 12 from the top. A 620 by 140 button gets side margins of 35.
        shine.AnchorMin = new Vector2(0, 0.52f); shine.AnchorMax = new Vector2(1, 1);
        shine.OffsetMin = new Vector2(size.Y * 0.25f, 0); shine.OffsetMax = new Vector2(-size.Y * 0.25f, -12);
        Pill(shine, new Color(1, 1, 1, 0.18f));
        // An empty label makes no text node, which leaves the face free for a caller that adds its
        // own captions and icons.
        if (label.Length > 0) Label(rt, "Label", label, fontSize, Color.White, deep, 6f);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, float size, Color color, Color deep, Action onClick, out Image iconImage)
    {
        var rt = At(name, parent, anchor, pos, new Vector2(size, size));
        var img = Pill(rt, color, deep, 10f, raycast: true);
        var glyph = Stretch(Node("Icon", rt));
        // A margin of 20% on each side leaves the glyph 60% of the button: size 130 gives margins
        // of 26 and a glyph of 78.
        glyph.OffsetMin = new Vector2(size * 0.2f, size * 0.2f);
        glyph.OffsetMax = new Vector2(-size * 0.2f, -size * 0.2f);
        iconImage = glyph.SceneObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static Sprite VerticalGradient(string name, Color top, Color bottom)
    {
        // Colour changes only down the rows, so 4 pixels of width are enough for a sprite that
        // gets stretched. Dividing by h - 1 makes row 0 exactly top and row 127 exactly bottom.
        const int h = 128;
        var px = new Color[4 * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++) px[y * 4 + x] = Color.Lerp(top, bottom, y / (h - 1f));
        return Sprite.FromPixels(4, h, px, name);
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Nothing is clamped, so k should stay
    /// between 0 and 1.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Where the preloader shows the logo; the fade covers show theirs in the same place.</summary>
    public static readonly Vector2 LogoPosition = new(0, 260), LogoSize = new(520, 520);

    /// <summary>
    /// A full-screen fade cover, opaque until its owner fades it: the start gradient with the logo where the
    /// preloader shows it, so a cover fading over the preloader lies on its logo, and the preloader's cover
    /// and the game scene's look the same at the hand-over.
    /// </summary>
    public static CanvasGroup FadeCover(Transform parent, string name)
    {
        var rt = Stretch(Node(name, parent));
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        // The cover hides the screen but does not block presses, neither through the group nor
        // through its image.
        group.BlocksRaycasts = false;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = VerticalGradient("fade", Color.FromHex("#7F6CF0"), Color.FromHex("#3FA9F5"));
        img.RaycastTarget = false;
        Icon(rt, "Mark", GameArt.Logo, Centre, LogoPosition, LogoSize);
        return group;
    }
}
