/*
 * Checks how themes reach the screen: ThemeList draws a palette, ThemeChanger swaps the scenery
 * and recolours materials by group, and ThemeContentCheck reports faulty themes. Some tests use
 * the small Stage with two materials, a sky look and two sceneries; others start the real game
 * scene through RaceFixture. Scenery is destroyed with a delay, so the tests step the host after a
 * change and skip children already scheduled for destruction. BackgroundTests covers the timed
 * fades of the start-up cover and the win backdrop.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

public sealed class ThemeTests
{
    /// <summary>
    /// Groups not named stay absent from the palette, which is what the tests on missing groups
    /// rely on. A group given twice keeps its last colour.
    /// </summary>
    private static ThemeScriptable PaletteOf(params (GroupType g, string hex)[] colours)
    {
        var p = new ThemeScriptable();
        foreach (var (g, hex) in colours) p.newGroupColors[g] = Color.FromHex(hex);
        return p;
    }

    /// <summary>A changer over two registered materials and a scenery resource per theme, like the game scene's.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initialisers run in order of declaration, so the host exists before the materials
        /// and before the constructor registers scenery with its engine.
        /// </summary>
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 4 });
        public readonly Material Ground = new("Ground", Color.FromHex("#111111"));
        public readonly Material Decor = new("Decor", Color.FromHex("#222222"));
        /// <summary>
        /// Has no colour of its own here: the sky colour goes to a named property, so tests read it
        /// with GetColor and not through Color.
        /// </summary>
        public readonly Material Look = new("Look");
        public readonly ThemeChanger Changer;

        public Stage()
        {
            for (int i = 1; i <= 2; i++)
            {
                // The factory runs later, and a for loop has one variable for all its rounds.
                // Without this copy both factories would see its final value and name their
                // template "Scenery 3".
                int k = i;
                Host.Engine.ResourceStore.Register("ThemeObjects/" + k, () => SceneObject.CreateTemplate("Scenery " + k));
            }
            var o = new SceneObject("Changer");
            // The object stays inactive until the parent and the containers are assigned, so the
            // changer becomes active with its fields filled. The step then lets it start before a
            // test uses it.
            o.SetActive(false);
            Changer = o.AddComponent<ThemeChanger>();
            Changer.themeObjectsParentT = new SceneObject("Theme Objects").Transform;
            Changer.groupContainers =
            [
                new() { colorGroupType = GroupType.Ground, memberInfos = [new(Ground)] },
                new() { colorGroupType = GroupType.Decor, memberInfos = [new(Decor)] },
                new() { colorGroupType = GroupType.SkyBoxHigh, memberInfos = [new(Look, SceneLook.SkyHighProperty)] },
            ];
            o.SetActive(true);
            Host.Step();
        }

        /// <summary>
        /// Replaced scenery can still be a child while it waits to be destroyed, so it is left out
        /// of the names.
        /// </summary>
        public string[] Scenery() => Changer.themeObjectsParentT!.Children.Where(c => !c.SceneObject.IsDestroyScheduled).Select(c => c.SceneObject.Name).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_theme_change_swaps_the_scenery_and_recolours_the_registered_materials_keeping_groups_the_palette_lacks()
    {
        using var s = new Stage();
        var first = new ThemeList { themeEnvironmentIndexAtResources = 1, themeList = [PaletteOf((GroupType.Ground, "#FF0000"), (GroupType.Decor, "#00FF00"), (GroupType.SkyBoxHigh, "#0000FF"))] };
        // The second palette has no decor colour, and a colour for a group no material is in.
        var second = new ThemeList { themeEnvironmentIndexAtResources = 2, themeList = [PaletteOf((GroupType.Ground, "#FFFF00"), (GroupType.Obstacles, "#FFFFFF"))] };

        s.Changer.ChangeTheme(first);
        s.Host.Step();
        // Instances may carry a "(Clone)" suffix, which is removed to compare with the template's
        // name.
        Assert.Equal(["Scenery 1"], s.Scenery().Select(n => n.Replace("(Clone)", "").Trim()));
        Assert.Equal((Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF")),
            (s.Ground.Color, s.Decor.Color, s.Look.GetColor(SceneLook.SkyHighProperty)));

        s.Changer.ChangeTheme(second);
        s.Host.Step();
        Assert.Equal(["Scenery 2"], s.Scenery().Select(n => n.Replace("(Clone)", "").Trim()));
        // Ground takes the new yellow. Decor keeps the green of the first theme and does not fall
        // back to its initial #222222, and the Obstacles colour, which has no container, is passed
        // over.
        Assert.Equal((Color.FromHex("#FFFF00"), Color.FromHex("#00FF00")), (s.Ground.Color, s.Decor.Color));
        // The changer keeps an untouched copy of every registered material.
        Assert.Equal(Color.FromHex("#111111"), s.Changer.materialToTempMaterial[s.Ground].Color);
    }

    [Fact]
    public void Drawing_the_scenes_authored_palette_changes_neither_scenery_nor_colours()
    {
        using var s = new Stage();
        s.Changer.ChangeTheme(new ThemeList { themeEnvironmentIndexAtResources = 1, themeList = [PaletteOf((GroupType.Ground, "#FF0000"))] });
        s.Host.Step();
        var authored = PaletteOf((GroupType.Ground, "#00FFFF"));
        // The changer recognises the authored palette as the one in currentTheme, and the same
        // object is then put into the list. Had it been applied, the ground would be #00FFFF and
        // the scenery number 2.
        s.Changer.currentTheme = authored;

        s.Changer.ChangeTheme(new ThemeList { themeEnvironmentIndexAtResources = 2, themeList = [authored] });
        s.Host.Step();

        Assert.Equal(Color.FromHex("#FF0000"), s.Ground.Color);
        Assert.Equal(["Scenery 1"], s.Scenery().Select(n => n.Replace("(Clone)", "").Trim()));
    }

    [Fact]
    public void A_theme_with_several_palettes_draws_each_of_them_over_many_levels()
    {
        // A fixed seed makes the 60 draws the same on each run, so the test cannot fail by chance
        // now and then.
        using var host = new HeadlessHost(new EngineOptions { Seed = 11 });
        var palettes = Enumerable.Range(0, 3).Select(_ => new ThemeScriptable()).ToList();
        var theme = new ThemeList { themeList = palettes };
        var drawn = Enumerable.Range(0, 60).Select(_ => palettes.IndexOf(theme.GetRandomTheme()!)).ToHashSet();
        Assert.Equal([0, 1, 2], drawn.Order());
        // With a single palette there is nothing to choose, and that same instance must come back.
        Assert.Same(palettes[0], new ThemeList { themeList = [palettes[0]] }.GetRandomTheme());
    }

    [Fact]
    public void The_authoring_operations_turn_the_sky_gradient_and_the_list_into_group_colours()
    {
        var p = new ThemeScriptable
        {
            gradientZeroColor = Color.FromHex("#000000"),
            gradientOneColor = Color.FromHex("#FFFFFF"),
            fogColorPercentageOnGradient = 50f,
            groundHeightFogColorPercentageOnGradient = 0f,
        };
        p.OnGradientColorsChanged();
        p.newGroupColors[GroupType.Ground] = Color.FromHex("#123456");
        // Ground is named twice and already has a colour, which shows the precedence: #123456 is
        // replaced by #FF0000 and then by #0000FF. The list is emptied afterwards, so a second
        // call would not add the same entries again.
        p.colorsToAddGroupColors = [new(GroupType.Ground, Color.FromHex("#FF0000")), new(GroupType.Decor, Color.FromHex("#00FF00")), new(GroupType.Ground, Color.FromHex("#0000FF"))];
        p.AddFromList();

        Assert.Empty(p.colorsToAddGroupColors);
        Assert.Equal(Color.FromHex("#0000FF"), p.newGroupColors[GroupType.Ground]);
        Assert.Equal(Color.FromHex("#00FF00"), p.newGroupColors[GroupType.Decor]);
        Assert.Equal(Color.FromHex("#000000"), p.newGroupColors[GroupType.SkyBoxLow]);
        Assert.Equal(Color.FromHex("#FFFFFF"), p.newGroupColors[GroupType.SkyBoxHigh]);
        // At 0 percent the height fog takes the low end of the gradient. The fog at 50 percent
        // lies midway between black and white, hence a green channel near 0.5 below.
        Assert.Equal(p.newGroupColors[GroupType.SkyBoxLow], p.newGroupColors[GroupType.GroundHeightFog]);
        Assert.InRange(p.fogColor.G, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_game_scene_dresses_its_level_in_the_current_themes_scenery_and_one_of_its_palettes(int themeIndex)
    {
        // The callback sets the values before the scene starts, so the first level is already
        // built with the chosen theme.
        using var race = new RaceFixture(s => { s.SetInt("bonusLevelIndex", themeIndex); s.SetInt("Level", 1); });
        race.UntilStartable();

        var theme = race.Levels.levelThemePool[themeIndex];
        var changer = ThemeChanger.I!;
        var scenery = changer.themeObjectsParentT!.Children.Where(c => !c.SceneObject.IsDestroyScheduled).ToList();
        Assert.Single(scenery);
        Assert.StartsWith(theme.themeName, scenery[0].SceneObject.Name);
        var palette = changer.lastPalette!;
        // The palette is drawn at random, so the test accepts any of the theme's palettes and
        // compares the colours with the one actually drawn.
        Assert.Contains(palette, theme.themeList);
        // The road takes its colour from the VehicleBody group. These three targets are shared by
        // the whole scene, so they prove that the changer reached beyond its own object.
        Assert.Equal(palette.newGroupColors[GroupType.VehicleBody], TrackMaterials.Road.Color);
        Assert.Equal(palette.newGroupColors[GroupType.SkyBoxHigh], RenderSettings.SkyTopColor);
        Assert.Equal(palette.newGroupColors[GroupType.S_RendererFog], RenderSettings.FogColor);
    }

    /// <summary>
    /// A win adds 20 percent, so the stored 80 reaches 100 and the pool moves from theme 0 to theme
    /// 1.
    /// </summary>
    [Fact]
    public void When_the_theme_moves_on_only_the_new_themes_scenery_stays_built()
    {
        // One win short of the theme's last step: the win moves the next level into the second theme.
        using var race = new RaceFixture(s => { s.SetInt("bonusLevelIndex", 0); s.SetFloat(ThemeList.PercentageKey, 80f); s.SetInt("Level", 1); });
        race.UntilStartable();
        var store = race.Host.Engine.ResourceStore;
        // Asks the store which scenery templates are cached at the moment of the call, so it can
        // be compared before and after the change.
        string[] Built() => store.PathsUnder(ThemeChanger.ThemeObjectsFolder).Where(store.IsCached).ToArray();
        var pool = race.Levels.levelThemePool;
        var first = ThemeChanger.ScenePath(pool[0].themeEnvironmentIndexAtResources);
        var second = ThemeChanger.ScenePath(pool[1].themeEnvironmentIndexAtResources);
        Assert.Equal([first], Built());
        // Kept from before the change, because loading the path again later could build a new
        // template and hide whether this one was destroyed.
        var firstTemplate = Resources.Load(first)!;

        race.StartRace();
        race.Win();
        race.Host.Step();
        // The win alone does not bring the next level: the reward is claimed first, and then the
        // scene runs until it can be started again.
        race.ClaimNormal();
        race.UntilStartable();

        Assert.Same(pool[1], race.Levels.currentTheme);
        Assert.Equal([second], Built());
        Assert.True(firstTemplate.IsDestroyed);
        var scenery = ThemeChanger.I!.themeObjectsParentT!.Children.Where(c => !c.SceneObject.IsDestroyScheduled).ToList();
        Assert.StartsWith(pool[1].themeName, Assert.Single(scenery).SceneObject.Name);
        // Guards against freeing too much: the scenery on show must still have its renderers after
        // the old template is gone.
        Assert.NotEmpty(scenery[0].SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void The_theme_check_passes_the_authored_themes_and_names_each_kind_of_fault()
    {
        Assert.Empty(new ThemeContentCheck().Check());

        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        ThemeContent.Register(host.Engine.ResourceStore);
        // The groups each palette has to cover. Only Ground and Decor are required here, so small
        // palettes can count as complete.
        var groups = new HashSet<GroupType> { GroupType.Ground, GroupType.Decor };
        var full = PaletteOf((GroupType.Ground, "#FF0000"), (GroupType.Decor, "#00FF00"));
        var neutral = PaletteOf((GroupType.Ground, "#FFFFFF"), (GroupType.Decor, "#FFFFFF"));
        ThemeList Theme(int scenery, params ThemeScriptable[] palettes) => new() { themeName = "T" + scenery, themeEnvironmentIndexAtResources = scenery, themeList = palettes.ToList() };

        // Messages count themes by position in the pool, not by scenery number: the theme with
        // scenery 99 is theme 2. Themes 0 and 1 are sound, and the other four have one fault each,
        // which gives the exact count of 4 below.
        List<ThemeList> pool = [Theme(1, full), Theme(2, full), Theme(99, full), Theme(3), Theme(4, PaletteOf((GroupType.Ground, "#000000"))), Theme(5, neutral)];
        var problems = ThemeContentCheck.Check(pool, neutral, groups).Select(p => p.ToString()).ToList();

        Assert.Contains(problems, p => p.Contains("theme 2") && p.Contains("ThemeObjects/99"));
        Assert.Contains(problems, p => p.Contains("theme 3") && p.Contains("no palettes"));
        Assert.Contains(problems, p => p.Contains("theme 4") && p.Contains("Decor"));
        Assert.Contains(problems, p => p.Contains("theme 5") && p.Contains("scene's own"));
        Assert.Equal(4, problems.Count);
        // The first three themes are taken so that the pool itself is too short, a fault of the
        // list and not of a single theme.
        Assert.Contains(ThemeContentCheck.Check(pool.Take(3).ToList(), neutral, groups), p => p.ToString().Contains("at least 4"));
        // With five themes the cycle runs 0, 1, 2, 3, then 3 again: the last is never reached, the rest are.
        Assert.Equal([0, 1, 2, 3, 3, 3], ThemeContentCheck.CycleIndexes(5, 5));
    }
}

/// <summary>
/// Steps the host through the two fades and reads the alpha at chosen moments. Exact values are
/// demanded only at rest; during a fade a range is accepted, since the value depends on the step
/// length.
/// </summary>
public sealed class BackgroundTests
{
    [Fact]
    public void The_start_up_cover_waits_a_moment_then_clears_once_and_lets_touches_through()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var o = new SceneObject("Cover");
        var group = o.AddComponent<CanvasGroup>();
        var cover = o.AddComponent<StartingBackground>();
        cover.canvasGroup = group;
        cover.fadeOutDuration = 1f;
        host.Step();
        Assert.Equal(1f, group.Alpha);
        host.StepSeconds(0.1f);
        // Still waiting after 0.1 seconds. By 0.7 seconds the fade is under way but not finished,
        // so the cover is part transparent and still blocks touches.
        Assert.Equal((1f, false), (group.Alpha, cover.isActivated));
        host.StepSeconds(0.6f);
        Assert.True(cover.isActivated);
        Assert.True(group.BlocksRaycasts);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        // Stopping all tweens in mid-fade must not leave the cover half visible and blocking the
        // screen; it still has to reach zero.
        Tweens.KillAll();
        host.StepSeconds(1f);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
    }

    [Fact]
    public void The_win_backdrop_fades_in_to_its_alpha_and_ends_exactly_on_it()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var o = new SceneObject("Backdrop");
        var bg = o.AddComponent<BGManager>();
        bg.BGCanvas = o.AddComponent<CanvasGroup>();
        bg.BG = o.AddComponent<Image>();
        bg.FadeAlphaValue = 0.8f;
        bg.FadeInTime = 0.5f;
        bg.normalColor = Color.FromHex("#336699");
        host.Step();
        // The backdrop hides itself on start-up, and NormalStart has to activate the object again.
        Assert.False(o.ActiveSelf);

        bg.NormalStart();
        // The fade's first step runs at once.
        Assert.True(o.ActiveSelf);
        Assert.InRange(bg.BGCanvas.Alpha, 0f, 0.05f);
        host.StepSeconds(0.25f);
        // After half of the 0.5 seconds the alpha should be near half of 0.8, that is 0.4.
        Assert.InRange(bg.BGCanvas.Alpha, 0.3f, 0.5f);
        host.StepSeconds(0.35f);
        // 0.6 seconds have passed, more than the fade lasts, so the value must have stopped at the
        // target without overshooting.
        Assert.Equal(0.8f, bg.BGCanvas.Alpha);
        Assert.Equal(Color.FromHex("#336699"), bg.BG.Color);
    }
}
