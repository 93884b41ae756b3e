/*
 * Gives an engine a window and input that a host sets through their concrete types, while the
 * engine reads the same instances through interfaces.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>The headless backend: no window, no GL, no audio device.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(Vector2? size = null)
    {
        // The default is exactly 9:16, so Screen.Letterbox returns the full 540 by 960 with no
        // bars.
        Window = new NullWindow(size ?? new Vector2(540, 960));
    }

    public bool IsHeadless => true;
    public NullWindow Window { get; }
    IWindowBackend IPlatformBackend.Window => Window;
    public ScriptedInput Input { get; } = new();
    IInputBackend IPlatformBackend.Input => Input;
    public NullRenderer Renderer { get; } = new();
    IRenderBackend IPlatformBackend.Renderer => Renderer;
    public IAudioBackend Audio { get; } = new SilentAudioBackend();
    public void Dispose() { }
}
