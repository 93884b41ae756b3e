/*
 * Checks that layer names and numbers map to each other and that names combine into masks. xUnit
 * makes a new instance of the class for each test case, so the host in the field is created before
 * the case runs and disposed after it.
 */
namespace Trilane.Platform.Tests;

/// <summary>Layer names, masks and the game's own layers.</summary>
public sealed class PhysicsLayerTests : IDisposable
{
    // Layer names belong to the engine: each test starts from the built-in ones.
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Vehicle", -1)]
    [InlineData("", -1)]
    [InlineData("default", -1)]
    public void Built_in_names_map_to_their_layers_and_unknown_names_to_minus_one(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Only a known name can be asked back; −1 is the answer for "no such layer", not a layer.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Game_layers_defined_at_start_work_in_masks()
    {
        Layers.Define(8, "PuppetMaster");
        Layers.Define(11, "Vehicle");
        Assert.Contains("outside 0..31", Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(40, "Nowhere")).Message);
        Assert.Contains("already layer 11", Assert.Throws<ArgumentException>(() => Layers.Define(12, "Vehicle")).Message);
        Assert.Throws<ArgumentException>(() => Layers.Define(13, " "));
        Assert.Equal(11, Layers.NameToLayer("Vehicle"));
        // Layer 12 was refused a moment ago because the name was taken, and the refusal must not
        // leave a name behind.
        Assert.Equal("", Layers.LayerToName(12));

        LayerMask mask = LayerMask.GetMask("PuppetMaster", "Vehicle", "Unknown");
        // The unknown name adds no bit, so the mask is 256 + 2048 = 2304.
        Assert.Equal((1 << 8) | (1 << 11), (int)mask);
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(0));
        Assert.False(mask.Contains(32));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
    }
}
