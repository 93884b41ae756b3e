using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The desktop platform: a raylib window, its input, the renderer and the audio device.</summary>
internal sealed class RaylibBackend : IPlatformBackend
{
    public RaylibBackend(int width, int height)
    {
        Window = new RaylibWindow(width, height);
        Input = new RaylibInput();
        Renderer = new RaylibRenderer();
        Audio = new RaylibAudioBackend();
    }

    public bool IsHeadless => false;
    public RaylibWindow Window { get; }
    IWindowBackend IPlatformBackend.Window => Window;
    public RaylibInput Input { get; }
    IInputBackend IPlatformBackend.Input => Input;
    public RaylibRenderer Renderer { get; }
    IRenderBackend IPlatformBackend.Renderer => Renderer;
    public IAudioBackend Audio { get; }

    /// <summary>Frees GPU resources and the audio device, then closes the window (in that order: GL needs the window).</summary>
    public void Dispose()
    {
        try { Audio.Dispose(); } catch (Exception e) { Log.Exception(e); }
        try { Renderer.Dispose(); } catch (Exception e) { Log.Exception(e); }
        Window.Dispose();
    }
}
