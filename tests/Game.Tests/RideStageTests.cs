/*
 * Builds the first listed level-end piece, instantiates it under a plain parent and finds its
 * finish trigger from both objects; the ride stage then only has to build without throwing.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

public sealed class RideStageTests
{
    [Fact]
    public void Debug()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        var levelObj = new SceneObject("Level");
        var e = LevelEndPieces.All[0].build();
        var ei = Templates.Instantiate(e, Vector3.Zero, Quaternion.Identity, levelObj.Transform);
        Assert.NotNull(ei.GetComponentInChildren<TimingTriggerLevelEnd>());
        Assert.NotNull(levelObj.GetComponentInChildren<TimingTriggerLevelEnd>());
        var stage = RideStage.Build();
    }
}
