/*
 * Builds two scenes in code: a preloader with a logo and loading bar, and a preview with a title
 * card, a button and a fade cover. Each builder is an iterator whose floats are progress, so none
 * of its body runs until a caller enumerates it, and it ends by wiring its UI to a behaviour. From
 * there PreviewLoader fills the bar while the scene at GameScenes.GameIndex loads, and
 * PreviewScene clears the cover and counts presses. Node and Label make the UI objects for both
 * scenes.
 */
using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The scenes shown until the race exists: a preloader with the logo and a loading bar that loads
/// the game scene in the background, and a lit preview scene with a panel, a button and a fade.
/// </summary>
internal static class FirstScene
{
    private static readonly Color Ink = Color.FromHex("#2B2350");
    private static readonly Color Violet = Color.FromHex("#6C5CE7");
    private static readonly Color Green = Color.FromHex("#2ECC71");
    private static readonly Color GreenDeep = Color.FromHex("#1E9E57");
    private static readonly Color Card = Color.FromHex("#FFF7EC");

    public static IEnumerable<float> BuildPreloader(Scene scene)
    {
        var canvas = new SceneObject("Preloader Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;
        var bg = Node("Background", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Sprite = VerticalGradient("#FFB547", "#FF6F61");

        Logo(root);

        var barBack = Node("Loading Bar", root);
        barBack.AnchorMin = barBack.AnchorMax = new Vector2(0.5f, 0.5f);
        barBack.SizeDelta = new Vector2(640, 44);
        barBack.AnchoredPosition = new Vector2(0, -520);
        var back = barBack.SceneObject.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.35f);
        back.MakePill();
        var fillRt = Node("Fill", barBack);
        fillRt.Stretch();
        var fill = fillRt.SceneObject.AddComponent<Image>();
        fill.Color = Color.White;
        fill.MakePill();
        // The fill starts empty, and from here on its amount is set only by PreviewLoader.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var label = Label(root, "Loading Label", "LOADING", 44, new Vector2(0, -600), Color.White);
        label.OutlineWidth = 0;

        canvas.AddComponent<PreviewLoader>().Bar = fill;
        // Makes the method an iterator although it reports no steps: the whole canvas is built on
        // the first MoveNext, which then returns false.
        yield break;
    }

    /// <summary>
    /// The showcase's progress is scaled by 0.8, so its 0.5 is reported as 0.4. The UI below is
    /// then built in one step, without a yield until the final 1.
    /// </summary>
    public static IEnumerable<float> BuildGame(Scene scene)
    {
        // The engine's showcase track, built in steps so the loading bar moves.
        foreach (var p in EngineShowcase.Build(scene)) yield return p * 0.8f;

        var canvas = new SceneObject("Game Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        var panel = Node("Panel", root);
        // Anchored to the middle of the top edge, so the offset of -260 is measured down from
        // there whatever the canvas height. The button below does the same from the bottom edge.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(900, 300);
        panel.AnchoredPosition = new Vector2(0, -260);
        var card = panel.SceneObject.AddComponent<Image>();
        card.Color = Card.WithAlpha(0.94f);
        card.CornerRadius = 60;
        card.ShadowColor = new Color(0.1f, 0.06f, 0.22f, 0.25f);
        card.ShadowOffset = new Vector2(0, -14);
        var title = Label(panel, "Title", "TRILANE DASH", 96, new Vector2(0, 60), Color.White);
        title.OutlineColor = Ink;
        title.OutlineWidth = 9;
        var sub = Label(panel, "Subtitle", "Engine preview", 46, new Vector2(0, -60), Ink);
        sub.OutlineWidth = 0;

        var btnRt = Node("Spin Button", root);
        btnRt.AnchorMin = btnRt.AnchorMax = new Vector2(0.5f, 0f);
        btnRt.SizeDelta = new Vector2(560, 150);
        btnRt.AnchoredPosition = new Vector2(0, 260);
        var btnImg = btnRt.SceneObject.AddComponent<Image>();
        btnImg.Color = Green;
        btnImg.MakePill();
        btnImg.ShadowColor = GreenDeep;
        btnImg.ShadowOffset = new Vector2(0, -16);
        var button = btnRt.SceneObject.AddComponent<Button>();
        var btnText = Label(btnRt, "Label", "SPIN FASTER", 62, Vector2.Zero, Color.White);
        btnText.OutlineColor = GreenDeep;
        btnText.OutlineWidth = 6;
        btnText.RaycastTarget = false;

        // The fade cover sits above everything and clears at start.
        var fadeRt = Node("Fade", root);
        fadeRt.Stretch();
        var fadeImg = fadeRt.SceneObject.AddComponent<Image>();
        fadeImg.Color = Color.FromHex("#FF8A5B");
        // Both the image and its group let raycasts through, so the button can already be pressed
        // while the cover is still fading.
        fadeImg.RaycastTarget = false;
        var fade = fadeRt.SceneObject.AddComponent<CanvasGroup>();
        fade.Alpha = 1f;
        fade.BlocksRaycasts = false;

        var preview = canvas.AddComponent<PreviewScene>();
        preview.Fade = fade;
        // The subtitle doubles as the press counter: its "Engine preview" text is replaced on the
        // first press.
        preview.Counter = sub;
        button.OnClick.AddListener(preview.SpinFaster);
        yield return 1f;
    }

    private static void Logo(Transform root)
    {
        var logo = Node("Logo", root);
        logo.SizeDelta = new Vector2(520, 520);
        logo.AnchoredPosition = new Vector2(0, 220);
        var img = logo.SceneObject.AddComponent<Image>();
        img.Sprite = LogoSprite();
        img.PreserveAspect = true;
        var name = Label(root, "Name", "TRILANE DASH", 120, new Vector2(0, -160), Color.White);
        name.OutlineColor = Ink;
        name.OutlineWidth = 10;
    }

    /// <summary>Three lanes running into the distance inside a rounded badge.</summary>
    private static Sprite LogoSprite()
    {
        const int s = 256;
        var c = new SpriteCanvas(s, s, "logo");
        c.FillRoundedRect(8, 8, s - 16, s - 16, 64, Ink);
        // Inset 12 pixels further than the ink shape on each side, which leaves a 12-pixel ink rim
        // around the badge.
        c.FillRoundedRect(20, 20, s - 40, s - 40, 54, Violet);
        var lanes = new[] { Color.FromHex("#FF6B9A"), Color.FromHex("#FFC83D"), Color.FromHex("#4FC3F7") };
        for (int i = 0; i < 3; i++)
        {
            // The near ends sit at x 60, 128 and 196 and the far ends at 108, 128 and 148, so the
            // outer lanes lean in towards the middle one.
            float xb = 60 + i * 68, xt = 108 + i * 20;
            // About a hundred overlapping circles form each lane. They move only 1.6 pixels in y
            // per step while the radius shrinks from 22 to 8, so the strip looks solid and tapers;
            // a much larger step would show separate dots.
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                float x = xb + (xt - xb) * t, y = 212 - 160 * t;
                c.FillCircle(x, y, 22 - 14 * t, lanes[i]);
            }
        }
        // Drawn last so that it covers the far ends of the lanes, which meet around y 52.
        c.Star(128, 58, 30, 13, 5, Color.White);
        return c.Finish();
    }

    private static Sprite VerticalGradient(string top, string bottom)
    {
        const int h = 128;
        // Four identical pixels per row. Dividing by the float h - 1f gives row 0 exactly the
        // first colour and row 127 exactly the second; integer division would leave all rows but
        // the last at the first colour.
        var px = new Color[4 * h];
        Color a = Color.FromHex(top), b = Color.FromHex(bottom);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++)
                px[y * 4 + x] = Color.Lerp(a, b, y / (h - 1f));
        return Sprite.FromPixels(4, h, px, "gradient");
    }

    /// <summary>
    /// The null-forgiving mark relies on uiTransform: true, which gives the object a RectTransform.
    /// </summary>
    private static RectTransform Node(string name, Transform parent) => new SceneObject(name, parent, uiTransform: true).RectTransform!;

    /// <summary>
    /// The box height follows the font size, so size 62 gets 99.2. The ink outline is a default
    /// that callers override on the returned text, and raycasts are off so that a label does not
    /// take presses meant for a button under it.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Vector2 pos, Color color)
    {
        var rt = Node(name, parent);
        rt.SizeDelta = new Vector2(1000, size * 1.6f);
        rt.AnchoredPosition = pos;
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.OutlineColor = Ink;
        t.OutlineWidth = 6;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>Shows the logo for a moment while the game scene builds behind it, then switches.</summary>
    internal sealed class PreviewLoader : Behaviour
    {
        /// <summary>
        /// A lower bound only: a slower load keeps the logo up for longer.
        /// </summary>
        public const float MinimumLogoSeconds = 1.5f;
        public Image? Bar;
        public SceneLoadOperation? Operation { get; private set; }

        protected override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var started = Time.UnscaledTime;
            Operation = SceneManager.LoadSceneAsync(GameScenes.GameIndex);
            // Set before the first yield, so the switch waits until this coroutine allows it.
            Operation.AllowSceneActivation = false;
            // Both conditions must be met: a load ready after 0.6 s still waits until 1.5 s, and
            // one that takes 4 s leaves as soon as it is ready. Unscaled time keeps the wait
            // independent of the time scale.
            while (Operation.Progress < 0.9f || Time.UnscaledTime - started < MinimumLogoSeconds)
            {
                // A progress of 0.9 counts as fully loaded here, so 0.45 shows a half-full bar.
                if (Bar is not null) Bar.FillAmount = Operation.Progress / 0.9f;
                yield return null;
            }
            // The loop can end before it has drawn the last progress, so the bar is filled
            // explicitly.
            if (Bar is not null) Bar.FillAmount = 1f;
            Operation.AllowSceneActivation = true;
        }
    }

    /// <summary>Fades the cover away at start and counts button presses.</summary>
    internal sealed class PreviewScene : Behaviour
    {
        public const float FadeSeconds = 0.4f;
        public CanvasGroup? Fade;
        public Text? Counter;
        public int Presses { get; private set; }
        public bool FadeDone { get; private set; }

        protected override void Start() => StartCoroutine(FadeOut());

        private IEnumerator FadeOut()
        {
            yield return new WaitForSeconds(0.2f);
            for (float t = 0; t < FadeSeconds; t += Time.DeltaTime)
            {
                if (Fade is not null) Fade.Alpha = 1f - t / FadeSeconds;
                yield return null;
            }
            // The loop's last pass still has t below FadeSeconds and leaves a little alpha, so
            // zero is set here.
            if (Fade is not null) Fade.Alpha = 0f;
            // FadeDone turns true only once the frame with the cleared cover has ended.
            yield return WaitForEndOfFrame.Instance;
            FadeDone = true;
        }

        public void SpinFaster()
        {
            Presses++;
            if (Counter is not null) Counter.Value = $"Spun up {Presses} time{(Presses == 1 ? "" : "s")}";
            // Spinners are found by type name, so renaming that class would stop this without a
            // compile error. Each press adds a single turn of 45 around y.
            foreach (var s in SceneObject.FindObjectsOfType<Behaviour>())
                if (s.GetType().Name == "Spinner") s.Transform.Rotate(new Vector3(0, 45, 0));
        }
    }
}
