using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Keeps the ownership record: loads the save file when the scene starts, repairs or resets it,
/// answers ownership questions, and writes the whole record back after every purchase.
/// </summary>
public sealed class PlayerData : Behaviour
{
    public static PlayerData? Instance => SceneLookup.Find<PlayerData>();

    /// <summary>Number of skins; the content build writes the count of skin buttons here.</summary>
    public int _shopOneTypeLenght;
    public int _shopTrailLenght = 16;
    /// <summary>Developer switch: forget all progress at every start.</summary>
    public bool _devFirstTime;
    /// <summary>Developer switch: own every skin and trail for this run (not saved by itself).</summary>
    public bool _openAll;

    public SaveData data = new(0, 0);

    protected override void Awake()
    {
        var loaded = SaveSystem.LoadSaveData();
        if (loaded is null)
        {
            data = new SaveData(_shopOneTypeLenght, _shopTrailLenght);
            SaveSystem.SavePlayer(data);
        }
        else
        {
            data = loaded;
            // A valid file that lost its one free skin is repaired like a resized one.
            if (data.TypeOneShopObject.Length != _shopOneTypeLenght || data.TypeTwoShopObject.Length != _shopTrailLenght
                || Array.IndexOf(data.TypeOneShopObject, true) < 0)
                HandleSave();
        }

        if (_devFirstTime)
        {
            PlayerSettings.SetInt(UIManager.CoinKey, 900000);
            PlayerSettings.SetInt("LastSelected", 0);
            PlayerSettings.SetInt("trailIndexToOffer", -1);
            data = new SaveData(_shopOneTypeLenght, _shopTrailLenght);
            SaveSystem.SavePlayer(data);
        }

        if (_openAll)
        {
            for (int i = 0; i < Math.Min(_shopOneTypeLenght, data.TypeOneShopObject.Length); i++) data.TypeOneShopObject[i] = true;
            for (int i = 0; i < Math.Min(_shopTrailLenght, data.TypeTwoShopObject.Length); i++) data.TypeTwoShopObject[i] = true;
        }
    }

    public SaveData GetData() => data;

    public bool CheckBuyed(ShopType type, int index) =>
        data.ArrayOf(type) is { } arr && (uint)index < (uint)arr.Length && arr[index];

    public bool CheckAnythinkToBuy(ShopType type) => data.ArrayOf(type) is { } arr && Array.IndexOf(arr, false) >= 0;

    public void Buy(ShopType type, int index)
    {
        if (data.ArrayOf(type) is { } arr && (uint)index < (uint)arr.Length) arr[index] = true;
        SaveSystem.SavePlayer(data);
    }

    public int GetRandomSkin()
    {
        var missing = new List<int>();
        for (int i = 0; i < data.TypeOneShopObject.Length; i++) if (!data.TypeOneShopObject[i]) missing.Add(i);
        return missing.Count == 0 ? -1 : Suffle(missing)[0];
    }

    /// <summary>Forward Fisher–Yates in place.</summary>
    public static List<T> Suffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rand.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>Rebuilds the record at the configured sizes, keeping the flags of indexes that still exist.</summary>
    public void HandleSave()
    {
        var old = data;
        var fresh = new SaveData(_shopOneTypeLenght, _shopTrailLenght);
        for (int i = 0; i < fresh.TypeOneShopObject.Length; i++)
            fresh.TypeOneShopObject[i] = i < old.TypeOneShopObject.Length && old.TypeOneShopObject[i];
        for (int i = 0; i < fresh.TypeTwoShopObject.Length; i++)
            fresh.TypeTwoShopObject[i] = i < old.TypeTwoShopObject.Length && old.TypeTwoShopObject[i];
        // Nobody may be left without a skin to wear.
        if (fresh.TypeOneShopObject.Length > 0 && Array.IndexOf(fresh.TypeOneShopObject, true) < 0) fresh.TypeOneShopObject[0] = true;
        data = fresh;
        SaveSystem.SavePlayer(data);
    }
}
