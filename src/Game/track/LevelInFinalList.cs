using Trilane.Platform;

namespace Trilane;

/// <summary>One level of the level table: seven slots, each a track piece reference and an editor colour.</summary>
[Serializable]
public sealed class LevelInFinalList
{
    public const int SlotCount = 7;
    private static Color DefaultColor => new(0.5f, 0.5f, 0.5f, 1f);

    public Color color0 = DefaultColor; public AssetReference? prefabObj0;
    public Color color1 = DefaultColor; public AssetReference? prefabObj1;
    public Color color2 = DefaultColor; public AssetReference? prefabObj2;
    public Color color3 = DefaultColor; public AssetReference? prefabObj3;
    public Color color4 = DefaultColor; public AssetReference? prefabObj4;
    public Color color5 = DefaultColor; public AssetReference? prefabObj5;
    public Color color6 = DefaultColor; public AssetReference? prefabObj6;

    public LevelInFinalList() { }

    /// <summary>A level of pieces by key, in track order (authoring convenience).</summary>
    public LevelInFinalList(params string[] keys)
    {
        for (int i = 0; i < keys.Length && i < SlotCount; i++) Set(i, new AssetReference(keys[i]), DefaultColor);
    }

    /// <summary>The slot references in order, skipping those whose key is not valid.</summary>
    public List<AssetReference> GetLevel()
    {
        var list = new List<AssetReference>(SlotCount);
        for (int i = 0; i < SlotCount; i++)
            if (GetSlot(i) is { } r && r.RuntimeKeyIsValid()) list.Add(r);
        return list;
    }

    public AssetReference? GetSlot(int index) => index switch
    {
        0 => prefabObj0, 1 => prefabObj1, 2 => prefabObj2, 3 => prefabObj3,
        4 => prefabObj4, 5 => prefabObj5, 6 => prefabObj6, _ => null,
    };

    public void Set(int tempIndex, AssetReference? tempObj, Color tempColor)
    {
        switch (tempIndex)
        {
            case 0: prefabObj0 = tempObj; color0 = tempColor; break;
            case 1: prefabObj1 = tempObj; color1 = tempColor; break;
            case 2: prefabObj2 = tempObj; color2 = tempColor; break;
            case 3: prefabObj3 = tempObj; color3 = tempColor; break;
            case 4: prefabObj4 = tempObj; color4 = tempColor; break;
            case 5: prefabObj5 = tempObj; color5 = tempColor; break;
            case 6: prefabObj6 = tempObj; color6 = tempColor; break;
        }
    }

    /// <summary>The editor shows slot colours only while the holder allows it.</summary>
    public bool GetIsColorActive() => LevelMatrixHolder.Instance?.canChangeColor ?? false;
}
