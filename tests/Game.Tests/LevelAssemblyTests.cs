/*
 * Builds levels from small hand-made tables and checks where pieces, lane points and runners end
 * up, and when the loaded pieces are released. TrackFixture supplies the table, the asset
 * controller and the path manager; SetTable must come before BuildLevel, whose level count picks
 * the entry, so a count of 1 uses the second list. Later classes cover the awaitable template
 * load, a level destroyed halfway through its build, and the templates kept between levels in the
 * real game scene. Destroyed objects and their releases are checked after a further host step,
 * since destruction takes effect there.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>A level built from the table: pieces laid end to end, lanes cut into segments, runners created.</summary>
public class LevelAssemblyTests
{
    /// <summary>
    /// Rounds to three decimals so that sums such as 4 + 0.72 · 10 compare equal to 11.2.
    /// </summary>
    private static float[] Zs(List<Vector3> segment) => segment.Select(p => MathF.Round(p.Z, 3)).ToArray();

    [Fact]
    public void Straight_only_level_gets_points_at_30_and_72_percent_and_one_segment_per_piece()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight, TrackFixture.Straight]);
        var level = f.BuildLevel(levelCount: 1);

        // Start 0–4, pieces 4–14 and 14–24, level end exit at 30.
        Assert.Equal(2, f.Paths.PathPointsMid.Count);
        // The first piece runs from 4 to 14, so its points lie at 4 + 3 = 7 and 4 + 7.2 = 11.2,
        // after the start's own 0 and 4.
        Assert.Equal([0f, 4f, 7f, 11.2f], Zs(f.Paths.PathPointsMid[0]));
        // A segment opens with the last three points of the one before, here 4, 7 and 11.2, so a
        // runner handed over near the joint still has path behind it. The final segment also takes
        // the level end's exit, 6 past the last piece.
        Assert.Equal([4f, 7f, 11.2f, 17f, 21.2f, 30f], Zs(f.Paths.PathPointsMid[1]));
        foreach (var (segments, x) in new[] { (f.Paths.PathPointsMid, 0f), (f.Paths.PathPointsRight, 2.5f), (f.Paths.PathPointsLeft, -2.5f) })
            Assert.All(segments.SelectMany(s => s), p => { Assert.Equal(x, p.X, 3); Assert.Equal(0f, p.Y); });

        Assert.Equal(2, level.platformScripts.Count);
        // Positions keep the 0.14 height of the start's exit, while the lane points above are
        // flattened to zero.
        Assert.Equal(new Vector3(0, 0.14f, 14), level.platformScripts[1].Transform.Position);
        Assert.Equal(new Vector3(0, 0.14f, 24), level.levelEnd!.Position);
        Assert.All(level.platformScripts, p => Assert.True(p.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_piece_with_three_groups_cuts_its_lanes_between_the_groups()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Groups]);
        f.BuildLevel(levelCount: 1);

        var mid = f.Paths.PathPointsMid;
        Assert.Equal(3, mid.Count);
        // The piece has points at 5 to 19, five to a group. Segment 0 takes the start's 0 and 4
        // and the first group.
        Assert.Equal([0f, 4f, 5f, 6f, 7f, 8f, 9f], Zs(mid[0]));
        // Again three points are carried over, 7, 8 and 9, before the second group of 10 to 14.
        Assert.Equal([7f, 8f, 9f, 10f, 11f, 12f, 13f, 14f], Zs(mid[1]));
        // The piece ends at 20, and the level end adds 6 to give the exit at 26.
        Assert.Equal([12f, 13f, 14f, 15f, 16f, 17f, 18f, 19f, 26f], Zs(mid[2]));
        Assert.Equal(-2.5f, f.Paths.PathPointsLeft[1][4].X, 3);
        Assert.All(mid.SelectMany(s => s), p => Assert.Equal(0f, p.Y));
        // The live path holds segment 0 only: two start points and five from the first group.
        Assert.Equal(7, f.Paths._midPath!.Bezier.AnchorCount);
    }

    [Fact]
    public void An_empty_entry_gives_each_lane_one_segment_from_start_to_level_end()
    {
        using var f = new TrackFixture();
        f.SetTable([], []);
        var level = f.BuildLevel(levelCount: 1);

        Assert.Single(f.Paths.PathPointsRight);
        // With no pieces the level end sits directly on the start's exit at 4, so its own exit is
        // at 10.
        Assert.Equal([0f, 4f, 10f], Zs(f.Paths.PathPointsRight[0]));
        Assert.Empty(level.platformScripts);
        Assert.True(f.Paths.IsPathLastSegment(f.Paths._rightPath));
    }

    [Theory]
    [InlineData(0, TrackFixture.EndFirst)]
    [InlineData(1, TrackFixture.End)]
    [InlineData(6, TrackFixture.End)]
    public void The_very_first_level_ends_with_its_own_level_end(int levelCount, string expectedEnd)
    {
        using var f = new TrackFixture();
        // Eight equal entries keep the counts used here inside the table, so the level end can
        // differ only because of the count.
        f.SetTable(Enumerable.Repeat(new[] { TrackFixture.Straight }, 8).ToArray());
        var level = f.BuildLevel(levelCount);
        // The spawned object carries the reference it was made from, which tells the two kinds of
        // level end apart.
        Assert.Equal(expectedEnd, level.levelEnd!.GetComponent<NotifyOnDestroy>()!.AssetReference.RuntimeKey);
        Assert.NotNull(level.GetCurrentTriggerWin());
    }

    /// <summary>
    /// The cases are: flag off, so the entry's 5 pieces count; flag on with 3, so 3 are placed;
    /// flag on with 9, which is cut back to the 5 the entry has.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 5)]
    [InlineData(true, 3, 3)]
    [InlineData(true, 9, 5)]
    public void Level_length_comes_from_the_template_only_when_it_says_so_and_never_exceeds_the_entry(bool templateDone, int templateLength, int placed)
    {
        using var f = new TrackFixture();
        f.SetTable([], Enumerable.Repeat(TrackFixture.Straight, 5).ToArray());
        // The callback changes the level before its build runs, standing in for values authored in
        // the template.
        var level = f.BuildLevel(1, l => { l._levelIsDone = templateDone; l._levelLenght = templateLength; });
        // The flag may already be raised by the template, so wait for the runners as well.
        Assert.True(f.Host.StepUntil(() => level.playerCharScript is not null, 120));
        Assert.Equal(placed, level._levelLenght);
        Assert.Equal(placed, level.platformScripts.Count);
    }

    [Fact]
    public void Pieces_are_placed_entry_on_exit_with_the_sideways_term_left_unscaled()
    {
        using var f = new TrackFixture();
        const string shifted = "Fix/Shifted";
        // The factory must be registered before the build asks for this key.
        f.Host.Engine.Assets.Register(shifted, () =>
        {
            var (root, _) = TrackPieces.NewPiece("Shifted", new Vector3(0, 0, 5));
            // Child 1 is the entry point that gets laid on the previous exit. Its offset differs
            // on each axis so that the terms can be told apart once the root is scaled by 2.
            root.Transform.GetChild(1).LocalPosition = new Vector3(1f, 0.5f, 2f);
            root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            return root;
        });
        f.SetTable([], [shifted]);
        var level = f.BuildLevel(1);
        // Anchor (0, 0.14, 4): minus forward·(2·2), minus right·1 (not scaled), minus up·(0.5·2).
        var p = level.platformScripts[0].Transform.Position;
        // The sideways offset of 1 is subtracted as it is; scaling it like the other two would
        // give -2. Up becomes 0.5 · 2 = 1, and forward 2 · 2 = 4 cancels the anchor's z.
        Assert.Equal(-1f, p.X, 4);
        Assert.Equal(0.14f - 1f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
    }

    [Fact]
    public void Runners_stand_on_their_lanes_and_the_bots_wait_hidden()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight]);
        var level = f.BuildLevel(1);

        Assert.Equal(2, level.levelBots.Count);
        // Lanes count from 1: the player has the right lane, and the bots take 2 for the middle
        // and 3 for the left.
        Assert.Equal([2, 3], level.levelBots.Select(b => b.lane));
        Assert.Same(f.Paths._midPath, level.levelBots[0].GetComponent<TimingCharacterScript>()!.charPath);
        Assert.Same(f.Paths._leftPath, level.levelBots[1].GetComponent<TimingCharacterScript>()!.charPath);
        Assert.Same(f.Paths._rightPath, level.playerCharScript!.charPath);
        Assert.All(level.levelBotChars, o => Assert.False(o!.ActiveSelf));
        Assert.Equal(new Vector3(2.5f, 0.2f, 2f), level.playerCharScript.Transform.Position);
        Assert.Equal(new Vector3(-2.5f, 0.2f, 2f), level.levelBots[1].Transform.Position);
        // The level tracks the player by the hip body's transform, not by the root of the
        // character.
        Assert.Same(level.playerCharScript.hipRb!.Transform, level._player);
        // One for the player and one for each of the two bots.
        Assert.Equal(3, level.customizables.Count);
        // The ragdoll stays kinematic while the runner waits, so physics does not move it off its
        // mark.
        Assert.True(level.playerCharScript.ragdollController!.IsKinematicMode);
    }

    [Fact]
    public void Activating_a_bot_clamps_the_index_shows_it_and_keeps_it_waiting()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight]);
        var level = f.BuildLevel(1);
        // The pool has to exist before a bot is activated, and the step lets the pooler fill its
        // dictionary. With a size of 1, the single pooled object must be the one that appears.
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        pooler.Pools = [new ObjectPooler.Pool { Type = ObjectType.BotSpawnParticle, Prefab = SceneObject.CreateTemplate("Poof"), Size = 1 }];
        f.Host.Step();
        var poof = ObjectPooler.PoolDictionary[ObjectType.BotSpawnParticle].Single();

        // -3 is clamped to bot 0, and the 7 at the end of the test to bot 1, the last one.
        var bot = level.ActivateBot(-3);
        Assert.Same(level.levelBots[0], bot);
        Assert.True(level.levelBotChars[0]!.ActiveSelf);
        Assert.False(level.levelBotChars[1]!.ActiveSelf);
        Assert.False(bot!.GetComponent<TimingCharacterScript>()!.ragdollController!.IsKinematicMode);
        // Showing a bot also frees its ragdoll, but does not let it race yet.
        Assert.False(bot.canPlay);
        Assert.True(poof.ActiveSelf);
        Assert.Equal(bot.Transform.Position, poof.Transform.Position);
        Assert.Same(level.levelBots[1], level.ActivateBot(7));
    }

    [Fact]
    public void Places_run_one_two_three_and_stop_past_the_last_runner()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight]);
        var level = f.BuildLevel(1);
        var places = new List<int>();
        for (int runner = 0; runner < 4; runner++)
        {
            level.IncreasePlace();
            // The counter is already on the next free place after each call, hence the minus one.
            // Four calls give 2, 3, 4 and 4: it stops one past the three runners.
            places.Add(level.GetCurrentPlace() - 1);
        }
        Assert.Equal([1, 2, 3, 3], places);
        Assert.Equal(4, level.currentPlace);
    }

    /// <summary>
    /// The ride index is the lane minus one, with the lane held to 1 to 3: lane -5 counts as 1 and
    /// gives ride 0, lane 7 counts as 3 and gives ride 2.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    public void Level_end_rides_are_picked_by_lane_clamped_to_the_three_lanes(int lane, int ride)
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("Level").AddComponent<LevelScript>();
        // Disabled so that the bare level does not start a build; the lookup needs just the list
        // of rides.
        level.Enabled = false;
        level.levelEndPoleDancers = Enumerable.Range(0, 3).Select(i => new SceneObject("Ride" + i).AddComponent<LevelEndPoleDancer>()).ToList();
        Assert.Same(level.levelEndPoleDancers[ride], level.GetLevelEndPoleDancer(lane));
    }

    [Fact]
    public void A_piece_that_fails_to_load_is_logged_and_skipped_and_the_level_is_still_built()
    {
        using var f = new TrackFixture();
        using var cap = Log.Capture();
        f.SetTable([], [TrackFixture.Straight, TrackFixture.Broken, TrackFixture.Straight]);
        var level = f.BuildLevel(1);

        // The broken piece takes no room and adds no segment, so the result is the same as for a
        // table of two straights.
        Assert.Equal(2, level.platformScripts.Count);
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("broken on purpose"));
        // The two straights still join up: the second one sits on the first one's exit.
        Assert.Equal(new Vector3(0, 0.14f, 14), level.platformScripts[1].Transform.Position);
        Assert.Equal(2, f.Paths.PathPointsMid.Count);
    }

    [Fact]
    public void An_invalid_key_is_logged_as_such_and_completes_as_failed()
    {
        using var f = new TrackFixture();
        using var cap = Log.Capture();
        // A bad key is settled inside the call: the handle is done without a step, and nothing is
        // recorded as loaded.
        var handle = f.Assets.Load(new AssetReference("Fix/Nothing"));
        Assert.True(handle.IsDone);
        Assert.False(handle.IsValid());
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("Invalid Key Fix/Nothing", cap.At(LogLevel.Error));
        Assert.False(f.Assets.IsLoaded(new AssetReference("Fix/Nothing")));
    }

    [Fact]
    public void Loaded_pieces_are_not_loaded_again_and_are_released_with_their_last_instance()
    {
        using var f = new TrackFixture();
        var straight = new AssetReference(TrackFixture.Straight);
        f.SetTable([], [TrackFixture.Straight, TrackFixture.Straight, TrackFixture.Groups]);
        // Loading the straight ahead of the build shows that the build reuses a finished load: two
        // instances, yet still one load.
        f.Assets.Load(straight);
        f.Host.Step();
        var level = f.BuildLevel(1);

        Assert.Equal(1, f.Host.Engine.Assets.LoadCount(TrackFixture.Straight));
        Assert.Equal(1, f.Host.Engine.Assets.LoadCount(TrackFixture.Groups));
        Assert.Equal(2, f.Assets.spawnedGameObjects[straight].Count);

        // One instance gone: still loaded. The level gone: every piece released and forgotten.
        EngineObject.Destroy(level.platformScripts[0].SceneObject);
        f.Host.Step();
        Assert.True(f.Assets.IsLoaded(straight));
        Assert.True(f.Host.Engine.Assets.IsLoaded(TrackFixture.Straight));
        EngineObject.Destroy(level.SceneObject);
        f.Host.Step();
        Assert.False(f.Assets.IsLoaded(straight));
        Assert.False(f.Host.Engine.Assets.IsLoaded(TrackFixture.Straight));
        Assert.False(f.Assets.IsLoaded(new AssetReference(TrackFixture.Start)));
        Assert.Empty(f.Assets.spawnedGameObjects[straight]);
    }

    [Fact]
    public void An_instance_of_a_reference_never_loaded_through_the_controller_only_releases_the_instance()
    {
        using var f = new TrackFixture();
        var straight = new AssetReference(TrackFixture.Straight);
        // Spawns without a load through the controller. The instance is still tracked, but when it
        // goes there is no load to give back.
        var handle = f.Assets.SpawnFromLoadedReference(straight);
        f.Host.Step();
        var instance = handle.Result!;
        Assert.Single(f.Assets.spawnedGameObjects[straight]);
        EngineObject.Destroy(instance);
        f.Host.Step();
        Assert.True(instance.IsDestroyed);
        Assert.Empty(f.Assets.spawnedGameObjects[straight]);
        Assert.False(f.Assets.IsLoaded(straight));
    }

    [Fact]
    public void The_build_clears_what_the_template_held_and_kills_running_tweens()
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight]);
        var dummy = new SceneObject("Tweened");
        // A five-second tween would still be running after the build, so a count of zero means
        // that the build stopped it.
        dummy.Transform.TweenMove(new Vector3(0, 0, 50), 5f);
        var level = f.BuildLevel(1, l => new SceneObject("LeftoverFromTemplate", l.Transform));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Null(level.Transform.Find("LeftoverFromTemplate"));
        // The road parent has to outlive the clearing of the template's children, because the
        // pieces need a living parent.
        Assert.NotNull(level._levelRoadParent);
        Assert.False(level._levelRoadParent!.IsDestroyed);
    }
}

/// <summary>The controller's awaitable load of a template, with its trace markers.</summary>
public class AssetSpawnTests
{
    [Fact]
    public async Task Spawn_loads_once_and_returns_the_template_or_nothing_for_a_bad_reference()
    {
        using var f = new TrackFixture();
        using var cap = Log.Capture();
        var reference = new AssetReference(TrackFixture.Straight);
        var task = f.Assets.Spawn(reference);
        // The load finishes as the host steps, so the frames come before the await; awaiting first
        // would wait for frames that nothing advances.
        f.Host.Step(3);
        var template = await task;
        Assert.NotNull(template);
        Assert.True(template!.IsTemplate);
        // The numbered messages trace the path through the load, six for a first load.
        Assert.Equal(["1", "3", "5", "6", "7", "8"], cap.Messages);
        Assert.True(f.Assets.IsLoaded(reference));

        var again = f.Assets.Spawn(reference);
        f.Host.Step();
        Assert.Same(template, await again);
        Assert.Equal(1, f.Host.Engine.Assets.LoadCount(TrackFixture.Straight));

        // Neither a null reference nor an unknown key needs a step; both return null at once.
        Assert.Null(await f.Assets.Spawn(null));
        Assert.Null(await f.Assets.Spawn(new AssetReference("Fix/Nothing")));
        // Eleven messages are skipped: six from the first load and five from the repeated one. The
        // rest are the null case and then the bad key.
        Assert.Equal(["1", "REFERENCE IS NULL", "2", "1", "3", "Invalid Key Fix/Nothing", "4"], cap.Messages.Skip(11));
    }
}

/// <summary>A level replaced while it is still being built leaves no pieces behind.</summary>
public class InterruptedBuildTests
{
    /// <summary>
    /// Restarting after each of 1 to 16 frames interrupts the build at different points, such as
    /// before a load finishes or between two placements.
    /// </summary>
    public static TheoryData<int> FramesBeforeTheRestart => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(FramesBeforeTheRestart))]
    public void Pieces_that_arrive_after_their_level_was_destroyed_are_destroyed_and_released(int frames)
    {
        using var f = new TrackFixture();
        f.SetTable([], [TrackFixture.Straight, TrackFixture.Groups, TrackFixture.Straight]);
        LevelManager.LevelCount = 1;
        // Starts the build without waiting for it to finish, which leaves the level incomplete
        // when it is destroyed.
        var level = f.Catalogue.SendNewLevel()!;
        f.Host.Step(frames);
        EngineObject.Destroy(level.SceneObject);
        // Gives loads still under way time to arrive, so that late pieces would show up in the
        // search below.
        f.Host.Step(30);

        Assert.Empty(SceneObject.FindObjectsOfType<PlatformScript>(includeInactive: true));
        Assert.All(f.Assets.spawnedGameObjects.Values, list => Assert.Empty(list));
        // A piece that was instanced is released with its instance; one only loaded stays for the next level.
        foreach (var (reference, _) in f.Assets.spawnedGameObjects) Assert.False(f.Assets.IsLoaded(reference));
        // The interrupted build must not block the next one, which has to place all three pieces.
        var next = f.BuildLevel(1);
        Assert.Equal(3, next.platformScripts.Count);
    }
}

/// <summary>In the game scene, the catalogue keeps given-back piece templates the level table still names.</summary>
public class PieceTemplateKeepingTests
{
    [Fact]
    public void The_next_level_builds_only_pieces_new_to_the_run_and_a_piece_the_table_drops_is_freed()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 1));
        race.UntilStartable();
        var catalogue = race.Host.Engine.Assets;
        // A set, since a piece used several times is built once; the start and the level end come
        // on top of the table's entry.
        var first = LevelTable.Entries[1].Append(TrackEnds.Start).Append(TrackEnds.LevelEnd).ToHashSet();
        var second = LevelTable.Entries[2];
        Assert.Equal(first.Count, catalogue.BuildCount);
        var wheel = new AssetReference(RidePieces.Wheel);
        // The next entry must not use the wheel, or it would be loaded again and could not be seen
        // to go.
        Assert.DoesNotContain(RidePieces.Wheel, second);
        // Held from now on, because the controller drops its handle on release and the test later
        // asks whether this very template was destroyed.
        var wheelTemplate = AddressablesController.I!._asyncOperationHandles[wheel].Result!;
        var hazard = HazardPieces.Hazard;
        Assert.Contains(hazard, first);
        Assert.DoesNotContain(hazard, second);

        // The table stops naming the wheel before the level that used it is given back.
        foreach (var level in LevelMatrixHolder.Instance!.levels)
            for (int i = 0; i < LevelInFinalList.SlotCount; i++)
                if (level.GetSlot(i)?.RuntimeKey == RidePieces.Wheel) level.Set(i, null, Color.White);

        race.StartRace();
        race.Win();
        race.Host.Step();
        race.ClaimNormal();
        // Winning and claiming moves the game to level 2, which gives back the first level's
        // pieces and builds the second entry.
        race.UntilStartable();
        Assert.Equal(2, LevelManager.LevelCount);
        Assert.Equal(second.Length, race.Level.platformScripts.Count);

        // Pieces shared by both entries add nothing; the count rises by the second entry's pieces
        // that the first did not have.
        Assert.Equal(first.Count + second.Count(k => !first.Contains(k)), catalogue.BuildCount);
        // Given back as the asset loading's policy says, but still built for a later level.
        Assert.False(AddressablesController.I!.IsLoaded(new AssetReference(hazard)));
        // Not loaded but kept: the controller has released the hazard, while the catalogue holds
        // its built template because the table still names it.
        Assert.Equal((false, true), (catalogue.IsLoaded(hazard), catalogue.IsKept(hazard)));
        Assert.False(catalogue.IsKept(RidePieces.Wheel));
        Assert.True(wheelTemplate.IsDestroyed);
    }
}
