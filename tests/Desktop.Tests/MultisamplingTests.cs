/*
 * Pins down when the game asks for multisampled drawing. A stored setting and an optional
 * command-line flag go through Multisampling.Choose to give a mode, and Multisampling.Wanted turns
 * that mode and the renderer's name into a yes or no. The tests take the two steps separately, on
 * plain strings and an in-memory store, and Log.Capture lets them check the warnings too.
 */
using Trilane.Platform;

namespace Trilane.Desktop.Tests;

public sealed class MultisamplingTests
{
    /// <summary>
    /// A shared word is not enough to count as software: the AMD row mentions LLVM and stays
    /// hardware, while the zink row has llvmpipe in the middle of its name and counts. An empty or
    /// null name reads as hardware, so Auto multisamples there.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero)), SwiftShader driver)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("virgl (NVIDIA GeForce GTX 1080)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Auto_multisamples_unless_the_renderer_runs_on_the_cpu(string? renderer, bool software)
    {
        Assert.Equal(software, Multisampling.IsSoftwareRenderer(renderer));
        Assert.Equal(!software, Multisampling.Wanted(MultisamplingMode.Auto, renderer));
        // A choice made by hand holds whatever the renderer.
        Assert.True(Multisampling.Wanted(MultisamplingMode.On, renderer));
        Assert.False(Multisampling.Wanted(MultisamplingMode.Off, renderer));
    }

    [Theory]
    [InlineData(null, null, MultisamplingMode.Auto, false)]
    [InlineData(null, "off", MultisamplingMode.Off, false)]
    [InlineData(null, " On ", MultisamplingMode.On, false)]
    [InlineData(MultisamplingMode.On, "off", MultisamplingMode.On, false)]     // the command line wins
    [InlineData(null, "sometimes", MultisamplingMode.Auto, true)]
    [InlineData(null, "", MultisamplingMode.Auto, true)]
    public void The_command_line_overrides_the_stored_setting_and_a_bad_one_reads_as_auto(MultisamplingMode? flag, string? stored, MultisamplingMode expected, bool warns)
    {
        var settings = new SettingsStore();
        // Null leaves the key absent, which must stay silent; an empty string is stored and warns
        // like an unknown word.
        if (stored is not null) settings.SetString(Multisampling.SettingKey, stored);
        using var log = Log.Capture();
        Assert.Equal(expected, Multisampling.Choose(flag, settings));
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'multisampling'")));
    }

    [Fact]
    public void A_stored_number_is_not_a_choice()
    {
        // An integer under the same key, even 1, does not read as On: Choose falls back to Auto
        // and logs why.
        var settings = new SettingsStore();
        settings.SetInt(Multisampling.SettingKey, 1);
        using var log = Log.Capture();
        Assert.Equal(MultisamplingMode.Auto, Multisampling.Choose(null, settings));
        Assert.Contains(log.Entries, e => e.Message.Contains("not text"));
    }
}
