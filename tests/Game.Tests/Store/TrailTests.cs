using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Trail levels, the offered trail, the pickups and the offer screen, on the real game scene.</summary>
public sealed class TrailTests
{
    private static TrailManager Trails => TrailManager.I!;
    private static PlayerData Data => PlayerData.Instance!;

    private static void Enter(Behaviour b, Collider c) =>
        typeof(Behaviour).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(b, [c]);

    /// <summary>The decision for a level number, as level set-up makes it.</summary>
    private static (bool trail, int index) Check(int level)
    {
        LevelManager.LevelCount = level;
        Trails.TrailLevelCheck();
        return (Trails.isTrailLevel, Trails.isTrailLevel ? Trails.trailIndex : -1);
    }

    [Fact]
    public void Trail_levels_come_every_fifth_level_from_the_fourth_and_offer_the_unowned_trails_in_order()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        Assert.Equal((false, -1), Check(0));
        Assert.Equal((false, -1), Check(2));
        Assert.Equal((true, 0), Check(3));
        Assert.Equal((false, -1), Check(4));
        Assert.Equal((true, 1), Check(8));
        // The replay of the offer level offers the same trail.
        Assert.Equal((true, 1), Check(8));
        Assert.Equal((8, 1), (PlayerSettings.GetInt(TrailManager.LastTrailOfferedLevelKey), PlayerSettings.GetInt(TrailManager.TrailIndexToOfferKey)));
        // Trail 2 bought meanwhile: level 13 offers trail 3.
        Data.Buy(ShopType.two, 2);
        Assert.Equal((true, 3), Check(13));
        Assert.Equal(Trails.trailList[3], Trails.currentTrail);
        Assert.Same(Trails.trailList[3].trailObject, Trails.GetThisLevelTrail());
    }

    [Fact]
    public void The_search_ends_when_the_stored_trail_became_owned_or_every_listed_trail_is_owned()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        Assert.Equal((true, 0), Check(3));
        // Bought in the shop before the replay: the replay moves on instead of looping.
        Data.Buy(ShopType.two, 0);
        Assert.Equal((true, 1), Check(3));

        // A list shorter than the save array, every listed trail owned: no trail level, no endless search.
        Trails.trailList = Trails.trailList.Take(4).ToList();
        for (int i = 0; i < 4; i++) Data.Buy(ShopType.two, i);
        Assert.True(Data.CheckAnythinkToBuy(ShopType.two));
        Assert.Equal((false, -1), Check(8));
        Assert.Null(Trails.currentTrail);

        // Every trail owned: no level is a trail level.
        for (int i = 0; i < TrailContent.Count; i++) Data.Buy(ShopType.two, i);
        Assert.Equal((false, -1), Check(13));
    }

    [Fact]
    public void Pickups_show_only_on_trail_levels_and_put_the_level_trail_on_the_runner_that_takes_one()
    {
        using (var plain = new RaceFixture(s => s.SetInt("Level", 6)))
        {
            plain.UntilStartable();
            var hidden = plain.Level.GetComponentsInChildren<TrailChanger>(includeInactive: true);
            Assert.NotEmpty(hidden);
            Assert.All(hidden, p => Assert.False(p.SceneObject.ActiveSelf));
        }

        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.UntilStartable();
        Assert.True(Trails.isTrailLevel);
        var pickups = race.Level.GetComponentsInChildren<TrailChanger>(includeInactive: true);
        Assert.NotEmpty(pickups);
        Assert.All(pickups, p => Assert.True(p.SceneObject.ActiveSelf));

        var player = race.Level.playerCharScript!;
        Assert.Null(player.currentCustomizable!.currentEquippedTrailInstance);
        var head = player.puppetHeadRb!.SceneObject.GetComponent<Collider>()!;
        var pickup = pickups[0];
        // Each pickup holds its copy of the level's trail from the level's build, switched off.
        var prepared = pickups.Select(p => p.GetComponentInChildren<TrailRenderer>(includeInactive: true)?.SceneObject).ToList();
        Assert.All(prepared, c => Assert.False(c!.ActiveInHierarchy));
        Assert.Equal(pickups.Length, prepared.Distinct().Count());
        // Before the race is in play, and for bodies off the runners' layers, nothing happens.
        Enter(pickup, head);
        Assert.False(pickup.isActivated);
        race.StartRace();
        Enter(pickup, pickups[1].GetComponent<Collider>()!);
        Assert.False(pickup.isActivated);
        Enter(pickup, head);
        Assert.True(pickup.isActivated);
        Assert.False(pickup.SceneObject.ActiveSelf);
        var worn = player.currentCustomizable.currentEquippedTrailInstance!;
        Assert.Same(prepared[0], worn);
        Assert.Equal(Trails.currentTrail!.trailObject!.Name + "(Clone)", worn.Name);
        Assert.Same(player.currentCustomizable.trailInstanceParent, worn.Transform.Parent);
        Assert.True(worn.ActiveInHierarchy);
        Assert.Equal(player.currentCustomizable.trailInstanceParent!.Position, worn.Transform.Position);
        // Switched on, it follows the runner like a fresh copy.
        var ribbon = worn.GetComponent<TrailRenderer>()!;
        Assert.Equal(0, ribbon.PointCount);
        race.Host.Press();
        race.Host.StepSeconds(1f);
        Assert.True(ribbon.PointCount > 2);

        // A second pickup replaces the worn trail with its own copy.
        Enter(pickups[1], head);
        Assert.Same(prepared[1], player.currentCustomizable.currentEquippedTrailInstance);
        race.Host.Step();
        Assert.True(worn.IsDestroyed);
        worn = prepared[1]!;

        // The shop's choice of none takes it off again.
        Trails.EquipSpecificTrail(-1);
        race.Host.Step();
        Assert.True(worn.IsDestroyed);
        Assert.Null(player.currentCustomizable.currentEquippedTrailInstance);

        using var log = Log.Capture();
        Assert.Null(Trails.GetTrailSprite(16));
        Assert.Contains("16" + TrailManager.WrongIndexMessage, log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Winning_a_trail_level_opens_the_offer_and_keep_owns_the_trail_while_skip_does_not(bool keep)
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3));
        race.StartRace();
        int offered = Trails.trailIndex;
        var file = File.ReadAllBytes(race.SavePath);
        race.Win();
        Assert.True(race.Host.StepUntil(() => race.Ui._trailLevelWinUI!.ActiveSelf, 60 * 15), "no trail offer after the win");
        Assert.Same(Trails.currentTrail!.trailSprite, Trails.trailImage!.Sprite);
        race.Seconds(0.5f);
        Assert.Equal(1f, Trails.trailRewardedCanvasGroup!.Alpha);
        Assert.True(Trails.skipTrailRewardedBtn!.Interactable);

        var button = keep ? Trails.trailRewardedBtn! : Trails.skipTrailRewardedBtn;
        race.Host.Tap(RaceFixture.ScreenPointOf(button.Transform));
        // Keeping it plays the rewarded ad first; the trail comes when the ad has granted it.
        Assert.True(race.Host.StepUntil(() => AdOverlay.Open().Count == 0 && Data.CheckBuyed(ShopType.two, offered) == keep, 60 * 8));
        Assert.Equal(keep ? offered : -1, PlayerSettings.GetInt(ShopManager.LastSelectedTrailKey, -1));
        Assert.Equal(keep, !file.AsSpan().SequenceEqual(File.ReadAllBytes(race.SavePath)));
        Assert.True(race.Host.StepUntil(() => race.Ui._winUI!.ActiveSelf, 60 * 5), "the level end did not follow the offer");
    }

    [Fact]
    public void The_autopilot_skips_the_trail_offer_into_the_win_screen_and_the_next_level()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 3), seed: 1, autopilot: true);
        bool offered = false;
        Assert.True(race.Host.StepUntil(() =>
        {
            offered |= race.Ui._trailLevelWinUI!.ActiveSelf;
            return race.Outcomes.Count > 0;
        }, 60 * 90), "the trail level was not finished");
        Assert.True(offered, "no trail offer");
        Assert.Equal((4, "win"), (race.Outcomes[0].Level, race.Outcomes[0].Result));
        Assert.True(race.Host.StepUntil(() => LevelManager.LevelCount == 4 && race.Game.startable, 60 * 20), "the next level did not come");
        Assert.DoesNotContain(true, Data.data.TypeTwoShopObject);
    }
}
