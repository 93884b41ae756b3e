using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>The game's physics layers used by the track.</summary>
public static class TrackLayers
{
    public const int PuppetMaster = RagdollLayers.PuppetMaster;
    public const int Track = 10;

    /// <summary>Names the layers the track relies on (the runners' too), unless something named them already.</summary>
    public static void Ensure()
    {
        RagdollLayers.Ensure();
        if (Layers.NameToLayer("Track") < 0 && Layers.LayerToName(Track) == "")
            Layers.Define(Track, "Track");
    }
}
