using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A surface of UI drawn over the game view. Canvas space is in reference pixels with the origin at the
/// bottom-left of the game view and y up; it scales uniformly so the reference resolution fits the view.
/// On a root object the canvas sizes that object to the whole canvas. Canvases draw in ascending
/// <see cref="SortOrder"/> (equal orders in creation order); <see cref="TopMost"/> is above everything.
/// A canvas deeper in a tree draws its subtree separately with its own sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const int TopMost = 32767;
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int _sortOrder;
    [NotCopied] internal int registrationIndex;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; if (IsActiveAndEnabled) Engine.Current.Ui.Resort(); }
    }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => UiSpace.ScaleFor(ReferenceResolution, Screen.GameView);

    /// <summary>Canvas size in canvas units (the reference resolution, widened on the loose axis if the view's shape differs).</summary>
    public Vector2 Size
    {
        get
        {
            var size = Screen.GameView.Size / ScaleFactor;
            // Snap float noise so a 9:16 view gives exactly the reference size.
            if (MathF.Abs(size.X - ReferenceResolution.X) < 0.05f) size.X = ReferenceResolution.X;
            if (MathF.Abs(size.Y - ReferenceResolution.Y) < 0.05f) size.Y = ReferenceResolution.Y;
            return size;
        }
    }

    public RectTransform? RectTransform => SceneObject.RectTransform;
    internal bool IsRootCanvas => Transform.Parent is null;

    protected internal override void Awake()
    {
        if (SceneObject.RectTransform is null)
            Log.Error($"Canvas on '{Name}' needs an object created with uiTransform: true; it will not draw");
    }

    protected internal override void OnEnable() => Engine.Current.Ui.Register(this);
    protected internal override void OnDisable() => Engine.Current.Ui.Unregister(this);

    /// <summary>Keeps a root canvas object covering the whole canvas at the origin.</summary>
    internal void Refresh()
    {
        if (!IsRootCanvas || SceneObject.RectTransform is not { } rt) return;
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Size;
        if (rt.LocalScale != Vector3.One) rt.LocalScale = Vector3.One;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }
}
