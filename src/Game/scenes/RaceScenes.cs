/*
 * Builds the preloader and the game scene in code, as the iterators that GameScenes.Boot registers
 * with the loader. Both begin with the stored-key check and the persistent services, so either can
 * be the first to run. BuildGame then works in dependency order: the world and camera rig, the
 * managers that hold references to them, and last the screens, which are handed the managers. The
 * floats it yields are fixed progress marks between those stages, not measurements.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>The two scenes of the game: the preloader (index 0) and the game scene (index 1).</summary>
internal static class RaceScenes
{
    public static IEnumerable<float> BuildPreloader(Scene scene)
    {
        // Comes before the services because those include managers, and the check has to precede
        // any manager's read of a stored value.
        StoredKeys.Check();
        EnsurePersistentServices();
        var canvas = new SceneObject("Preloader Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;
        // The canvas children are layered in creation order: the background comes first and the
        // cover last, so a new element belongs between them.
        Stretch(Node("Background", root)).SceneObject.AddComponent<Image>().Sprite =
            VerticalGradient("preloader", Color.FromHex("#FFB547"), Color.FromHex("#FF6F61"));
        var stripes = Stretch(Node("Stripes", root)).SceneObject.AddComponent<Image>();
        stripes.Sprite = new SpriteCanvas(256, 256, "preloader-stripes").Stripes(36, 60, 45, new Color(1, 1, 1, 0.07f)).Finish();
        stripes.RaycastTarget = false;

        Icon(root, "Logo", GameArt.Logo, Centre, LogoPosition, LogoSize);
        Title(root, "Name", "TRILANE DASH", Centre, new Vector2(0, -130), 120);
        var tag = At("Tagline", root, Centre, new Vector2(0, -250), new Vector2(900, 70));
        Label(tag, "Label", "Time it. Ride it. Win it.", 50, Color.White, Ink, 5);

        var bar = At("Loading Bar", root, Bottom, new Vector2(0, 380), new Vector2(680, 52));
        Pill(bar, new Color(1, 1, 1, 0.35f));
        var fillRt = Stretch(Node("Fill", bar));
        // Insets the fill by 6 on each side, so the 680 by 52 bar holds a fill of 668 by 40 and
        // keeps a visible rim.
        fillRt.OffsetMin = new Vector2(6, 6); fillRt.OffsetMax = new Vector2(-6, -6);
        var fill = Pill(fillRt, Color.White);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = At("Loading Label", root, Bottom, new Vector2(0, 290), new Vector2(600, 70));
        Label(label, "Label", "LOADING", 44, Color.White);

        // The cover clears over the logo at start and closes again before the switch; it matches
        // the game scene's fade cover, so the hand-over is seamless.
        var cover = FadeCover(root, "Cover");

        // Nothing in this method animates the screen; the Preloader gets the cover and the fill
        // and works them from here on.
        var preloader = canvas.AddComponent<Preloader>();
        preloader.fadeGroup = cover;
        preloader.loadingBar = fill;
        yield return 1f;
    }

    /// <summary>
    /// The race camera: the rig moves the parent and turns the anchor toward what it watches; the
    /// shaker below the anchor owns only its own local pose, so a shake never fights the look.
    /// </summary>
    private static (Transform parent, Transform anchor) BuildCameraRig()
    {
        var parent = new SceneObject("Camera Parent");
        parent.Transform.Position = new Vector3(0.8f, 6.2f, -6.5f);
        var anchor = new SceneObject("Camera Anchor", parent.Transform);
        // LookAt works from the anchor's world position, so the parent has to be placed first. The
        // aim drops 5.4 over about 14.5 forward, a downward tilt of roughly 20 degrees.
        anchor.Transform.LookAt(new Vector3(0.4f, 0.8f, 8f));
        var shake = new SceneObject("Camera Shake", anchor.Transform);
        shake.AddComponent<CameraShaker>();
        var camObj = new SceneObject("Main Camera", shake.Transform) { Tag = Camera.MainCameraTag };
        // A little wider than usual: the portrait view has to hold all three lanes.
        camObj.AddComponent<Camera>().FieldOfView = 66f;
        // Only the two transforms the camera manager drives are returned; the shaker and the
        // camera follow as their children.
        return (parent.Transform, anchor.Transform);
    }

    /// <summary>The objects that live for the whole run: the publisher front, analytics and reward routing.</summary>
    public static void EnsurePersistentServices()
    {
        // The settings and the panel builder are registered before Ensure, so they are in place
        // when the behaviour is set up. These three calls run for each scene build; only the block
        // below is guarded.
        VelmoraSettings.Register(PublisherContent.Settings);
        VelmoraSDKUIManager.Register(PublisherPanels.Build);
        VelmoraSDKBehaviour.Ensure();
        // Both scene builders come through here, and this one instance stands for all three
        // services. A service added inside the block is therefore created only when
        // RewardedManager is missing.
        if (RewardedManager.Instance is null)
        {
            var services = new SceneObject("Services");
            // Without this the services would go with the preloader when the game scene replaces
            // it.
            EngineObject.DontDestroyOnLoad(services);
            services.AddComponent<AnalyticsManager>();
            services.AddComponent<RewardedManager>();
            NotificationContent.Apply(services.AddComponent<NotificationManager>());
        }
    }

    /// <summary>The start-up cover in the preloader's colours: it hands over from the preloader and clears on its own.</summary>
    private static void StartingCover(Transform root)
    {
        var rt = Stretch(Node("Starting Background", root));
        var img = rt.SceneObject.AddComponent<Image>();
        // These are the same two colours as the preloader's background; change them in both places
        // or the hand-over will show a jump.
        img.Sprite = VerticalGradient("starting-background", Color.FromHex("#FFB547"), Color.FromHex("#FF6F61"));
        var cover = rt.SceneObject.AddComponent<StartingBackground>();
        cover.canvasGroup = rt.SceneObject.AddComponent<CanvasGroup>();
        cover.fadeOutDuration = 0.8f;
    }

    public static IEnumerable<float> BuildGame(Scene scene)
    {
        // Before any manager reads a stored value.
        StoredKeys.Check();
        // After the preloader this finds the services in place; when the game scene is built
        // first, it creates them.
        EnsurePersistentServices();
        var store = Engine.Current.ResourceStore;
        // The first level name stands for the whole set: if it is in the store, all shells are
        // taken as registered, as they are after GameScenes.Boot.
        if (!store.Contains(LevelManager.LevelsFolder + "/" + LevelShells.LevelNames[0])) LevelShells.Register(store);
        TrackContent.Register(Engine.Current);

        // The settings are static and outlive a scene, so they are reset first; a reset further
        // down would wipe the values set here.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#5AB0FF");
        RenderSettings.SkyHorizonColor = Color.FromHex("#D8F1FF");
        // Matches the horizon colour, so distant track fades into the sky without an edge. Change
        // the two together.
        RenderSettings.FogColor = Color.FromHex("#D8F1FF");
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 110f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.75f;
        var rig = BuildCameraRig();
        // This one material goes to the ground plane, the game manager and the theme changer, so
        // all three refer to the same ground.
        var groundMat = new Material("Grass", Color.FromHex("#8FDC7A"));
        var look = new SceneObject("Scene Look").AddComponent<SceneLook>();
        look.lookMaterial = SceneLook.CreateMaterial();
        var ground = Primitives.Create(PrimitiveShape.Plane, "Ground", null, groundMat);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ground.Transform.Position = new Vector3(0f, -0.6f, 60f);
        yield return 0.2f;

        var managers = new SceneObject("Managers");
        var tuning = managers.AddComponent<TimingGameControl>();
        // Filled in at once, so no manager added later can meet the tuning without its values.
        RaceTuningContent.Apply(tuning);
        var gm = managers.AddComponent<GameManager>();
        gm.GidipGelenElObjesiLevelSınırı = 3;
        // The player's camera target keeps this material's fog at the player's height.
        gm._groundMat = groundMat;
        var levels = managers.AddComponent<LevelManager>();
        // ToArray gives the level manager arrays of its own, so changing their entries leaves the
        // LevelShells lists as they were.
        levels._levelNames = LevelShells.LevelNames.ToArray();
        levels._bonusLevelNames = LevelShells.BonusLevelNames.ToArray();
        levels.levelThemePool = LevelShells.ThemePool();
        var cameras = managers.AddComponent<CameraManager>();
        // The manager gets the rig's two outer transforms: the parent to move and the anchor to
        // turn.
        cameras._camParemt = rig.parent;
        cameras._camAnchor = rig.anchor;
        // This and the next four managers are kept in locals because GameScreens.Build needs them
        // later, through Hosts.
        var bar = managers.AddComponent<ProgressBarManager>();
        var multi = managers.AddComponent<WinMultiSetter>();
        var levelEnd = managers.AddComponent<LevelEndManager>();
        var trails = managers.AddComponent<TrailManager>();
        var upgrades = managers.AddComponent<UpgradeManager>();
        UpgradeCards.Apply(upgrades);
        StoreContent.AddManagers(managers);
        EffectLibrary.Apply(managers.AddComponent<ObjectPooler>());
        TrackScene.CreateManagers();
        TrackScene.SetRunners(levels);
        var parts = managers.AddComponent<LevelPartContainer>();
        // Needs the look material created above, so it has to stay after the Scene Look setup.
        ThemeContent.CreateChanger(managers, look.lookMaterial, groundMat);
        managers.AddComponent<ReviewHandler>();
        managers.AddComponent<UtilityRoutines>();
        // The component exists only in an autopilot run; otherwise nothing of it is added to the
        // scene.
        if (Autopilot.IsOn) managers.AddComponent<Autopilot>();
        yield return 0.4f;

        var canvas = new SceneObject("Game Canvas", uiTransform: true);
        canvas.AddComponent<Canvas>();
        var ui = canvas.AddComponent<UIManager>();
        GameScreens.Build(canvas.Transform, ui, gm, new GameScreens.Hosts(bar, multi, levelEnd, trails, upgrades) { Parts = parts });
        // Added after the screens so that it lies over them until it has faded.
        StartingCover(canvas.Transform);
        var sound = managers.AddComponent<SoundManager>();
        GameSoundList.Apply(sound);
        sound.isTiming = true;
        // The jump from 0.4 to 0.9 covers the screens and the sound list, which are built without
        // a yield between them, so the bar stands still meanwhile.
        yield return 0.9f;

        StoreContent.BuildPreview();
        yield return 1f;
    }
}
