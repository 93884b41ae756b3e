namespace Trilane.Platform;

/// <summary>
/// The two layers of a runner: its ragdoll bodies on "PuppetMaster" (8) and its controller capsule on
/// "Character" (9). The controller never meets the ragdoll, and ragdolls never meet ragdolls (their own
/// parts or another runner's): runners bump each other through their capsules only, which keeps a crowd
/// of runners cheap and stops two tangled ragdolls from launching each other.
/// </summary>
public static class RagdollLayers
{
    public const int PuppetMaster = 8;
    public const int Character = 9;
    public const string PuppetMasterName = "PuppetMaster";
    public const string CharacterName = "Character";

    /// <summary>Names the layers if nobody has, and sets the running engine's collision matrix.</summary>
    public static void Ensure()
    {
        if (!Engine.HasCurrent) return;
        if (Layers.NameToLayer(PuppetMasterName) < 0 && Layers.LayerToName(PuppetMaster) == "") Layers.Define(PuppetMaster, PuppetMasterName);
        if (Layers.NameToLayer(CharacterName) < 0 && Layers.LayerToName(Character) == "") Layers.Define(Character, CharacterName);
        Physics.IgnoreLayerCollision(Character, PuppetMaster);
        Physics.IgnoreLayerCollision(PuppetMaster, PuppetMaster);
    }

    /// <summary>What the controller's ground check sees: everything but runners.</summary>
    public static LayerMask GroundMask => new(~((1 << PuppetMaster) | (1 << Character) | (1 << Layers.IgnoreRaycast)));
}
