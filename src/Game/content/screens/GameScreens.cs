/*
 * Builds the whole UI tree once and hands its pieces to the managers that run it. Build stores the
 * hosts, calls one builder per screen, puts the returned roots into UIManager's fields and finally
 * switches the seven screens off. The builders wire button presses to manager methods and fill
 * manager fields with the objects to show, hide or animate, so later changes of state happen in
 * those managers and not here. Child order matters throughout: what is created later under the
 * same parent is drawn above what came before.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// The game's screen set, built on one 1080×1920 reference canvas and anchored to its edges so it
/// holds in tall and wide windows: before game, in-game HUD, win, trail offer, bot win, fail,
/// bonus, the wallet, the win backdrop, the flash and the fade cover. Fills the manager's fields.
/// </summary>
internal static class GameScreens
{
    /// <summary>The managers beyond the screen manager that take pieces of the screens: the progress bar, the multiplier, the level end, the trails and the upgrades.</summary>
    public sealed record Hosts(ProgressBarManager Bar, WinMultiSetter Multi, LevelEndManager LevelEnd, TrailManager Trails, UpgradeManager Upgrades)
    {
        /// <summary>Takes the unlock panel's showcase objects.</summary>
        public LevelPartContainer? Parts { get; init; }
    }

    /// <summary>
    /// Call it with hosts that are ready to be read: the multiplier values in hosts.Multi are
    /// turned into badges during the build, so values added later get none. The order of the calls
    /// is also the drawing order under root, with the backdrop at the bottom and the fade cover on
    /// top.
    /// </summary>
    public static void Build(Transform root, UIManager ui, GameManager gm, Hosts hosts)
    {
        // Must come first, because BeforeGame, InGame, Win and TrailOffer read the hosts from here
        // and do not take them as a parameter.
        s_hosts = hosts;
        Backdrop(root);
        ui._beforeGame = BeforeGame(root, ui, gm);
        ui._inGameUI = InGame(root, ui, gm);
        // Has to run before BotWin: it creates ui.placeText, which the bot-win screen mirrors.
        ui._winUI = Win(root, ui, gm);
        ui._trailLevelWinUI = TrailOffer(root);
        ui._botWinUI = BotWin(root, ui, gm);
        ui._failUI = FailScreen(root, gm);
        ui._bonusUI = Bonus(root, gm);
        StoreContent.BuildScreen(root, ui);
        WalletPill(root, ui);
        ui._blinkObject = Flash(root);
        ui.fadeCanvasGroup = UiKit.FadeCover(root, "Fade Cover");
        // Switched off only now, after every builder has run, so that all objects are wired before
        // a manager shows one. The backdrop, the wallet, the flash and the fade cover are not in
        // this list and keep the state their builders left.
        foreach (var s in new[] { ui._beforeGame, ui._inGameUI, ui._winUI, ui._trailLevelWinUI, ui._botWinUI, ui._failUI, ui._bonusUI })
            s!.SetActive(false);
    }

    // The hosts of the screens being built; one build per engine at a time.
    private static Hosts s_hosts { get => s_hostsLocal.Value!; set => s_hostsLocal.Value = value; }
    /// <summary>
    /// Holds null until Build writes it. The property above hides that with a null-forgiving
    /// operator, so a builder that reads it earlier would fail at its first use of a host.
    /// </summary>
    private static readonly EngineLocal<Hosts?> s_hostsLocal = new();

    /// <summary>
    /// Makes the root of one screen: a node stretched over the canvas with a CanvasGroup, so that
    /// the screen can be faded or closed to input as a whole. It is returned active; Build switches
    /// it off.
    /// </summary>
    private static SceneObject Screen(Transform root, string name)
    {
        var rt = Stretch(Node(name, root));
        rt.SceneObject.AddComponent<CanvasGroup>();
        return rt.SceneObject;
    }

    // ---- Win backdrop ----

    private static void Backdrop(Transform root)
    {
        var rt = Stretch(Node("Win Backdrop", root));
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        // The backdrop covers the whole canvas, so the group and both images are kept out of hit
        // testing; otherwise it could take presses meant for something else.
        group.BlocksRaycasts = false;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = VerticalGradient("backdrop", Color.FromHex("#8E7CF6"), Color.FromHex("#4E8DF5"));
        img.RaycastTarget = false;
        var stripes = Stretch(Node("Stripes", rt));
        var st = stripes.SceneObject.AddComponent<Image>();
        // Unlike the GameArt icons, this sprite is not cached by name, so each Build draws it
        // anew. The stripes are white at 6 percent opacity and let the gradient through.
        st.Sprite = new SpriteCanvas(256, 256, "backdrop-stripes").Stripes(36, 60, 45, new Color(1, 1, 1, 0.06f)).Finish();
        st.RaycastTarget = false;
        // The manager gets the gradient image and the group on the same node. The stripes are a
        // child of that node, so a change of the group's alpha covers them as well, while a change
        // of the image's colour touches the gradient only.
        var bg = rt.SceneObject.AddComponent<BGManager>();
        bg.BG = img;
        bg.BGCanvas = group;
        bg.normalColor = new Color(1, 1, 1, 0.92f);
        bg.FadeAlphaValue = 1f;
        bg.FadeInTime = 0.4f;
    }

    // ---- Before game ----

    private static SceneObject BeforeGame(Transform root, UIManager ui, GameManager gm)
    {
        var screen = Screen(root, "Before Game");
        var t = screen.Transform;

        // The whole screen is the start control; the buttons above it take their own presses.
        var press = Stretch(Node("Start Press", t));
        press.SceneObject.AddComponent<BeforeGameStartArea>();

        ui._levelText = Title(t, "Level Title", "LEVEL 1", Top, new Vector2(0, -300), 150);
        // The same kind of bar is built again on the win screen. Here the checks have no animator
        // and simply appear in their final look.
        var marks = ProgressMarks(t, "Theme Progress", Top, new Vector2(0, -440), animatedChecks: false);
        var bar = s_hosts.Bar;
        (bar.beforeChecks, bar.beforeCurrents, bar.beforeUnlockables, bar.beforeLevelFill) = (marks.Checks, marks.Currents, marks.Unlockables, marks.Fill);

        // This hint and the tap hint below have the same place and size and are both active when
        // built. They go to two separate GameManager fields so that one can be shown without the
        // other; shown together they would overlap exactly.
        var hint = At("Tap And Hold", t, Bottom, new Vector2(0, 600), new Vector2(760, 124));
        Pill(hint, Ink.WithAlpha(0.78f));
        Label(hint, "Label", "HOLD TO RUN", 58, Color.White);
        gm._tapAndHoldObject = hint.SceneObject;
        var tap = At("Tap", t, Bottom, new Vector2(0, 600), new Vector2(760, 124));
        Pill(tap, Ink.WithAlpha(0.78f));
        Label(tap, "Label", "TAP TO RUN", 58, Color.White);
        gm._notTapAndHoldObject = tap.SceneObject;

        ui._gidipGelenElObjesi = TutorialHandObject(t);

        // Collects the name field, the shop, the upgrade cards and the settings under one node, so
        // that hiding ui._butonssdasd hides them together. The title, the progress marks, the
        // hints and the tutorial hand stay outside it.
        var group = Stretch(Node("Buttons", t));
        ui._butonssdasd = group.SceneObject;
        var g = group.Transform;

        // Name field under the progress marks.
        var field = At("Name Field", g, Top, new Vector2(0, -560), new Vector2(560, 110));
        // The pill is what receives the press for the input field, hence raycast: true; both texts
        // on top of it have RaycastTarget off.
        Pill(field, Color.White, Shadow, 10, raycast: true).OutlineColor = Lilac;
        var pencil = Icon(field, "Pencil", GameArt.Pencil, Left, new Vector2(58, 0), new Vector2(56, 56));
        pencil.Color = Violet;
        // Makes both the placeholder and the typed text, so that they share insets and font size
        // and the name appears just where the placeholder was. The left inset of 100 keeps the
        // text clear of the pencil, which sits around x 58.
        Text FieldText(string name, Color c)
        {
            var n = Stretch(Node(name, field));
            n.OffsetMin = new Vector2(100, 0); n.OffsetMax = new Vector2(-40, 0);
            var tx = n.SceneObject.AddComponent<Text>();
            tx.FontSize = 52; tx.Color = c; tx.Wrap = false; tx.RaycastTarget = false;
            return tx;
        }
        var placeholder = FieldText("Placeholder", Muted);
        placeholder.Value = "Your name";
        var input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = FieldText("Text", Ink);
        input.Placeholder = placeholder;
        // Uses UIManager's own constant, so the field and the code that handles the name agree on
        // the longest input.
        input.CharacterLimit = UIManager.NameCharacterLimit;
        input.OnEndEdit.AddListener(_ => ui.SaveNameInput());
        ui.nameInputField = input;
        ui._inputField = field.SceneObject;

        // Shop on the right edge.
        var store = RoundButton(g, "Store Button", GameArt.Bag, Right, new Vector2(-120, 260), 170, Pink, Darken(Pink, 0.72f), () => Log.Info("Shop opened"), out _);
        var storeCaption = At("Caption", store.Transform, Bottom, new Vector2(0, -36), new Vector2(240, 60));
        Label(storeCaption, "Label", "SHOP", 44, Color.White, Ink, 5);
        ui._storeBtn = store.SceneObject;

        // The two upgrade tracks along the bottom.
        (ui._upgradeBtn, ui._upgradeBtn2) = UpgradeCards.Build(g, s_hosts.Upgrades);

        Settings(g, ui);
        ui.buttons.Add(store);
        return screen;
    }

    /// <summary>
    /// Builds the hand and the ripple for TutorialHand, which gets references to both and animates
    /// them. The ripple is created first so that the hand is drawn over it; neither has a handler
    /// of its own.
    /// </summary>
    private static SceneObject TutorialHandObject(Transform t)
    {
        var holder = At("Tutorial Hand", t, Bottom, new Vector2(40, 350), new Vector2(300, 300));
        var ripple = At("Ripple", holder, Centre, new Vector2(-62, 92), new Vector2(180, 180));
        var rippleImg = ripple.SceneObject.AddComponent<Image>();
        rippleImg.Sprite = GameArt.Ring;
        rippleImg.RaycastTarget = false;
        var hand = Icon(holder, "Hand", GameArt.Hand, Centre, new Vector2(0, -20), new Vector2(250, 250));
        var anim = holder.SceneObject.AddComponent<TutorialHand>();
        anim.Hand = hand.RectTransform;
        anim.Ripple = ripple;
        anim.RippleImage = rippleImg;
        return holder.SceneObject;
    }

    /// <summary>
    /// Builds the gear and the two rows it opens. Both rows start at the gear's centre, and each
    /// has a CanvasGroup, so SettingDropDown can fade a row together with its buttons. A press on
    /// the gear calls drop.Change, which is why the component is added before the gear is made.
    /// </summary>
    private static void Settings(Transform parent, UIManager ui)
    {
        var holder = At("Settings", parent, TopLeft, new Vector2(110, -110), new Vector2(140, 140));
        var drop = holder.SceneObject.AddComponent<SettingDropDown>();

        RectTransform Row(string name)
        {
            var row = At(name, holder, Centre, Vector2.Zero, new Vector2(140, 140));
            return row;
        }
        var up = Row("Up Row");
        var down = Row("Down Row");
        drop._up = up.SceneObject.AddComponent<CanvasGroup>();
        drop._down = down.SceneObject.AddComponent<CanvasGroup>();

        // Both looks of each toggle are stored on UIManager, together with the button images
        // returned through the out parameters below, so that the manager can swap sprites when a
        // setting changes. The buttons are built with the "on" look whatever the stored setting
        // is.
        ui.musicActive = GameArt.Music(true); ui.musicMuted = GameArt.Music(false);
        ui.sfxActive = GameArt.Speaker(true); ui.sfxMuted = GameArt.Speaker(false);
        ui.hapticEnabled = GameArt.Vibrate(true); ui.hapticDisabled = GameArt.Vibrate(false);

        // One column under the gear: music on the upper row, effects and haptics on the lower one.
        RoundButton(up, "Music Button", ui.musicActive, Centre, Vector2.Zero, 124, Violet, VioletDeep, () => SoundManager.I?.ToggleMuteMusic(), out var music);
        // The manager is looked up at the press, not during the build, so it may be created later;
        // while it is null a press does nothing.
        RoundButton(down, "Sfx Button", ui.sfxActive, Centre, Vector2.Zero, 124, Violet, VioletDeep, () => SoundManager.I?.ToggleMuteSFX(), out var sfx);
        // Hangs 151 below the effects button but belongs to the same row, so the two move and fade
        // together.
        RoundButton(down, "Haptic Button", ui.hapticEnabled, Centre, new Vector2(0, -151), 124, Violet, VioletDeep, () => Singleton<GameManager>.I?.ToggleHaptic(), out var haptic);
        ui.musicButton = music; ui.sfxButton = sfx; ui.toggleHapticButton = haptic;

        // The gear sits above its rows so they slide out from under it.
        RoundButton(holder, "Gear", GameArt.Gear, Centre, Vector2.Zero, 140, Ink.WithAlpha(0.85f), Darken(Ink, 0.6f), drop.Change, out _);
    }

    /// <summary>The marks of a theme bar: a check per won level, the current level's ring, the unlock badges and the fill between the marks.</summary>
    private sealed record Marks(SceneObject?[] Checks, SceneObject?[] Currents, SceneObject?[] Unlockables, Image Fill);

    /// <summary>Five marks of the theme's levels joined by a fill; each holds a check shown once that level is won.</summary>
    private static Marks ProgressMarks(Transform parent, string name, Vector2 anchor, Vector2 pos, bool animatedChecks)
    {
        // Returns the pieces in arrays indexed by mark, with 0 at the left. The checks, the
        // current rings and the unlock badges all start hidden and the fill starts at zero, so the
        // bar shows no progress until ProgressBarManager updates it.
        var bar = At(name, parent, anchor, pos, new Vector2(560, 96));
        Pill(bar, Ink.WithAlpha(0.55f));
        var track = At("Fill", bar, Centre, Vector2.Zero, new Vector2(416, 16));
        Pill(track, Color.White.WithAlpha(0.25f));
        var fillRt = Stretch(Node("Amount", track));
        var fill = Pill(fillRt, Green);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var checks = new SceneObject?[5];
        var currents = new SceneObject?[5];
        var unlockables = new SceneObject?[5];
        for (int i = 0; i < 5; i++)
        {
            // The marks stand at x -208, -104, 0, 104 and 208. That is exactly the 416 width of
            // the track, so a fill of 0.25 ends at the second mark and 0.5 at the third; changing
            // the spacing means changing the track as well.
            var dot = At("Mark " + (i + 1), bar, Centre, new Vector2(-208 + i * 104, 0), new Vector2(70, 70));
            var current = At("Current", dot, Centre, Vector2.Zero, new Vector2(92, 92));
            Icon(current, "Ring", GameArt.Ring, Centre, Vector2.Zero, new Vector2(92, 92)).Color = Gold;
            current.SceneObject.AddComponent<PulseScale>().Amount = 0.08f;
            current.SceneObject.SetActive(false);
            currents[i] = current.SceneObject;
            var img = Pill(dot, i == 4 ? Gold : Color.White.WithAlpha(0.35f));
            // The last mark of a theme is gold with a star. The check is added afterwards and is
            // larger, so it covers the star once the level is won.
            if (i == 4) Icon(dot, "Star", GameArt.StarIcon, Centre, Vector2.Zero, new Vector2(44, 44)).Color = Color.White;
            var check = At("Check", dot, Centre, Vector2.Zero, new Vector2(70, 70));
            Pill(check, Green, GreenDeep, 5);
            Icon(check, "Icon", GameArt.Check, Centre, Vector2.Zero, new Vector2(46, 46));
            // Only the win screen asks for this. The animator sits on the check's own node, so the
            // mark and its ring are left still.
            if (animatedChecks) check.SceneObject.AddComponent<UiAnimator>().AddState(UiAnimPresets.ChecksClip());
            check.SceneObject.SetActive(false);
            checks[i] = check.SceneObject;
            // A new track part unlocks when this level of the theme is won.
            var badge = At("Unlock", dot, Top, new Vector2(0, 34), new Vector2(54, 54));
            Pill(badge, Violet, VioletDeep, 4).OutlineColor = Color.White;
            Icon(badge, "Gift", GameArt.StarIcon, Centre, Vector2.Zero, new Vector2(34, 34)).Color = Gold;
            badge.SceneObject.SetActive(false);
            unlockables[i] = badge.SceneObject;
        }
        return new Marks(checks, currents, unlockables, fill);
    }

    // ---- In game ----

    private static SceneObject InGame(Transform root, UIManager ui, GameManager gm)
    {
        var screen = Screen(root, "In Game");
        var t = screen.Transform;

        var bar = At("Race Bar", t, Top, new Vector2(0, -260), new Vector2(560, 44));
        Pill(bar, Ink.WithAlpha(0.5f));
        var fill = Stretch(Node("Fill", bar));
        // The inset of 6 on each side leaves the dark bar visible as a frame around the fill.
        fill.OffsetMin = new Vector2(6, 6); fill.OffsetMax = new Vector2(-6, -6);
        var fi = Pill(fill, Gold);
        fi.FillMethod = FillMethod.Horizontal;
        fi.FillAmount = 0f;
        RaceMarkers(bar, fi);
        ui._inGameLevelText = LevelBadge(t, "Level Badge", new Vector2(-340, -260), Gold, GoldDeep);
        ui._inGameNextLevelText = LevelBadge(t, "Next Level Badge", new Vector2(340, -260), Color.White.WithAlpha(0.92f), Muted);
        // LevelBadge makes white digits, which would be hard to read on this nearly white badge.
        ui._inGameNextLevelText.Color = Ink;
        var lvl = At("Level Label", t, Top, new Vector2(0, -345), new Vector2(600, 70));
        ui._levelTextInGame = Label(lvl, "Label", "LEVEL 1", 50, Color.White, Ink, 6);

        var reset = RoundButton(t, "Reset Button", GameArt.Restart, TopLeft, new Vector2(110, -110), 130, Coral, CoralDeep, gm.RestartButton, out _);
        ui.resetButton = reset.SceneObject;
        ui.buttons.Add(reset);

        // The feedback line when a head snaps onto a ride: a short cheer each time it is shown.
        var fb = At("Feedback", t, Centre, new Vector2(0, 330), new Vector2(900, 170));
        ui.plugInFeedbackUI = Title(fb, "Text", "PERFECT!", Centre, Vector2.Zero, 120, Gold);
        // ToList gives the manager a list of its own, so changing it does not alter the shared
        // tuning content.
        ui.plugInFeedbackUIStrings = RaceTuningContent.FeedbackLines.ToList();
        // Attached to the parent of the text. The clip therefore fades the whole element, and it
        // restarts when that parent is shown, not when only the text changes.
        OneShot(fb.SceneObject, RideFeedback.CheerClip());

        CountdownDisplay.Build(t);
        ui.flapTutorialObj = FlapHint(t);
        ui.tiltHintObj = TiltHint.Build(t);

        // The press indicator: a meter that fills while the finger is held.
        var pressing = At("Press Indicator", t, Bottom, new Vector2(0, 220), new Vector2(720, 150));
        // The manager gets the outer node for showing and hiding, and separately the round image
        // and the slider inside it for displaying the press.
        ui.pressingCanvasPart = pressing.SceneObject;
        var ring = At("Press Image", pressing, Left, new Vector2(70, 0), new Vector2(130, 130));
        var rf = Pill(ring, Green, GreenDeep, 8);
        rf.OutlineColor = Color.White; rf.OutlineWidth = 7;
        Icon(ring, "Finger", GameArt.Hand, Centre, Vector2.Zero, new Vector2(90, 90));
        ui.pressingImage = rf;
        var track = At("Press Slider", pressing, Left, new Vector2(420, 0), new Vector2(500, 40));
        Pill(track, Ink.WithAlpha(0.5f));
        var sfill = Stretch(Node("Fill", track));
        Pill(sfill, Green);
        var handle = At("Handle", track, Left, Vector2.Zero, new Vector2(70, 70));
        var hi = Pill(handle, Color.White, Shadow, 5);
        hi.OutlineColor = Green; hi.OutlineWidth = 8;
        // The slider sits on the track and moves two of its children: the fill shows the value and
        // the handle marks its end. The value of 0.6 is just the starting look.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = sfill; slider.HandleRect = handle; slider.TargetGraphic = hi;
        slider.Value = 0.6f;
        ui.pressingSlider = slider;
        // The returned component is not kept: DrillHint.ShowOnce finds it by searching the HUD's
        // children, inactive ones included. Building it here, under the HUD root, is what makes
        // that search succeed.
        DrillHint.Build(t);
        return screen;
    }

    /// <summary>The flap tutorial's hint: a hand tapping over "TAP TO FLAP!", hidden until a flappy ride shows it.</summary>
    private static SceneObject FlapHint(Transform t)
    {
        // Reuses the pieces of the before-game hand with smaller sizes and other offsets. The main
        // difference is Taps = true, which selects the tapping motion in TutorialHand.
        var holder = At("Flap Tutorial", t, Centre, new Vector2(0, -330), new Vector2(760, 420));
        var pill = At("Caption", holder, Bottom, new Vector2(0, 70), new Vector2(700, 130));
        Pill(pill, Ink.WithAlpha(0.8f));
        Label(pill, "Label", "TAP TO FLAP!", 64, Color.White);
        var ripple = At("Ripple", holder, Centre, new Vector2(-52, 112), new Vector2(170, 170));
        var rippleImg = ripple.SceneObject.AddComponent<Image>();
        rippleImg.Sprite = GameArt.Ring;
        rippleImg.RaycastTarget = false;
        var hand = Icon(holder, "Hand", GameArt.Hand, Centre, new Vector2(10, 40), new Vector2(230, 230));
        hand.RaycastTarget = false;
        var anim = holder.SceneObject.AddComponent<TutorialHand>();
        anim.Taps = true;
        anim.Hand = hand.RectTransform;
        anim.Ripple = ripple;
        anim.RippleImage = rippleImg;
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    /// <summary>The in-race bar's two ends and the player's marker; the bots' markers are copies of it.</summary>
    private static void RaceMarkers(RectTransform bar, Image fill)
    {
        var host = s_hosts.Bar;
        // A marker starts at the left end and reaches the right end at the finish.
        host._end = At("Start End", bar, Centre, new Vector2(-262, 0), new Vector2(10, 10));
        // Mind the field names, which run against the race: _start is the right end at x 262,
        // where the finish is, and _end is the left end at -262, where the race begins. Swapping
        // them to suit the names would turn the markers' direction around.
        host._start = At("Finish End", bar, Centre, new Vector2(262, 0), new Vector2(10, 10));
        Icon(bar, "Finish Flag", GameArt.StarIcon, Centre, new Vector2(300, 0), new Vector2(56, 56)).Color = Gold;
        // Placed at the left end to match the start of the race. It is created after the fill and
        // the flag, so it is drawn over both.
        var mid = At("Player Marker", bar, Centre, new Vector2(-262, 0), new Vector2(64, 64));
        var img = Pill(mid, Color.FromHex("#FF4F6E"), null, 0);
        img.OutlineColor = Color.White;
        img.OutlineWidth = 7;
        host._mid = mid;
        host._fill = fill;
        host.botMidSprite = GameArt.Dot;
    }

    /// <summary>Gives a HUD element a one-shot that plays from its start each time it is shown, fading the whole element.</summary>
    internal static UiAnimator OneShot(SceneObject element, UiAnimClip clip)
    {
        // The group lets one alpha value fade the element with all its children. It does not block
        // raycasts, so a cheer in the middle of the screen cannot swallow the player's press.
        var group = element.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var animator = element.AddComponent<UiAnimator>();
        var fade = element.AddComponent<GroupAlpha>();
        fade.Group = group;
        // Sends the animator's colour to the group through GroupAlpha. Without this target the
        // clip would have no link to the group, and the children would not fade with it.
        animator.ColorTarget = fade;
        animator.AddState(clip);
        var show = element.AddComponent<OneShotOnShow>();
        show.Animator = animator;
        // The state is found by name, so this must be the name of the clip added above.
        show.State = clip.Name;
        return animator;
    }

    private static Text LevelBadge(Transform parent, string name, Vector2 pos, Color color, Color deep)
    {
        // Returns the number's text and not the badge, because the text is what changes from level
        // to level.
        var b = At(name, parent, Top, pos, new Vector2(120, 120));
        var img = Pill(b, color, deep, 8);
        img.OutlineColor = Color.White; img.OutlineWidth = 6;
        return Label(b, "Number", "1", 60, Color.White, deep, 5);
    }

    // ---- Win ----

    private static SceneObject Win(Transform root, UIManager ui, GameManager gm)
    {
        var screen = Screen(root, "Win");
        var t = screen.Transform;

        // Created first so that the rays turn behind the crown, the medal and the place text.
        var rays = Icon(t, "Rays", GameArt.Rays, Top, new Vector2(0, -420), new Vector2(1100, 1100));
        rays.SceneObject.AddComponent<SpinSlowly>();
        ui.firstImageWithCrown = Icon(t, "Crown", GameArt.Crown, Top, new Vector2(0, -300), new Vector2(300, 300)).SceneObject;
        // The medal shares its place with the crown and starts hidden. UIManager holds both
        // objects, so that first place can show one and other places the other.
        ui.notFirstImageWithoutCrown = Icon(t, "Medal", GameArt.Medal, Top, new Vector2(0, -300), new Vector2(280, 280)).SceneObject;
        ui.notFirstImageWithoutCrown.SetActive(false);
        ui.placeText = Title(t, "Place", "1st", Top, new Vector2(0, -520), 170, Gold);
        Title(t, "Complete", "LEVEL COMPLETE!", Top, new Vector2(0, -660), 84);
        var of100 = At("Out Of 100", t, Top, new Vector2(0, -760), new Vector2(260, 80));
        Pill(of100, Ink.WithAlpha(0.6f));
        ui._bölü100 = Label(of100, "Label", "1/100", 46, Color.White);

        // Everything that belongs to the ordinary level end goes under this node, and
        // LevelEndManager can swap it as one for the skin offer. The badge, the place and the
        // title are its siblings and stay visible behind either of them.
        var end = Stretch(Node("Level End", t));
        var e = end.Transform;
        var marks = ProgressMarks(e, "Win Progress", Centre, new Vector2(0, 80), animatedChecks: true);
        var bar = s_hosts.Bar;
        (bar.winChecks, bar.winCurrents, bar.winUnlockables, bar.winLevelFill) = (marks.Checks, marks.Currents, marks.Unlockables, marks.Fill);
        UnlockPanel(e, ui);

        // Coins won, and the balance beside them.
        var won = At("Coins Won", e, Centre, new Vector2(0, -380), new Vector2(480, 140));
        Pill(won, Ink.WithAlpha(0.75f));
        Icon(won, "Coin", GameArt.Coin, Left, new Vector2(70, 0), new Vector2(110, 110));
        var wl = Stretch(Node("Amount", won));
        wl.OffsetMin = new Vector2(110, 0);
        ui._coinGainedThisLevelTextWin = Label(wl, "Label", "50", 80, Color.White, Ink, 6);

        var multi = s_hosts.Multi;
        // Built with an empty caption because the button is shared out by hand: icon at the left,
        // CLAIM slightly left of the centre and the multiplier badge at the right.
        var claim = PillButton(e, "Claim Multiplied", "", Bottom, new Vector2(0, 380), new Vector2(700, 180), Green, GreenDeep, multi.WinRewardedBTN);
        claim.SceneObject.AddComponent<PulseScale>().Amount = 0.03f;
        var claimLabel = At("Label", claim.Transform, Centre, new Vector2(-20, 0), new Vector2(300, 150));
        Label(claimLabel, "Text", "CLAIM", 76, Color.White, GreenDeep, 6);
        var badges = new List<SceneObject>();
        // One badge per multiplier value, all stacked in the same spot and hidden, so that showing
        // one of them displays that factor. The array keeps the order of degerler, so the same
        // index gives the value and its badge.
        foreach (var m in multi.degerler)
        {
            var badge = At("x" + m, claim.Transform, Right, new Vector2(-110, 0), new Vector2(150, 110));
            Pill(badge, Gold, GoldDeep, 6);
            Label(badge, "Label", "x" + m, 64, Color.White, GoldDeep, 5);
            badge.SceneObject.SetActive(false);
            badges.Add(badge.SceneObject);
        }
        multi.ucbesgörsel = badges.ToArray();
        // The ad icon and the loading sign share one spot and are both active at this point. The
        // multiplier manager gets both, so that it can show whichever fits the state of the ad.
        multi.winAdIcon = Icon(claim.Transform, "Ad Icon", GameArt.AdIcon, Left, new Vector2(100, 0), new Vector2(96, 96)).SceneObject;
        multi.winLoading = Icon(claim.Transform, "Loading", GameArt.Loading, Left, new Vector2(100, 0), new Vector2(90, 90)).SceneObject;
        multi.rewardedButton = claim;

        var nb = NoThanks(e, "Claim Normal", new Vector2(0, 210), gm.ClaimNormal);
        // The same two buttons go to both managers: the multiplier manager and LevelEndManager.
        // Replacing one of them means updating both sets of fields.
        multi.normalButton = nb;
        var levelEnd = s_hosts.LevelEnd;
        levelEnd._normalBTN = nb;
        levelEnd._normalRewardedBTN = claim;

        var replay = RoundButton(e, "Replay", GameArt.Restart, Bottom, new Vector2(-420, 210), 120, Sky, SkyDeep, gm.RestartAfterWin, out _);
        ui.buttons.Add(claim); ui.buttons.Add(nb); ui.buttons.Add(replay);

        levelEnd._normalLevelEndUI = end.SceneObject;
        SkinOffer(t, levelEnd);

        // The coins that fly to the wallet when the win pays out.
        var burst = Stretch(Node("Coin Burst", t));
        var cb = burst.SceneObject.AddComponent<CoinBurst>();
        // Ten coins are stacked at the centre and handed to CoinBurst, which moves them. The list
        // is filled before the node is hidden, so the burst is complete when it is first shown.
        for (int i = 0; i < 10; i++)
            cb.Coins.Add(Icon(burst, "Coin " + i, GameArt.Coin, Centre, Vector2.Zero, new Vector2(90, 90)).RectTransform!);
        ui._uıCoins = burst.SceneObject;
        burst.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The level-end skin offer: the offered skin on its preview behind a cover that opens a quarter per
    /// won level, the percentage, and either "continue" or, once full, the ad that gives the skin.
    /// </summary>
    private static void SkinOffer(Transform parent, LevelEndManager levelEnd)
    {
        // Builds the offer as a sibling of the ordinary level end, hidden until LevelEndManager
        // shows it. The frame with the preview, the cover and the banner comes first, then the
        // percentage, then two alternative sets of buttons.
        var panel = Stretch(Node("Skin Offer", parent));
        var p = panel.Transform;
        var frame = At("Skin Frame", p, Centre, new Vector2(0, -140), new Vector2(448, 448));
        Panel(frame, Lilac, 72);
        // The inset of 24 turns the 448 frame into a preview of 400 by 400; the cover's numbers
        // below depend on this.
        var pic = Stretch(Node("Skin Preview", frame));
        pic.OffsetMin = new Vector2(24, 24); pic.OffsetMax = new Vector2(-24, -24);
        levelEnd._skinPreview = pic.SceneObject.AddComponent<RawImage>();
        // The cover is a silhouette card over the runner; its filled part is what is still hidden.
        // Standing on the preview's floor, as tall as the offered skin asks (400 covers the whole preview).
        var cover = Node("Cover", frame);
        // Stretches the cover along the frame's bottom edge with its pivot at the bottom. A change
        // of height then moves only the upper edge, and the lower one stays on the floor of the
        // preview.
        cover.AnchorMin = new Vector2(0f, 0f); cover.AnchorMax = new Vector2(1f, 0f); cover.Pivot = new Vector2(0.5f, 0f);
        // With stretched anchors the width is relative to the frame: 448 - 48 = 400, the width of
        // the preview. The 24 in the next step lifts the cover by the preview's inset.
        cover.SizeDelta = new Vector2(-48f, 400f);
        cover.AnchoredPosition = new Vector2(0f, 24f);
        var coverImg = cover.SceneObject.AddComponent<Image>();
        coverImg.Color = Ink.WithAlpha(0.9f);
        coverImg.FillMethod = FillMethod.Vertical;
        // The fill hangs from the top, so the skin is revealed from the feet upward. At a fill of
        // 0.75 and a height of 400, the upper 300 are covered and the lowest 100 can be seen.
        coverImg.FillOrigin = FillOrigin.Top;
        coverImg.RaycastTarget = false;
        levelEnd._skinOfferFill = coverImg;
        var unlocked = At("Unlocked", frame, Top, new Vector2(0, 10), new Vector2(520, 110));
        Pill(unlocked, Pink, Darken(Pink, 0.7f), 10);
        Label(unlocked, "Label", "UNLOCKED!", 70, Color.White, Darken(Pink, 0.6f), 6);
        unlocked.SceneObject.SetActive(false);
        levelEnd._shopSceneSkipEndObject = unlocked.SceneObject;
        // The animator is on the frame, so the preview, the cover and the banner move along as its
        // children.
        levelEnd._skinUIAnim = UiAnimPresets.Attach(frame.SceneObject.AddComponent<UiAnimator>(), UiAnimPresets.SkinUnlock);

        var bar = At("Progress", p, Centre, new Vector2(0, -470), new Vector2(520, 110));
        Pill(bar, Ink.WithAlpha(0.8f));
        var cap = At("Caption", bar, Left, new Vector2(150, 0), new Vector2(260, 90));
        Label(cap, "Label", "NEW SKIN", 46, Color.White);
        var pct = At("Percent", bar, Right, new Vector2(-110, 0), new Vector2(200, 100));
        levelEnd._skinProgressText = Label(pct, "Label", "0%", 70, Gold, Ink, 6);

        // This node and the one named Full hold the two endings of the offer and are both hidden
        // below. LevelEndManager should show one at a time, as their buttons overlap near the
        // bottom edge.
        var next = Stretch(Node("Next", p));
        var go = PillButton(next, "Continue", "CONTINUE", Bottom, new Vector2(0, 330), new Vector2(680, 176), Green, GreenDeep, levelEnd.ContinueButton);
        go.SceneObject.AddComponent<PulseScale>().Amount = 0.03f;
        levelEnd._skinNormalBTN = go;
        levelEnd._skinNextGO = next.SceneObject;

        var full = Stretch(Node("Full", p));
        var get = PillButton(full, "Get Skin", "GET IT", Bottom, new Vector2(0, 380), new Vector2(640, 170), Green, GreenDeep, levelEnd.SkinRewardedBTN);
        get.SceneObject.AddComponent<PulseScale>().Amount = 0.03f;
        levelEnd._rewardedAdIcon = Icon(get.Transform, "Ad Icon", GameArt.AdIcon, Left, new Vector2(90, 0), new Vector2(90, 90)).SceneObject;
        levelEnd._rewardedLoading = Icon(get.Transform, "Loading", GameArt.Loading, Left, new Vector2(90, 0), new Vector2(90, 90)).SceneObject;
        levelEnd._skinRewardedBTN = get;
        // Declining calls the same method as the plain continue button, so both ways lead on
        // through the same path.
        levelEnd._skinNormalBTN2 = NoThanks(full, "Skip Skin", new Vector2(0, 220), levelEnd.ContinueButton);
        levelEnd._skinRewardedNextGO = full.SceneObject;
        next.SceneObject.SetActive(false);
        full.SceneObject.SetActive(false);
        levelEnd._skinOfferUI = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static void UnlockPanel(Transform parent, UIManager ui)
    {
        // The card holds two layouts: one sentence across its full width when there is nothing to
        // announce, or the part just unlocked at the left and the next one at the right.
        var card = At("Unlock Panel", parent, Centre, new Vector2(0, -130), new Vector2(900, 250));
        Panel(card, Card, 56);
        var cant = Stretch(Node("Keep Going", card));
        Label(cant, "Label", "Win levels to unlock new track parts!", 44, Ink);
        ui.cantUnlockUIPart = cant.SceneObject;

        var left = At("Unlocked", card, Left, new Vector2(230, 0), new Vector2(420, 220));
        var leftShow = At("Showcase", left, Left, new Vector2(70, 0), new Vector2(120, 120));
        ui.leftUnlockScene = leftShow.SceneObject;
        var ln = At("Name", left, Centre, new Vector2(60, 30), new Vector2(300, 60));
        ui.leftUnlockStartName = Label(ln, "Label", "", 40, Ink);
        var le = At("Done", left, Centre, new Vector2(60, -30), new Vector2(300, 60));
        ui.leftUnlockEndName = Label(le, "Label", "", 34, GreenDeep);
        ui.leftUnlockUIPart = left.SceneObject;

        var right = At("Next", card, Right, new Vector2(-230, 0), new Vector2(420, 220));
        var rightShow = At("Showcase", right, Left, new Vector2(70, 0), new Vector2(120, 120));
        ui.rightUnlockScene = rightShow.SceneObject;
        // Both showcase nodes must exist by now, because the pictures are built as their children.
        Showcases(leftShow, rightShow);
        var rn = At("Name", right, Centre, new Vector2(60, 30), new Vector2(300, 60));
        ui.rightUnlockName = Label(rn, "Label", "", 40, Ink);
        var rr = At("Remaining", right, Centre, new Vector2(60, -30), new Vector2(300, 60));
        ui.rightRemainingLevelText = Label(rr, "Label", "", 34, Muted);
        ui.rightUnlockUIPart = right.SceneObject;
        // Runs last, when every unlock field of ui has been filled above.
        ui.DeactivateUnlockUI();
    }

    /// <summary>
    /// One picture per unlockable part, by its showcase index: on the left the part just unlocked in
    /// its own colour, on the right the next one, dimmed behind a lock.
    /// </summary>
    private static void Showcases(RectTransform left, RectTransform right)
    {
        // Parts is optional. Without it no pictures are made, and the panel still has its texts.
        if (s_hosts.Parts is not { } parts) return;
        // The lists are indexed by ShowcaseIndex, so they need one entry up to the highest index.
        // With indexes 0, 1 and 3 the count is 4, and index 2 gets a Muted picture that keeps the
        // later ones in place. At least one module is needed, as Max fails on an empty sequence.
        int count = ProceduralModules.All.Max(m => m.ShowcaseIndex) + 1;
        // The lists belong to the container and may hold pictures of an earlier build; new ones
        // added behind those would no longer match their indexes.
        parts.unlockPartObjectsFirstScene.Clear();
        parts.unlockPartObjectsSecondScene.Clear();
        for (int i = 0; i < count; i++)
        {
            // If two modules share an index, the first one gives the colour.
            var module = ProceduralModules.All.FirstOrDefault(m => m.ShowcaseIndex == i);
            var colour = module is null ? Muted : Color.FromHex(module.Colour);
            var first = At("Part " + i, left, Centre, Vector2.Zero, new Vector2(120, 120));
            Pill(first, colour, Darken(colour, 0.7f), 6).OutlineColor = Color.White;
            Icon(first, "Star", GameArt.StarIcon, Centre, Vector2.Zero, new Vector2(70, 70));
            first.SceneObject.SetActive(false);
            parts.unlockPartObjectsFirstScene.Add(first.SceneObject);
            var second = At("Part " + i, right, Centre, Vector2.Zero, new Vector2(120, 120));
            Pill(second, colour.WithAlpha(0.45f), null, 0);
            Icon(second, "Lock", GameArt.Lock, Centre, Vector2.Zero, new Vector2(64, 64)).Color = Ink;
            second.SceneObject.SetActive(false);
            parts.unlockPartObjectsSecondScene.Add(second.SceneObject);
        }
    }

    // ---- Trail offer, bot win, fail, bonus ----

    private static SceneObject TrailOffer(Transform root)
    {
        var screen = Screen(root, "Trail Offer");
        var t = screen.Transform;
        Title(t, "Title", "NEW TRAIL!", Top, new Vector2(0, -330), 140, Gold);
        var panel = At("Offer Panel", t, Centre, new Vector2(0, 120), new Vector2(820, 820));
        // This group is on the panel only, so fading it through TrailManager leaves the title and
        // the two buttons as they are.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        Panel(panel, Card, 72);
        var pic = At("Picture", panel, Centre, new Vector2(0, 60), new Vector2(620, 620));
        Pill(pic, Lilac);
        var trailPicture = Icon(pic, "Trail", GameArt.TrailSwoosh, Centre, Vector2.Zero, new Vector2(560, 560));
        var cap = At("Caption", panel, Bottom, new Vector2(0, 40), new Vector2(700, 70));
        Label(cap, "Label", "Leave a rainbow behind you", 44, Ink);
        var trails = s_hosts.Trails;
        var get = PillButton(t, "Get Trail", "GET IT", Bottom, new Vector2(0, 380), new Vector2(640, 170), Green, GreenDeep, trails.ShowTrailRewarded);
        // Shares its spot with the loading sign below, so one of them should be hidden while the
        // other shows.
        var adIcon = Icon(get.Transform, "Ad Icon", GameArt.AdIcon, Left, new Vector2(90, 0), new Vector2(90, 90));
        var loading = Icon(get.Transform, "Loading", GameArt.Loading, Left, new Vector2(90, 0), new Vector2(90, 90));
        trails.trailRewardedCanvasGroup = group;
        trails.trailImage = trailPicture;
        trails.trailRewardedBtn = get;
        trails.trailRewardedAdIcon = adIcon.SceneObject;
        trails.trailRewardedBtnLoading = loading.SceneObject;
        trails.skipTrailRewardedBtn = NoThanks(t, "Skip", new Vector2(0, 220), trails.Skip);
        return screen;
    }

    /// <summary>The quiet way out under an offer: a "No, thanks" label that takes the press over its whole box.</summary>
    private static Button NoThanks(Transform parent, string name, Vector2 pos, Action onClick)
    {
        var rt = At(name, parent, Bottom, pos, new Vector2(520, 110));
        // The pill is practically invisible; it is there to give the button a press area of 520 by
        // 110, since a label alone would be a poor target. Dropping raycast: true would leave the
        // button without its hit box.
        var hit = Pill(rt, Color.White.WithAlpha(0.001f), null, 0, raycast: true);
        Label(rt, "Label", "No, thanks", 54, Color.White, Ink, 5);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        // The button is not added to ui.buttons here. A caller that needs that does it, as Win
        // does for its normal claim.
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static SceneObject BotWin(Transform root, UIManager ui, GameManager gm)
    {
        var screen = Screen(root, "Bot Win");
        var t = screen.Transform;
        // The dimming layer comes first so that it darkens what lies behind the screen and not the
        // card.
        Dim(t, Color.FromHex("#2B2350").WithAlpha(0.55f));
        Title(t, "Title", "SO CLOSE!", Top, new Vector2(0, -300), 140);
        var card = At("Card", t, Centre, new Vector2(0, 120), new Vector2(820, 900));
        Panel(card, Card, 72);
        var rays = Icon(card, "Rays", GameArt.Rays, Top, new Vector2(0, -250), new Vector2(700, 700));
        rays.Color = Lilac;
        rays.SceneObject.AddComponent<SpinSlowly>();
        Icon(card, "Medal", GameArt.Medal, Top, new Vector2(0, -250), new Vector2(320, 320));
        var place = Title(card, "Place", "2nd", Top, new Vector2(0, -500), 140, Color.FromHex("#B4B9CF"));
        // UIManager writes the place only to the win screen's text; the mirror takes it from
        // there, so both screens agree. The "2nd" above is just the initial text.
        place.SceneObject.AddComponent<TextMirror>().Source = ui.placeText;
        var sub = At("Hint", card, Top, new Vector2(0, -610), new Vector2(760, 70));
        Label(sub, "Label", "Beat the bots to win coins", 46, Muted);

        var won = At("Coins Won", card, Bottom, new Vector2(0, 170), new Vector2(420, 120));
        Pill(won, Ink.WithAlpha(0.85f));
        Icon(won, "Coin", GameArt.Coin, Left, new Vector2(66, 0), new Vector2(100, 100));
        var wl = Stretch(Node("Amount", won));
        wl.OffsetMin = new Vector2(100, 0);
        ui._coinGainedThisLevelTextBotWin = Label(wl, "Label", "0", 70, Color.White, Ink, 6);
        var bal = At("Balance", card, Bottom, new Vector2(0, 70), new Vector2(420, 60));
        var balLabel = At("Caption", bal, Left, new Vector2(110, 0), new Vector2(220, 60));
        Label(balLabel, "Label", "BALANCE", 36, Muted);
        var balValue = At("Value", bal, Right, new Vector2(-100, 0), new Vector2(200, 60));
        // A second balance label beside the wallet's own. Both are UIManager fields, and both must
        // be written when the balance changes.
        ui._coinText2 = Label(balValue, "Label", "0", 44, GoldDeep);

        // The fail screen and the bonus screen leave through this same GameManager method, so a
        // change there affects all three.
        var again = PillButton(t, "Try Again", "TRY AGAIN", Bottom, new Vector2(0, 300), new Vector2(680, 176), Sky, SkyDeep, gm.WinToBeforeFunction);
        again.SceneObject.AddComponent<PulseScale>().Amount = 0.03f;
        ui.buttons.Add(again);
        return screen;
    }

    private static SceneObject FailScreen(Transform root, GameManager gm)
    {
        var screen = Screen(root, "Fail");
        var t = screen.Transform;
        // Tinted differently from the bot-win dimming, and likewise created before the title and
        // the card so that it stays behind them.
        Dim(t, Color.FromHex("#3A1530").WithAlpha(0.6f));
        Title(t, "Title", "FAILED!", Top, new Vector2(0, -300), 150, Coral);
        var card = At("Card", t, Centre, new Vector2(0, 160), new Vector2(820, 700));
        Panel(card, Card, 72);
        var badge = At("Badge", card, Top, new Vector2(0, -250), new Vector2(300, 300));
        var bi = Pill(badge, Coral, CoralDeep, 18);
        bi.OutlineColor = Color.White;
        bi.OutlineWidth = 12;
        Icon(badge, "Cross", GameArt.Cross, Centre, Vector2.Zero, new Vector2(170, 170));
        var sub = At("Hint", card, Bottom, new Vector2(0, 150), new Vector2(760, 80));
        Label(sub, "Label", "Wait for the ride, then go!", 54, Ink);
        var sub2 = At("Hint 2", card, Bottom, new Vector2(0, 80), new Vector2(760, 60));
        Label(sub2, "Label", "Timing is everything", 42, Muted);
        // FailScreen is not given the UIManager, so unlike the bot-win button this one is not
        // entered in ui.buttons.
        PillButton(t, "Try Again", "TRY AGAIN", Bottom, new Vector2(0, 330), new Vector2(680, 176), Green, GreenDeep, gm.WinToBeforeFunction)
            .SceneObject.AddComponent<PulseScale>().Amount = 0.03f;
        return screen;
    }

    private static SceneObject Bonus(Transform root, GameManager gm)
    {
        var screen = Screen(root, "Bonus");
        var t = screen.Transform;
        var ribbon = At("Ribbon", t, Top, new Vector2(0, -360), new Vector2(920, 200));
        Pill(ribbon, Pink, Darken(Pink, 0.7f), 16);
        Label(ribbon, "Label", "BONUS LEVEL", 104, Color.White, Darken(Pink, 0.6f), 8);
        // Gives stars at x -150, 0 and 150. The outer two are at y -530 and the middle one at
        // -560, so it hangs 30 lower, following a shallow arc under the ribbon.
        for (int i = -1; i <= 1; i++)
            Icon(t, "Star", GameArt.StarIcon, Top, new Vector2(i * 150, -560 + MathF.Abs(i) * 30), new Vector2(130, 130)).Color = Gold;
        var sub = At("Hint", t, Top, new Vector2(0, -720), new Vector2(900, 80));
        Label(sub, "Label", "Grab every coin you can!", 56, Color.White, Ink, 5);
        PillButton(t, "Continue", "CONTINUE", Bottom, new Vector2(0, 360), new Vector2(680, 176), Green, GreenDeep, gm.WinToBeforeFunction);
        return screen;
    }

    private static void Dim(Transform t, Color color)
    {
        // Covers the whole parent. RaycastTarget is left at its default, unlike on the backdrop
        // and the flash, where it is turned off explicitly.
        var d = Stretch(Node("Dim", t));
        var img = d.SceneObject.AddComponent<Image>();
        img.Color = color;
    }

    // ---- Wallet, flash, fade cover ----

    private static void WalletPill(Transform root, UIManager ui)
    {
        // Placed directly under root and after the screens, so it is drawn over them and does not
        // disappear when one of them is switched off.
        var pill = At("Wallet", root, TopRight, new Vector2(-220, -110), new Vector2(330, 110));
        Pill(pill, Ink.WithAlpha(0.82f));
        Icon(pill, "Coin", GameArt.Coin, Left, new Vector2(40, 0), new Vector2(132, 132));
        var label = Stretch(Node("Amount", pill));
        label.OffsetMin = new Vector2(112, 0);
        label.OffsetMax = new Vector2(-28, 0);
        var t = label.SceneObject.AddComponent<Text>();
        t.Value = "0";
        t.FontSize = 58;
        // Right-aligned so that the last digit stays put and a longer number grows to the left,
        // toward the coin; the left inset of 112 keeps that side clear.
        t.Alignment = TextAlign.MiddleRight;
        t.Color = Color.White;
        t.RaycastTarget = false;
        ui._coinText = t;
    }

    private static SceneObject Flash(Transform root)
    {
        var rt = Stretch(Node("Flash", root));
        var img = rt.SceneObject.AddComponent<Image>();
        // Starts fully transparent, and FlashOnEnable sets the alpha from then on: it begins at
        // 0.55 and falls to zero in 0.35 seconds of unscaled time.
        img.Color = Color.White.WithAlpha(0f);
        // The image lies over the whole canvas even when it cannot be seen, so it must not take
        // presses.
        img.RaycastTarget = false;
        // The timer restarts only in OnEnable, and the object does not switch itself off
        // afterwards. To flash again, ui._blinkObject has to be switched off and then on.
        rt.SceneObject.AddComponent<FlashOnEnable>().Image = img;
        return rt.SceneObject;
    }
}
