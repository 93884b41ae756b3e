using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The few shared, named materials every track piece is built from. A theme recolours the whole
/// track by setting these materials' "_Color".
/// </summary>
public static class TrackMaterials
{
    public static readonly Material Road = Make("TrackRoad", "#A99BF0", 0.12f);
    public static readonly Material RoadEdge = Make("TrackRoadEdge", "#E7D3C0", 0.1f);
    public static readonly Material Side = Make("TrackSide", "#FF5A6E", 0.25f);
    public static readonly Material Line = Make("TrackLine", "#FFFFFF", 0.3f);
    public static readonly Material Rail = Make("TrackRail", "#2FA8FF", 0.45f);
    public static readonly Material Accent = Make("TrackAccent", "#FFC21A", 0.4f);
    public static readonly Material Dark = Make("TrackDark", "#2C2F4A", 0.2f);
    public static readonly Material Water = Make("TrackWater", "#4FD2FF", 0.7f);
    public static readonly Material Wood = Make("TrackWood", "#C98552", 0.15f);
    public static readonly Material Foliage = Make("TrackFoliage", "#6FD35B", 0.2f);
    public static readonly Material FoliageAlt = Make("TrackFoliageAlt", "#FF8FC4", 0.25f);
    public static readonly Material Rock = Make("TrackRock", "#B7B9D6", 0.1f);
    public static readonly Material Flag = Make("TrackFlag", "#8A5BFF", 0.3f);

    /// <summary>Every shared track material, for themes and checks.</summary>
    public static IReadOnlyList<Material> All { get; } =
        [Road, RoadEdge, Side, Line, Rail, Accent, Dark, Water, Wood, Foliage, FoliageAlt, Rock, Flag];

    private static Material Make(string name, string hex, float gloss)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }
}
