using Trilane.Platform;

namespace Trilane;

/// <summary>Registers the track's authored content: pieces in the asset catalogue, modules in the resource store.</summary>
public static class TrackContent
{
    /// <summary>Every piece by key: the start, the track pieces, the ride pieces and the level ends with their pole rides.</summary>
    public static IEnumerable<(string key, Func<SceneObject> build)> AllPieces =>
        AuthoredPieces.Select(p => (p.key, MergedStatics(p.build)));

    /// <summary>The pieces as authored, coins laid, each part still drawn on its own.</summary>
    internal static IEnumerable<(string key, Func<SceneObject> build)> AuthoredPieces =>
        TrackEnds.All
            .Concat(TrackPieces.All)
            .Concat(RidePieces.All)
            .Concat(MovingRidePieces.All)
            .Concat(FlappyRidePieces.All)
            .Concat(SmashRidePieces.All)
            .Concat(DrillRidePieces.All)
            .Concat(HazardPieces.All)
            .Concat(MoverPieces.All)
            .Concat(BridgePieces.All)
            .Concat(PolePieces.All)
            .Concat(LevelEndPieces.All)
            .Concat(BonusPieces.All)
            .Select(p => (p.key, CoinContent.WithCoins(p.key, p.build)));

    /// <summary>The piece with its plain static parts drawn in one call per material (see <see cref="StaticMeshMerge"/>).</summary>
    private static Func<SceneObject> MergedStatics(Func<SceneObject> build) => () =>
    {
        var piece = build();
        StaticMeshMerge.Merge(piece);
        return piece;
    };

    public static void Register(Engine engine)
    {
        TrackLayers.Ensure();
        foreach (var (key, build) in AllPieces) engine.Assets.Register(key, build);
        foreach (var m in ProceduralModules.All)
        {
            var info = m;
            engine.ResourceStore.Register(ProceduralModules.PathOf(info), () => ProceduralModules.Build(info));
        }
    }
}
