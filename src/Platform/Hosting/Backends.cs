using System.Numerics;

namespace Trilane.Platform;

/// <summary>The window seam: size, focus and close requests of the host window.</summary>
public interface IWindowBackend
{
    /// <summary>Drawable size in pixels.</summary>
    Vector2 Size { get; }
    bool CloseRequested { get; }
    bool Focused { get; }
    bool Minimized { get; }
    void ToggleFullscreen();
}

/// <summary>The drawing seam: draws the live scene and its canvases for one frame.</summary>
public interface IRenderBackend
{
    void Render(Engine engine);
}

/// <summary>Everything of the host platform the engine reaches: window, input, drawing and sound.</summary>
public interface IPlatformBackend : IDisposable
{
    bool IsHeadless { get; }
    IWindowBackend Window { get; }
    IInputBackend Input { get; }
    IRenderBackend Renderer { get; }
    IAudioBackend Audio { get; }
}

/// <summary>A window that is not there: fixed size, always focused, never closed.</summary>
public sealed class NullWindow(Vector2 size) : IWindowBackend
{
    public Vector2 Size { get; set; } = size;
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public void ToggleFullscreen() { }
}

public sealed class NullRenderer : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public void Render(Engine engine) => FramesRendered++;
}

/// <summary>Input fed by a test or an autopilot: a pointer, keys and typed characters.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly List<char> _typed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool FocusLost { get; set; }

    public void SetKey(Key k, bool held) => _keys[(int)k] = held;
    public void Type(string text) => _typed.AddRange(text);

    public void Poll(RawInput into)
    {
        into.MousePosition = PointerPosition;
        into.MouseLeftHeld = PointerHeld;
        Array.Copy(_keys, into.KeysHeld, _keys.Length);
        into.TypedChars.AddRange(_typed);
        _typed.Clear();
        into.FocusLost = FocusLost;
        into.TouchCount = 0;
    }
}

/// <summary>The headless backend: no window, no GL, no audio device.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(Vector2? size = null)
    {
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
