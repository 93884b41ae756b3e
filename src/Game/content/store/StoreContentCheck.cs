/*
 * Verifies the store by running it: Check boots a headless engine, loads the game scene and, once
 * the level is ready, passes the four live managers to the overload that compares their counts and
 * tables. Errors logged on the way count as problems too. CheckPickups then compares the track
 * pieces with the level table under a host of its own. Mismatches are gathered as problems and not
 * thrown, so one run can report several.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The store's invariants on the built game scene: the skin count agrees between the catalogue, the
/// skin buttons, the save keeper and the save record; the price table reaches the ninth skin; some
/// skins allow bots; the trail count agrees between the list, the buttons and the save record; every
/// item has a picture; trail levels carry pickups.
/// </summary>
public sealed class StoreContentCheck : IContentCheck
{
    public string Name => "store";

    public IEnumerable<ContentProblem> Check()
    {
        var problems = new List<ContentProblem>();
        // The save data goes to a throwaway folder, so an existing save can neither sway the
        // result nor be changed.
        var dataDir = Directory.CreateTempSubdirectory("trilane-store-check-").FullName;
        try
        {
            using var cap = Log.Capture();
            // The inner block disposes the host before the captured errors are read and the folder
            // is deleted, so errors logged during shutdown count as well.
            using (var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDir = dataDir, Settings = new SettingsStore() }))
            {
                LevelShells.Register(host.Engine.ResourceStore);
                host.Engine.Loader.Register(GameScenes.GameIndex, "Game", RaceScenes.BuildGame);
                host.Engine.Loader.LoadScene(GameScenes.GameIndex);
                // The managers are looked at after the level reports done; a timeout or a missing
                // manager yields one problem and skips the detailed comparison.
                if (!host.StepUntil(() => LevelManager.currentLevel is { _levelIsDone: true }, 900))
                    problems.Add(new("store", "the game scene was not ready"));
                else if (ShopManager.Instance is not { } shop || PlayerData.Instance is not { } data
                    || CustomizationManager.I is not { } skins || TrailManager.I is not { } trails)
                    problems.Add(new("store", "the game scene lacks a store manager"));
                else problems.AddRange(Check(shop, data, skins, trails));
            }
            foreach (var err in cap.At(LogLevel.Error)) problems.Add(new("store", "logged error: " + err));
        }
        finally
        {
            // A folder that cannot be deleted must not turn a finished check into a failure, so
            // IOException is dropped; other exceptions still pass.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        problems.AddRange(CheckPickups());
        return problems;
    }

    public static List<ContentProblem> Check(ShopManager shop, PlayerData data, CustomizationManager skins, TrailManager trails)
    {
        var p = new List<ContentProblem>();
        int skinCount = skins.containers.Count;
        if (shop._typeOneObject.Length != skinCount)
            p.Add(new("shop", $"has {shop._typeOneObject.Length} skin buttons for {skinCount} skins"));
        if (data._shopOneTypeLenght != skinCount)
            p.Add(new("PlayerData._shopOneTypeLenght", $"is {data._shopOneTypeLenght} for {skinCount} skins"));
        // The third-kind record is sized by the skin count as well, although it is a separate
        // array.
        if (data.data.TypeOneShopObject.Length != skinCount || data.data.TypeThreeShopObject.Length != skinCount)
            p.Add(new("save record", $"holds {data.data.TypeOneShopObject.Length} skins and {data.data.TypeThreeShopObject.Length} third-kind items for {skinCount} skins"));
        for (int i = 0; i < shop._typeOneObject.Length; i++)
            if (shop._typeOneObject[i].Index != i) p.Add(new("shop", $"skin button {i} is numbered {shop._typeOneObject[i].Index}"));
        if (shop.CostArr.Length < 9) p.Add(new("ShopManager.CostArr", $"has {shop.CostArr.Length} prices; the price lookup reads nine"));
        // Equal neighbours pass; just a drop is reported.
        for (int i = 1; i < shop.CostArr.Length; i++)
            if (shop.CostArr[i] < shop.CostArr[i - 1]) p.Add(new("ShopManager.CostArr", $"price {i} is lower than the one before"));
        if (!skins.containers.Any(c => c.canBotEquip)) p.Add(new("skins", "none allows bots; from the threshold level on every bot draws among those"));
        foreach (var (c, i) in skins.containers.Select((c, i) => (c, i)))
        {
            if (c.shopSprite is null) p.Add(new("skin " + i, "has no picture"));
            // The conditional splits by kind: a head object needs its template, a body skin needs
            // both a mesh and at least one material.
            if (c.isCustomizationObject ? c.customizationObject is null : c.customizationMesh is null || c.addedMeshMaterials.Count == 0)
                p.Add(new("skin " + i, "has nothing to wear"));
        }

        int trailCount = trails.trailList.Count;
        if (data._shopTrailLenght != trailCount) p.Add(new("PlayerData._shopTrailLenght", $"is {data._shopTrailLenght} for {trailCount} trails"));
        if (shop._typeTwoObject.Length != trailCount) p.Add(new("shop", $"has {shop._typeTwoObject.Length} trail buttons for {trailCount} trails"));
        if (data.data.TypeTwoShopObject.Length != trailCount) p.Add(new("save record", $"holds {data.data.TypeTwoShopObject.Length} trails for {trailCount}"));
        foreach (var (t, i) in trails.trailList.Select((t, i) => (t, i)))
            if (t.trailObject is null || t.trailSprite is null) p.Add(new("trail " + i, "lacks its effect or its picture"));
        return p;
    }

    /// <summary>The authored trail levels among the table's entries each hold at least one piece with pickups.</summary>
    public static IEnumerable<ContentProblem> CheckPickups()
    {
        // This is an iterator, so nothing here runs until the caller enumerates it, and the host
        // lives until that ends.
        var withPickups = new HashSet<string>();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        foreach (var (key, build) in TrackPieces.All)
            if (build().GetComponentsInChildren<TrailChanger>(includeInactive: true).Length > 0) withPickups.Add(key);
        // Trail levels are entries 3, 8, 13 and so on, counted from zero. One piece from the set
        // is enough for an entry to pass.
        for (int level = 3; level < LevelTable.Entries.Count; level += 5)
            if (!LevelTable.Entries[level].Any(withPickups.Contains))
                yield return new ContentProblem("level table entry " + level, "is a trail level without a piece that carries trail pickups");
    }
}
