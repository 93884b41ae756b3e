/*
 * Checks coins from both ends: how a row of them is laid, and what happens when something collects
 * one. The race tests start a real level and either move a coin onto a runner's collector and let
 * physics find it, or call the collector of a level-end pole directly, then compare coin counts,
 * destroyed objects and spawned effects. The row tests skip the race: they build a bare row on a
 * headless host, call Generate and read the children it made. The last test walks the shipped
 * track pieces and checks that their rows cover the lanes.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Coins on the track: the rows laid at start, and who takes a coin for how much.</summary>
public class CollectibleTests
{
    /// <summary>
    /// Keeps only active, tagged coins that do not sit under a LaneNumHolder. Children of a row
    /// that are not coins, such as its end marker, and the hidden copies drop out, so the first
    /// entry is a coin a runner can be made to touch.
    /// </summary>
    private static List<SceneObject> Coins(LevelScript level) =>
        level.GetComponentsInChildren<CoinStoneManager>(includeInactive: true)
            .SelectMany(m => Enumerable.Range(0, m.Transform.ChildCount).Select(i => m.Transform.GetChild(i).SceneObject))
            .Where(o => o.CompareTag(PlatformScript.CollectibleTag) && o.ActiveSelf && o.GetComponentInParent<LaneNumHolder>() is null)
            .ToList();

    /// <summary>Puts a coin where a runner's collector is and lets physics find it.</summary>
    private static void Touch(RaceFixture race, SceneObject coin, TimingCharacterScript runner)
    {
        var collector = runner.GetComponentInChildren<CollectCollectible>(includeInactive: true)!;
        coin.Transform.Position = collector.Transform.Position;
        // The coin is only moved here; the pickup itself has to come out of the physics steps, so
        // the asserts that follow depend on them.
        race.Host.Step(2);
    }

    [Theory]
    [InlineData(false, false, 10)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_coin_is_taken_with_its_effect_and_pays_ten_only_to_the_player_before_the_finish(bool bot, bool finished, int paid)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.StartRace();
        var effects = new List<ObjectType>();
        // Subscribed after the race has started, so the list holds only effects spawned from here
        // on.
        ObjectPooler.Spawning += (type, _, _) => effects.Add(type);
        var third = race.Level.playerThirdPerson!;
        var runner = bot ? race.Level.levelBots[0].charScript! : race.Level.playerCharScript!;
        // The finish is set by hand, so the finished case needs no run to the end of the track.
        runner.didFinish = finished;
        var coins = Coins(race.Level);
        Assert.NotEmpty(coins);
        int before = third.thisLevelCoin;

        Touch(race, coins[0], runner);
        Assert.True(coins[0].IsDestroyed, "the coin stayed");
        Assert.Equal(before + paid, third.thisLevelCoin);
        Assert.Equal(paid > 0 ? 1 : 0, third.collectedCoinCount);
        // The effect is expected in all three cases, paid or not, and exactly once.
        Assert.Equal(ObjectType.CollectibleCollect, Assert.Single(effects));
    }

    [Fact]
    public void A_pole_ride_collects_for_its_rider_only_the_coins_of_its_own_lane_with_the_level_end_effect()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2));
        race.StartRace();
        var player = race.Level.playerCharScript!;
        var own = player.GetCorrespondingLevelEnd()!;
        var other = race.Level.levelEndPoleDancers.First(p => !ReferenceEquals(p, own));
        var collector = own.GetComponentInChildren<CollectCollectible>(includeInactive: true)!;
        Assert.True(collector.isEnd && collector.isPoleDancerAndCheckingLaneNum);
        // The rider is assigned directly instead of riding up to the pole; the collector then has
        // someone to collect for.
        own.currentCharScript = player;
        var effects = new List<ObjectType>();
        ObjectPooler.Spawning += (type, _, _) => effects.Add(type);

        SceneObject PoleCoin(LevelEndPoleDancer pole) => pole.GetComponentInChildren<CoinStoneManager>()!.Transform.GetChild(1).SceneObject;
        var theirs = PoleCoin(other);
        // Collect is called without physics, so only the collector's own lane check can turn this
        // coin down. A refused coin must neither vanish nor spawn an effect.
        collector.Collect(theirs);
        Assert.False(theirs.IsDestroyed);
        Assert.Empty(effects);

        var mine = PoleCoin(own);
        collector.Collect(mine);
        // The destruction is checked after a step, once the host has had a frame to carry it out.
        race.Host.Step();
        Assert.True(mine.IsDestroyed);
        Assert.Equal(ObjectType.CollectibleCollectEnd, Assert.Single(effects));
    }

    /// <summary>
    /// Builds a row whose result can be worked out by hand. The curve is linear from 0 to 1 and the
    /// end point lies at height 2 and distance 8, so a copy at t belongs at (1.5, 2t, 8t). Each
    /// entry of runs is a start and end value of t, walked by step.
    /// </summary>
    private static (CoinStoneManager manager, SceneObject template) Row(float step, params Vector2[] runs)
    {
        var template = SceneObject.CreateTemplate("Test Coin");
        template.Tag = PlatformScript.CollectibleTag;
        var row = new SceneObject("Row");
        var last = new SceneObject("Last", row.Transform).Transform;
        last.LocalPosition = new Vector3(0f, 2f, 8f);
        var manager = row.AddComponent<CoinStoneManager>();
        manager._work = false;
        manager._coin = template;
        manager._lastPoint = last;
        manager._aralık = step;
        manager._xVal = 1.5f;
        manager._coinStones = [new CoinStone { Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f), CoinAralıkları = runs }];
        return (manager, template);
    }

    [Fact]
    public void A_row_from_0_to_1_by_a_quarter_makes_four_copies_on_its_curve_the_first_hidden()
    {
        using var host = new HeadlessHost();
        // The first run gives t = 0, 0.25, 0.5 and 0.75, because its end value 1 is left out. The
        // second starts at 0.5 and stops before 0.75, so it gives one copy. Names restart at 0 for
        // each run, and the first copy of each run is inactive.
        var (manager, _) = Row(0.25f, new Vector2(0f, 1f), new Vector2(0.5f, 0.75f));
        manager.Generate();
        var copies = Enumerable.Range(0, manager.Transform.ChildCount).Select(i => manager.Transform.GetChild(i)).Where(t => t.Name != "Last").ToList();
        Assert.Equal(["0", "1", "2", "3", "0"], copies.Select(c => c.Name).ToArray());
        Assert.Equal([false, true, true, true, false], copies.Select(c => c.SceneObject.ActiveSelf).ToArray());
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 0.5f];
        for (int i = 0; i < ts.Length; i++)
            Assert.True(Vector3.Distance(new Vector3(1.5f, 2f * ts[i], 8f * ts[i]), copies[i].LocalPosition) < 1e-4f, $"copy {i} at {copies[i].LocalPosition}");
    }

    /// <summary>
    /// Zero stays in place, a negative step walks away from the end, and NaN makes every ordered
    /// comparison false, so none of them can carry a run to its end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.25f)]
    [InlineData(float.NaN)]
    public void A_row_whose_step_does_not_move_on_logs_it_and_lays_nothing(float step)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var (manager, _) = Row(step, new Vector2(0f, 1f));
        manager.Generate();
        // The one child left is the end marker that Row created.
        Assert.Equal(1, manager.Transform.ChildCount);
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("step between coins"));
    }

    [Fact]
    public void Most_pieces_carry_coins_in_every_lane_and_each_pole_a_column()
    {
        using var host = new HeadlessHost();
        var pieces = TrackContent.AllPieces.Where(p => p.key != TrackEnds.Start).ToList();
        var keys = pieces.Select(p => p.key).ToList();
        var withCoins = new List<string>();
        foreach (var (key, build) in pieces)
        {
            var piece = Templates.Instantiate(build());
            // The step lets the new piece start up before its rows are read.
            host.Step();
            var rows = piece.GetComponentsInChildren<CoinStoneManager>();
            // A piece without rows is allowed, but it is missing from withCoins and so counts
            // against the share checked at the end.
            if (rows.Length == 0) continue;
            withCoins.Add(key);
            if (key.StartsWith("Track/LevelEnd")) Assert.Equal(3, rows.Length);
            else Assert.Equal([-TrackDimensions.LaneOffset, 0f, TrackDimensions.LaneOffset], rows.Select(r => r._xVal).Distinct().Order().ToArray());
            Assert.All(rows, r => Assert.True(r.Transform.ChildCount > 2, $"{key}: a row without coins"));
        }
        // Two thirds in whole numbers, without rounding: of 9 pieces at least 6 must have coins,
        // as 6 * 3 = 9 * 2.
        Assert.True(withCoins.Count * 3 >= keys.Count * 2, "coins in " + string.Join(", ", withCoins));
    }
}
