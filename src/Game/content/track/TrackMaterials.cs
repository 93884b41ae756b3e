using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The few shared, named materials every track piece is built from. A theme recolours the whole
/// track by setting these materials' colours. Each engine has its own set, so a theme applied in
/// one game never recolours another's.
/// </summary>
public static class TrackMaterials
{
    private sealed class Set
    {
        public readonly Material Road = Make("TrackRoad", "#A99BF0", 0.12f);
        public readonly Material RoadEdge = Make("TrackRoadEdge", "#E7D3C0", 0.1f);
        public readonly Material Side = Make("TrackSide", "#FF5A6E", 0.25f);
        public readonly Material Line = Make("TrackLine", "#FFFFFF", 0.3f);
        public readonly Material Rail = Make("TrackRail", "#2FA8FF", 0.45f);
        public readonly Material Accent = Make("TrackAccent", "#FFC21A", 0.4f);
        public readonly Material Dark = Make("TrackDark", "#2C2F4A", 0.2f);
        public readonly Material Water = Make("TrackWater", "#4FD2FF", 0.7f);
        public readonly Material Wood = Make("TrackWood", "#C98552", 0.15f);
        public readonly Material Foliage = Make("TrackFoliage", "#6FD35B", 0.2f);
        public readonly Material FoliageAlt = Make("TrackFoliageAlt", "#FF8FC4", 0.25f);
        public readonly Material Rock = Make("TrackRock", "#B7B9D6", 0.1f);
        public readonly Material Flag = Make("TrackFlag", "#8A5BFF", 0.3f);
        public readonly Material[] All;
        public Set() => All = [Road, RoadEdge, Side, Line, Rail, Accent, Dark, Water, Wood, Foliage, FoliageAlt, Rock, Flag];
    }

    private static readonly EngineLocal<Set> s_set = new(() => new Set());
    private static Set S => s_set.Value;

    public static Material Road => S.Road;
    public static Material RoadEdge => S.RoadEdge;
    public static Material Side => S.Side;
    public static Material Line => S.Line;
    public static Material Rail => S.Rail;
    public static Material Accent => S.Accent;
    public static Material Dark => S.Dark;
    public static Material Water => S.Water;
    public static Material Wood => S.Wood;
    public static Material Foliage => S.Foliage;
    public static Material FoliageAlt => S.FoliageAlt;
    public static Material Rock => S.Rock;
    public static Material Flag => S.Flag;

    /// <summary>Every shared track material, for themes and checks.</summary>
    public static IReadOnlyList<Material> All => S.All;

    private static Material Make(string name, string hex, float gloss)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }
}
