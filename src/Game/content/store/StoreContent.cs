using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The store's part of the game scene: the save keeper with its sizes and developer switches, the
/// shop and its prices, the preview set with its camera and render textures, and the shop screen.
/// </summary>
internal static class StoreContent
{
    /// <summary>Developer switches of the shipped scene: both off.</summary>
    public const bool DevFirstTime = false, OpenAll = false;

    /// <summary>Random-buy prices by the number of the first nine skins owned (one to nine).</summary>
    public static readonly int[] Prices = [250, 500, 750, 1000, 1500, 2000, 2500, 3000, 4000];

    /// <summary>Coins of the shop's rewarded button by the same step as the prices: a good share of the next unlock.</summary>
    public static readonly int[] RewardedCoins = [100, 150, 250, 350, 500, 650, 800, 1000, 1300];

    /// <summary>Where the preview set stands: far off the track, out of the race camera's way.</summary>
    public static readonly Vector3 PreviewOrigin = new(400f, 0f, -200f);
    public static readonly Vector3 ShopCameraPosition = new(0f, 1.25f, 3.4f);
    public static readonly Vector3 SkinCameraPosition = new(0f, 1.3f, 2.9f);
    public const int PreviewTextureWidth = 640, PreviewTextureHeight = 410;

    // The scene being built: each engine builds its own, so these are per engine.
    private static readonly EngineLocal<SceneObject?> s_managers = new();
    private static readonly EngineLocal<RawImage?> s_preview = new();
    private static readonly EngineLocal<RunnerRig?> s_previewRunner = new();

    private static T Get<T>() where T : Component => s_managers.Value!.GetComponent<T>()!;

    public static void AddManagers(SceneObject managers)
    {
        s_managers.Value = managers;
        var data = managers.AddComponent<PlayerData>();
        data._shopTrailLenght = TrailContent.Count;
        data._devFirstTime = DevFirstTime;
        data._openAll = OpenAll;
        var shop = managers.AddComponent<ShopManager>();
        shop.CostArr = Prices.ToArray();
        shop.secondType = true;
        shop.thirdType = false;
        managers.AddComponent<ShopSceneManager>();
        managers.AddComponent<CustomizationManager>().containers = SkinContent.Containers();
        (managers.GetComponent<TrailManager>() ?? managers.AddComponent<TrailManager>()).trailList = TrailContent.Objects();
    }

    /// <summary>The shop screen on the game canvas; the skin buttons are numbered here.</summary>
    public static void BuildScreen(Transform root, UIManager ui)
    {
        var shop = Get<ShopManager>();
        var data = Get<PlayerData>();
        var built = ShopScreen.Build(root, ui, SkinContent.Count, TrailContent.Count);
        built.Setter.SetChildrenButton(shop, data);
        shop.ShopCanvas = built.Canvas;
        shop.shopCanvasGroup = built.Group;
        shop.mainCanvasGroup = ui._beforeGame?.GetComponent<CanvasGroup>();
        shop._typeTwoObject = built.Trails;
        shop.Page1GO = built.Page1;
        shop.Page2GO = built.Page2;
        shop.Page3GO = built.Page3;
        shop.buyBtn = built.Buy;
        shop.costText = built.Cost;
        shop.canBuyObj = built.CanBuy;
        shop._fadeSpeed = 4f;
        built.Canvas.SetActive(false);
        s_preview.Value = built.Preview;
    }

    /// <summary>The preview set: a stage, the preview runner on layer 18, and the camera that films them.</summary>
    public static void BuildPreview()
    {
        var shop = Get<ShopManager>();
        var scenes = Get<ShopSceneManager>();
        var set = new SceneObject("Shop Scene");
        set.Transform.Position = PreviewOrigin;

        var stage = Primitives.Create(new MeshBuilder()
            .AddCylinder(1.1f, 0.16f, 40, MeshBuilder.Pose(new Vector3(0f, -0.08f, 0f)), Color.FromHex("#FFF7EC"))
            .AddCylinder(1.22f, 0.08f, 40, MeshBuilder.Pose(new Vector3(0f, -0.16f, 0f)), Color.FromHex("#FF6B9A"))
            .Build("Preview Stage"), "Stage", set.Transform, new Material("Preview Stage", Color.White));

        var spin = new SceneObject("Turntable", set.Transform);
        var rig = RunnerFigures.Build(spin.Transform, isBot: false, RunnerTemplates.PlayerPalette);
        rig.Controller.Body!.IsKinematic = true;
        // No run controller: nothing turns the preview runner but the turntable, so it faces the camera.
        rig.Controller.Enabled = false;
        rig.Animation.Enabled = false;
        rig.Animator.SetBool(CharacterParameters.OnGround, true);
        rig.Ragdoll.SwitchToKinematicMode();
        ShopPreviewAnimator.Extend(rig.Animator);
        Get<CustomizationManager>().previewCustomizable = Customizable.Attach(rig);
        SetLayer(rig.SceneObject, ShopSceneManager.SkinLayer);
        shop.previewAnimator = rig.Animator;
        s_previewRunner.Value = rig;

        var camObj = new SceneObject("Shop Camera", set.Transform);
        camObj.Transform.LocalPosition = ShopCameraPosition;
        camObj.Transform.LookAt(set.Transform.Position + new Vector3(0f, 0.85f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.Depth = -10f;
        scenes._shopCamera = cam;
        scenes._shopPosition = ShopCameraPosition;
        scenes._skinUIPosition = SkinCameraPosition;
        scenes._shopRenderTexture = new RenderTexture(PreviewTextureWidth, PreviewTextureHeight, "Shop Preview");
        scenes._skinRenderTexture = new RenderTexture(512, 512, "Skin Reveal");
        cam.TargetTexture = scenes._shopRenderTexture;
        if (s_preview.Value is { } picture) picture.Texture = scenes._shopRenderTexture;

        var rotate = set.AddComponent<ManualRotate>();
        rotate.target = spin.Transform;
        rotate.area = s_preview.Value?.RectTransform;
        shop.manualRotate = rotate;
        shop.ShopScene = set;
    }

    /// <summary>The preview runner of the scene being built (the customization manager dresses it).</summary>
    public static RunnerRig? PreviewRunner => s_previewRunner.Value;

    public static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
    }
}
