using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Drives an engine without a window: fixed 1/60 s frames as fast as they run, with a scripted
/// finger. Tests: press, hold, step, release, then read the state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null, Vector2? screenSize = null)
    {
        Backend = new HeadlessBackend(screenSize);
        Engine = new Engine(Backend, options);
    }

    public HeadlessBackend Backend { get; }
    public Engine Engine { get; }
    public Vector2 ScreenSize => Backend.Window.Size;
    public Vector2 ScreenCentre => Backend.Window.Size / 2f;
    public long Frame => Engine.Time.FrameCount;

    /// <summary>Runs one frame of 1/60 s (or the given length).</summary>
    public void Step(float seconds = FrameSeconds) => Engine.RunFrame(seconds);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Puts the finger down at a screen point (the centre by default). It counts from the next frame.</summary>
    public void Press(Vector2? at = null)
    {
        Backend.Input.PointerPosition = at ?? ScreenCentre;
        Backend.Input.PointerHeld = true;
    }

    public void MoveFinger(Vector2 to) => Backend.Input.PointerPosition = to;

    public void Release() => Backend.Input.PointerHeld = false;

    /// <summary>Press, one frame held, release, one frame.</summary>
    public void Tap(Vector2? at = null)
    {
        Press(at); Step();
        Release(); Step();
    }

    public void Hold(int frames, Vector2? at = null) { Press(at); Step(frames); }

    public void KeyDown(Key k) => Backend.Input.SetKey(k, true);
    public void KeyUp(Key k) => Backend.Input.SetKey(k, false);
    public void PressKey(Key k) { KeyDown(k); Step(); KeyUp(k); Step(); }
    public void Type(string text) => Backend.Input.Type(text);

    /// <summary>Simulates the window losing (or regaining) focus.</summary>
    public void SetFocus(bool focused) => Backend.Window.Focused = focused;

    public void Dispose() => Engine.Dispose();
}
