using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The game's physics layers used by the track.</summary>
public static class TrackLayers
{
    public const int PuppetMaster = RagdollLayers.PuppetMaster;
    public const int Track = 10;
    /// <summary>Coins and the collectors that take them: they meet each other and nothing else.</summary>
    public const int Collectible = 12;
    /// <summary>Breakable dirt: it stops runners on foot and nothing else, so a drill and its rider never snag on what is left.</summary>
    public const int Dig = DigLayer.Layer;

    /// <summary>Names the layers the track relies on (the runners' too), unless something named them already.</summary>
    public static void Ensure()
    {
        RagdollLayers.Ensure();
        if (Layers.NameToLayer("Track") < 0 && Layers.LayerToName(Track) == "")
            Layers.Define(Track, "Track");
        if (Layers.NameToLayer("Collectible") < 0 && Layers.LayerToName(Collectible) == "")
            Layers.Define(Collectible, "Collectible");
        for (int other = 0; other < Layers.Count; other++)
            if (other != Collectible) Physics.IgnoreLayerCollision(Collectible, other);
        // Gliders rest on perches and land on the road, but never bump a runner.
        if (Layers.NameToLayer("Flyer") < 0 && Layers.LayerToName(FlappyRidePieces.FlyerLayer) == "")
            Layers.Define(FlappyRidePieces.FlyerLayer, "Flyer");
        Physics.IgnoreLayerCollision(FlappyRidePieces.FlyerLayer, RagdollLayers.PuppetMaster);
        Physics.IgnoreLayerCollision(FlappyRidePieces.FlyerLayer, RagdollLayers.Character);
        if (Layers.NameToLayer("Dig") < 0 && Layers.LayerToName(Dig) is "" or "Water")
            Layers.Define(Dig, "Dig");
        for (int other = 0; other < Layers.Count; other++)
            if (other != RagdollLayers.Character) Physics.IgnoreLayerCollision(Dig, other);
    }
}
