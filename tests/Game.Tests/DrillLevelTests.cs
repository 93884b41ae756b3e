/*
 * Runs whole races on levels that hold the drill, mostly a short custom level with two of them.
 * DrillRace swaps that level in and rebuilds it, and Worn tells which drill a runner is on at the
 * moment. The tests step the host until an outcome or a drill appears, gathering evidence inside
 * the wait condition because a ride is over by the time the race ends. NoteRooms and
 * AssertRoomsKept work as a pair: the first records the vertex counts of the dirt meshes early,
 * the second compares them after the race.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The drill in the real game scene: the level that brings it, a level of drills, the finger's hint.</summary>
public sealed class DrillLevelTests
{
    /// <summary>
    /// Gives -1 when no level holds the piece, which the range check from 0 to 14 below rejects.
    /// </summary>
    private static int FirstLevelWith(string piece) => LevelTable.Entries.ToList().FindIndex(e => e.Contains(piece));

    /// <summary>The game scene at level count 11 with that entry replaced by <paramref name="pieces"/>, rebuilt before the start.</summary>
    private static RaceFixture DrillRace(int seed, string[] pieces, Action<SettingsStore>? preset = null)
    {
        // The caller's preset runs after the level is set, so it can add settings or override that
        // one. The level number must match the entry replaced below.
        var race = new RaceFixture(s => { s.SetInt("Level", 11); preset?.Invoke(s); }, seed, autopilot: true);
        LevelMatrixHolder.Instance!.levels[11] = new LevelInFinalList(pieces);
        // The entry has to be replaced before this call, or the rebuilt level would still have the
        // old pieces.
        LevelManager.Instance!.SendNewLevel();
        ((Autopilot)race.Host.Engine.Input.FingerOverride!).endScreenDelay = float.PositiveInfinity;
        return race;
    }

    /// <summary>
    /// Three runners with two drills each make six tanks, the number the tests hand to NoteRooms.
    /// </summary>
    private static readonly string[] TwoDrills = [TrackPieces.StraightShort, DrillRidePieces.Drill, TrackPieces.StraightShort, DrillRidePieces.Drill, TrackPieces.StraightShort];

    /// <summary>
    /// Null when any link is missing, so it also covers a level not yet built, a runner on foot and
    /// a ride that is not a drill.
    /// </summary>
    private static DrillVehicle? Worn(TimingCharacterScript? runner) => runner?.charControlTiming?.currentSnap?.currentVehicle as DrillVehicle;

    [Fact]
    public void The_drill_comes_among_the_first_fifteen_levels() => Assert.InRange(FirstLevelWith(DrillRidePieces.Drill), 0, 14);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_autopilot_steers_the_drill_through_its_level_and_wins(int seed)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", FirstLevelWith(DrillRidePieces.Drill)), seed, autopilot: true);
        ((Autopilot)race.Host.Engine.Input.FingerOverride!).endScreenDelay = float.PositiveInfinity;
        DrillVehicle? rode = null;
        Assert.True(race.Host.StepUntil(() =>
        {
            // Keeps the first drill seen, since the player no longer wears it when the outcome
            // arrives.
            rode ??= Worn(LevelManager.currentLevel?.playerCharScript);
            return race.Outcomes.Count > 0;
        }, 60 * 150), "the level was not finished");
        Assert.NotNull(rode);
        Assert.Equal("win", race.Outcomes[0].Result);
        Assert.Equal(0, ((Autopilot)race.Host.Engine.Input.FingerOverride!).restarts);
    }

    /// <summary>
    /// The vertex room of every dirt mesh of the level's tanks, once all of them are built: a tank makes its
    /// room when it wakes, and a ride that needs more grows it mid-race.
    /// </summary>
    private static void NoteRooms(Dictionary<Mesh, int> rooms, int tanks)
    {
        // Called every step, but it records only once: it waits until enough tanks exist, then
        // returns at once while the dictionary has entries. Recording again later would hide any
        // growth.
        if (rooms.Count > 0 || SceneObject.FindObjectsOfType<DigLayer>() is not { } layers || layers.Length < tanks) return;
        foreach (var f in layers.SelectMany(l => l.SceneObject.GetComponentsInChildren<MeshFilter>())) rooms[f.SharedMesh!] = f.SharedMesh!.VertexCount;
    }

    private static void AssertRoomsKept(Dictionary<Mesh, int> rooms)
    {
        // An empty dictionary would pass the check below without comparing anything, for example
        // if the tanks never reached the expected number.
        Assert.NotEmpty(rooms);
        Assert.All(rooms, r => Assert.True(r.Key.VertexCount == r.Value, $"{r.Key.Name} grew from {r.Value} to {r.Key.VertexCount} vertices"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_level_of_drills_is_won_by_steering_and_lost_by_holding_all_the_way(int seed)
    {
        // The block disposes of the first race before the second begins, as both are read through
        // the static LevelManager.
        using (var race = DrillRace(seed, TwoDrills))
        {
            var bots = new HashSet<TimingCharacterScript>();
            var rooms = new Dictionary<Mesh, int>();
            int drills = 0;
            DrillVehicle? last = null;
            Assert.True(race.Host.StepUntil(() =>
            {
                NoteRooms(rooms, 6);
                var level = LevelManager.currentLevel;
                // Only a change of drill counts, so the many steps spent on one drill add one.
                if (Worn(level?.playerCharScript) is { } d && d != last) { drills++; last = d; }
                if (level is not null)
                    foreach (var bot in level.levelBots)
                        if (bot.charScript is { } b && Worn(b) is not null) bots.Add(b);
                return race.Outcomes.Count > 0;
            }, 60 * 90), "the level was not finished");
            Assert.Equal("win", race.Outcomes[0].Result);
            Assert.Equal(2, drills);
            // A bot that rides both drills is in the set once, so two means that each bot wore at
            // least one.
            Assert.Equal(2, bots.Count);
            // Three runners through two rows of tanks, and no tank needed more room than it woke with.
            AssertRoomsKept(rooms);
        }
        using (var race = DrillRace(seed, TwoDrills))
        {
            ((Autopilot)race.Host.Engine.Input.FingerOverride!).holdAll = true;
            var rooms = new Dictionary<Mesh, int>();
            bool drilled = false;
            Assert.True(race.Host.StepUntil(() =>
            {
                NoteRooms(rooms, 6);
                drilled |= Worn(LevelManager.currentLevel?.playerCharScript) is not null;
                return race.Outcomes.Count > 0;
            }, 60 * 90), "the level never ended");
            // Shows that the player did reach a drill, so the loss is not one from earlier on the
            // track.
            Assert.True(drilled);
            // Held down all the way, the drill digs out under the far road: a fall.
            Assert.Equal("restart", race.Outcomes[0].Result);
            AssertRoomsKept(rooms);
        }
    }

    [Fact]
    public void A_player_who_steers_late_digs_within_the_room_the_tanks_woke_with()
    {
        using var race = DrillRace(6, TwoDrills);
        ((Autopilot)race.Host.Engine.Input.FingerOverride!).reactionTime = 0.9f;
        var rooms = new Dictionary<Mesh, int>();
        int dug = 0;
        Assert.True(race.Host.StepUntil(() =>
        {
            NoteRooms(rooms, 6);
            // Either result will do here: late steering may win or lose, and only the mesh room is
            // judged.
            return race.Outcomes.Count > 0;
        }, 60 * 90), "the level never ended");
        // A tank counts as dug as soon as one cell of its full grid is gone.
        foreach (var layer in SceneObject.FindObjectsOfType<DigLayer>())
            if (layer.SolidCells < layer.cellsX * layer.cellsY * layer.cellsZ) dug++;
        Assert.True(dug >= 3, $"only {dug} tanks were dug");
        AssertRoomsKept(rooms);
    }

    [Fact]
    public void The_rider_is_carried_whole_with_its_head_on_the_drill()
    {
        using var race = DrillRace(2, TwoDrills);
        float rest = 0f, worst = 0f, off = 0f;
        int frames = 0;
        Assert.True(race.Host.StepUntil(() =>
        {
            if (LevelManager.currentLevel?.playerCharScript is not { ragdollController: { } r } player) return false;
            float neck = Vector3.Distance(r.HeadBody.Position, r.Muscles[(int)HumanBone.Spine].Body.Position);
            // Off the drill, the neck length is taken once, at the first step with play allowed,
            // as the measure to compare with. The same line ends the wait when the first ride is
            // over, because frames is then above zero.
            if (Worn(player) is not { } drill) { if (rest == 0f && GameManager.CanPlay) rest = neck; return frames > 0; }
            frames++;
            worst = MathF.Max(worst, neck);
            off = MathF.Max(off, Vector3.Distance(r.HeadBody.Position, drill.timingSnaps[0].jointTransform!.Position));
            return false;
        }, 60 * 40), "never rode a drill");
        // Also gives the two limits below their worth, as both maxima start at zero and a very
        // short ride would barely test them.
        Assert.True(frames > 60, $"rode for {frames} frames");
        Assert.True(worst < rest + 0.1f, $"the neck stretched from {rest:0.00} to {worst:0.00} m");
        Assert.True(off < 0.1f, $"the head was {off:0.00} m off the drill");
    }

    [Fact]
    public void The_first_drill_shows_the_hint_once_and_the_settings_remember_it()
    {
        using var race = DrillRace(6, TwoDrills);
        var hud = race.Ui._inGameUI!;
        Assert.True(race.Host.StepUntil(() => Worn(race.Level.playerCharScript) is not null, 60 * 40), "never wore a drill");
        race.Host.Step();
        var hint = hud.GetComponentInChildren<DrillHint>(includeInactive: true);
        Assert.NotNull(hint);
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        // The setting is already written while the hint is still up, so a hint that is cut short
        // counts as shown.
        Assert.Equal(1, race.Settings.GetInt(DrillHint.ShownKey));
        race.Seconds(DrillHint.ShowSeconds - 0.5f);
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        // The two waits bracket the end of the hint: still visible half a second before its time
        // is up, gone about 0.2 seconds after.
        race.Seconds(0.7f);
        // ActiveSelf shows that the hint itself was switched off; ActiveInHierarchy would also be
        // false under a hidden HUD.
        Assert.False(hint.SceneObject.ActiveSelf);
        // The second drill of the level says nothing more.
        var first = Worn(race.Level.playerCharScript);
        Assert.True(race.Host.StepUntil(() => Worn(race.Level.playerCharScript) is { } d && d != first, 60 * 20), "never wore the second drill");
        race.Host.Step();
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hint_cut_short_by_the_hud_closing_does_not_come_back_with_it()
    {
        using var race = DrillRace(6, TwoDrills);
        Assert.True(race.Host.StepUntil(() => Worn(race.Level.playerCharScript) is not null, 60 * 40), "never wore a drill");
        race.Host.Step();
        var hud = race.Ui._inGameUI!;
        var hint = hud.GetComponentInChildren<DrillHint>(includeInactive: true)!;
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        // Hiding the parent takes the hint off the screen without clearing the hint's own active
        // flag, so it would reappear with the HUD unless something switches it off.
        hud.SetActive(false);
        race.Host.Step();
        hud.SetActive(true);
        race.Host.Step();
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_player_who_has_seen_the_hint_never_sees_it_again()
    {
        using var race = DrillRace(6, TwoDrills, s => s.SetInt(DrillHint.ShownKey, 1));
        Assert.True(race.Host.StepUntil(() => Worn(race.Level.playerCharScript) is not null, 60 * 40), "never wore a drill");
        race.Host.Step();
        // The hint object must exist even for this player; it is found inactive and has to stay so
        // after the drill is worn.
        Assert.False(race.Ui._inGameUI!.GetComponentInChildren<DrillHint>(includeInactive: true)!.SceneObject.ActiveSelf);
    }
}
