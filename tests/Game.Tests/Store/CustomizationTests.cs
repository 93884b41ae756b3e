/*
 * Checks which skins the player, the shop preview and the bots wear in the real game scene, and
 * the order and content of the catalogue. One index ties the data together: it picks the entry in
 * SkinContent.All, its mesh in SkinContent.Meshes and its container in Skins.containers. Race
 * tests hand stored settings to a RaceFixture, wait for UntilStartable and only then read the
 * skins. The last two tests need no race.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Skins on the player, the preview and the bots of the real game scene, and the offer order.</summary>
public sealed class CustomizationTests
{
    private static CustomizationManager Skins => CustomizationManager.I!;

    /// <summary>
    /// Looks the player up afresh at each call. The null-forgiving marks hold only once the race is
    /// startable, so call it after UntilStartable.
    /// </summary>
    private static Customizable Player(RaceFixture race) => race.Level.playerCharScript!.currentCustomizable!;

    /// <summary>
    /// The list is a snapshot but the Customizable objects in it are live: Worn gives what a bot
    /// wears when it is read, not when the list was made.
    /// </summary>
    private static List<(int lane, Customizable skin)> Bots(RaceFixture race) =>
        race.Level.levelBots.Select(b => (b.lane, b.charScript!.currentCustomizable!)).ToList();

    [Fact]
    public void The_player_and_the_preview_wear_the_selected_skin_and_switching_forms_swaps_head_object_and_body_mesh()
    {
        // One skin of each form: a head skin hangs an object on the head, a body skin shows the
        // secondary mesh instead. FindIndex gives -1 when nothing matches, and the container
        // lookup would then throw.
        int head = Array.FindIndex(SkinContent.All, s => s.Head && s.Name == "Top Hat");
        int body = Array.FindIndex(SkinContent.All, s => !s.Head);
        using var race = new RaceFixture(s => s.SetInt("LastSelected", head));
        race.UntilStartable();
        var player = Player(race);
        Assert.Same(Skins.containers[head], player.Worn);
        Assert.Same(Skins.containers[head], Skins.previewCustomizable!.Worn);
        // Kept so that the old object can still be asked about after the switch has cleared the
        // player's own reference.
        var hat = player.spawnedCustomizationObject!;
        Assert.Same(player.headTransform, hat.Transform.Parent);
        Assert.False(player.secondaryMeshRenderer!.SceneObject.ActiveSelf);
        // The preview's head object is on the reveal camera's layer with the preview runner.
        Assert.Equal(ShopSceneManager.SkinLayer, Skins.previewCustomizable.spawnedCustomizationObject!.Layer);

        player.SetCustomization(Skins.containers[body]);
        // The step lets the removal of the hat take effect before IsDestroyed is read.
        race.Host.Step();
        Assert.True(hat.IsDestroyed);
        Assert.Null(player.spawnedCustomizationObject);
        Assert.True(player.secondaryMeshRenderer.SceneObject.ActiveSelf);
        Assert.Same(SkinContent.Meshes[body], player.secondaryMeshRenderer.Mesh);
        Assert.Equal(Skins.containers[body].addedMeshMaterials, player.secondaryMeshRenderer.SharedMaterials);

        player.SetCustomization(Skins.containers[head]);
        Assert.NotNull(player.spawnedCustomizationObject);
        Assert.False(player.secondaryMeshRenderer.SceneObject.ActiveSelf);

        // Equipping from the shop leaves the bots alone.
        var botLooks = Bots(race).Select(b => b.skin.Worn).ToList();
        // The skin is bought first; the button press then puts it on both the player and the
        // preview.
        Data().Buy(ShopType.one, body);
        ShopManager.Instance!.ButtonMethod(ShopType.one, body);
        Assert.Same(Skins.containers[body], Player(race).Worn);
        Assert.Same(Skins.containers[body], Skins.previewCustomizable.Worn);
        Assert.Equal(botLooks, Bots(race).Select(b => b.skin.Worn));
    }

    private static PlayerData Data() => PlayerData.Instance!;

    [Fact]
    public void Bots_wear_the_last_skins_before_level_14_and_bot_skins_from_then_on()
    {
        using (var race = new RaceFixture(s => s.SetInt("Level", 3)))
        {
            race.UntilStartable();
            var bots = Bots(race);
            Assert.Equal(2, bots.Count);
            // Counts back from the end of the list: with 24 skins, lane 2 gets index 24 - 2 + 1 =
            // 23, the last one, and lane 3 gets 22. Lane 1 would run past the end, but the bots
            // are on lanes 2 and 3 only.
            foreach (var (lane, skin) in bots)
                Assert.Same(Skins.containers[SkinContent.Count - lane + 1], skin.Worn);
            Assert.Equal(new[] { 2, 3 }, bots.Select(b => b.lane).OrderBy(l => l));
        }
        var seen = new HashSet<CustomizationContainer>();
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            // Level 14 is the first level with the new rule. Each seed runs a race of its own,
            // disposed before the next begins, and no bot may wear a skin without canBotEquip.
            using var race = new RaceFixture(s => s.SetInt("Level", 14), seed: seed);
            race.UntilStartable();
            foreach (var (_, skin) in Bots(race))
            {
                Assert.True(skin.Worn!.canBotEquip, $"a bot wears {skin.Worn.customizationName}");
                seen.Add(skin.Worn);
            }
        }
        Assert.True(seen.Count >= 3, $"only {seen.Count} different bot skins over five levels");
    }

    /// <summary>
    /// The result holds list positions, not turns. For 5, -1, 2, 5 the turn 2 at position 2 comes
    /// first, then positions 0 and 3 share turn 5 and keep their order; the -1 is left out. With
    /// nothing but -1 the order is empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, -1, 2, 5 }, new[] { 2, 0, 3 })]
    [InlineData(new[] { 3, 1, 2 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { -1, -1 }, new int[0])]
    public void The_offer_order_sorts_by_turn_and_keeps_list_order_for_equal_turns(int[] turns, int[] order)
    {
        using var host = new HeadlessHost();
        var manager = new SceneObject("Skins").AddComponent<CustomizationManager>();
        manager.containers = turns.Select(t => new CustomizationContainer { OfferTurn = t }).ToList();
        manager.CalculateOfferOrder();
        Assert.Equal(order, manager.OfferOrder);
        // Positions 0 and 2 change places and the middle one stays.
        Assert.Equal(new[] { 3, 2, 1 }, CustomizationManager.ChangeArray([1, 2, 3], 0, 2));
    }

    [Fact]
    public void The_catalogue_has_two_pages_of_distinct_skins_with_pictures_from_their_models()
    {
        Assert.True(SkinContent.Count >= 24);
        Assert.True(SkinContent.All.Count(s => s.Bots) >= 6);
        Assert.Equal(SkinContent.Count, SkinContent.All.Select(s => s.Name).Distinct().Count());
        var pictures = Enumerable.Range(0, SkinContent.Count).Select(SkinPictures.Of).ToList();
        foreach (var p in pictures)
        {
            // Drawn, not empty: a good part of the picture is covered.
            int covered = Enumerable.Range(0, p.Width * p.Height).Count(i => p.Pixels[i * 4 + 3] > 128);
            // A pixel has four bytes, and its fourth must be above 128 to count as covered. More
            // than an eighth has to be: a picture of 64 by 64 has 4096 pixels and needs over 512.
            Assert.True(covered > p.Width * p.Height / 8, $"{p.Name} covers {covered} pixels");
        }
        // Every picture differs from every other.
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].Pixels.AsSpan().SequenceEqual(pictures[j].Pixels), $"skins {i} and {j} look the same");
        // The offer turns are distinct, so the unlock order is the authored one.
        var turns = SkinContent.All.Where(s => s.OfferTurn != -1).Select(s => s.OfferTurn).ToList();
        // Skins with turn -1 are never offered and may share that value, so they are dropped
        // before the comparison.
        Assert.Equal(turns.Count, turns.Distinct().Count());
    }
}
