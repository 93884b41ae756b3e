using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A bot's floating name tag: the name and a flag drawn on the screen above the bot. The labels
/// live on an overlay canvas of their own and follow the tag object; hiding the object hides them.
/// </summary>
public sealed class NameTag : Behaviour
{
    public Text? nameText;
    public Image? flag;
    private SceneObject? _canvas;
    private RectTransform? _box;
    private Image? _background;

    public void EnsureBuilt()
    {
        if (_canvas is not null) return;
        _canvas = new SceneObject("Name Tag Canvas", uiTransform: true);
        _canvas.AddComponent<Canvas>().SortOrder = 5;
        var box = new SceneObject("Tag", _canvas.Transform, uiTransform: true);
        _box = box.RectTransform!;
        _box.SizeDelta = new Vector2(300f, 72f);
        // The tag's bottom edge sits on the tag object's point, just above the head.
        _box.Pivot = new Vector2(0.5f, 0f);
        var bg = _background = box.AddComponent<Image>();
        bg.Color = new Color(0.08f, 0.09f, 0.16f, 0.72f);
        bg.CornerRadius = 30f;
        bg.RaycastTarget = false;
        var flagObj = new SceneObject("Flag", box.Transform, uiTransform: true);
        var frt = flagObj.RectTransform!;
        frt.SizeDelta = new Vector2(60f, 42f);
        frt.AnchoredPosition = new Vector2(-106f, 0f);
        flag = flagObj.AddComponent<Image>();
        flag.RaycastTarget = false;
        flag.CornerRadius = 6f;
        var textObj = new SceneObject("Name", box.Transform, uiTransform: true);
        var trt = textObj.RectTransform!;
        trt.SizeDelta = new Vector2(210f, 64f);
        trt.AnchoredPosition = new Vector2(34f, 0f);
        nameText = textObj.AddComponent<Text>();
        nameText.FontSize = 40f;
        nameText.Color = Color.White;
        nameText.RaycastTarget = false;
        _canvas.SetActive(false);
    }

    /// <summary>Gives the tag's background a dark shade of the bot's colour, so tag and runner read as one.</summary>
    public void Tint(Color colour)
    {
        EnsureBuilt();
        _background!.Color = new Color(colour.R * 0.45f, colour.G * 0.45f, colour.B * 0.45f, 0.8f);
    }

    protected override void Awake() => EnsureBuilt();
    protected override void OnEnable() => _canvas?.SetActive(true);
    protected override void OnDisable() { if (_canvas is { IsDestroyed: false }) _canvas.SetActive(false); }
    protected override void OnDestroy() { if (_canvas is { IsDestroyed: false }) Destroy(_canvas); }

    protected override void LateUpdate()
    {
        if (_box is null || Camera.Main is not { } cam) return;
        var visible = UiSpace.PlaceAtWorldPoint(_box, cam, Transform.Position);
        _canvas!.SetActive(visible);
    }
}
